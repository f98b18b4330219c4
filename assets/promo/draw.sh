#!/usr/bin/env bash
# Draws the promotion pictures that ship with the game (320x200 PNGs) and the sample feed that the
# promotion server serves (feed/): the same games with a "NEW" ribbon, their links and status texts.
# Needs ImageMagick; run it again after changing a picture.
set -euo pipefail
cd "$(dirname "$0")"
font=../fonts/DejaVuSans-Bold.ttf
W=320 H=200

# sky gradient, then shapes; $1 file, $2 top colour, $3 bottom colour, then draw commands
picture() {
  local out=$1 top=$2 bottom=$3; shift 3
  convert -size ${W}x${H} gradient:"$top"-"$bottom" "$@" -strip "$out"
}


picture mudmonsters.png '#ffb45a' '#ffe3a8' \
  -fill '#7a4a22' -draw "path 'M 0,140 Q 80,100 160,140 T 320,130 L 320,200 L 0,200 Z'" \
  -fill '#5b3416' -draw "path 'M 0,170 Q 100,150 200,172 T 320,165 L 320,200 L 0,200 Z'" \
  -fill '#2fa84f' -draw "roundrectangle 96,78 226,118 10,10" \
  -fill '#1f7a39' -draw "roundrectangle 130,58 196,84 8,8" \
  -fill '#bfe9ff' -draw "rectangle 140,63 160,80" -draw "rectangle 168,63 188,80" \
  -fill '#1b1b1f' -draw "circle 118,128 118,98" -draw "circle 206,128 206,98" \
  -fill '#b9bcc4' -draw "circle 118,128 118,114" -draw "circle 206,128 206,114" \
  -fill '#ffd447' -draw "rectangle 104,92 118,100" \
  -fill '#6b3d1a' -draw "circle 60,175 60,168" -draw "circle 250,180 250,172" -draw "circle 285,160 285,155"

picture firebrigade.png '#263a66' '#f26b3a' \
  -fill '#39334a' -draw "rectangle 20,40 90,160" -draw "rectangle 230,60 300,160" \
  -fill '#ffcf5a' -draw "rectangle 32,56 46,72" -draw "rectangle 62,56 76,72" -draw "rectangle 242,80 256,96" -draw "rectangle 274,80 288,96" \
  -fill '#ff7a1a' -draw "path 'M 236,62 Q 250,20 262,50 Q 272,14 284,48 Q 296,30 298,62 Z'" \
  -fill '#ffd23a' -draw "path 'M 248,62 Q 258,36 266,56 Q 276,34 286,62 Z'" \
  -fill '#55575e' -draw "rectangle 0,160 320,200" \
  -fill '#e7e3d6' -draw "rectangle 0,176 320,180" \
  -fill '#d9262b' -draw "roundrectangle 70,106 250,160 8,8" -draw "roundrectangle 200,90 250,126 6,6" \
  -fill '#bfe9ff' -draw "rectangle 210,98 240,116" \
  -fill '#c9ccd3' -draw "polygon 84,100 196,64 200,72 88,108" \
  -fill '#ffffff' -draw "rectangle 70,134 250,140" \
  -fill '#1b1b1f' -draw "circle 104,162 104,146" -draw "circle 216,162 216,146" \
  -fill '#b9bcc4' -draw "circle 104,162 104,154" -draw "circle 216,162 216,154" \
  -fill '#3aa0ff' -draw "rectangle 214,82 234,90"

picture desertrally.png '#3d9be9' '#bfe6ff' \
  -fill '#fff2b0' -draw "circle 262,44 262,20" \
  -fill '#e8b05c' -draw "path 'M 0,120 Q 90,80 170,118 T 320,110 L 320,200 L 0,200 Z'" \
  -fill '#d4943e' -draw "path 'M 0,160 Q 120,130 220,158 T 320,150 L 320,200 L 0,200 Z'" \
  -fill '#2f8f3a' -draw "rectangle 40,92 46,124" -draw "rectangle 32,100 38,112" -draw "rectangle 48,104 54,114" \
  -fill '#1e4fd8' -draw "path 'M 110,150 L 124,124 L 186,118 L 214,132 L 226,150 Z'" \
  -fill '#ffffff' -draw "polygon 130,146 140,126 152,125 142,146" \
  -fill '#bfe9ff' -draw "polygon 160,124 184,121 200,132 164,134" \
  -fill '#1b1b1f' -draw "circle 132,152 132,138" -draw "circle 202,152 202,138" \
  -fill '#b9bcc4' -draw "circle 132,152 132,146" -draw "circle 202,152 202,146" \
  -fill '#f2d9a8' -draw "ellipse 86,156 30,10 0,360" -draw "ellipse 60,150 20,8 0,360"

picture harbourrush.png '#7ecbff' '#e6f6ff' \
  -fill '#ffffff' -draw "ellipse 70,40 34,12 0,360" -draw "ellipse 96,34 26,12 0,360" \
  -fill '#f0a020' -draw "rectangle 238,30 248,130" -draw "rectangle 196,30 300,40" \
  -fill '#444a57' -draw "line 206,40 206,86" \
  -fill '#d9262b' -draw "rectangle 196,86 218,104" \
  -fill '#596273' -draw "rectangle 220,118 320,134" \
  -fill '#1f6fb8' -draw "rectangle 0,132 320,200" \
  -fill '#2b86d6' -draw "path 'M 0,150 Q 40,142 80,150 T 160,150 T 240,150 T 320,150 L 320,200 L 0,200 Z'" \
  -fill '#ffffff' -draw "polygon 40,124 178,124 160,152 56,152" \
  -fill '#d9262b' -draw "rectangle 50,136 166,142" \
  -fill '#e9ecf2' -draw "rectangle 78,100 136,124" \
  -fill '#3a4456' -draw "rectangle 86,106 98,116" -draw "rectangle 104,106 116,116" -draw "rectangle 122,106 130,116" \
  -fill '#ffffff' -draw "path 'M 20,160 Q 40,154 60,160'" -draw "path 'M 180,170 Q 200,164 220,170'"

# The sample feed: a ribbon says these came from the server.
mkdir -p feed/cp feed/status
i=0
for name in mudmonsters firebrigade desertrally harbourrush; do
  convert "$name.png" \
    -fill '#e02424' -draw "polygon 236,0 320,0 320,84" \
    -fill white -font "$font" -pointsize 17 -annotate 45x45+266+14 'NEW' \
    -strip "feed/cp/$i.png"
  i=$((i + 1))
done

# Links (the same store pages, marked as coming from the feed) and the two status texts, without a final line break.
store='https://play.google.com/store/apps/details?id='
i=0
for id in mudmonsters firebrigade desertrally harbourrush; do
  printf '%s' "${store}com.bluelightgames.$id&referrer=bluelight-feed" > "feed/cp/$i.txt"
  i=$((i + 1))
done
printf '2.5' > feed/status/ads.txt
printf 'on' > feed/status/banner.txt
