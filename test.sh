#!/usr/bin/env bash
# Runs every test. Window tests need an X display; without one, a virtual one is started.
set -uo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
dotnet test PuffPanic.slnx "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
[ "$status" -eq 0 ] && exit 0

# The native window and sound libraries now and then crash a test host after its tests
# (seen about once in ten desktop runs under Xvfb). A crash with no failed test gets one
# more run; a failed assertion never does.
if grep -q "Test host process crashed" "$log" && ! grep -qE "Failed: +[1-9]" "$log"; then
  echo "test.sh: a test host crashed without a failed test; running the tests once more"
  dotnet test PuffPanic.slnx --no-build "$@"
  exit $?
fi
exit "$status"
