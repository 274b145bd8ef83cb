#!/usr/bin/env bash
# What metrics cost on /gem/cost: the service bench's /gem/cost load without and with --metrics, in turns
# (off, on, off, on, ...), ROUNDS times each, on one store. Usage: bench/metrics-cost.sh [ROUNDS] [SECONDS] [sqlite|postgres]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
seconds=${2:-5}
store=${3:-sqlite}
source .ci/postgres.sh
trap postgres_stop EXIT
if [[ $store == postgres ]]; then postgres_start; fi
dotnet build -c Release bench/Wingstep.Bench >/dev/null
for ((round = 1; round <= rounds; round++)); do
  for metrics in 0 1; do
    # The bench exits 1 when /gem/cost misses its own targets, which is no matter here.
    lines=$(WINGSTEP_BENCH_METRICS=$metrics dotnet bench/Wingstep.Bench/bin/Release/net10.0/Wingstep.Bench.dll \
      service "$seconds" plain "$store" /gem/cost | grep -E ' (/bench/trivial|/gem/cost) ' | sed 's/ *TARGET.*//' || true)
    state=off
    ((metrics == 0)) || state=on
    while IFS= read -r line; do echo "round $round, metrics $state: $line"; done <<<"$lines"
  done
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
