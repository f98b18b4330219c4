#!/usr/bin/env bash
# Frames per second of the longest stunt course, driven by itself, beside DriveTour in the same run,
# at 1280x720 under Xvfb.
#   bench/window/stunts.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=${1:-20}
source bench/window/common.sh

# The tour scene drives the course stored as the selected stunt level: the longest one, 20.
bench/longest-course.sh "$work/stunt"

run() {
  local name=$1; shift
  out=$(dotnet "$dll" --quit-after "$secs" --stats "$@" 2>&1) || { echo "  $name: the run failed:"; grep -v '^ALSA' <<<"$out" | tail -5; return; }
  line=$(grep '^stats:' <<<"$out")
  median=$(sed -E 's/.*median=([0-9.]+) ms.*/\1/' <<<"$line")
  printf '  %-22s %6.1f fps (median)  %s\n' "$name" "$(awk -v m="$median" 'BEGIN { print (m > 0 ? 1000 / m : 0) }')" "$line"
}

echo "frames per second, ${secs} s each at 1280x720"
run "DriveTour" --scene DriveTour --data-dir "$work/tour"
run "stunt course 20 (tour)" --scene StuntTour --data-dir "$work/stunt"
