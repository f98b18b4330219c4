#!/usr/bin/env bash
# CPU use of the game's threads on the null sound device: DriveTour (thirty cars) in a window for a
# while, then each thread's CPU over a few seconds. The sound thread is the one that is not .NET's
# (raylib's device thread has no name of ours; the main thread is marked); the figure is in per cent of one core.
# Usage: bench/audio/cpu.sh [game-dll] [scene] [seconds]
set -euo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
dll="${1:-$here/src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll}"
scene="${2:-DriveTour}"
seconds="${3:-6}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
export ALSA_CONFIG_PATH="$here/.ci/asound-null.conf"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$data" --scene "$scene" --quit-after $((seconds + 14)) >/dev/null 2>&1 &
runner=$!
sleep 8
pid="$(pgrep -n -f "Bluelight.Desktop.dll --data-dir $data" || true)"
[ -n "$pid" ] || { echo "the game did not start"; exit 1; }
hz=$(getconf CLK_TCK)
snap() { for t in /proc/"$pid"/task/*; do n="$(cat "$t/comm" 2>/dev/null | tr ' ' '_')"; [ "$(basename "$t")" = "$pid" ] && n="$n(main)"; echo "$(basename "$t") $(cut -d' ' -f14,15 "$t/stat" 2>/dev/null | awk '{print $1+$2}') $n"; done; }
a="$(snap)"; sleep "$seconds"; b="$(snap)"
join <(echo "$a" | sort) <(echo "$b" | sort) | awk -v hz="$hz" -v s="$seconds" '{ d = ($4 - $2) * 100 / hz / s; if (d >= 0) printf "%6.2f %%  %s\n", d, $3 }' | sort -rn | head -40
wait "$runner" || true
