#!/usr/bin/env bash
# The codec against the platform's UTF-8 Base64 on 64 KiB (CodecBench), on this processor as it is and again as
# one without AVX-512 and one without AVX2, with the load average before each run. Extra arguments go to
# BenchmarkDotNet (e.g. --job short). BENCH_TREE runs another checkout (e.g. main's, for a side-by-side run).
set -euo pipefail
cd "${BENCH_TREE:-$(dirname "$0")/..}/bench/Wingstep.Bench"
dotnet build -c Release -v quiet -nologo >/dev/null
for cpu in "" DOTNET_EnableAVX512=0 DOTNET_EnableAVX2=0; do
  echo "== ${cpu:-every vector path} · load average $(cut -d' ' -f1-3 /proc/loadavg)"
  env $cpu dotnet bin/Release/net10.0/Wingstep.Bench.dll --filter '*CodecBench*' "$@" | grep -E '^\| [A-Z]|^// Codec path' | sort -u
done
