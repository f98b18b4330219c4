#!/usr/bin/env bash
# Every city scene and stunt course 20, at every quality level, on 6, 4 and 2 pinned cores: an older
# commit's build beside the current tree's, run in turn, with the floor beside each (the bare loop
# drawing the triangles the scene drew, at the same level and on the same cores). Prints a markdown
# table of medians over the runs.
#   bench/window/cores.sh [--base COMMIT] [--levels "0 1 2 3 4 5"] [--cores "6 4 2"] [--first-core N]
#                         [--runs N] [--seconds S] [--sound on|off] [--scenes "VehicleSelection Escape6"]
# The cores are N consecutive ones from --first-core (0 unless given), with Mesa's software renderer
# given as many threads (LP_NUM_THREADS). Sound on is the null device mixing as it would for a card.
# --scenes keeps only the scenes named (MainMenu VehicleSelection DriveTour Mission Escape6 stunt20, all unless given).
# The older commit is built from `git archive` in the scratch folder; nothing in the repository moves.
set -euo pipefail
cd "$(dirname "$0")/../.."

base=70f2d90 levels="0 1 2 3 4 5" core_counts="6 4 2" first=0 runs=3 secs=5 sound=on
all_scenes="MainMenu VehicleSelection DriveTour Mission Escape6 stunt20" scenes=$all_scenes
while [ $# -gt 0 ]; do
  case "$1" in
    --base) base=$2 ;;
    --levels) levels=$2 ;;
    --cores) core_counts=$2 ;;
    --first-core) first=$2 ;;
    --runs) runs=$2 ;;
    --seconds) secs=$2 ;;
    --sound) sound=$2 ;;
    --scenes) scenes=$2 ;;
    *) echo "usage: bench/window/cores.sh [--base COMMIT] [--levels LIST] [--cores LIST] [--first-core N] [--runs N] [--seconds S] [--sound on|off] [--scenes LIST]"; exit 2 ;;
  esac
  shift 2
done
git rev-parse --verify -q "$base^{commit}" >/dev/null || { echo "no commit $base in this repository"; exit 2; }
for scene in $scenes; do
  [[ " $all_scenes " == *" $scene "* ]] || { echo "no scene $scene here; the scenes are: $all_scenes"; exit 2; }
done
for n in $core_counts; do
  [ $((first + n)) -le "$(nproc)" ] || { echo "cores $first-$((first + n - 1)) are more than this machine's $(nproc)"; exit 2; }
done

source bench/window/common.sh
here=$PWD
[ "$sound" = on ] && export ALSA_CONFIG_PATH=$here/.ci/asound-null.conf

# The two builds: the older commit unpacked into the scratch folder, and the current tree.
mkdir -p "$work/before"
git archive "$base" | tar -x -C "$work/before"
for tree in "$work/before" "$here"; do
  (cd "$tree" && nice -n 10 dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null \
    && nice -n 10 dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null) \
    || { echo "the build of $tree failed"; exit 1; }
done
floor_bench=$here/bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll

# The stunt tour drives the course stored as the selected stunt level.
[[ " $scenes " != *" stunt20 "* ]] || bench/longest-course.sh "$work/stunt"

field() { sed -nE "s/^stats:.* $1=([0-9.]+).*/\1/p" | head -1; }
median() { grep . | sort -n | awk '{ a[NR] = $1 } END { if (NR) printf "%.2f", a[int((NR + 1) / 2)]; else printf "?" }'; }
title() {
  case "$1" in
    VehicleSelection) echo "Garage" ;;
    Escape6) echo "Police Escape, 6 police" ;;
    stunt20) echo "Stunt course 20" ;;
    *) echo "$1" ;;
  esac
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a + 0 > 0 && b + 0 > 0) printf "%.2f", a / b; else printf "?" }'; }

# One run of a scene from a tree at a level on n cores; prints its stats line.
scene_run() {
  local tree=$1 scene=$2 level=$3 n=$4 data
  local cpus="$first-$((first + n - 1))"
  data=$(mktemp -d -p "$work")
  echo "$level" >"$data/graphics-quality.txt"
  local game=(dotnet "$tree/src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll" --quit-after "$secs" --stats --data-dir "$data")
  local play=(dotnet "$tree/bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll" play-run)
  case "$scene" in
    MainMenu|VehicleSelection) set -- "${game[@]}" --scene "$scene" ;;
    stunt20) cp "$work/stunt/progress.db" "$data/" && set -- "${game[@]}" --scene StuntTour ;;
    DriveTour) set -- "${play[@]}" drivetour --window --seconds "$secs" --quality "$level" ;;
    Mission) set -- "${play[@]}" mission --window --seconds "$secs" --quality "$level" ;;
    Escape6) set -- "${play[@]}" escape --police 6 --window --seconds "$secs" --quality "$level" ;;
  esac
  LP_NUM_THREADS=$n taskset -c "$cpus" "$@" 2>&1 | grep '^stats:' || true
  rm -rf "$data"
}

floor_run() {
  LP_NUM_THREADS=$3 taskset -c "$first-$((first + $3 - 1))" \
    dotnet "$floor_bench" bare-loop --triangles "$1" --level "$2" --seconds "$secs" 2>&1 | grep '^stats:' || true
}

echo "Median frame (ms) at 1280x720 under Xvfb, sound $sound: before = $base, after = $(git rev-parse --short HEAD)$(git diff --quiet HEAD -- src bench || echo ' with changes'),"
echo "$runs interleaved runs of $secs s each; floor = the bare loop drawing the scene's triangles at the same level, on the same cores."
echo
echo "| scene | level | cores | triangles | before ms | after ms | after / before | floor ms | after / floor | after fps |"
echo "|---|---|---|---|---|---|---|---|---|---|"
for n in $core_counts; do
  for scene in $scenes; do
    for level in $levels; do
      b=() a=() f=() tris=0
      for i in $(seq "$runs"); do
        # Which build goes first alternates, so that neither always follows the floor.
        if [ $((i % 2)) = 1 ]; then
          sb=$(scene_run "$work/before" "$scene" "$level" "$n"); sa=$(scene_run "$here" "$scene" "$level" "$n")
        else
          sa=$(scene_run "$here" "$scene" "$level" "$n"); sb=$(scene_run "$work/before" "$scene" "$level" "$n")
        fi
        b+=("$(field median <<<"$sb")")
        a+=("$(field median <<<"$sa")")
        t=$(field triangles <<<"$sa")
        [ -n "$t" ] && tris=$t
        f+=("$(floor_run "$tris" "$level" "$n" | field median)")
      done
      mb=$(printf '%s\n' "${b[@]}" | median || true)
      ma=$(printf '%s\n' "${a[@]}" | median || true)
      mf=$(printf '%s\n' "${f[@]}" | median || true)
      fps=$(awk -v m="$ma" 'BEGIN { if (m + 0 > 0) printf "%.0f", 1000 / m; else printf "?" }')
      echo "| $(title "$scene") | $level | $n | $tris | $mb | $ma | $(ratio "$ma" "$mb") | $mf | $(ratio "$ma" "$mf") | $fps |"
    done
  done
done
