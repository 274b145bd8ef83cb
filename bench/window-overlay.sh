#!/usr/bin/env bash
# Window benchmark of the game with the overlay up: 1800 (or $1) frames in the 540x960 window on a virtual screen
# with the gem shop window (six packs over a dimmed screen) open over the start screen and the scene behind it,
# once without the frame cap (the cost of a frame) and once with the 60 fps cap (whether it holds). The window
# takes every tap, so the bot waits under it as a player would.
# Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Wingstep.Desktop -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# The shop button shows on the start screen: open the window before the bot would start a game.
echo "at 1.25 click shopBtn" >"$data/overlay.txt"
for cap in --uncapped ""; do
  echo "${cap:-capped at 60 fps}:"
  rm -f "$data/preferences.json"
  xvfb-run -a -s "-screen 0 1280x1024x24" src/Wingstep.Desktop/bin/Release/net10.0/wingstep \
    --autoplay --seed 1 --frames "${1:-1800}" --frame-stats --data-dir "$data" --script "$data/overlay.txt" $cap 2>/dev/null \
    | grep -o 'Frame time.*'
done
