#!/usr/bin/env bash
# Runs every test. Window tests need an X display; without one, a virtual one is started.
# Any failed test or crashed test host fails the run; nothing is ever run a second time.
set -uo pipefail
cd "$(dirname "$0")"
target=${TEST_TARGET:-PuffPanic.slnx}

if [ -z "${DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "test.sh: no X display and no xvfb-run; install xvfb (see .ci/run)" >&2
    exit 2
  fi
  # -noreset: an X server resets when its last client leaves, which is each time a test
  # closes its window; a window opened during the reset crashes raylib natively.
  exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$0" "$@"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet test "$target" --logger trx --results-directory "$work/trx" "$@" 2>&1 | tee "$work/log"
status=${PIPESTATUS[0]}

# A crashed host may end without its summary line, and its exit code is not always trusted
# by every runner; the per-test lines and the result files are.
failed=0
grep -qE '\[FAIL\]|Test host process crashed|The active test run was aborted' "$work/log" && failed=1
grep -qs 'outcome="Failed"' "$work"/trx/*.trx && failed=1
if [ "$status" -eq 0 ] && [ "$failed" -eq 1 ]; then
  echo "test.sh: a test failed or a test host crashed, though dotnet test exited 0" >&2
  status=1
fi
[ "$status" -ne 0 ] && exit "$status"

# The run itself is tested too: a failing test and a crashed host must each fail it.
if [ -z "${TEST_TARGET:-}" ]; then
  tests/TestRun/check.sh || exit 1
fi
exit 0
