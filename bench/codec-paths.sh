#!/usr/bin/env bash
# The codec against the platform's UTF-8 Base64 on 64 KiB (CodecBench), on this processor as it is and again as
# one without AVX-512 and one without AVX2, with the load average before each run. Extra arguments go to
# BenchmarkDotNet (e.g. --job short). BENCH_DLL runs another build of the bench instead of this tree's.
set -euo pipefail
cd "$(dirname "$0")/Wingstep.Bench"
dll=${BENCH_DLL:-bin/Release/net10.0/Wingstep.Bench.dll}
[ -n "${BENCH_DLL:-}" ] || dotnet build -c Release >/dev/null
for cpu in "" DOTNET_EnableAVX512=0 DOTNET_EnableAVX2=0; do
  echo "== ${cpu:-every vector path} · load average $(cut -d' ' -f1-3 /proc/loadavg)"
  env $cpu dotnet "$dll" --filter '*CodecBench*' "$@" | grep -E '^\| [A-Z]|^// Codec path' | sort -u
done
