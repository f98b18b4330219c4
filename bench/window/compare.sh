#!/usr/bin/env bash
# The main menu and a Mission in a window (1280x720 under Xvfb) at two commits, interleaved: each
# round runs both builds on each scene, in turn (the order flips every round, so that a drift in the
# machine's load falls on both alike). Printed per scene, for the median frame, the start-up and the
# peak working set: the median over the rounds of each build's figure, and the median of the
# per-round ratios new/old.
#   bench/window/compare.sh OLD NEW [rounds] [seconds] [level]
# OLD and NEW name commits; "." is this checkout as it stands, uncommitted changes and all. Each
# commit is built in a worktree of its own in a scratch folder (under nice, so that a build beside it
# does not take the measured cores). The stored graphics quality is 1 unless given. Pin it to cores
# with taskset, e.g.  taskset -c 13-14 bench/window/compare.sh 35ec882 . 7 8
set -euo pipefail
cd "$(dirname "$0")/../.."
[ $# -ge 2 ] || { sed -n '2,11p' "$0"; exit 2; }
old=$1
new=$2
rounds=${3:-5}
secs=${4:-8}
level=${5:-1}
source bench/window/common.sh

# A Mission flies over the city for five seconds first; the run goes on as long again after it.
mission_secs=$(awk -v s="$secs" 'BEGIN { print s + 5 }')

build() { # args: commit, folder; prints the game's dll
  local rev=$1 dir=$2
  if [ "$rev" = "." ]; then
    # A copy, so that building this checkout again while the rounds run changes nothing measured.
    cp -r "$(dirname "$dll")" "$dir"
    echo "$dir/$(basename "$dll")"
    return
  fi
  git worktree add --detach --quiet "$dir" "$rev"
  (cd "$dir" && nice -n 10 dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null)
  echo "$dir/$dll"
}

cleanup_trees() {
  for d in "$work/old" "$work/new"; do
    [ -d "$d/.git" ] || [ -f "$d/.git" ] && git worktree remove --force "$d" 2>/dev/null || true
  done
}
trap 'cleanup_trees; kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT

old_dll=$(build "$old" "$work/old")
new_dll=$(build "$new" "$work/new")

# A data folder per build, whose player has agreed to the terms through that build's own consent
# screen, at a fixed quality level (so no first-start measurement runs).
printf 'scene Consent\nclick Continue\nscene MainMenu\nquit\n' >"$work/agree.txt"
prepare() { # args: dll, folder
  mkdir -p "$2"
  echo "$level" >"$2/graphics-quality.txt"
  dotnet "$1" --headless --data-dir "$2" --input-script "$work/agree.txt" --quit-after 30 >/dev/null 2>&1
}
prepare "$old_dll" "$work/data-old"
prepare "$new_dll" "$work/data-new"

median_of() { sort -n | awk -v f="${1:-%.2f}" '{ a[NR] = $1 } END { if (NR) printf f, a[int((NR + 1) / 2)]; else printf "?" }'; }

measure() { # args: dll, data folder, scene; prints the run's median frame (ms), its start-up (ms) and its peak working set (MiB)
  local first="scene GamePlay first drawn" args=(--mode mission --quit-after "$mission_secs")
  [ "$3" = Mission ] || { first="scene $3 first drawn"; args=(--scene "$3" --quit-after "$secs"); }
  local t0 up="" out="" line
  t0=$(date +%s%N)
  # Start-up: from starting the process to the log's line for the scene's first drawn frame.
  while IFS= read -r line; do
    [[ -z "$up" && "$line" == *"$first"* ]] && up=$(( ($(date +%s%N) - t0) / 1000000 ))
    [[ "$line" == stats:* ]] && out=$line
  done < <(dotnet "$1" "${args[@]}" --stats --data-dir "$2" 2>&1)
  [[ -n "$out" && -n "$up" ]] || { echo "a run of $3 with $1 gave no figures" >&2; echo "? ? ?"; return; }
  echo "$(sed -nE 's/.* median=([0-9.]+) ms.*/\1/p' <<<"$out") $up $(sed -nE 's/.* peak=([0-9.]+) MiB.*/\1/p' <<<"$out")"
}

row() { # args: label, then "old/new" pairs; prints both medians and the median of the paired ratios
  local label=$1; shift
  local o n r
  o=$(printf '%s\n' "$@" | cut -d/ -f1 | median_of)
  n=$(printf '%s\n' "$@" | cut -d/ -f2 | median_of)
  r=$(printf '%s\n' "$@" | awk -F/ '{ printf "%.4f\n", $2 / $1 }' | median_of %.4f)
  printf '  %-24s %9s %9s %8s%%   %s\n' "$label" "$o" "$n" "$(awk -v x="$r" 'BEGIN { printf "%+.1f", (x - 1) * 100 }')" "$*"
}

echo "level $level, 1280x720, $rounds interleaved rounds ($secs s of the menu, $mission_secs s of a Mission a run)"
describe() {
  if [ "$1" != "." ]; then git rev-parse --short "$1^{commit}"; return; fi
  echo "this checkout, at $(git rev-parse --short HEAD)$( [ -z "$(git status --porcelain)" ] || echo ' with uncommitted changes')"
}
echo "  old: $(describe "$old"); new: $(describe "$new")"
echo "  start-up: process start to the scene's first drawn frame; peak: the run's peak working set"
printf '  %-24s %9s %9s %9s   %s\n' "" old new "new/old" "each round, old/new"
for scene in MainMenu Mission; do
  frame=() up=() peak=()
  for round in $(seq "$rounds"); do
    if (( round % 2 )); then
      read -r fa ua pa < <(measure "$old_dll" "$work/data-old" "$scene"); read -r fb ub pb < <(measure "$new_dll" "$work/data-new" "$scene")
    else
      read -r fb ub pb < <(measure "$new_dll" "$work/data-new" "$scene"); read -r fa ua pa < <(measure "$old_dll" "$work/data-old" "$scene")
    fi
    [[ "$fa" == "?" || "$fb" == "?" ]] && continue
    frame+=("$fa/$fb"); up+=("$ua/$ub"); peak+=("$pa/$pb")
  done
  [ ${#frame[@]} -gt 0 ] || { echo "  $scene: no round gave figures"; continue; }
  row "$scene median frame, ms" "${frame[@]}"
  row "$scene start-up, ms" "${up[@]}"
  row "$scene peak, MiB" "${peak[@]}"
done
