#!/usr/bin/env bash
# This tree's service throughput against another commit's, taken in turns so that both see the same load:
# exports REF (default main) into a temporary folder, then runs bench/service-throughput.sh in each tree
# ROUNDS times one after the other. The figures move with the machine's load, so read them in pairs.
# Usage: bench/service-compare.sh [REF] [ROUNDS] [SECONDS] [sqlite|postgres|both] [plain|aes|both]
set -euo pipefail
cd "$(dirname "$0")/.."
ref=${1:-main}
other=$(mktemp -d /tmp/wingstep-compare.XXXXXX)
chmod 755 "$other"
trap 'rm -rf "$other"' EXIT
git archive "$ref" | tar -x -C "$other"
for round in $(seq 1 "${2:-3}"); do
  for tree in "$other" "$PWD"; do
    name=$([[ $tree == "$PWD" ]] && echo "this tree" || echo "$ref")
    echo "== $name, round $round"
    (cd "$tree" && bash bench/service-throughput.sh "${3:-5}" "${5:-plain}" "${4:-both}" | grep -E "req/s|cores")
  done
done
