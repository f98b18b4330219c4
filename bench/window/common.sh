# Sourced by the window benchmarks: builds the game, starts a virtual screen of its own and a scratch
# folder ($work), and removes both on exit. Sets $dll and $DISPLAY.
command -v Xvfb >/dev/null || { echo "needs Xvfb (apt-get install xvfb)"; exit 1; }
dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null
dll=src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll
# Silent: ALSA's null device takes sound as fast as it is made, so its audio thread would spin on a
# core of its own and stand for nothing a real sound card does.
export ALSA_CONFIG_PATH=/dev/null

display=:$(( 400 + RANDOM % 500 ))
# -noreset: the server must not reset when a short-lived client disconnects while the game connects.
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
sleep 1
export DISPLAY=$display
