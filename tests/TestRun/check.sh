#!/usr/bin/env bash
# Proves that test.sh reports a bad run: a fixture project is run through it with a failing
# test, with a crashing test host, with both, and with both only on the first try (a second
# run would pass); each must end non-zero. A clean fixture run must end zero, so the check
# cannot pass by always failing.
set -uo pipefail
cd "$(dirname "$0")/../.."
fixture=tests/TestRun/Fixture/RunFixture.csproj
dotnet build "$fixture" -v q -nologo >/dev/null || { echo "check: fixture does not build" >&2; exit 1; }

marker=$(mktemp -u)
trap 'rm -f "$marker"' EXIT
run() { rm -f "$marker"; RUN_FIXTURE=$1 RUN_FIXTURE_MARKER=$marker TEST_TARGET=$fixture ./test.sh --no-build >/dev/null 2>&1; echo $?; }
bad=0
[ "$(run '')" -eq 0 ] || { echo "check: test.sh failed a clean run" >&2; bad=1; }
for mode in fail crash fail,crash fail,crash,once; do
  [ "$(run "$mode")" -ne 0 ] || { echo "check: test.sh passed a run with '$mode'" >&2; bad=1; }
done
[ "$bad" -eq 0 ] && echo "test.sh check: a failing test and a crashed host each fail the run"
exit "$bad"
