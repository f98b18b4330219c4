#!/usr/bin/env bash
# Publishes the game for players: a self-contained, trimmed, single-file build per system, each in
# an archive with its assets, the licences and a short README, written to artifacts/release/.
# The build is compiled ahead (ReadyToRun): trimming throws away the runtime's own precompiled code,
# and without it the game took twice as long to its first frame.
#
#   ./publish.sh                  linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64        only the systems named
#   ./publish.sh --out DIR ...    archives into DIR instead
#   ./publish.sh --no-trim ...    keep every assembly whole (larger; for comparing sizes)
#
# The archives are the same byte for byte from any clone of the same commit: the build maps its
# paths (ContinuousIntegrationBuild) and the archives carry the commit's time, sorted names and no
# owners.
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD
out=$root/artifacts/release
rids=()
trim=true
while [ $# -gt 0 ]; do
  case $1 in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    --no-trim) trim=false; shift ;;
    linux-x64 | win-x64 | osx-arm64) rids+=("$1"); shift ;;
    -h | --help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish.sh: unknown argument '$1' (linux-x64, win-x64, osx-arm64, --out DIR)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

# Every file in an archive gets the time of the commit it was built from, so archives do not
# depend on when they were made.
epoch=$(git log -1 --format=%ct 2>/dev/null || echo 0)
export SOURCE_DATE_EPOCH=$epoch
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
version=${version:-1.0.0}

work=$root/artifacts/publish
mkdir -p "$out"
log=$(mktemp)
trap 'rm -f "$log"' EXIT

for rid in "${rids[@]}"; do
  rm -rf "$work/$rid"
  bin=$work/$rid/bin
  # Its own bin and obj folders: the developers' build in src/*/bin is left as it is.
  if ! dotnet publish src/Bluelight.Desktop -c Release -r "$rid" --self-contained --nologo -v q \
      --artifacts-path "$work/$rid/build" -o "$bin" \
      -p:PublishSingleFile=true -p:PublishTrimmed=$trim -p:PublishReadyToRun=true -p:DebugType=embedded \
      -p:ContinuousIntegrationBuild=true -p:Deterministic=true >"$log" 2>&1; then
    cat "$log" >&2
    echo "publish.sh: the $rid build failed (above)" >&2
    exit 1
  fi

  exe=Bluelight.Desktop
  [ "$rid" != win-x64 ] || exe=Bluelight.Desktop.exe
  stage=$work/$rid/stage
  case $rid in
    linux-x64)
      dir=$stage/Bluelight
      mkdir -p "$dir"
      cp -R "$bin/assets" "$dir/"
      cp "$bin"/*.so "$dir/"
      cp "$bin/$exe" "$dir/Bluelight"
      cp packaging/bluelight.desktop packaging/install-desktop-entry.sh assets/icon/bluelight.png "$dir/"
      ;;
    win-x64)
      dir=$stage/Bluelight
      mkdir -p "$dir"
      cp -R "$bin/assets" "$dir/"
      cp "$bin"/*.dll "$dir/"
      cp "$bin/$exe" "$dir/Bluelight.exe"
      ;;
    osx-arm64)
      dir=$stage/Bluelight
      app=$dir/Bluelight.app
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      cp -R "$bin/assets" "$app/Contents/MacOS/"
      cp "$bin"/*.dylib "$app/Contents/MacOS/"
      cp "$bin/$exe" "$app/Contents/MacOS/Bluelight"
      cp assets/icon/bluelight.icns "$app/Contents/Resources/"
      sed "s/@VERSION@/$version/g" packaging/Info.plist >"$app/Contents/Info.plist"
      ;;
  esac
  cp LICENSE THIRD-PARTY-NOTICES.md packaging/README.txt assets/fonts/LICENSE-DejaVu.txt "$dir/"
  [ "$rid" != win-x64 ] || for f in LICENSE README.txt; do sed 's/$/\r/' "$dir/$f" >"$dir/$f.tmp" && mv "$dir/$f.tmp" "$dir/$f"; done

  name=bluelight-$version-$rid
  # Packages ship some native libraries without read and run rights for others.
  chmod -R u+rwX,go+rX,go-w "$stage"
  find "$stage" -exec touch -h -d "@$epoch" {} +
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [ "$rid" = win-x64 ]; then
    # Python's zipfile is on every machine that builds here, zip(1) not always; the entries get the
    # commit's time and their modes, in sorted order.
    (cd "$stage" && python3 - "$out/$name.zip" "$epoch" <<'PY'
import os, sys, time, zipfile
out, epoch = sys.argv[1], int(sys.argv[2])
stamp = time.gmtime(max(epoch, 315532800))[:6]
paths = []
for root, dirs, files in os.walk("Bluelight"):
    paths += [os.path.join(root, d) + "/" for d in dirs] + [os.path.join(root, f) for f in files]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for p in ["Bluelight/"] + sorted(paths):
        info = zipfile.ZipInfo(p, stamp)
        mode = os.stat(p.rstrip("/")).st_mode & 0o777
        info.external_attr = ((0o40000 | mode) << 16) | 0x10 if p.endswith("/") else (0o100000 | mode) << 16
        info.compress_type = zipfile.ZIP_STORED if p.endswith("/") else zipfile.ZIP_DEFLATED
        data = b"" if p.endswith("/") else open(p, "rb").read()
        z.writestr(info, data)
PY
    )
    archive=$out/$name.zip
  else
    (cd "$stage" && LC_ALL=C tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner \
      --format=gnu -cf - Bluelight | gzip -n -9 >"$out/$name.tar.gz")
    archive=$out/$name.tar.gz
  fi
  printf '%-10s %s  %s MiB\n' "$rid" "${archive#"$root"/}" "$(awk -v b="$(stat -c %s "$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')"
done
