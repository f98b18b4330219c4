#!/usr/bin/env bash
# Builds and starts the game in a window. Options go to the game (./run.sh --help lists them).
# The build is quiet: its output shows only when it fails.
set -euo pipefail
cd "$(dirname "$0")"
build=$(mktemp)
trap 'rm -f "$build"' EXIT
if ! dotnet build src/Bluelight.Desktop -c Release --nologo -v q >"$build" 2>&1; then
  cat "$build" >&2
  echo "run.sh: the build failed (above); the game was not started" >&2
  exit 1
fi
rm -f "$build"
trap - EXIT
exec dotnet src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll "$@"
