#!/usr/bin/env bash
# Headless speed of the real game in an endless run: the bot plays one seeded run of 200000 (or $1) frames with
# --headless --fast, and the frames per second are taken over the whole process (start-up included, a fraction of
# a second). The game's own frame statistics follow: the newest 65536 frames, with bytes allocated per frame.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Wingstep.Desktop -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
frames=${1:-200000}
start=$(date +%s.%N)
src/Wingstep.Desktop/bin/Release/net10.0/wingstep --headless --fast --autoplay --seed 1 --frames "$frames" \
  --frame-stats --service offline --data-dir "$data" >/dev/null 2>&1
end=$(date +%s.%N)
# The frame statistics are an info line: the console shows warnings only, the game's log file has it.
grep -o 'Frame time.*' "$data/wingstep.log"
awk -v f="$frames" -v s="$start" -v e="$end" 'BEGIN { printf "%d frames in %.1f s: %.0f frames/s\n", f, e - s, f / (e - s) }'
