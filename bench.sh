#!/usr/bin/env bash
# Runs every benchmark report of the project, one after the other, and writes bench/RESULTS.md with
# their figures, the machine they ran on and plots in bench/results/. Short settings by default (about
# a quarter of an hour); --full gives each report its own long defaults and adds the BenchmarkDotNet
# suite. --only runs the reports named (comma-separated) and puts their sections in place of the same
# ones in the existing bench/RESULTS.md, leaving the rest of it (and the plots) as they were.
#   ./bench.sh [--full] [--only NAME,NAME...]
# Needs the .NET SDK, Xvfb and xvfb-run for the window reports, and gnuplot for the plots.
set -euo pipefail
cd "$(dirname "$0")"

full=0
only=""
usage="usage: ./bench.sh [--full] [--only NAME,NAME...]"
while [ $# -gt 0 ]; do
  case "$1" in
    --full) full=1 ;;
    --only) [ $# -ge 2 ] || { echo "$usage"; exit 2; }; only=",$2,"; shift ;;
    *) echo "$usage"; exit 2 ;;
  esac
  shift
done

# Set-up: the plots need gnuplot (not redrawn with --only). Install it when we may; otherwise the report is written without them.
if [ -z "$only" ] && ! command -v gnuplot >/dev/null; then
  echo "gnuplot is missing: the plots need it (Debian: apt-get install -y gnuplot-nox)"
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "installing gnuplot-nox"
    apt-get install -y gnuplot-nox >/dev/null 2>&1 || echo "could not install gnuplot-nox; the report is written without plots"
  fi
fi
for tool in Xvfb xvfb-run; do
  command -v "$tool" >/dev/null || { echo "needs $tool for the window reports (apt-get install xvfb)"; exit 1; }
done

dotnet build src/Bluelight.Desktop -c Release --nologo -v q >/dev/null
dotnet build bench/Bluelight.Bench -c Release --nologo -v q >/dev/null
game=src/Bluelight.Desktop/bin/Release/net10.0/Bluelight.Desktop.dll
bench=bench/Bluelight.Bench/bin/Release/net10.0/Bluelight.Bench.dll

out=bench/RESULTS.md
plots=bench/results
mkdir -p "$plots"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The machine is shared with other work, so its load is part of every figure.
loadavg() { cut -d' ' -f1-3 /proc/loadavg; }
cores=$(nproc)
cpu=$(grep -m1 '^model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ *//' || echo unknown)
mem=$(awk '/^MemTotal/ { printf "%.1f GiB", $2 / 1048576 }' /proc/meminfo)
load_start=$(loadavg)
started=$(date -u '+%Y-%m-%d %H:%M UTC')
t_start=$(date +%s)

# One report: its name, what its figures are set beside, and the command. Its output is kept in
# $work/<name>.txt for the plots; a report that fails or hangs is written down as such and the rest go on.
sections=()
section() {
  local name=$1 reference=$2; shift 2
  if [ -n "$only" ] && [[ "$only" != *",$name,"* ]]; then
    return 0
  fi
  echo "== $name: $*"
  local t0 rc=0 load
  t0=$(date +%s)
  load=$(cut -d' ' -f1 /proc/loadavg)
  timeout $(( full ? 14400 : 1200 )) "$@" >"$work/$name.txt" 2>&1 || rc=$?
  # The sound library's own chatter and the build's empty lines say nothing about speed.
  grep -v -E '^(ALSA|INFO: |WARNING: |$)' "$work/$name.txt" >"$work/$name.kept" || true
  cat "$work/$name.kept"
  local status="took $(( $(date +%s) - t0 )) s; load average $load as it began"
  [ "$rc" -eq 0 ] || status="$status, FAILED with exit code $rc"
  [ -z "$only" ] || status="$status; run alone (--only) on $started at commit $(git rev-parse --short HEAD 2>/dev/null || echo unknown)"
  {
    echo "### $name"
    echo
    echo "\`$*\` ($status)"
    echo
    echo "Reference: $reference"
    echo
    echo '```'
    cat "$work/$name.kept"
    echo '```'
    echo
  } >"$work/$name.md"
  sections+=("$name")
}

