#!/usr/bin/env bash
# A network race between four real processes on this machine: a host and three joiners, each car driven by its
# own AI (--autopilot), the grid filled with AI racers up to --racers. Prints where each peer's log is; compare
# them with bench/netrace/compare.py.
#   bench/netrace/four-peers.sh BUILD_FOLDER MAP PORT LAPS RACERS OUT_FOLDER
set -euo pipefail
build=$1 map=$2 port=$3 laps=$4 racers=$5 out=$6
game="$build/KwRacer"
mkdir -p "$out"
rm -f "$out"/*.db* "$out"/*.log
seconds=$((laps * 200 + 120))
"$game" --headless --profile "$out/host.db" --host --port "$port" --game-type race --map "$map" --room-size 3 --start-with 4 \
    --laps "$laps" --racers "$racers" --autopilot --seconds "$seconds" > "$out/host.log" 2>&1 &
pids=($!)
sleep 3
for n in 1 2 3; do
    "$game" --headless --profile "$out/joiner$n.db" --join "127.0.0.1:$port" --car $((n * 2 - 1)) --autopilot --seconds "$seconds" > "$out/joiner$n.log" 2>&1 &
    pids+=($!)
done
# Every peer prints its results table once every racer has finished or left.
for _ in $(seq 1 "$seconds"); do
    done_count=$(grep -l '^results:' "$out"/*.log 2>/dev/null | wc -l)
    [ "$done_count" -ge 4 ] && break
    sleep 1
done
sleep 2
for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
wait 2>/dev/null || true
echo "logs in $out"
