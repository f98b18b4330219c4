#!/usr/bin/env bash
# CI: the players' Linux build. Publishes linux-x64, unpacks the archive into an empty folder and
# starts the game from there headless for a few seconds, with an empty PATH (no dotnet to lean on)
# and a fresh data folder. Also checks that the third-party notices still match the package graph.
set -euo pipefail
cd "$(dirname "$0")/.."
tools/notices/notices.sh --check
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
./publish.sh --out "$tmp/out" linux-x64
mkdir "$tmp/unpacked" "$tmp/home"
tar xzf "$tmp"/out/bluelight-*-linux-x64.tar.gz -C "$tmp/unpacked"
game=$tmp/unpacked/Bluelight
version=$(cd "$game" && timeout 60 env -i PATH= HOME="$tmp/home" ./Bluelight --version)
echo "published build says: $version"
set +e
(cd "$game" && timeout 120 env -i PATH= HOME="$tmp/home" ./Bluelight --headless --mode mission --quit-after 5 --data-dir "$tmp/data") >"$tmp/run.log" 2>&1
rc=$?
set -e
if [ "$rc" -ne 0 ] || ! grep -q 'Bluelight quit after 300 frames' "$tmp/run.log"; then
  cat "$tmp/run.log" >&2
  echo "release smoke: the published Linux build did not run 5 s headless from its folder (exit $rc)" >&2
  exit 1
fi
if grep -E '\[(ERR|FTL)\]' "$tmp/run.log" >&2; then
  echo "release smoke: the published Linux build logged errors (above)" >&2
  exit 1
fi
echo "release smoke: the published Linux build ran 5 s headless from its folder with an empty PATH"
