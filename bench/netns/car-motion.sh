#!/usr/bin/env bash
# How smoothly a car driven on one device is shown on the others over a poor network, and what it costs:
# a host and joiners in network namespaces (testnet.sh: 100 ms ± 20 ms each way and 5 % loss on every
# joiner's link by default), every car driven by its own AI, each game writing where it draws every car
# each frame (--pose-log); then the error of each copy against its owner's car at 60 and 150 km/h, the
# largest frame-to-frame jump, and bytes a second per car each way, IP and UDP headers included.
#   bench/netns/car-motion.sh [--game-type freeroam|race] [--map N] [--host-args ARGS] [--join-args ARGS] [testnet.sh options...]
# (default: the open world, one joiner, 90 s, this tree's Release build (--game DIR for another); --xvfb draws the
# games, so brake lights are checked too)
#   bench/netns/car-motion.sh --bodies KMH [testnet.sh options...]
# the same channel at exactly KMH: a host and a joiner whose players are bare networked bodies circling at that
# speed (NetBench circle), for speeds the game's AI drivers do not hold.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
map=0 type=freeroam seconds=90 out=/tmp/car-motion-run host_args="" join_args="" bodies="" rest=()
while [ $# -gt 0 ]; do
  case "$1" in
    --map) map=$2; shift 2 ;;
    --game-type) type=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --bodies) bodies=$2; shift 2 ;;
    --host-args) host_args=$2; shift 2 ;;
    --join-args) join_args=$2; shift 2 ;;
    *) rest+=("$1"); shift ;;
  esac
done
mkdir -p "$out"
rm -f "$out"/*.poses "$out"/*.out
bench="$here/../KwRacer.NetBench"
dotnet build "$bench" -c Release >/dev/null
if [ -n "$bodies" ]; then
  circle="dotnet $bench/bin/Release/net10.0/KwRacer.NetBench.dll circle"
  "$here/testnet.sh" --prefix "${CAR_MOTION_PREFIX:-kmot}" --out "$out" "${rest[@]}" -- sh -c "
    ip netns exec \$NETNS_HOST $circle host --kmh $bodies --seconds $((seconds + 4)) --pose-log $out/host.poses >$out/host.out 2>&1 &
    sleep 2
    ip netns exec \$NETNS_JOINER_1 $circle join \$NETNS_ADDRESS_0:7777 --kmh $bodies --seconds $seconds --pose-log $out/joiner1.poses >$out/joiner1.out 2>&1
    wait"
  dotnet "$bench/bin/Release/net10.0/KwRacer.NetBench.dll" poses "$out"
  exit
fi
"$here/testnet.sh" --prefix "${CAR_MOTION_PREFIX:-kmot}" --seconds "$seconds" --out "$out" \
  --host-args "--game-type $type --map $map --pose-log $out/host.poses $host_args" --join-args "--pose-log $out/joiner{i}.poses $join_args" "${rest[@]}"
dotnet "$bench/bin/Release/net10.0/KwRacer.NetBench.dll" poses "$out"
