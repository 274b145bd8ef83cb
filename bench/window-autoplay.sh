#!/usr/bin/env bash
# Window benchmark of the real game: the bot plays for 1800 (or $1) frames in the 540x960 window on a virtual
# screen, once without the frame cap (the cost of a frame) and once with the game's 60 fps cap (whether it holds).
# Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Wingstep.Desktop -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
for cap in --uncapped ""; do
  echo "${cap:-capped at 60 fps}:"
  xvfb-run -a -s "-screen 0 1280x1024x24" src/Wingstep.Desktop/bin/Release/net10.0/wingstep \
    --autoplay --seed 1 --frames "${1:-1800}" --frame-stats --verbose --service offline --data-dir "$data" $cap 2>/dev/null \
    | grep -o 'Frame time.*'
done
