#!/usr/bin/env bash
# Frames per second of the longest stunt course, driven by itself, beside DriveTour in the same run,
# at 1280x720 under Xvfb.
#   bench/window/stunts.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
secs=${1:-20}
command -v Xvfb >/dev/null || { echo "needs Xvfb (apt-get install xvfb)"; exit 1; }
command -v python3 >/dev/null || { echo "needs python3 to pick the course"; exit 1; }
dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null
dll=src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll
export ALSA_CONFIG_PATH=/dev/null

display=:$(( 90 + RANDOM % 100 ))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1
export DISPLAY=$display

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
