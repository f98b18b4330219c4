#!/usr/bin/env bash
# The median frame of the main menu and of a Mission in a window (1280x720 under Xvfb) at two
# commits, interleaved: each round runs both builds on each scene, in turn (the order flips every
# round, so that a drift in the machine's load falls on both alike). Printed per scene: the median
# over the rounds of each build's median frame, and the median of the per-round ratios new/old.
#   bench/window/compare.sh OLD NEW [rounds] [seconds] [level]
# OLD and NEW name commits; "." is this checkout as it stands, uncommitted changes and all. Each
# commit is built in a worktree of its own in a scratch folder (under nice, so that a build beside it
# does not take the measured cores). The stored graphics quality is 1 unless given. Pin it to cores
# with taskset, e.g.  taskset -c 13-14 bench/window/compare.sh 35ec882 . 7 8
set -euo pipefail
cd "$(dirname "$0")/../.."
[ $# -ge 2 ] || { sed -n '2,9p' "$0"; exit 2; }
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

median_of() { sort -n | awk '{ a[NR] = $1 } END { if (NR) printf "%.2f", a[int((NR + 1) / 2)]; else printf "?" }'; }

frame_ms() { # args: dll, data folder, scene; prints the run's median frame in ms
  local out
  case "$3" in
    Mission) out=$(dotnet "$1" --mode mission --quit-after "$mission_secs" --stats --data-dir "$2" 2>&1) ;;
    *) out=$(dotnet "$1" --scene "$3" --quit-after "$secs" --stats --data-dir "$2" 2>&1) ;;
  esac || { echo "run of $3 with $1 failed:" >&2; grep -v '^ALSA' <<<"$out" | tail -5 >&2; echo "?"; return; }
  sed -nE 's/^stats:.* median=([0-9.]+) ms.*/\1/p' <<<"$out" | head -1
}

echo "median frame at level $level, 1280x720, $rounds interleaved rounds ($secs s of the menu, $mission_secs s of a Mission a run)"
describe() { if [ "$1" = "." ]; then echo "this checkout, at $(git rev-parse --short HEAD) with its changes"; else git rev-parse --short "$1^{commit}"; fi; }
echo "  old: $(describe "$old"); new: $(describe "$new")"
printf '  %-10s %10s %10s %16s %s\n' scene "old ms" "new ms" "new/old (paired)" "rounds (old/new)"
for scene in MainMenu Mission; do
  o=() n=() r=() each=""
  for round in $(seq "$rounds"); do
    if (( round % 2 )); then
      a=$(frame_ms "$old_dll" "$work/data-old" "$scene"); b=$(frame_ms "$new_dll" "$work/data-new" "$scene")
    else
      b=$(frame_ms "$new_dll" "$work/data-new" "$scene"); a=$(frame_ms "$old_dll" "$work/data-old" "$scene")
    fi
    [[ "$a" == "?" || "$b" == "?" || -z "$a" || -z "$b" ]] && continue
    o+=("$a"); n+=("$b")
    r+=("$(awk -v a="$a" -v b="$b" 'BEGIN { printf "%.4f", b / a }')")
    each+=" $a/$b"
  done
  ratio=$(printf '%s\n' "${r[@]}" | median_of)
  printf '  %-10s %10s %10s %15s%% %s\n' "$scene" "$(printf '%s\n' "${o[@]}" | median_of)" "$(printf '%s\n' "${n[@]}" | median_of)" \
    "$(awk -v x="$ratio" 'BEGIN { printf "%+.1f", (x - 1) * 100 }')" "$each"
done
