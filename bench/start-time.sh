#!/usr/bin/env bash
# Start to first frame, and to a playable start screen (PLAY takes a click: the loading cover is gone and nothing
# is over the button), for the game with its embedded service as a player starts it, against a minimal Raylib-cs
# program opening the same window (which takes clicks from its first frame), in turns (a new order each round),
# RUNS times each (default 21) on one virtual screen. Three builds, each program built the same way as the other:
# as shipped before (published ReadyToRun for linux-x64, framework-dependent), as built (dotnet build -c Release)
# and as released (release/build.sh linux-x64, self-contained, unpacked; the minimal window published alike).
# Prints the medians (with the middle half of the starts) and their ratios to the minimal window's first frame,
# and the load average before and after, as the machine's load moves the figures.
#
# With OTHER_TREE (another checkout, e.g. `git archive main | tar -x -C /tmp/main`), its game is built the first
# two ways and started in the same alternation, so two versions are compared at the same moment.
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
release/build.sh linux-x64 -o "$work/dist" >/dev/null
mkdir "$work/release"
tar -xzf "$work/dist"/wingstep-*-linux-x64.tar.gz -C "$work/release"
dotnet publish bench/MinimalWindow -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -v quiet -nologo \
  -o "$work/release/minimal" >/dev/null
if [[ -n $other ]]; then
  dotnet publish "$other/src/Wingstep.Desktop" "${publish[@]}" -o "$work/shipped/other" >/dev/null
  dotnet build -c Release "$other/src/Wingstep.Desktop" -v quiet -nologo >/dev/null
fi

cat >"$work/pairs.sh" <<'INNER'
set -euo pipefail
now() { date +%s%3N; }
at() { grep -o "$1.* at [0-9, frame]*[0-9]* (Unix ms)" | grep -o '[0-9]* (Unix ms)' | grep -o '^[0-9]*' || echo -1; }
game() { # label program data
  rm -rf "$3"
  # The lines are read from the log file: the console shows only warnings, as for a player. 120 frames are two
  # seconds at the frame cap, well past the loading cover.
  local start; start=$(now); "$2" --frames 120 --frame-stats --data-dir "$3" >/dev/null 2>&1
  local drawn playable
  drawn=$(at 'First frame drawn' <"$3/wingstep.log")
  playable=$(at 'Start screen playable' <"$3/wingstep.log")
  echo "$1 $((drawn - start)) $((playable < 0 ? -1 : playable - start))"
}
# kind minimal runs data game [other]
for _ in $(seq "$3"); do
  # A new order each round, so no program always follows the same one.
  for who in $(printf '%s\n' minimal game ${6:+other} | shuf); do
    case $who in
      minimal) start=$(now); drawn=$("$2" | at 'First frame drawn'); echo "$1 minimal $((drawn - start)) $((drawn - start))" ;;
      game) game "$1 game" "$5" "$4" ;;
      other) game "$1 other" "$6" "$4" ;;
    esac
  done
done
INNER
cat >"$work/all.sh" <<INNER
bash "$work/pairs.sh" shipped "$work/shipped/minimal/MinimalWindow" "$runs" "$work/data" "$work/shipped/game/wingstep" ${other:+"$work/shipped/other/wingstep"}
bash "$work/pairs.sh" built bench/MinimalWindow/bin/Release/net10.0/MinimalWindow "$runs" "$work/data" src/Wingstep.Desktop/bin/Release/net10.0/wingstep ${other:+"$other/src/Wingstep.Desktop/bin/Release/net10.0/wingstep"}
bash "$work/pairs.sh" released "$work/release/minimal/MinimalWindow" "$runs" "$work/data" "$(echo "$work"/release/wingstep-*-linux-x64)/wingstep"
INNER
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/all.sh" >"$work/times"
echo "load average after:  $(cut -d' ' -f1-3 /proc/loadavg)"
# Median and quartiles of one program's starts in ms, from column 3 (first frame) or 4 (playable); a build that does
# not say when it is playable gives none.
stats() { grep "^$1 $2 " "$work/times" | awk -v c="$3" '$c >= 0 { print $c }' | sort -n | awk '
  function at(q,  i) { i = q * (NR - 1) + 1; return v[int(i)] + (i - int(i)) * (v[int(i) + 1] - v[int(i)]) }
  { v[NR] = $1 } END { if (NR == 0) print "- - -"; else printf "%d %d %d", at(0.5), at(0.25), at(0.75) }'; }
ratio() { awk -v g="$1" -v m="$2" 'BEGIN { printf "%.2f", g / m }'; }
for kind in shipped built released; do
  read -r minimal low high <<<"$(stats "$kind" minimal 3)"
  echo "$kind, median of $runs starts (middle half):"
  echo "  minimal Raylib-cs window  first frame $minimal ms ($low-$high), which takes clicks"
  for who in game ${other:+other}; do
    [[ $kind == released && $who == other ]] && continue
    read -r median low high <<<"$(stats "$kind" "$who" 3)"
    read -r ready rlow rhigh <<<"$(stats "$kind" "$who" 4)"
    name=$([[ $who == game ]] && echo "wingstep (this tree)" || echo "wingstep ($other)")
    playable="playable $ready ms ($rlow-$rhigh), ratio $(ratio "$ready" "$minimal")"
    [[ $ready == - ]] && playable="playable: not logged by that build"
    echo "  $name  first frame $median ms ($low-$high), ratio $(ratio "$median" "$minimal"); $playable"
  done
done
