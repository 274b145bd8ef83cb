#!/usr/bin/env bash
# Bytes allocated per frame after warm-up, in game logic (the gameplay bench: warm-up, frames 600-10,600 and the
# last 10,000 of 200,000) and in the window host (--frame-stats: the newest 10,000 of 12,000 uncapped autoplay
# frames, each run in a fresh data folder, so first unlocks fall in it). With another tree (an export of main, say)
# both run side by side at the same moment, $2 times (3 by default), with the load average before each run.
# Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
trees=("$PWD")
if [[ -n "${1:-}" ]]; then trees+=("$(cd "$1" && pwd)"); fi
runs=${2:-3}
for tree in "${trees[@]}"; do
  (cd "$tree" && dotnet build -c Release bench/Wingstep.Bench -v quiet -nologo >/dev/null && dotnet build -c Release src/Wingstep.Desktop -v quiet -nologo >/dev/null)
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for run in $(seq "$runs"); do
  echo "== run $run, load $(cut -d' ' -f1-3 /proc/loadavg)"
  for i in "${!trees[@]}"; do
    dotnet run -c Release --no-build --project "${trees[$i]}/bench/Wingstep.Bench" -- gameplay >"$work/gameplay$i.txt" 2>&1 &
  done
  wait
  for i in "${!trees[@]}"; do
    data="$work/data$i-$run"
    mkdir -p "$data"
    if [[ -f /work/baseline/device-id ]]; then cp /work/baseline/device-id "$data/"; fi
    xvfb-run -a -s "-screen 0 1280x1024x24" "${trees[$i]}/src/Wingstep.Desktop/bin/Release/net10.0/wingstep" --autoplay --seed 1 \
      --frames 12000 --frame-stats --verbose --service offline --data-dir "$data" --uncapped >"$work/window$i.txt" 2>/dev/null &
  done
  wait
  for i in "${!trees[@]}"; do
    echo "-- ${trees[$i]}"
    grep -E '^(warm-up )?frames|allocated:' "$work/gameplay$i.txt"
    echo "window: $(grep -o "Frame time.*" "$work/window$i.txt")"
    echo "  unlocks in the run: $(grep -c "unlocked\\." "$work/window$i.txt" || true)"
  done
done
