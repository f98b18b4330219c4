#!/usr/bin/env bash
# What edge smoothing costs: each city scene's frame at quality level 3 beside level 2, at 1280x720
# under Xvfb. Each run takes turns in the one process, thirty frames each (play-run --levels), so all
# see the same load on a shared machine, between level 2, level 3 drawn in parts and the whole of
# level 3: "3d" is level 3's reach and light drawn straight into the window, "3c" adds the off-screen
# picture copied to the window without smoothing. A run's figure for a step is the median over its
# rounds of the difference between the two; the figure printed is the median over the runs, which
# take the turns in alternating order. Columns: the reach and light (3d - 2), the copy (3c - 3d), the
# smoothing's own samples (3 - 3c), the smoothing (copy and samples) and the whole level (3 - 2,
# with its range).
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
# A figure of one level's line, "level-turns: level=L frames=N median=M ms minus-first=D ms minus-previous=P ms rounds=R":
# field 1 the median, 2 minus-first, 3 minus-previous; a fourth argument of - negates it.
turn() { sed -nE "s/^level-turns: level=$1 .*median=([0-9.]+) ms minus-first=([-0-9.]+) ms minus-previous=([-0-9.]+) ms.*/\\$2/p" | awk -v s="${3:-+}" '{ printf "%.2f", s == "-" ? -$1 : $1 }'; }

echo "frame at level 3 minus level 2, 1280x720: $runs runs of $secs s, each taking turns between the levels in one process"
printf '  %-17s %9s %9s %12s %9s %9s %10s %9s %13s\n' scene "level 2" "level 3" "reach+light" copy samples smoothing "3 - 2" "3 - 2 range"
for scene in MainMenu VehicleSelection drivetour mission escape; do
  two=() three=() reach=() copy=() taps=() whole=()
  for i in $(seq "$runs"); do
    order=2,3d,3c,3; (( i % 2 )) || order=3,3c,3d,2
    args=(play-run "$scene" --window --seconds "$secs" --levels "$order")
    [ "$scene" = escape ] && args+=(--police 6)
    out=$(dotnet "$bench" "${args[@]}" 2>&1) || { echo "  $scene: the run failed:"; grep -v '^ALSA' <<<"$out" | tail -5; continue 2; }
    two+=("$(turn 2 1 <<<"$out")")
    three+=("$(turn 3 1 <<<"$out")")
    # minus-previous is each step in the order taken; taken backwards, a step's line is the one after it, negated.
    if [ "$order" = 2,3d,3c,3 ]; then
      reach+=("$(turn 3d 3 <<<"$out")"); copy+=("$(turn 3c 3 <<<"$out")"); taps+=("$(turn 3 3 <<<"$out")"); whole+=("$(turn 3 2 <<<"$out")")
    else
      reach+=("$(turn 2 3 - <<<"$out")"); copy+=("$(turn 3d 3 - <<<"$out")"); taps+=("$(turn 3c 3 - <<<"$out")"); whole+=("$(turn 2 2 - <<<"$out")")
    fi
  done
  range=$(printf '%s\n' "${whole[@]}" | sort -g | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%.2f..%.2f", lo, hi }')
  c=$(printf '%s\n' "${copy[@]}" | median); t=$(printf '%s\n' "${taps[@]}" | median)
  printf '  %-17s %9s %9s %12s %9s %9s %10s %9s %13s\n' "$scene" "$(printf '%s\n' "${two[@]}" | median)" \
    "$(printf '%s\n' "${three[@]}" | median)" "$(printf '%s\n' "${reach[@]}" | median)" "$c" "$t" \
    "$(awk -v c="$c" -v t="$t" 'BEGIN { printf "%.2f", c + t }')" "$(printf '%s\n' "${whole[@]}" | median)" "$range"
done