if [ "$full" = 1 ]; then
  settings="full settings (each report's own defaults)"
  section window-run "the bare loop's cleared frame in floor-level below; DriveTour beside the Mission and Police Escape" bench/window/run.sh
  section window-frontend "level 0 of each scene; DriveTour beside the menus" bench/window/frontend.sh
  section window-floor "each scene's floor: the bare loop drawing the same triangles, and a cleared frame, run in turn with it" bench/window/floor.sh
  section window-stunts "DriveTour in the same run" bench/window/stunts.sh
  section window-widgets "the cleared frame drawn in turn with the widgets, in the same run" taskset -c 0-3 bench/window/widgets.sh 5 8
  section window-see-through "the same view drawn without the see-through line, in turns" bench/window/see-through.sh 5 10
  section window-smoothing "level 2 of each scene, taking turns with level 3 in the same process" taskset -c 4-7 bench/window/smoothing.sh
  section window-cores "the older commit's build, and the bare loop drawing the same triangles, run in turn with each scene" bench/window/cores.sh
  section window-memory "the older commit's build, run in turn with each scene at each level" bench/window/memory.sh --published --breakdown "Mission:1 Escape:5"
  section headless-play "the stunt tour beside the bot's runs, DriveTour beside the autopilot's" bench/headless/run.sh
  section audio-cpu "the main thread beside the sound thread" bench/audio/cpu.sh "$game"
  section audio-frames "sound off beside sound on, on the same cores" bench/audio/frames.sh
  section step-cost "the drivers alone (ai-only) beside the drivers with the physics, and each figure beside the one before it" dotnet "$bench" step-cost 3000
  section frame-alloc "the empty engine" dotnet "$bench" frame-alloc
  section traffic-waits "seed against seed" dotnet "$bench" traffic-waits
  section traffic-view "the game's own number of traffic cars, first" dotnet "$bench" traffic-view 180 24 12 36
  section pacing-mission "seed against seed; the 150 s clock" dotnet "$bench" pacing mission ai
  section pacing-escape "seed against seed" dotnet "$bench" pacing escape cruise
  section pacing-launch "car against car" dotnet "$bench" pacing launch
  section audio-mix "real time: 1000 ms of sound a second" dotnet "$bench" audio-mix
  section hit-to-sound "the bound worked out from the frame and the device's buffer, printed under it" env ALSA_CONFIG_PATH="$PWD/.ci/asound-null.conf" dotnet "$bench" hit-to-sound 600
  section promo-feed "the frames without a download, in the same run" dotnet "$bench" promo-feed
  section soak "each ten-minute line beside the first; zero hook errors and exceptions" bench/soak.sh
  section crash-drill "the writes that returned before each kill" bench/crash-drill.sh
  section chaos "what the player had before each failed write; each reward earned" bench/chaos.sh
  section benchmarkdotnet "each benchmark's baseline or its other parameters, as BenchmarkDotNet prints them" dotnet "$bench" --filter '*'
