#!/usr/bin/env bash
# Front-end window benchmarks under Xvfb:
#  1. start-up with the privacy terms already accepted: process start to the main menu's first
#     drawn frame, through the splash screen (which waits 3 s by design) and straight into the menu;
#  2. frames per second of the main menu, the garage and DriveTour at each graphics quality level.
#   bench/window/frontend.sh [start-up runs] [seconds per scene] [rounds]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
secs=${2:-5}
source bench/window/common.sh

# A data folder whose player has accepted the terms, at a fixed quality level.
printf 'scene Consent\nclick Continue\nscene MainMenu\nquit\n' > "$work/agree.txt"
agreed() {
  local dir=$1 level=$2
  mkdir -p "$dir"
  echo "$level" > "$dir/graphics-quality.txt"
  # The player accepts the terms, headless, through the game's own consent screen.
  dotnet "$dll" --headless --data-dir "$dir" --input-script "$work/agree.txt" --quit-after 30 >/dev/null 2>&1
}

until_line() { # args: pattern, command...; prints ms from start to the first line matching
  local pattern=$1; shift
  local t0 ms=""
  t0=$(date +%s%N)
  while IFS= read -r line; do
    if [[ -z "$ms" && "$line" == *"$pattern"* ]]; then ms=$(( ($(date +%s%N) - t0) / 1000000 )); fi
  done < <("$@" 2>&1)
  echo "${ms:-0}"
}

median() { sort -n | awk '{ a[NR] = $1 } END { printf "median %d ms (min %d, max %d)", a[int((NR + 1) / 2)], a[1], a[NR] }'; }

agreed "$work/start" 3
echo "start-up, terms accepted, $runs runs each"
full=(); direct=()
for i in $(seq "$runs"); do
  full+=("$(until_line "scene MainMenu first drawn" dotnet "$dll" --quit-after 4 --data-dir "$work/start")")
  direct+=("$(until_line "scene MainMenu first drawn" dotnet "$dll" --quit-after 0.5 --scene MainMenu --data-dir "$work/start")")
done
echo "  from the splash screen (3 s of it by design): $(printf '%s\n' "${full[@]}" | median)"
echo "  straight into the menu (--scene MainMenu):    $(printf '%s\n' "${direct[@]}" | median)"

rounds=${3:-3}
echo "frames per second by quality level, ${secs} s per scene at 1280x720: the median frame of each run,"
echo "levels taken in turn in each of $rounds rounds so that a change in the machine's load hits them alike;"
echo "the median over the rounds"
for level in 0 1 2 3 4 5; do agreed "$work/q$level" "$level" 2>/dev/null || true; done
printf '  %-17s' "level"; for level in 0 1 2 3 4 5; do printf '%8s' "$level"; done; echo
for scene in MainMenu VehicleSelection DriveTour; do
  declare -A fps=()
  for round in $(seq "$rounds"); do
    for level in 0 1 2 3 4 5; do
      out=$(dotnet "$dll" --quit-after "$secs" --scene "$scene" --stats --data-dir "$work/q$level" 2>&1) || continue
      median=$(grep '^stats:' <<<"$out" | sed -E 's/.*median=([0-9.]+) ms.*/\1/')
      fps[$level]+="$(awk -v m="$median" 'BEGIN { printf "%.1f", (m > 0 ? 1000 / m : 0) }') "
    done
  done
  printf '  %-17s' "$scene"
  for level in 0 1 2 3 4 5; do
    printf '%8s' "$(tr ' ' '\n' <<<"${fps[$level]:-}" | grep . | sort -n | awk '{ a[NR] = $1 } END { print (NR ? a[int((NR + 1) / 2)] : "fail") }')"
  done
  echo
  unset fps
done
