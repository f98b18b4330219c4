#!/usr/bin/env bash
# Each scene's median frame beside its floor: a bare raylib loop drawing one merged mesh of the
# triangles the scene drew (their mean per frame), and a cleared frame. The scene and its floor run
# in turn, so both see the same load on a shared machine; each pair is run $runs times and the median
# of each column is printed, with the scene's ratio to its floor.
#   bench/window/floor.sh [level] [runs] [seconds]     (level: the stored graphics quality, 1 unless given)
# Pin it to cores with taskset, e.g. taskset -c 0-3 bench/window/floor.sh 1 3 4
set -euo pipefail
cd "$(dirname "$0")/../.."
level=${1:-1}
runs=${2:-3}
secs=${3:-4}
source bench/window/common.sh
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll

field() { sed -nE "s/^stats:.* $1=([0-9.]+).*/\1/p" | head -1; }
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR) printf "%.2f", a[int((NR + 1) / 2)]; else printf "?" }'; }

scene_run() {
  case "$1" in
    mission|drivetour) dotnet "$bench" play-run "$1" --window --seconds "$secs" --quality "$level" 2>&1 ;;
    escape) dotnet "$bench" play-run escape --police 6 --window --seconds "$secs" --quality "$level" 2>&1 ;;
    *)
      mkdir -p "$work/data"
      echo "$level" >"$work/data/graphics-quality.txt"
      dotnet "$dll" --quit-after "$secs" --scene "$1" --stats --data-dir "$work/data" 2>&1 ;;
  esac
}

bare_run() { dotnet "$bench" bare-loop --triangles "$1" --seconds "$secs" 2>&1; }

echo "median frame at level $level, 1280x720, $runs interleaved runs of $secs s; floor = bare loop of the same triangles"
printf '  %-17s %9s %10s %10s %8s %12s\n' scene triangles "scene ms" "floor ms" ratio "cleared ms"
for scene in MainMenu VehicleSelection DriveTour mission escape; do
  s_ms=() f_ms=() c_ms=() tris=0
  for i in $(seq "$runs"); do
    out=$(scene_run "$scene") || { echo "  $scene: the run failed:"; grep -v '^ALSA' <<<"$out" | tail -5; continue 2; }
    s_ms+=("$(field median <<<"$out")")
    tris=$(field triangles <<<"$out")
    f_ms+=("$(bare_run "$tris" | field median)")
    c_ms+=("$(bare_run 0 | field median)")
  done
  s=$(printf '%s\n' "${s_ms[@]}" | median)
  f=$(printf '%s\n' "${f_ms[@]}" | median)
  c=$(printf '%s\n' "${c_ms[@]}" | median)
  printf '  %-17s %9s %10s %10s %7.2fx %12s\n' "$scene" "$tris" "$s" "$f" "$(awk -v a="$s" -v b="$f" 'BEGIN { print (b > 0 ? a / b : 0) }')" "$c"
done
