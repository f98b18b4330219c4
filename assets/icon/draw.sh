#!/usr/bin/env bash
# Draws the game's icon (the light bar of a police car, red and blue, on night blue) in the shapes
# the release builds need: bluelight.png (512 px) for Linux, bluelight.ico for the Windows
# executable, bluelight.icns for the macOS bundle. Needs ImageMagick and python3; run it again after
# changing the picture and commit what it writes.
set -euo pipefail
cd "$(dirname "$0")"
S=512
convert -size ${S}x${S} xc:none \
  -fill '#162854' -draw "roundrectangle 16,16 495,495 96,96" \
  -fill '#1f3a78' -draw "roundrectangle 40,40 471,471 80,80" \
  \( -size ${S}x${S} xc:none -fill '#ff2d2d' -draw "circle 176,256 176,120" -blur 0x40 -channel A -evaluate multiply 0.55 +channel \) -composite \
  \( -size ${S}x${S} xc:none -fill '#2d7dff' -draw "circle 336,256 336,120" -blur 0x40 -channel A -evaluate multiply 0.55 +channel \) -composite \
  \( -size ${S}x${S} xc:none -fill white -draw "roundrectangle 16,16 495,495 96,96" \) -compose DstIn -composite -compose Over \
  -fill '#0d1733' -draw "roundrectangle 80,300 432,344 18,18" \
  -fill '#f02828' -draw "roundrectangle 96,200 254,300 22,22" \
  -fill '#2870ff' -draw "roundrectangle 258,200 416,300 22,22" \
  -fill '#ffd0d0' -draw "roundrectangle 118,218 190,246 12,12" \
  -fill '#d6e4ff' -draw "roundrectangle 322,218 394,246 12,12" \
  -depth 8 -strip bluelight.png
convert bluelight.png -define icon:auto-resize=256,128,64,48,32,16 bluelight.ico
for n in 128 256 512; do convert bluelight.png -resize ${n}x${n} -depth 8 -strip "/tmp/bluelight-$n.png"; done
# icns: a header, then one PNG per size under its type code (ic07 128 px, ic08 256 px, ic09 512 px).
python3 - <<'PY'
import struct
parts = b""
for code, n in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
    data = open(f"/tmp/bluelight-{n}.png", "rb").read()
    parts += code + struct.pack(">I", len(data) + 8) + data
open("bluelight.icns", "wb").write(b"icns" + struct.pack(">I", len(parts) + 8) + parts)
PY
rm -f /tmp/bluelight-128.png /tmp/bluelight-256.png /tmp/bluelight-512.png
