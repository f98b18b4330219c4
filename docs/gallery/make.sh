#!/usr/bin/env bash
# Takes a picture of every screen a player meets, in a landscape 1280x720 and a portrait 360x640
# window, into docs/gallery/NAME-WxH.png. Each picture is a run of its own under its own Xvfb, with
# a fresh data folder, reached through the game's own command line and an input script.
#   docs/gallery/make.sh [name...]     only the shots named (e.g. menu pause)
# JOBS (default 3) runs that many at once; the long ones wait out a mission clock in real time.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
dll="$root/src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll"
jobs=${JOBS:-3}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Bluelight.Desktop" -c Release -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
# Silent runs: CI's null sound device, when the repository has it.
[ -f "$root/.ci/asound-null.conf" ] && export ALSA_CONFIG_PATH="$root/.ci/asound-null.conf"

# name | seconds the run may take (real time in a window) | options | script steps, ';' between them
# A script without "quit" leaves the run to its time limit, for states that come only with time.
shots=(
  "title|1.5|--scene Splash|"
  "privacy|3|--scene Consent|scene Consent;wait 1;quit"
  "menu|60|--scene MainMenu|wait 2;quit"
  "graphics|60|--scene MainMenu|wait 1;click QualityButton;wait 1;quit"
  "settings|60|--scene MainMenu|wait 1;click QualityButton;wait 1;click ALL SETTINGS;wait 1;quit"
  "exit|60|--scene MainMenu|wait 1;back;wait 1;quit"
  "our-games|60|--scene MainMenu|wait 1;click ALL OUR GAMES;wait 3;quit"
  "garage-owned|60|--scene VehicleSelection|wait 2;quit"
  "garage-locked|60|--scene VehicleSelection|wait 1;click NextButton;wait 2;quit"
  "loading|90|--scene VehicleSelection|wait 1;click PLAY;scene Loading;wait 6;quit"
  "modes|60|--scene GamePlay|wait 2;quit"
  "stunt-levels|60|--scene GamePlay|wait 1;click STUNTS;wait 1;quit"
  "mission-briefing|60|--mode mission|wait 7;quit"
  "mission-hud|90|--mode mission|click Go;hold W 150;quit"
  "pause|90|--mode mission|click Go;hold W 90;back;wait 1;quit"
  "times-up|200|--mode mission|click Go"
  "stunt-hud|60|--mode stunt|wait 5;hold W 90;quit"
  "level-failed|90|--mode stunt|"
  "escape-hud|60|--mode escape|wait 1;hold W 120;quit"
  "busted|170|--mode escape|"
  "escaped|200|--mode escape|wait 1;hold W 1800"
  "free-drive|60|--mode free|wait 2;hold W 120;quit"
)

shoot() {
  local name=$1 secs=$2 opts=$3 steps=$4 size=$5
  local w=${size%x*} h=${size#*x}
  local out="$here/$name-$size.png" raw="$work/$name-$size.png" script="$work/$name-$size.txt" log="$work/$name-$size.log"
  local args=(--data-dir "$(mktemp -d -p "$work")" --size "$size" --quit-after "$secs" --screenshot "$raw")
  # shellcheck disable=SC2206
  args+=($opts)
  if [ -n "$steps" ]; then
    tr ';' '\n' <<<"$steps" >"$script"
    args+=(--input-script "$script")
  fi
  if ! xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet "$dll" "${args[@]}" >"$log" 2>&1; then
    echo "$name-$size: the run failed; its output:" >&2
    tail -n 20 "$log" >&2
    return 1
  fi
  if [ "$w" -gt 640 ]; then
    convert "$raw" -resize 50% -strip "$out"
  else
    convert "$raw" -strip "$out"
  fi
  echo "$name-$size.png"
}

wanted=" $* "
failed=0
pids=()
for shot in "${shots[@]}"; do
  IFS='|' read -r name secs opts steps <<<"$shot"
  [ $# -eq 0 ] || [[ $wanted == *" $name "* ]] || continue
  for size in 1280x720 360x640; do
    while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || failed=1; done
    shoot "$name" "$secs" "$opts" "$steps" "$size" &
    pids+=($!)
  done
done
for p in "${pids[@]}"; do wait "$p" || failed=1; done
exit $failed
