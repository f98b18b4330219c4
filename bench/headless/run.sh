#!/usr/bin/env bash
# Headless play benchmarks, each run in a process of its own:
#  - the game played by its own bot (--autoplay --headless), starting in each mode (Free drive,
#    Mission, Stunts, Police Escape), and the stunt tour (course 20 driven round and round): speed
#    as a multiple of real time (game seconds over the process's wall time, start-up included), the
#    median and 95th-percentile frame and their ratio;
#  - a Mission (the player's car driven after the thief by a computer driver) and Police Escape
#    (five police cars) beside DriveTour, with the frame statistics and the peak working set.
# With --ref COMMIT the same runs of that commit's build take turns with this tree's, one pair after
# the other, so both see the same machine: the reference's line stands beside each figure.
#   bench/headless/run.sh [seconds] [--spikes] [--ref COMMIT] [--cpus LIST] [--only autoplay|play]
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=600
extra=""
ref=""
cpus=""
only=""
while [ $# -gt 0 ]; do
  case "$1" in
    --spikes) extra="--spikes" ;;
    --ref) ref=$2; shift ;;
    --cpus) cpus=$2; shift ;;
    --only) only=$2; shift ;;
    *) secs=$1 ;;
  esac
  shift
done

pin=()
if [ -n "$cpus" ]; then
  pin=(taskset -c "$cpus")
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The tour drives the course stored as the selected stunt level: the longest one, 20.
stunt_store() { bench/longest-course.sh "$1"; }

trees=("$PWD")
names=("this tree")
if [ -n "$ref" ]; then
  mkdir -p "$work/ref"
  git archive "$ref" | tar -x -C "$work/ref"
  trees+=("$work/ref")
  names+=("reference $(git rev-parse --short "$ref")")
fi

for t in "${trees[@]}"; do
  dotnet build "$t/src/Bluelight.Desktop" -c Release --nologo -v q >/dev/null
done

# One autoplay run: prints "speed median p95 ratio" for the game of tree $1 with the options after it.
autoplay() {
  local tree=$1; shift
  local dll=$tree/src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll
  local start end out line median p95
  start=$(date +%s.%N)
  out=$("${pin[@]}" dotnet "$dll" --headless --quit-after "$secs" --stats "$@" 2>&1) || { echo "the run failed"; return; }
  end=$(date +%s.%N)
  line=$(grep '^stats:' <<<"$out")
  median=$(sed -E 's/.*median=([0-9.]+) ms.*/\1/' <<<"$line")
  p95=$(sed -E 's/.*p95=([0-9.]+) ms.*/\1/' <<<"$line")
  awk -v s="$secs" -v a="$start" -v b="$end" -v m="$median" -v p="$p95" \
    'BEGIN { printf "%6.1fx real time, median %.3f ms, p95 %.3f ms, p95/median %.2f", s / (b - a), m, p, (m > 0 ? p / m : 0) }'
}

if [ "$only" != "play" ]; then
  echo "the bot headless, ${secs} s of game time a run${cpus:+, pinned to cores $cpus}"
  for what in free mission stunt escape tour; do
    for i in "${!trees[@]}"; do
      t=${trees[$i]}
      data="$work/data-$what-$i"
      if [ "$what" = tour ]; then
        stunt_store "$data"
        figures=$(autoplay "$t" --data-dir "$data" --scene StuntTour)
      else
        figures=$(autoplay "$t" --data-dir "$data" --autoplay --mode "$what")
      fi
      printf '  %-8s %-18s %s\n' "$what" "${names[$i]}" "$figures"
    done
  done
fi

if [ "$only" != "autoplay" ]; then
  dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
  bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll
  for what in drivetour mission escape; do
    "${pin[@]}" dotnet "$bench" play-run "$what" --seconds "$secs" $extra 2>&1 | grep -E '^(stats:|play-run|spikes|steady|  )' || echo "  $what: the run failed"
  done
fi
