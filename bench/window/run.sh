#!/usr/bin/env bash
# Window benchmarks under Xvfb: time from process start to the first drawn frame (several runs), and
# frames per second of each front-end scene (--stats over a few seconds), and of play with the
# autopilot at the wheel (DriveTour, a Mission, Police Escape with five police cars).
#   bench/window/run.sh [runs] [seconds-per-scene]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-7}
secs=${2:-5}
source bench/window/common.sh

echo "start-up: process start to first drawn frame, $runs runs"
times=()
for i in $(seq "$runs"); do
  t0=$(date +%s%N)
  ms=""
  while IFS= read -r line; do
    if [[ -z "$ms" && "$line" == *"first frame drawn"* ]]; then
      ms=$(( ($(date +%s%N) - t0) / 1000000 ))
    fi
  done < <(dotnet "$dll" --quit-after 0.5 --data-dir "$work/data" 2>&1)
  echo "  run $i: ${ms:-?} ms"
  times+=("${ms:-0}")
done
printf '%s\n' "${times[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "  median %d ms, min %d ms, max %d ms\n", a[int((NR + 1) / 2)], a[1], a[NR] }'

echo "frames per second, ${secs} s per scene at 1280x720 (DriveTour drives itself through the city)"
for scene in Splash Consent MainMenu VehicleSelection GamePlay DriveTest DriveTour; do
  out=$(dotnet "$dll" --quit-after "$secs" --scene "$scene" --stats --data-dir "$work/data" 2>&1) || { echo "  $scene: the run failed:"; grep -v '^ALSA' <<<"$out" | tail -5; continue; }
  line=$(grep '^stats:' <<<"$out")
  median=$(sed -E 's/.*median=([0-9.]+) ms.*/\1/' <<<"$line")
  printf '  %-17s %6.1f fps (median)  %s\n' "$scene" "$(awk -v m="$median" 'BEGIN { print (m > 0 ? 1000 / m : 0) }')" "$line"
done

echo "frames per second while playing, ${secs} s each at 1280x720: DriveTour, a Mission with the player's car driven after the thief, Police Escape with five police cars"
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll
for what in drivetour mission escape; do
  out=$(dotnet "$bench" play-run "$what" --window --seconds "$secs" 2>&1) || { echo "  $what: the run failed:"; grep -v '^ALSA' <<<"$out" | tail -5; continue; }
  line=$(grep '^stats:' <<<"$out")
  median=$(sed -E 's/.*median=([0-9.]+) ms.*/\1/' <<<"$line")
  printf '  %-17s %6.1f fps (median)  %s\n' "$what" "$(awk -v m="$median" 'BEGIN { print (m > 0 ? 1000 / m : 0) }')" "$line"
done
