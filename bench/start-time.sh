#!/usr/bin/env bash
# Start to first frame: the game (with its embedded service, as a player starts it) against a minimal Raylib-cs
# program opening the same window, in turns (a new order each round), RUNS times each (default 21) on one virtual
# screen. Both are measured as shipped (published ReadyToRun for linux-x64) and as built (dotnet build -c Release),
# each program built the same way as the other. Prints the medians (with the middle half of the starts) and their
# ratio, and the load average before and after, as the machine's load moves the figures.
#
# With OTHER_TREE (another checkout, e.g. `git archive main | tar -x -C /tmp/main`), its game is built the same
# ways and started in the same alternation, so two versions are compared at the same moment.
#
# Usage: bench/start-time.sh [RUNS] [OTHER_TREE]. Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-21}
other=${2:+$(cd "$2" && pwd)}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish=(-c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -v quiet -nologo)
dotnet publish src/Wingstep.Desktop "${publish[@]}" -o "$work/shipped/game" >/dev/null
dotnet publish bench/MinimalWindow "${publish[@]}" -o "$work/shipped/minimal" >/dev/null
dotnet build -c Release src/Wingstep.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release bench/MinimalWindow -v quiet -nologo >/dev/null
if [[ -n $other ]]; then
  dotnet publish "$other/src/Wingstep.Desktop" "${publish[@]}" -o "$work/shipped/other" >/dev/null
  dotnet build -c Release "$other/src/Wingstep.Desktop" -v quiet -nologo >/dev/null
fi

cat >"$work/pairs.sh" <<'INNER'
set -euo pipefail
now() { date +%s%3N; }
first_frame() { grep -o 'First frame drawn at [0-9]*' | grep -o '[0-9]*$'; }
game() { # label program data
  rm -rf "$3"
  # The line is read from the log file: the console shows only warnings, as for a player.
  local start; start=$(now); "$2" --frames 1 --frame-stats --data-dir "$3" >/dev/null 2>&1
  echo "$1 $(($(first_frame <"$3/wingstep.log") - start))"
}
# kind minimal runs data game [other]
for _ in $(seq "$3"); do
  # A new order each round, so no program always follows the same one.
  for who in $(printf '%s\n' minimal game ${6:+other} | shuf); do
    case $who in
      minimal) start=$(now); drawn=$("$2" | first_frame); echo "$1 minimal $((drawn - start))" ;;
      game) game "$1 game" "$5" "$4" ;;
      other) game "$1 other" "$6" "$4" ;;
    esac
  done
done
INNER
cat >"$work/all.sh" <<INNER
bash "$work/pairs.sh" shipped "$work/shipped/minimal/MinimalWindow" "$runs" "$work/data" "$work/shipped/game/wingstep" ${other:+"$work/shipped/other/wingstep"}
bash "$work/pairs.sh" built bench/MinimalWindow/bin/Release/net10.0/MinimalWindow "$runs" "$work/data" src/Wingstep.Desktop/bin/Release/net10.0/wingstep ${other:+"$other/src/Wingstep.Desktop/bin/Release/net10.0/wingstep"}
INNER
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/all.sh" >"$work/times"
echo "load average after:  $(cut -d' ' -f1-3 /proc/loadavg)"
# Median and quartiles of one program's starts, in ms.
stats() { grep "^$1 $2 " "$work/times" | cut -d' ' -f3 | sort -n | awk '
  function at(q,  i) { i = q * (NR - 1) + 1; return v[int(i)] + (i - int(i)) * (v[int(i) + 1] - v[int(i)]) }
  { v[NR] = $1 } END { printf "%d %d %d", at(0.5), at(0.25), at(0.75) }'; }
for kind in shipped built; do
  read -r minimal low high <<<"$(stats "$kind" minimal)"
  echo "$kind, start to first frame, median of $runs (middle half):"
  echo "  minimal Raylib-cs window  $minimal ms ($low-$high)"
  for who in game ${other:+other}; do
    read -r median low high <<<"$(stats "$kind" "$who")"
    name=$([[ $who == game ]] && echo "wingstep (this tree)" || echo "wingstep ($other)")
    echo "  $name  $median ms ($low-$high), ratio $(awk -v g="$median" -v m="$minimal" 'BEGIN { printf "%.2f", g / m }')"
  done
done
