#!/usr/bin/env bash
# What the widgets of the busiest screens cost to draw above a cleared frame: the pause dialog over a
# Mission's HUD and minimap, the HUD of a moving car, the main menu and the garage, each drawn straight
# onto the window and through the kept layer, in turns with a cleared frame in one process
# (bench/Bluelight.Bench widgets).
# Each screen is run $runs times; every run prints its own paired medians.
#   bench/window/widgets.sh [runs] [seconds] [size]     (defaults 3, 4, 1280x720)
# Pin it to cores with taskset, e.g. taskset -c 0-3 bench/window/widgets.sh 3 4
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
secs=${2:-4}
size=${3:-1280x720}
source bench/window/common.sh
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll

for i in $(seq "$runs"); do
  for screen in pause hud menu garage; do
    dotnet "$bench" widgets --screen "$screen" --seconds "$secs" --size "$size" 2>&1 | sed -n '/^widgets /,$p'
  done
done
