#!/usr/bin/env bash
# Writes THIRD-PARTY-NOTICES.md from the program's package graph (--check: only says whether the
# committed file is still true). Restores the program first, so the graph is the current one.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet restore src/Bluelight.Desktop --nologo -v q >/dev/null
NOTICES_RUNTIME_VERSION=$(dotnet msbuild src/Bluelight.Desktop -nologo -getProperty:BundledNETCoreAppPackageVersion)
export NOTICES_RUNTIME_VERSION
exec python3 tools/notices/notices.py "$@"
