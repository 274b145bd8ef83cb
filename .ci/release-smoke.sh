#!/usr/bin/env bash
# The Linux release as a player gets it: builds the linux-x64 archive, checks it against its .sha256, unpacks it
# into an empty folder and runs it from there with a PATH that holds that folder alone (no SDK, no build output)
# and no .NET variables: `wingstep --version`, then the window smoke test on a virtual screen: the first frame,
# a scripted start (PLAY clicked, the run begins, the embedded service logs the player in), exit 0.
# Ends with "release smoke test passed" or the reason it failed.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
xvfb=
cleanup() {
  if [[ -n $xvfb ]]; then kill "$xvfb" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
fail() {
  echo "release smoke test FAILED: $*" >&2
  exit 1
}

release/build.sh linux-x64 -o "$work/dist"
(cd "$work/dist" && sha256sum --check --quiet ./*.sha256) || fail "the archive does not match its .sha256"
mkdir "$work/player" "$work/home"
tar -xzf "$work/dist"/wingstep-*-linux-x64.tar.gz -C "$work/player"
game=$(echo "$work/player"/wingstep-*-linux-x64)
[[ -x $game/wingstep && -f $game/wingstep.desktop && -f $game/wingstep.png ]] || fail "the unpacked folder lacks the game, its desktop entry or its icon"
as_player() { env -i HOME="$work/home" PATH="$game" ${DISPLAY:+DISPLAY="$DISPLAY"} "$@"; }

version=$(as_player wingstep --version) || fail "wingstep --version exited with $?"
[[ $version =~ ^wingstep\ [0-9]+\.[0-9]+\.[0-9]+ ]] || fail "wingstep --version printed '$version'"
echo "$version"

# A virtual screen of its own; -displayfd picks a free display number.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do
  [[ -s $work/display ]] && break
  sleep 0.1
done
[[ -s $work/display ]] || fail "the virtual screen did not start"
DISPLAY=:$(head -n 1 "$work/display")

# PLAY takes clicks once the start screen's loading cover is gone, about a second in.
printf 'at 2 click goBtn\n' >"$work/start.script"
status=0
(cd "$work/home" && as_player wingstep --frames 300 --script "$work/start.script" --frame-stats --trace "$work/trace.jsonl" \
  --screenshot "$work/shot.png" --data-dir "$work/data") >"$work/console" 2>&1 || status=$?
if ((status != 0)); then
  cat "$work/console" "$work/data/wingstep.log" >&2 || true
  fail "the game exited with $status"
fi
grep -q 'First frame drawn at' "$work/data/wingstep.log" || fail "no first frame in the log"
grep -q '"event":"state","new":"Playing"' "$work/trace.jsonl" || fail "the scripted start did not begin a run"
grep -q '"event":"net","path":"/login","status":200' "$work/trace.jsonl" || fail "the embedded service did not log the player in"
[[ $(stat -c %s "$work/shot.png") -gt 10000 ]] || fail "the screenshot is missing or blank"
if [[ -n ${RELEASE_SMOKE_SHOT:-} ]]; then cp "$work/shot.png" "$RELEASE_SMOKE_SHOT"; fi
echo "release smoke test passed"