else
  settings="short settings (\`./bench.sh --full\` takes the long ones): a few seconds a scene and one run each, so single figures move by some per cent from run to run"
  section window-run "DriveTour beside the Mission and Police Escape; the cleared frame in window-floor" bench/window/run.sh 3 3
  section window-frontend "level 0 of each scene; DriveTour beside the menus" bench/window/frontend.sh 1 3 1
  section window-floor "each scene's floor: the bare loop drawing the same triangles, and a cleared frame, run in turn with it" bench/window/floor.sh 1 1 3
  section window-stunts "DriveTour in the same run" bench/window/stunts.sh 5
  section window-widgets "the cleared frame drawn in turn with the widgets, in the same run" taskset -c 0-3 bench/window/widgets.sh 2 4
  section window-see-through "the same view drawn without the see-through line, in turns" bench/window/see-through.sh 2 5
  section window-smoothing "level 2 of each scene, taking turns with level 3 in the same process" taskset -c 4-7 bench/window/smoothing.sh 1 8
  section window-cores "the older commit's build, and the bare loop drawing the same triangles, run in turn with each scene" bench/window/cores.sh --levels "1 2" --cores 4 --runs 1 --seconds 3
  section window-memory "the older commit's build, run in turn with each scene at each level" bench/window/memory.sh --seconds 4 --jobs 6
  section headless-play "the stunt tour beside the bot's runs, DriveTour beside the autopilot's" bench/headless/run.sh 30
  section audio-cpu "the main thread beside the sound thread" bench/audio/cpu.sh "$game" DriveTour 4
  section audio-frames "sound off beside sound on, on the same cores" bench/audio/frames.sh 5
  section step-cost "the drivers alone (ai-only) beside the drivers with the physics, and each figure beside the one before it" dotnet "$bench" step-cost 600
  section frame-alloc "the empty engine" dotnet "$bench" frame-alloc
  section traffic-waits "the tour car beside the traffic" dotnet "$bench" traffic-waits 1 1
  section traffic-view "the game's own number of traffic cars" dotnet "$bench" traffic-view 30
  section pacing-mission "the 150 s clock" dotnet "$bench" pacing mission ai 1
  section pacing-escape "the first police car's arrival beside the stars" dotnet "$bench" pacing escape cruise 1
  section pacing-launch "car against car" dotnet "$bench" pacing launch
  section audio-mix "real time: 1000 ms of sound a second" dotnet "$bench" audio-mix
  section hit-to-sound "the bound worked out from the frame and the device's buffer, printed under it" env ALSA_CONFIG_PATH="$PWD/.ci/asound-null.conf" dotnet "$bench" hit-to-sound 60
  section promo-feed "the frames without a download, in the same run" dotnet "$bench" promo-feed
  section soak "each ten-minute line beside the first; zero hook errors and exceptions" bench/soak.sh 1200
  section crash-drill "the writes that returned before each kill" bench/crash-drill.sh 100 20
  section chaos "what the player had before each failed write; each reward earned" bench/chaos.sh
fi

load_end=$(loadavg)
took=$(( ($(date +%s) - t_start) / 60 ))

# Only some reports: each section replaces its namesake in the report (or is added at its end).
if [ -n "$only" ]; then
  [ -f "$out" ] || { echo "--only updates $out, which does not exist yet: run ./bench.sh first"; exit 1; }
  for s in "${sections[@]}"; do
    awk -v head="### $s" -v block="$work/$s.md" '
      function put() { while ((getline l < block) > 0) print l; close(block); done = 1 }
      $0 == head { put(); skipping = 1; next }
      skipping && /^##/ { skipping = 0 }
      !skipping { print }
      END { if (!done) put() }' "$out" >"$work/merged.md"
    mv "$work/merged.md" "$out"
  done
  echo "updated ${sections[*]} in $out (load average $load_start at the start, $load_end at the end)"
  exit 0
fi

# Plot data. Step cost: "step-cost: cars=N model=M median=X ms p95=Y ms".
sed -nE 's/^step-cost: cars=([0-9]+) model=physics\+ai median=([0-9.]+) ms p95=([0-9.]+) ms/\1 \2 \3/p' "$work/step-cost.txt" >"$work/step-physics.dat" || true
sed -nE 's/^step-cost: cars=([0-9]+) model=ai-only median=([0-9.]+) ms p95=([0-9.]+) ms/\1 \2 \3/p' "$work/step-cost.txt" >"$work/step-ai.dat" || true
# Frame time by quality level: frontend's table of frames per second, one row a scene, levels 0-5.
awk '$1 ~ /^(MainMenu|VehicleSelection|DriveTour)$/ && NF == 7 {
       printf "%s", $1; for (i = 2; i <= 7; i++) printf " %s", ($i + 0 > 0 ? sprintf("%.2f", 1000 / $i) : "NaN"); print "" }' \
  "$work/window-frontend.txt" >"$work/levels.dat" || true
# The floor table: scene, triangles, scene ms, floor ms, ratio, cleared ms.
awk '$1 ~ /^(MainMenu|VehicleSelection|DriveTour|mission|escape)$/ && NF == 6 { print $1, $3, $4, $6 }' \
  "$work/window-floor.txt" >"$work/floor.dat" || true

