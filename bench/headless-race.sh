#!/usr/bin/env bash
# The whole headless race as a user runs it, process start to exit, pinned to one core: 12 cars, 3 laps of
# race 0, autopilot, seed 7. Each build folder given (default: this tree's Release build) runs in turn, so a
# before/after comparison shares the same minutes; prints each run and then each build's ranges of wall time,
# whole-process real-time factor (the slowest finisher's race time over the wall time) and peak RSS.
#   bench/headless-race.sh [-n RUNS] [-c CORE] [BUILD_FOLDER...]
set -euo pipefail
source "$(dirname "$0")/pinned-builds.sh" "$@"
for ((run = 1; run <= runs; run++)); do
  for build in "${builds[@]}"; do
    out="$work/out" times="$work/time"
    /usr/bin/time -f "%e %M" -o "$times" taskset -c "$core" "$build/KwRacer" --headless --race 0 --laps 3 --racers 12 \
      --autopilot --seed 7 --profile "$work/profile.db" >"$out" 2>/dev/null
    read -r wall rss <"$times"
    # The slowest finisher's time, mm:ss.fff, is the race's length in game time.
    game=$(awk '$NF == "yes" || $NF == "no" { split($(NF-3), t, ":"); s = t[1] * 60 + t[2]; if (s > m) m = s } END { print m }' "$out")
    factor=$(awk -v g="$game" -v w="$wall" 'BEGIN { printf "%.1f", g / w }')
    echo "headless_race build=$build run=$run wall_s=$wall realtime_factor=$factor max_rss_mb=$((rss / 1024)) $(tail -1 "$out")"
    echo "$build $wall $factor $((rss / 1024))" >>"$work/all"
  done
done
for build in "${builds[@]}"; do
  awk -v b="$build" '$1 == b {
      for (k = 2; k <= 4; k++) { if (n == 0 || $k + 0 < lo[k]) lo[k] = $k + 0; if (n == 0 || $k + 0 > hi[k]) hi[k] = $k + 0 }
      n++ }
    END { printf "headless_race build=%s runs=%d wall_s=%s-%s realtime_factor=%s-%s max_rss_mb=%s-%s\n", b, n, lo[2], hi[2], lo[3], hi[3], lo[4], hi[4] }' "$work/all"
done
