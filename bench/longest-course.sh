#!/usr/bin/env bash
# Makes DIR a data folder whose stored stunt level is the longest course, 20: the stunt tour scene
# drives the course stored as the selected one. Shared by the benchmarks that time that course.
#   bench/longest-course.sh DIR
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: bench/longest-course.sh DIR"; exit 2; }
command -v python3 >/dev/null || { echo "needs python3 to pick the stunt course"; exit 1; }
mkdir -p "$1"
python3 - "$1/progress.db" <<'PY'
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
c.execute("CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)")
c.execute("INSERT OR REPLACE INTO entries VALUES ('StuntLevelSelected', 20)")
c.commit()
PY
