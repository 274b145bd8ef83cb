#!/usr/bin/env bash
# Start to first frame: the game (with its embedded service, as a player starts it) against a minimal Raylib-cs
# program opening the same window, alternately, $1 times each (default 11) on one virtual screen. Both are
# measured as shipped (published ReadyToRun for linux-x64) and as built (dotnet build -c Release). Prints the
# medians and their ratio. Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-11}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish=(-c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -v quiet -nologo)
dotnet publish src/Wingstep.Desktop "${publish[@]}" -o "$work/shipped/game" >/dev/null
dotnet publish bench/MinimalWindow "${publish[@]}" -o "$work/shipped/minimal" >/dev/null
dotnet build -c Release src/Wingstep.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/MinimalWindow -v quiet -nologo >/dev/null

cat >"$work/pairs.sh" <<'INNER'
set -euo pipefail
now() { date +%s%3N; }
first_frame() { grep -o 'First frame drawn at [0-9]*' | grep -o '[0-9]*$'; }
# kind game minimal runs data
for _ in $(seq "$4"); do
  start=$(now); drawn=$("$3" | first_frame); echo "$1 minimal $((drawn - start))"
  rm -rf "$5"
  # The line is read from the log file: the console shows only warnings, as for a player.
  start=$(now); "$2" --frames 1 --frame-stats --data-dir "$5" >/dev/null 2>&1; drawn=$(first_frame <"$5/wingstep.log")
  echo "$1 game $((drawn - start))"
done
INNER
cat >"$work/all.sh" <<INNER
bash "$work/pairs.sh" shipped "$work/shipped/game/wingstep" "$work/shipped/minimal/MinimalWindow" "$runs" "$work/data"
bash "$work/pairs.sh" built src/Wingstep.Desktop/bin/Release/net10.0/wingstep bench/MinimalWindow/bin/Release/net10.0/MinimalWindow "$runs" "$work/data"
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/all.sh" >"$work/times"
median() { grep "^$1 $2 " "$work/times" | cut -d' ' -f3 | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
for kind in shipped built; do
  minimal=$(median "$kind" minimal)
  game=$(median "$kind" game)
  echo "$kind: start to first frame, median of $runs: minimal Raylib-cs window $minimal ms, wingstep $game ms, ratio $(awk -v g="$game" -v m="$minimal" 'BEGIN { printf "%.2f", g / m }')"
done
