#!/usr/bin/env bash
# The bad-day drills of the suite, with what each did: the write-failure sweep (the write failures
# injected into each purchase, gift, reward and level unlock), the ad networks in their chaos setting
# (the callbacks sent twice, never, late and after a scene change) and the autoplay bot against the
# hostile promotion server (the answers it served). Each must end with nothing lost and no reward
# paid twice; the script prints their count lines, or what failed.
#   bench/chaos.sh
set -euo pipefail
cd "$(dirname "$0")/.."
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test tests/Bluelight.Tests -c Release --nologo \
  --filter "FullyQualifiedName~WriteFailureSweepTests|FullyQualifiedName~AdChaosTests|FullyQualifiedName~AutoplayChaosTests" \
  --logger "console;verbosity=detailed" >"$log" 2>&1
rc=$?
set -e
grep -o -E "(write-failure sweep|ad chaos[^:]*|hostile promotion server):.*" "$log" || true
grep -E "^(Total tests|     (Passed|Failed)):" "$log" | tr -s ' ' | paste -sd ',' - || true
if [ "$rc" -ne 0 ]; then
  echo "a drill failed (exit $rc):"
  grep -E "Assert|Expected|Actual|error" "$log" | head -20 || tail -30 "$log"
fi
exit "$rc"
