#!/usr/bin/env bash
# Game start as a user meets it: for each scene, the wall time of a whole run that opens the scene and plays its
# first 60 frames, headless and in a window under a virtual screen, pinned to one core. Each build folder given
# (default: this tree's Release build) runs in turn, so a before/after comparison shares the same minutes; prints
# each run and then each build's range per scene and mode.
#   bench/game-start.sh [-n RUNS] [-c CORE] [BUILD_FOLDER...]
set -euo pipefail
source "$(dirname "$0")/pinned-builds.sh" "$@"
scenes=("Main Menu" "Garage" "M0Circuit Hills" "0Desert" "3Midnight City")
for ((run = 1; run <= runs; run++)); do
  for scene in "${scenes[@]}"; do
    for mode in headless window; do
      for build in "${builds[@]}"; do
        command=(taskset -c "$core" "$build/KwRacer" --scene "$scene" --frames 60 --profile "$work/profile.db")
        if [ "$mode" = headless ]; then command+=(--headless); else command=(xvfb-run -a -s "-screen 0 1280x720x24" "${command[@]}"); fi
        /usr/bin/time -f "%e" -o "$work/time" "${command[@]}" >/dev/null 2>&1
        wall=$(cat "$work/time")
        echo "game_start build=$build scene=\"$scene\" mode=$mode run=$run wall_s=$wall"
        echo "$build|$scene|$mode|$wall" >>"$work/all"
      done
    done
  done
done
awk -F'|' '{ k = $1 "|" $2 "|" $3; if (!(k in lo) || $4 + 0 < lo[k]) lo[k] = $4 + 0; if (!(k in hi) || $4 + 0 > hi[k]) hi[k] = $4 + 0 }
  END { for (k in lo) { split(k, p, "|"); printf "game_start build=%s scene=\"%s\" mode=%s wall_s=%s-%s\n", p[1], p[2], p[3], lo[k], hi[k] } }' "$work/all" | sort
