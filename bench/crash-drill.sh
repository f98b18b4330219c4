#!/usr/bin/env bash
# The long crash drill: the store probe is killed with SIGKILL mid-write the given number of times
# (1,000 unless told), and after every kill each acknowledged write must read back. Prints the kills
# done and the writes checked, or the first write that was lost.
#   bench/crash-drill.sh [kills]
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-1000}
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
BLUELIGHT_CRASH_KILLS="$kills" dotnet test tests/Bluelight.Tests -c Release --nologo \
  --filter "FullyQualifiedName~StoreDurabilityTests.Every_acknowledged_write_reads_back_after_the_writer_is_killed" \
  --logger "console;verbosity=detailed" >"$log" 2>&1
rc=$?
set -e
if grep -q "crash drill:" "$log"; then
  grep -o "crash drill:.*" "$log"
else
  echo "crash drill failed (exit $rc):"
  grep -E "run [0-9]+|Assert|error" "$log" | head -20 || tail -30 "$log"
fi
exit "$rc"
