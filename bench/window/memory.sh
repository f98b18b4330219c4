#!/usr/bin/env bash
# Peak memory (the process's peak working set) of every scene at every graphics quality level, in a
# window (1280x720 under Xvfb): the current tree beside an older commit's build, run in turn, in the
# developers' build and, with --published, in the players' (./publish.sh: ReadyToRun, single file,
# trimmed). Prints a markdown table per build kind, each cell "now (before)" in MiB, and the managed
# heap of each run; --breakdown adds, for the runs named, where the resident pages were at the peak
# (anonymous or file-backed, the largest mappings).
#   bench/window/memory.sh [--base COMMIT] [--published] [--levels "0 1 2 3 4 5"] [--scenes LIST]
#                          [--seconds S] [--jobs N] [--breakdown "Scene:level ..."]
# Scenes: Start (a player's start, from the title screen, for as long as it stays up), MainMenu,
# VehicleSelection (the garage), DriveTour, Mission, Escape (Police Escape at five stars) and Stunt
# (course 20). Memory does not depend on the machine's load, so --jobs runs that many at once.
# The older commit (b08d369, the last before the game's memory was cut, unless given) is unpacked with `git archive` into the scratch folder.
set -euo pipefail
cd "$(dirname "$0")/../.."

base=b08d369 levels="0 1 2 3 4 5" scenes="Start MainMenu VehicleSelection DriveTour Mission Escape Stunt"
secs=6 jobs=4 published=false breakdown=""
while [ $# -gt 0 ]; do
  case "$1" in
    --base) base=$2; shift ;;
    --published) published=true ;;
    --levels) levels=$2; shift ;;
    --scenes) scenes=$2; shift ;;
    --seconds) secs=$2; shift ;;
    --jobs) jobs=$2; shift ;;
    --breakdown) breakdown=$2; shift ;;
    *) sed -n '2,14p' "$0"; exit 2 ;;
  esac
  shift
done
git rev-parse --verify -q "$base^{commit}" >/dev/null || { echo "no commit $base in this repository"; exit 2; }

source bench/window/common.sh
here=$PWD
sampler=$here/bench/window/peak-breakdown.py

mkdir -p "$work/before"
git archive "$base" | tar -x -C "$work/before"
(cd "$work/before" && nice -n 10 dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null) \
  || { echo "the build of $base failed"; exit 1; }
kinds=(dev)
declare -A game=(
  [dev:now]="dotnet $here/$dll"
  [dev:before]="dotnet $work/before/$dll"
)
if $published; then
  kinds+=(published)
  for tree in "$here" "$work/before"; do
    (cd "$tree" && nice -n 10 ./publish.sh linux-x64 --out "$work/archives-$(basename "$tree")" >/dev/null) \
      || { echo "publishing $tree failed"; exit 1; }
  done
  game[published:now]=$here/artifacts/publish/linux-x64/bin/Bluelight.Desktop
  game[published:before]=$work/before/artifacts/publish/linux-x64/bin/Bluelight.Desktop
fi

# One data folder per level, whose player has agreed to the terms through the game's consent screen.
printf 'scene Consent\nclick Continue\nscene MainMenu\nquit\n' >"$work/agree.txt"
for level in $levels; do
  mkdir -p "$work/q$level"
  echo "$level" >"$work/q$level/graphics-quality.txt"
  dotnet "$dll" --headless --data-dir "$work/q$level" --input-script "$work/agree.txt" --quit-after 30 >/dev/null 2>&1
done

# One run: kind, tree, scene, level. Writes the run's output to a file named after them.
one_run() {
  local kind=$1 tree=$2 scene=$3 level=$4 data args
  data=$(mktemp -d -p "$work")
  cp -r "$work/q$level/." "$data/"
  case "$scene" in
    # The title screen stays up for three seconds; the city is built behind it.
    Start) args=(--quit-after 2.8) ;;
    Mission) args=(--mode mission --quit-after "$(awk -v s="$secs" 'BEGIN { print s + 5 }')") ;;
    Escape) args=(--mode escape --stars 5 --quit-after "$secs") ;;
    Stunt) args=(--mode stunt --level 20 --quit-after "$secs") ;;
    *) args=(--scene "$scene" --quit-after "$secs") ;;
  esac
  local flags=()
  [[ " $breakdown " == *" $scene:$level "* ]] && flags=(--breakdown)
  # shellcheck disable=SC2086 # the game's command is a program and, for the developers' build, its dll
  # Under nice: the figure does not depend on the cores it gets, and other work shares the machine.
  nice -n 10 python3 "$sampler" "${flags[@]}" -- ${game[$kind:$tree]} "${args[@]}" --stats --data-dir "$data" \
    >"$work/out-$kind-$tree-$scene-$level.txt" 2>&1 || true
  rm -rf "$data"
}

