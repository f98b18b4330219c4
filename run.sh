#!/usr/bin/env bash
# Builds and starts the game in a window. Options go to the game (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Bluelight.Desktop -c Release --nologo -v q
exec dotnet src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll "$@"
