#!/usr/bin/env bash
# Release builds of the game: per platform (runtime identifier) one self-contained, precompiled (ReadyToRun) folder
# with Raylib's native library from its package, packed as wingstep-VERSION-RID.tar.gz (a .zip for Windows) with a
# .sha256 file beside it; the Linux one also holds the desktop entry and its icon. Needs only the .NET SDK: the
# other platforms' runtime packs and the precompiler come from NuGet.
#
# Usage: release/build.sh [RID...] -o DIR   (every RID when none is given)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
all=(linux-x64 win-x64 osx-arm64 osx-x64)
usage() {
  echo "usage: release/build.sh [RID...] -o DIR   (RIDs: ${all[*]}; all of them when none is given)" >&2
  exit 2
}
rids=()
out=
while (($# > 0)); do
  case $1 in
    -o | --output)
      (($# >= 2)) || usage
      out=$2
      shift 2
      ;;
    -*)
      echo "release/build.sh: unknown option '$1'." >&2
      usage
      ;;
    *)
      if [[ " ${all[*]} " != *" $1 "* ]]; then
        echo "release/build.sh: there is no release for '$1'." >&2
        usage
      fi
      rids+=("$1")
      shift
      ;;
  esac
done
[[ -n $out ]] || usage
((${#rids[@]} > 0)) || rids=("${all[@]}")
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild "$root/src/Wingstep.Desktop" -getProperty:Version)
# The commit goes into the game version as in a build of the tree, so recordings name the build they came from.
commit=$(git -C "$root" rev-parse HEAD 2>/dev/null || true)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A copy of the sources, so that restoring and building for other platforms leaves the tree's own build alone.
mkdir "$work/src"
tar -C "$root" --exclude=./.git --exclude=./out --exclude=bin --exclude=obj --exclude=TestResults --exclude=BenchmarkDotNet.Artifacts \
  -cf - . | tar -C "$work/src" -xf -

for rid in "${rids[@]}"; do
  name=wingstep-$version-$rid
  folder=$work/$name
  echo "building $name"
  dotnet publish "$work/src/src/Wingstep.Desktop" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:SatelliteResourceLanguages=en ${commit:+"-p:SourceRevisionId=$commit"} -o "$folder" -nologo -v quiet
  # The service runs inside the game here; its own executable and start-up files are of no use beside it.
  rm -f "$folder"/Wingstep.Service "$folder"/Wingstep.Service.exe "$folder"/Wingstep.Service.deps.json \
    "$folder"/Wingstep.Service.runtimeconfig.json
  case $rid in
    win-*) archive=$out/$name.zip ;;
    linux-*)
      cp "$root/release/linux/wingstep.desktop" "$folder/"
      archive=$out/$name.tar.gz
      ;;
    *) archive=$out/$name.tar.gz ;;
  esac
  dotnet run --file "$root/release/Pack.cs" -- "$folder" "$archive"
  echo "  $(basename "$archive"): $(du -k "$archive" | cut -f1) KiB packed, $(du -sk "$folder" | cut -f1) KiB unpacked"
done
