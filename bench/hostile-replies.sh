#!/usr/bin/env bash
# The online layer under each kind of hostile heartbeat reply, one process per kind so each peak is its own.
# Usage: bench/hostile-replies.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Wingstep.Bench -v q -nologo >/dev/null
for kind in normal oversized chunked bomb hugemsg; do
  dotnet bench/Wingstep.Bench/bin/Release/net10.0/Wingstep.Bench.dll hostile "$kind" "${1:-20}"
done