plotted=()
if command -v gnuplot >/dev/null; then
  common='set terminal pngcairo size 800,450 font "DejaVu Sans,10"; set grid ytics; set key top left; set yrange [0:*]'
  if [ -s "$work/step-physics.dat" ]; then
    gnuplot -e "$common; set output '$plots/step-cost.png';
      set title 'One fixed step of the city against the number of AI-driven cars (median of each step)';
      set xlabel 'cars (six of them police)'; set ylabel 'ms a step'; set xtics (10, 20, 30, 48, 60);
      plot '$work/step-physics.dat' using 1:2 with linespoints lw 2 pt 7 title 'drivers and physics (the game)',
           '' using 1:3 with lines dt 2 title '95th percentile',
           '$work/step-ai.dat' using 1:2 with linespoints lw 2 pt 5 title 'drivers alone (no physics world)'" \
      && plotted+=("step-cost.png|The cost of one fixed step against the number of cars")
  fi
  if [ -s "$work/levels.dat" ]; then
    cleared=$(awk 'NR == 1 { print $4 }' "$work/floor.dat" 2>/dev/null)
    # One column a scene, one line a level, as gnuplot plots them.
    awk '{ for (i = 2; i <= NF; i++) v[NR, i - 2] = $i; n[NR] = $1; rows = NR }
         END { printf "level"; for (r = 1; r <= rows; r++) printf " %s", n[r]; print "";
               for (l = 0; l <= 5; l++) { printf "%d", l; for (r = 1; r <= rows; r++) printf " %s", v[r, l]; print "" } }' \
      "$work/levels.dat" >"$work/levels-by-column.dat"
    gnuplot -e "$common; set output '$plots/frame-levels.png';
      set title 'Median frame of each scene at each quality level, 1280x720 under Xvfb';
      set xlabel 'quality level'; set ylabel 'ms a frame'; set xrange [-0.3:5.3];
      set xtics ('0 Very Low' 0, '1 Low' 1, '2 Medium' 2, '3 High' 3, '4 Very High' 4, '5 Ultra' 5); set key autotitle columnhead;
      $( [ -n "$cleared" ] && echo "set arrow from -0.3,$cleared to 5.3,$cleared nohead dt 3 lw 2 lc 'gray40';
        set label 'cleared frame (bare loop): $cleared ms' at 0.1,$cleared offset 0,0.8 textcolor 'gray40';" )
      plot for [c=2:4] '$work/levels-by-column.dat' using 1:c with linespoints lw 2 pt 7" \
      && plotted+=("frame-levels.png|The median frame of each scene at each quality level")
  fi
  if [ -s "$work/floor.dat" ]; then
    gnuplot -e "$common; set output '$plots/frame-floor.png';
      set title 'Median frame of each city scene at level 1 beside its floor (the bare loop drawing its triangles)';
      set ylabel 'ms a frame'; set style data histograms; set style histogram clustered gap 1;
      set style fill solid 0.8 border -1; set boxwidth 0.9; set key below horizontal;
      plot '$work/floor.dat' using 2:xtic(1) title 'scene', '' using 3 title 'floor: same triangles', '' using 4 title 'cleared frame'" \
      && plotted+=("frame-floor.png|Each city scene's frame beside its floor")
  fi
else
  echo "no gnuplot: the report is written without plots"
fi

commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)
{
  echo "# Benchmark results"
  echo
  echo "Written by \`./bench.sh\` on $started at commit $commit, in $took minutes on one machine, each"
  echo "report after the other; every figure stands beside a reference measured in the same run, named"
  echo "above its output."
  echo
  echo "Settings: $settings."
  echo
  echo "## Machine"
  echo
  echo "| | |"
  echo "|---|---|"
  echo "| CPU | $cpu |"
  echo "| cores | $cores |"
  echo "| memory | $mem |"
  echo "| load average (1, 5, 15 min) at the start | $load_start |"
  echo "| load average (1, 5, 15 min) at the end | $load_end |"
  echo "| .NET | $(dotnet --version) |"
  echo
  echo "The machine may be shared with other work while the reports run: a load average near or above the"
  echo "number of cores means the figures are slower than the machine alone would give, the references with them."
  echo
  if [ "${#plotted[@]}" -gt 0 ]; then
    echo "## Plots"
    echo
    for p in "${plotted[@]}"; do
      echo "![${p#*|}](results/${p%%|*})"
      echo
    done
  fi
  echo "## Reports"
  echo
  for s in "${sections[@]}"; do cat "$work/$s.md"; done
} >"$out"
echo "wrote $out"
