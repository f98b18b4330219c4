#!/usr/bin/env bash
# What edge smoothing costs: each city scene's frame at quality level 3 beside level 2, at 1280x720
# under Xvfb. Each run takes turns between the two levels in the one process, thirty frames each
# (play-run --levels), so both see the same load on a shared machine; the run's figure is the median
# over its rounds of (level 3 - level 2). The figure printed is the median over the runs, which take
# the levels in alternating order, with the range and each level's median frame beside it. Level 3
# also reaches further than level 2 and lights in more detail, so their cost is in the figure too.
#   bench/window/smoothing.sh [runs] [seconds-per-run]
# Pin it to cores with taskset, e.g. taskset -c 4-7 bench/window/smoothing.sh 5 20
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
secs=${2:-20}
source bench/window/common.sh
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll

median() { sort -g | awk '{ a[NR] = $1 } END { if (NR) printf "%.2f", a[int((NR + 1) / 2)]; else printf "?" }'; }
# The line of one level: "level-turns: level=L frames=N median=M ms minus-first=D ms rounds=R".
turn() { sed -nE "s/^level-turns: level=$1 .*median=([0-9.]+) ms minus-first=([-0-9.]+) ms.*/\\$2/p"; }

echo "frame at level 3 minus level 2, 1280x720: $runs runs of $secs s, each taking turns between the levels in one process"
printf '  %-17s %11s %11s %15s %15s\n' scene "level 2 ms" "level 3 ms" "3 - 2 (median)" "3 - 2 (range)"
for scene in MainMenu VehicleSelection drivetour mission escape; do
  two=() three=() diff=()
  for i in $(seq "$runs"); do
    order=2,3; (( i % 2 )) || order=3,2
    args=(play-run "$scene" --window --seconds "$secs" --levels "$order")
    [ "$scene" = escape ] && args+=(--police 6)
    out=$(dotnet "$bench" "${args[@]}" 2>&1) || { echo "  $scene: the run failed:"; grep -v '^ALSA' <<<"$out" | tail -5; continue 2; }
    two+=("$(turn 2 1 <<<"$out")")
    three+=("$(turn 3 1 <<<"$out")")
    # minus-first is the second level less the first: level 3's line when 2 went first, level 2's (negated) when 3 did.
    if [ "$order" = 2,3 ]; then diff+=("$(turn 3 2 <<<"$out")"); else diff+=("$(turn 2 2 <<<"$out" | awk '{ printf "%.2f", -$1 }')"); fi
  done
  range=$(printf '%s\n' "${diff[@]}" | sort -g | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%.2f..%.2f", lo, hi }')
  printf '  %-17s %11s %11s %15s %15s\n' "$scene" "$(printf '%s\n' "${two[@]}" | median)" \
    "$(printf '%s\n' "${three[@]}" | median)" "$(printf '%s\n' "${diff[@]}" | median)" "$range"
done