# Each pair of runs goes now-then-before or the other way round, alternately, so neither build
# always runs beside the same neighbours.
tasks=$work/tasks.txt
: >"$tasks"
n=0
for kind in "${kinds[@]}"; do
  for scene in $scenes; do
    for level in $levels; do
      if [ $((n % 2)) -eq 0 ]; then order="now before"; else order="before now"; fi
      for tree in $order; do echo "$kind $tree $scene $level" >>"$tasks"; done
      n=$((n + 1))
    done
  done
done
running=()
while read -r kind tree scene level; do
  while [ "${#running[@]}" -ge "$jobs" ]; do
    wait -n "${running[@]}" || true
    alive=()
    for p in "${running[@]}"; do kill -0 "$p" 2>/dev/null && alive+=("$p"); done
    running=("${alive[@]}")
  done
  one_run "$kind" "$tree" "$scene" "$level" &
  running+=($!)
done <"$tasks"
# Not a bare wait: the virtual screen runs in the background too.
for p in "${running[@]}"; do wait "$p" || true; done

peak_of() { local v; v=$(sed -nE 's/^memory: peak=([0-9.]+) MiB.*/\1/p' "$1" 2>/dev/null | head -1); echo "${v:-?}"; }
heap_of() { local v; v=$(sed -nE 's/^stats:.* gc-committed=([0-9.]+) MiB.*/\1/p' "$1" 2>/dev/null | head -1); echo "${v:-?}"; }
title() {
  case "$1" in
    Start) echo "Start (title screen)" ;;
    VehicleSelection) echo "Garage" ;;
    Escape) echo "Police Escape, 5 stars" ;;
    Stunt) echo "Stunt course 20" ;;
    *) echo "$1" ;;
  esac
}

# One table: its title, then the function that reads a run's figure from its output.
table() {
  local kind=$1 title=$2 figure=$3
  echo
  echo "$title"
  echo
  printf '| Scene |'; for level in $levels; do printf ' level %s |' "$level"; done; echo
  printf '|---|'; for level in $levels; do printf -- '---|'; done; echo
  for scene in $scenes; do
    printf '| %s |' "$(title "$scene")"
    for level in $levels; do
      printf ' %s (%s) |' "$($figure "$work/out-$kind-now-$scene-$level.txt")" "$($figure "$work/out-$kind-before-$scene-$level.txt")"
    done
    echo
  done
}

for kind in "${kinds[@]}"; do
  table "$kind" "Peak working set, MiB, $kind build: this tree (before: $base), ${secs} s per scene" peak_of
  table "$kind" "Managed heap committed at quit, MiB, $kind build: this tree (before)" heap_of
  over=$(for scene in $scenes; do for level in $levels; do
    p=$(peak_of "$work/out-$kind-now-$scene-$level.txt"); [ -n "$p" ] || { echo "$scene:$level:none"; continue; }
    awk -v p="$p" 'BEGIN { exit !(p * 1048576 >= 250e6) }' && echo "$scene:$level:$p"
  done; done | tr '\n' ' ')
  echo
  echo "runs of this tree at or over 250 MB (238.4 MiB), or without figures: ${over:-none}"
  for item in $breakdown; do
    scene=${item%%:*} level=${item##*:}
    for tree in now before; do
      echo
      echo "$kind build, $tree, $(title "$scene") at level $level:"
      grep '^memory:' "$work/out-$kind-$tree-$scene-$level.txt" | sed 's/^memory: /    /' || true
    done
  done
done
