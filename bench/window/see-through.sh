#!/usr/bin/env bash
# The cost of thinning out what stands between the chase camera and the car: the development city
# with the car held behind a street light, drawn with it (on) and without it (off) in turns, each
# run pinned to the same cores, with the median frame of each and a picture of each.
#   bench/window/see-through.sh [runs] [seconds] [cores]     (defaults: 3 runs of 6 s on cores 2-5)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
secs=${2:-6}
cores=${3:-2-5}
source bench/window/common.sh
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll

echo "median frame at 1280x720, the car behind a street light, ${secs} s a run, pinned to cores $cores"
declare -A medians
for i in $(seq "$runs"); do
  for way in off on; do
    flag=(); [ "$way" = off ] && flag=(--off)
    out=$(taskset -c "$cores" dotnet "$bench" see-through "${flag[@]}" --seconds "$secs" --screenshot "$work/$way.png" 2>&1) || { echo "  $way: the run failed:"; tail -5 <<<"$out"; continue; }
    line=$(grep '^stats:' <<<"$out")
    m=$(sed -E 's/.*median=([0-9.]+) ms.*/\1/' <<<"$line")
    medians[$way]="${medians[$way]:-} $m"
    echo "  run $i $way: $line"
  done
done
for way in off on; do
  # shellcheck disable=SC2086
  printf '  %-3s median of the runs: %s ms\n' "$way" "$(printf '%s\n' ${medians[$way]} | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }')"
done
if [ -n "${KEEP_SHOTS:-}" ]; then
  cp "$work/off.png" "$KEEP_SHOTS-off.png"
  cp "$work/on.png" "$KEEP_SHOTS-on.png"
  echo "pictures: $KEEP_SHOTS-off.png and $KEEP_SHOTS-on.png"
fi
