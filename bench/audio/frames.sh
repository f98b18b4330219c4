#!/usr/bin/env bash
# Frame times of a Mission in a window with sound on (the null device, mixing as it would for a
# card) beside sound off (no device opens), on 6 and on 2 cores, in one run.
# Usage: bench/audio/frames.sh [seconds]
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-20}"
dotnet build "$here/bench/Bluelight.Bench" -c Release -nologo -v q >/dev/null
dll="$here/bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll"
none="$(mktemp)"
trap 'rm -f "$none"' EXIT
printf 'pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n' > "$none"
for cores in 6 2; do
  for sound in on off; do
    conf="$here/.ci/asound-null.conf"
    [ "$sound" = off ] && conf="$none"
    line="$(ALSA_CONFIG_PATH="$conf" taskset -c "0-$((cores - 1))" xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$dll" play-run mission --window --seconds "$seconds" 2>/dev/null | grep -E "frames:|mean" | head -1 || true)"
    echo "$cores cores, sound $sound: $line"
  done
done
