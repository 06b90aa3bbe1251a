#!/usr/bin/env bash
# Frame time of a real race: the player's car driven by the computer driver, the same race every run
# (fixed time step, fixed seed), timed from the start signal on. Prints median, 95th percentile and the
# process's CPU time per drawn frame, and leaves per-frame times and the JSON figures in the output folder.
#
#   bench/race.sh [--seconds T] [--cars N] [--scene Track0] [--out DIR] [any app option, e.g. --render-scale 1]
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=40 cars=8 scene=Track0 out=bench-out
extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds=$2; shift 2 ;;
    --cars) cars=$2; shift 2 ;;
    --scene) scene=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    *) extra+=("$1"); shift ;;
  esac
done

mkdir -p "$out"
# the start panel shows after the fly-in; the countdown then takes about four seconds
cat > "$out/start.input" <<'INPUT'
# start the race
4 F down
4.1 F up
INPUT
skip=$(( 9 * 60 ))
frames=$(( skip + seconds * 60 ))
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build -c Release src/App -v q -nologo >/dev/null
run=(dotnet src/App/bin/Release/net10.0/Racing.dll --scene "$scene" --fixed-dt --seed 1 --autopilot --cars "$cars"
     --frames "$frames" --stats-skip "$skip" --input "$out/start.input" --data-dir "$data"
     --stats "$out/stats.json" --frame-times "$out/frame-times.txt" "${extra[@]}")
if [ -n "${DISPLAY:-}" ]; then
  "${run[@]}"
else
  xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}"
fi
