#!/usr/bin/env bash
# Two service nodes on one throwaway PostgreSQL server, 50 clients spreading every kind of request over both
# for SECONDS (default 30), one node killed with SIGKILL half way; prints what was served and checks that no
# committed change was lost, no balance went below zero, each recharge was reported once and nothing got a 5xx.
# Usage: bench/service-nodes.sh [SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
source .ci/postgres.sh
trap postgres_stop EXIT
postgres_start
export WINGSTEP_NODES_SECONDS=${1:-30}
status=0
dotnet test tests/Wingstep.Service.Tests --filter "FullyQualifiedName~PostgresNodesTests" \
  --logger "console;verbosity=detailed" >"$WINGSTEP_PG_DIR/nodes.log" 2>&1 || status=$?
grep -E "clients on 2 nodes|recharges|Passed |Failed |Error Message|Assert" "$WINGSTEP_PG_DIR/nodes.log" || cat "$WINGSTEP_PG_DIR/nodes.log"
exit "$status"
