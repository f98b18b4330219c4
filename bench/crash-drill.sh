#!/usr/bin/env bash
# The long crash drills. The store probe is killed with SIGKILL mid-write the given number of times
# (1,000 unless told), and after every kill each acknowledged write must read back; then the game
# itself, autoplaying headless, is killed at seeded moments (200 times unless told) and started
# again on the same data folder, and after every kill the store must hold what the writes that
# returned left. Prints the kills done and the writes checked of each, or the first write lost.
#   bench/crash-drill.sh [probe-kills] [game-kills]
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-1000}
game_kills=${2:-200}
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
BLUELIGHT_CRASH_KILLS="$kills" BLUELIGHT_GAME_KILLS="$game_kills" dotnet test tests/Bluelight.Tests -c Release --nologo \
  --filter "FullyQualifiedName~StoreDurabilityTests.Every_acknowledged_write_reads_back_after_the_writer_is_killed|FullyQualifiedName~GameCrashDrillTests" \
  --logger "console;verbosity=detailed" >"$log" 2>&1
rc=$?
set -e
grep -o -E "(game )?crash drill:.*" "$log" || true
if [ "$rc" -ne 0 ]; then
  echo "crash drill failed (exit $rc):"
  grep -E "run [0-9]+|Assert|error" "$log" | head -20 || tail -30 "$log"
fi
exit "$rc"
