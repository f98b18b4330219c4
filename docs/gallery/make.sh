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

# name | a widget that must be shown in the picture | seconds the run may take (real time in a window) | options | script steps, ';' between them
#   | options of a headless run in the same data folder first (to have something stored), or nothing
# A script without "quit" leaves the run to its time limit, for states that come only with time;
# "logged SECONDS TEXT" waits for the game to log it (a roadblock set, the searchlight on the car).
# The wins come from the bot (--autoplay), photographed when their dialog shows (--screenshot-when).
shots=(
  "title|LightBar|1.5|--scene Splash|"
  "privacy|PrivacyPolicy|3|--scene Consent|scene Consent;wait 1;quit"
  "menu|PlayButton|60|--scene MainMenu|wait 2;quit"
  "graphics|QualityPanel|60|--scene MainMenu|wait 1;click QualityButton;wait 1;quit"
  "settings|SettingsDialog|60|--scene MainMenu|wait 1;click QualityButton;wait 1;click ALL SETTINGS;wait 1;quit"
  "exit|ExitDialogue|60|--scene MainMenu|wait 1;back;wait 1;quit"
  "our-games|OurGamesDialog|60|--scene MainMenu|wait 1;click ALL OUR GAMES;wait 3;quit"
  "garage-owned|PlayButton|60|--scene VehicleSelection|wait 2;quit"
  "garage-locked|BuyButton|60|--scene VehicleSelection|wait 1;click NextButton;wait 2;quit"
  "loading|ContinueButton|90|--scene VehicleSelection|wait 1;click PLAY;scene Loading;wait 6;quit"
  "modes|OptionDialouge|60|--scene GamePlay|wait 2;quit"
  "stunt-levels|StuntLevelselection|60|--scene GamePlay|wait 1;click STUNTS;wait 1;quit"
  "mission-briefing|Go|60|--mode mission|wait 7;quit"
  "mission-hud|Speed|90|--mode mission|click Go;hold W 150;quit"
  "pause|PauseDialogue|90|--mode mission|click Go;hold W 90;back;wait 1;quit"
  "times-up|GameOverDialogue|200|--mode mission|click Go"
  "mission-complete|GameCompleteDialogue|420|--autoplay --seed 2 --screenshot-when GameCompleteDialogue|"
  "stunt-hud|Speed|60|--mode stunt|wait 8;hold W 90;quit"
  "level-complete|LevelCompleteDialogue|420|--autoplay --seed 2 --screenshot-when LevelCompleteDialogue|"
  "level-failed|StuntFail|90|--mode stunt|"
  "escape-hud|Speed|60|--mode escape|wait 1;hold W 120;quit"
  "busted|GameOverDialogue|240|--mode escape|"
  "escaped|EscapedDialogue|200|--mode escape|wait 1;hold W 1800"
  "free-drive|Speed|60|--mode free|wait 2;hold W 120;quit"
  "roadblock|Speed|90|--mode escape --stars 3|logged 30 police radio: Suspect;hold W 100;logged 10 roadblock of;wait 0.2;quit"
  "searchlight|Speed|150|--mode escape --stars 5|logged 120 searchlight is on;wait 0.5;quit"
  "ghost|Speed|90|--mode stunt --level 1|logged 30 the ghost of its best run;wait 0.8;hold W 45;hold D 14;hold W 30;quit|--autoplay --quit-after 420 --seed 1"
  "replay|Replay Skip|150|--mode escape --stars 5|logged 120 busted;wait 1;click Replay;wait 6;quit"
)

shoot() {
  local name=$1 expect=$2 secs=$3 opts=$4 steps=$5 prep=$6 size=$7
  local w=${size%x*} h=${size#*x}
  local out="$here/$name-$size.png" raw="$work/$name-$size.png" script="$work/$name-$size.txt" log="$work/$name-$size.log" report="$work/$name-$size.jsonl"
  local data
  data=$(mktemp -d -p "$work")
  if [ -n "$prep" ]; then
    # shellcheck disable=SC2086
    if ! dotnet "$dll" --headless --data-dir "$data" $prep >"$log.prep" 2>&1; then
      echo "$name-$size: the run before it failed; its output:" >&2
      tail -n 20 "$log.prep" >&2
      touch "$work/failed"
      return 1
    fi
  fi
  local args=(--data-dir "$data" --size "$size" --quit-after "$secs" --screenshot "$raw" --ui-report "$report")
  # shellcheck disable=SC2206
  args+=($opts)
  if [ -n "$steps" ]; then
    tr ';' '\n' <<<"$steps" >"$script"
    args+=(--input-script "$script")
  fi
  if ! xvfb-run -a -s "-screen 0 ${w}x${h}x24" dotnet "$dll" "${args[@]}" >"$log" 2>&1; then
    echo "$name-$size: the run failed; its output:" >&2
    tail -n 20 "$log" >&2
    touch "$work/failed"
    return 1
  fi
  # A state that comes with time (a getaway, the police closing in) may not have come: say so rather than keep a wrong picture.
  if ! grep -q "\"name\":\"$expect\"" "$report"; then
    echo "$name-$size: $expect is not on the screen; the picture is left as it was" >&2
    touch "$work/failed"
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
for shot in "${shots[@]}"; do
  IFS='|' read -r name expect secs opts steps prep <<<"$shot"
  [ $# -eq 0 ] || [[ $wanted == *" $name "* ]] || continue
  for size in 1280x720 360x640; do
    while [ "$(jobs -rp | wc -l)" -ge "$jobs" ]; do wait -n || true; done
    shoot "$name" "$expect" "$secs" "$opts" "$steps" "$prep" "$size" &
  done
done
wait
[ ! -e "$work/failed" ]
