#!/usr/bin/env bash
# The stores alone (no HTTP; bench/Wingstep.Bench -- store) in this tree against another commit's, taken in
# turns so that both see the same load. REF's tree gets this tree's bench harness, so the same driver measures
# both stores. Usage: bench/store-compare.sh [REF] [ROUNDS] [SECONDS] [WORK_US] [sqlite|postgres|both]
set -euo pipefail
cd "$(dirname "$0")/.."
ref=${1:-main}
other=$(mktemp -d /tmp/wingstep-store-compare.XXXXXX)
stores=${5:-sqlite}
if [[ $stores != sqlite ]]; then
  source .ci/postgres.sh
  trap 'postgres_stop; rm -rf "$other"' EXIT
  postgres_start
else
  trap 'rm -rf "$other"' EXIT
fi
git archive "$ref" | tar -x -C "$other"
rm -rf "$other/bench/Wingstep.Bench"
cp -r bench/Wingstep.Bench "$other/bench/"
rm -rf "$other/bench/Wingstep.Bench/bin" "$other/bench/Wingstep.Bench/obj"
for tree in "$other" "$PWD"; do
  dotnet build -c Release "$tree/bench/Wingstep.Bench" -v quiet -nologo >/dev/null
done
for round in $(seq 1 "${2:-5}"); do
  for tree in "$other" "$PWD"; do
    name=$([[ $tree == "$PWD" ]] && echo "this tree" || echo "$ref")
    echo "$name: $(dotnet "$tree/bench/Wingstep.Bench/bin/Release/net10.0/Wingstep.Bench.dll" store "${3:-2}" 50 "$stores" "${4:-0}")"
  done
done
