#!/usr/bin/env bash
# The first windowed frames of a race, its loading screen: race 0 on autopilot for 3 s of game time in a
# window under a virtual screen, several runs. Prints, per run, the frames the frame-time figures leave out
# (warm_up_frame_ms, each frame's time) and the figures of the rest; a frame over 50 ms is a visible stutter.
#   bench/loading-frames.sh [-n RUNS] [-c CORES]       CORES as taskset takes them, e.g. 12 or 11,12
set -euo pipefail
runs=3 cores=""
while getopts "n:c:" opt; do
  case $opt in
    n) runs=$OPTARG ;;
    c) cores=$OPTARG ;;
    *) echo "usage: $0 [-n RUNS] [-c CORES]" >&2; exit 2 ;;
  esac
done
cd "$(dirname "$0")/.."
dotnet build src/KwRacer -c Release -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
pin=()
[ -n "$cores" ] && pin=(taskset -c "$cores")
for ((run = 1; run <= runs; run++)); do
  out=$(xvfb-run -a -s "-screen 0 1280x720x24" "${pin[@]}" src/KwRacer/bin/Release/net10.0/KwRacer --race 0 --autopilot \
    --seconds 3 --profile "$work/profile.db" 2>/dev/null | grep -E '^(warm_up_frame_ms|frame_ms)' | tr '\n' ' ')
  echo "loading_frames run=$run $out"
done
