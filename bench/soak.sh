#!/usr/bin/env bash
# The long soak: the autoplay bot plays the whole game headless for two hours of game time (or the
# seconds given) in a fresh data folder, then prints the memory lines it logged every ten minutes and
# its summary. The run must end with exit 0, no hook errors and no exceptions, and its peak working
# set must level off instead of climbing from one ten-minute line to the next.
#   bench/soak.sh [seconds] [seed]
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-7200}
seed=${2:-1}
dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
start=$(date +%s)
set +e
dotnet src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll --headless --autoplay --seed "$seed" \
  --quit-after "$secs" --data-dir "$data" >"$data/console.txt" 2>&1
rc=$?
set -e
took=$(( $(date +%s) - start ))
grep -E 'autoplay memory at' "$data/bluelight.log" | sed -E 's/^.*\[INF\] //'
sed -n '/^autoplay summary/,$p' "$data/console.txt"
echo "soak: $secs s of game time in $took s of real time, exit $rc"
exit "$rc"
