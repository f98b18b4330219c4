#!/bin/sh
# Adds Bluelight to the desktop's application menu, pointing at the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/512x512/apps
mkdir -p "$apps" "$icons"
cp "$here/bluelight.png" "$icons/bluelight.png"
# Exec takes the program quoted, so a folder with spaces or quotes in its name still starts: inside
# the quotes \ " ` $ are escaped with a backslash, and each backslash is then doubled for the file.
EXE="$here/Bluelight" ICON="$icons/bluelight.png" awk '
  /^Exec=/ {
    p = ENVIRON["EXE"]; bs = sprintf("%c", 92); q = ""
    for (i = 1; i <= length(p); i++) {
      c = substr(p, i, 1)
      if (c == bs) q = q bs bs bs bs
      else if (c == "\"" || c == "`" || c == "$") q = q bs bs c
      else q = q c
    }
    print "Exec=\"" q "\""; next
  }
  /^Icon=/ { print "Icon=" ENVIRON["ICON"]; next }
  { print }
' "$here/bluelight.desktop" >"$apps/bluelight.desktop"
echo "Bluelight added to the application menu ($apps/bluelight.desktop)"
