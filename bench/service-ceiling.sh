#!/usr/bin/env bash
# Each store's endpoints beside their ceilings, in turns in one run, on a throwaway PostgreSQL server: PostgreSQL
# /gem/cost beside pgbench running the spend statement (goal 0.8x), /login and /shop/list beside the trivial
# endpoint (0.3x), SQLite /gem/cost beside the bare-sync floor (0.7x); then every protocol endpoint at 200 and
# 1,000 connections (no failure, p99 <= 50 ms, not slower at 1,000).
# Usage: bench/service-ceiling.sh [SECONDS] [ROUNDS] [sqlite|postgres|both]
set -euo pipefail
cd "$(dirname "$0")/.."
source .ci/postgres.sh
trap postgres_stop EXIT
postgres_start
dotnet run -c Release --project bench/Wingstep.Bench -- ceiling "${1:-5}" "${2:-2}" "${3:-both}"
