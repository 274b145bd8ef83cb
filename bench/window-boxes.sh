#!/usr/bin/env bash
# Window benchmark: 300 (or $1) lit boxes in the 540x960 window on a virtual screen; prints the median frame
# time without a frame cap and whether 60 fps hold with the game's cap. Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench/WindowBench -v quiet -nologo >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" bench/WindowBench/bin/Release/net10.0/WindowBench boxes "${1:-300}" 2>/dev/null | tail -n 1
