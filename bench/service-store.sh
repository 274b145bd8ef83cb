#!/usr/bin/env bash
# The stores alone, without HTTP: callers spending in a loop on SQLite and on PostgreSQL (a throwaway server).
# Usage: bench/service-store.sh [SECONDS] [CALLERS] [sqlite|postgres|both]
set -euo pipefail
cd "$(dirname "$0")/.."
source .ci/postgres.sh
trap postgres_stop EXIT
postgres_start
dotnet run -c Release --project bench/Wingstep.Bench -- store "${1:-5}" "${2:-50}" "${3:-both}"
