#!/usr/bin/env bash
# Frames per second of the longest stunt course, driven by itself, beside DriveTour in the same run,
# at 1280x720 under Xvfb.
#   bench/window/stunts.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=${1:-20}
command -v python3 >/dev/null || { echo "needs python3 to pick the course"; exit 1; }
source bench/window/common.sh

# The tour scene drives the course stored as the selected stunt level: the longest one, 20.
mkdir -p "$work/stunt"
python3 - "$work/stunt/progress.db" <<'PY'
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
c.execute("CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)")
c.execute("INSERT OR REPLACE INTO entries VALUES ('StuntLevelSelected', 20)")
c.commit()
PY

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
