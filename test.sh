#!/usr/bin/env bash
# Runs every test. Window tests need an X display; without one, a virtual one is started.
set -euo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet test PuffPanic.slnx "$@"
fi
exec dotnet test PuffPanic.slnx "$@"
