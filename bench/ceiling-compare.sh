#!/usr/bin/env bash
# bench/service-ceiling.sh on this tree and on another commit, in turns, so both see the same load: exports REF
# (default main) into a temporary folder, gives it this tree's load generator (the ceiling bench's sources and
# script, not the project file, so REF's service runs with REF's own settings), then runs the two trees one
# after the other ROUNDS times. Read the figures in pairs: they move with the machine's load.
# Usage: bench/ceiling-compare.sh [REF] [ROUNDS] [SECONDS] [sqlite|postgres|both] [ceilings|connections|both]
set -euo pipefail
cd "$(dirname "$0")/.."
ref=${1:-main}
other=$(mktemp -d /tmp/wingstep-ceiling-compare.XXXXXX)
chmod 755 "$other"
trap 'rm -rf "$other"' EXIT
git archive "$ref" | tar -x -C "$other"
cp bench/service-ceiling.sh "$other/bench/"
for file in CeilingLoad PgbenchRun LoadResult WrkRun; do
  cp "bench/Wingstep.Bench/Service/$file.cs" "$other/bench/Wingstep.Bench/Service/"
done
# The other tree's own service host, with the helpers the ceiling bench shares opened to it.
sed -i -E 's/^(\s*)private (const string (TrivialPath|SyncFloorPath|ServerVariable)|static (async Task<string> CreateDatabaseAsync|async Task DropDatabaseAsync|async Task<WebApplication> StartAsync|string LoginBody|string Body\(|async Task<JsonObject> PostAsync))/\1internal \2/' \
  "$other/bench/Wingstep.Bench/Service/ServiceLoad.cs"
if ! grep -q CeilingLoad "$other/bench/Wingstep.Bench/BenchProgram.cs"; then
  sed -i 's|^\(\s*\)// And the stores alone, without HTTP.|\1if (args.Length > 0 \&\& args[0] == "ceiling")\n\1{\n\1    await CeilingLoad.RunAsync(args[1..]);\n\1    return;\n\1}\n\n&|' \
    "$other/bench/Wingstep.Bench/BenchProgram.cs"
fi
for round in $(seq 1 "${2:-2}"); do
  for tree in "$other" "$PWD"; do
    name=$([[ $tree == "$PWD" ]] && echo "this tree" || echo "$ref")
    echo "== $name, round $round"
    (cd "$tree" && bash bench/service-ceiling.sh "${3:-3}" 1 "${4:-both}" "${5:-both}" | grep -vE "warm-up|^PostgreSQL test server")
  done
done
