#!/usr/bin/env bash
# Builds everything and runs the whole test suite. The window tests need Xvfb and xdotool; without
# them they are reported as skipped, and the closing line counts them.
set -euo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test Bluelight.sln -c Release --nologo "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{ s += $2 } END { print s + 0 }'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
if [ "$skipped" -gt 0 ]; then
  echo "skipped:"
  grep -E '^\s+Skipped ' "$log" | awk '{ print "  " $2 }' || true
fi
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then
  echo "the build or the test run failed before any test did (exit $rc; see above)"
fi
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit "$rc"
