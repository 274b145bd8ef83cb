#!/usr/bin/env bash
# Reward stop trials: the game takes its daily reward and is stopped at a random moment of the popup, $1 times
# (default 90): killed (SIGKILL), terminated (SIGTERM) or quit at a frame as a closed window quits, in turn. Two
# starts later the reward must be either still there to take or credited exactly once. Runs the desktop test that
# does the same with a few trials, and prints its verdict.
set -euo pipefail
cd "$(dirname "$0")/.."
WINGSTEP_REWARD_TRIALS="${1:-90}" dotnet test tests/Wingstep.Desktop.Tests --filter "FullyQualifiedName~RewardStopTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "Passed|Failed|trial|seed|stops" || true
