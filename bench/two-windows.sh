#!/usr/bin/env bash
# Two games side by side on one virtual screen, a host and a joiner over loopback, and pictures of both
# windows together: each shows the other player's car as it is drawn there.
#   bench/two-windows.sh OUT.png [--shots N] [--look-back] [--game DIR] [game options for both, e.g. --autopilot --game-type race --map 0]
# --shots N takes N pictures half a second apart once both games show their cars (OUT-1.png ...);
# --look-back holds B in the host's window, since a joiner starts behind the host.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
[ $# -ge 1 ] || { echo "usage: $0 OUT.png [--at S] [--game DIR] [game options...]" >&2; exit 2; }
picture=$1; shift
shots=1 look_back=0 game="$here/../src/KwRacer/bin/Release/net10.0" options=()
while [ $# -gt 0 ]; do
  case "$1" in
    --shots) shots=$2; shift 2 ;;
    --look-back) look_back=1; shift ;;
    --game) game=$2; shift 2 ;;
    *) options+=("$1"); shift ;;
  esac
done
for tool in Xvfb:xvfb xdotool:xdotool import:imagemagick; do
  command -v "${tool%%:*}" >/dev/null || { echo "two-windows: needs ${tool#*:} (apt-get install ${tool#*:})" >&2; exit 2; }
done
work=$(mktemp -d)
display=:$((200 + RANDOM % 500))
port=$((40000 + RANDOM % 20000))
pids=()
cleanup() { for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done; rm -rf "$work"; }
trap cleanup EXIT
Xvfb "$display" -screen 0 2560x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
pids+=($!)
sleep 1
export DISPLAY=$display
seconds=$((shots / 2 + 20))
dotnet "$game/KwRacer.dll" --window 1280x720 --seconds "$seconds" --profile "$work/host.db" --host --port "$port" --start-with 2 "${options[@]}" >"$work/host.out" 2>&1 &
pids+=($!)
sleep 1
dotnet "$game/KwRacer.dll" --window 1280x720 --seconds "$seconds" --profile "$work/joiner.db" --join "127.0.0.1:$port" --car 1 "${options[@]}" >"$work/joiner.out" 2>&1 &
pids+=($!)
# Both windows up and the map loaded on both.
for _ in $(seq 60); do
  grep -q '^cars:' "$work/host.out" 2>/dev/null && grep -q '^cars:' "$work/joiner.out" 2>/dev/null && break
  sleep 0.5
done
mapfile -t windows < <(xdotool search --name "KW Racer" 2>/dev/null)
[ ${#windows[@]} -ge 2 ] || { echo "two-windows: the windows did not open" >&2; cat "$work"/*.out >&2; exit 1; }
# The first window opened is the host's: left; the joiner's on the right.
xdotool windowmove "${windows[0]}" 0 0 windowmove "${windows[1]}" 1280 0
sleep 1
[ $look_back = 0 ] || { xdotool windowfocus --sync "${windows[0]}" keydown b; sleep 1; }
for ((shot = 1; shot <= shots; shot++)); do
  if [ "$shots" = 1 ]; then name=$picture; else name=${picture%.png}-$shot.png; fi
  import -window root "$name"
  echo "two-windows: saved $name"
  sleep 0.5
done
[ $look_back = 0 ] || xdotool keyup b
grep -hE '^(cars|car-paint):' "$work/host.out" "$work/joiner.out" | sed 's/^/two-windows: /'
