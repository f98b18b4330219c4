#!/usr/bin/env bash
# Headless play benchmarks: a Mission (the player's car driven after the thief by a computer driver,
# 24 traffic cars, police as the wanted stars call them) and Police Escape (five police cars) for ten
# minutes of frames each, beside DriveTour in the same run: wall time as a multiple of real time, the
# frame statistics and the peak working set, each in a process of its own.
#   bench/headless/run.sh [seconds] [--spikes]
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=${1:-600}
extra=${2:-}
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll
for what in drivetour mission escape; do
  dotnet "$bench" play-run "$what" --seconds "$secs" $extra 2>&1 | grep -E '^(stats:|play-run|spikes|steady|  )' || echo "  $what: the run failed"
done
