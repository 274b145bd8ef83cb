#!/usr/bin/env bash
# Kill trials: the bot plays fast and the game is killed outright (SIGKILL) at random moments, $1 times (default
# 320) over two folders; every stored value changed more than a second before a kill must survive it. Runs the
# desktop test that does the same with a few dozen trials, and prints its verdict.
set -euo pipefail
cd "$(dirname "$0")/.."
WINGSTEP_KILL_TRIALS="${1:-320}" dotnet test tests/Wingstep.Desktop.Tests --filter "FullyQualifiedName~KillTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "Passed|Failed|lane|seed|kills" || true
