#!/usr/bin/env bash
# The service's throughput on both stores side by side (SQLite, and PostgreSQL on a throwaway server):
# a trivial endpoint, the protocol with no store, the protocol answered after a bare sync of the disk (the
# floor of any durable write), /shop/list, /gem/cost, /sync/payresult and /login under 50
# connections driven by wrk. Usage: bench/service-throughput.sh [SECONDS] [plain|aes|both] [sqlite|postgres|both] [PATH,PATH...]
# (the paths, when given, are the only endpoints loaded beside the trivial one)
set -euo pipefail
cd "$(dirname "$0")/.."
source .ci/postgres.sh
trap postgres_stop EXIT
postgres_start
dotnet run -c Release --project bench/Wingstep.Bench -- service "${1:-5}" "${2:-plain}" "${3:-both}" ${4:+"$4"}
