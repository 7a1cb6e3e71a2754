#!/usr/bin/env bash
# Test hosts in network namespaces on this machine, with a poor network between them, and the game played
# between them as real processes: one host and N joiners, each in its own namespace, on a bridge in a
# namespace of its own. Every joiner's link passes a wirefilter (delay and jitter, both directions) and a
# bridge rule (nftables) that drops a share of the packets each way; the host's link is clean, so a packet between
# the host and a joiner sees the delay once and a joiner-to-joiner path (through the host) twice.
# Everything is made under the name prefix and subnet given, so two runs never meet, and everything is
# torn down when the script ends, however it ends. Traffic stays inside these namespaces.
#
#   bench/netns/testnet.sh [options] [-- COMMAND...]
#     --prefix P        names of namespaces and run folder (default knet)
#     --subnet A.B.C    the hosts' /24: the host is A.B.C.1, joiner i is A.B.C.(i+1) (default 10.231.0)
#     --joiners N       joiners (default 1)
#     --delay MS        one-way delay on each joiner's link (default 100)
#     --jitter MS       the delay varies by up to this much either way (default 20)
#     --loss PCT        packets dropped on each joiner's link, each way (default 5)
#     --ping N          first measure the round trip host-joiner 1 (and joiner 1-joiner 2) with N pings (default 50; 0 skips)
#     --game DIR        the game's built folder (default: this tree's Release build)
#     --seconds S       each game stops after S seconds of game time (headless: real time) (default 60)
#     --port N          the host's game port (default 7777: each host has its own address)
#     --xvfb            windowed games, each under its own virtual screen, instead of headless
#     --no-autopilot    the cars wait for their players instead of driving themselves
#     --host-args ARGS  more options for the host's game; --join-args ARGS for each joiner's ({i} is its number)
#     --out DIR         logs, profiles and screenshots (default /tmp/P-run); each game writes NAME.out and NAME.err
#     --keep            with a COMMAND: leave the games out and run COMMAND with the network up, then tear down
#   Without a COMMAND the host plays `--host --port PORT --start-with N+1` and joiner i `--join HOST:PORT
#   --car i`, all with `--autopilot` (unless --no-autopilot) `--seconds S --profile OUT/NAME.db`. A COMMAND runs in the root namespace
#   once the network is up (NETNS_HOST, NETNS_JOINERS, NETNS_ADDRESS_i and NETNS_OUT tell it where things are;
#   `ip netns exec "$NETNS_HOST" ...` runs in one).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
prefix=knet subnet=10.231.0 joiners=1 delay=100 jitter=20 loss=5 pings=50 seconds=60 port=7777 xvfb=0 autopilot=--autopilot
game="$here/../../src/KwRacer/bin/Release/net10.0" out="" host_args="" join_args=""
command=()
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix=$2; shift 2 ;;
    --subnet) subnet=$2; shift 2 ;;
    --joiners) joiners=$2; shift 2 ;;
    --delay) delay=$2; shift 2 ;;
    --jitter) jitter=$2; shift 2 ;;
    --loss) loss=$2; shift 2 ;;
    --ping) pings=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --port) port=$2; shift 2 ;;
    --xvfb) xvfb=1; shift ;;
    --no-autopilot) autopilot=""; shift ;;
    --host-args) host_args=$2; shift 2 ;;
    --join-args) join_args=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --) shift; command=("$@"); break ;;
    *) echo "testnet: unknown option $1 (see the comment at the top of $0)" >&2; exit 2 ;;
  esac
done
[[ "$prefix" =~ ^[a-z][a-z0-9-]{0,9}$ ]] || { echo "testnet: --prefix must be 1-10 of a-z, 0-9, - (starting with a letter)" >&2; exit 2; }
[[ "$subnet" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "testnet: --subnet is three numbers, A.B.C" >&2; exit 2; }
[[ "$joiners" =~ ^[0-9]+$ && $joiners -ge 1 && $joiners -le 60 ]] || { echo "testnet: --joiners is 1 to 60" >&2; exit 2; }
out=${out:-/tmp/$prefix-run}
game=$(cd "$game" && pwd)
[ ${#command[@]} -gt 0 ] || [ -e "$game/KwRacer.dll" ] || { echo "testnet: no KwRacer.dll in $game (build it, or name it with --game)" >&2; exit 2; }
[ "$(id -u)" = 0 ] || { echo "testnet: network namespaces need root" >&2; exit 2; }

need=()
for tool in ip:iproute2 nft:nftables vde_switch:vde2 wirefilter:vde2 ping:iputils-ping; do
  command -v "${tool%%:*}" >/dev/null || need+=("${tool#*:}")
done
[ $xvfb = 0 ] || command -v xvfb-run >/dev/null || need+=(xvfb xauth)
if [ ${#need[@]} -gt 0 ]; then
  echo "testnet: installing ${need[*]}" >&2
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $(printf '%s\n' "${need[@]}" | sort -u)
fi

switch="$prefix-sw"
host_ns() { if [ "$1" = 0 ]; then echo "$prefix-host"; else echo "$prefix-j$1"; fi; }
address() { echo "$subnet.$(($1 + 1))"; }
run="$out/net"
pids=()

teardown() {
  local status=$?
  trap - EXIT INT TERM
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  # What is left inside our own namespaces (vde_switch, wirefilter, the games' children) was started by this run.
  for ((i = 0; i <= joiners; i++)); do
    for ns in "$(host_ns $i)" "$switch"; do
      ip netns pids "$ns" 2>/dev/null | xargs -r kill 2>/dev/null || true
    done
  done
  sleep 0.5
  for ((i = 0; i <= joiners; i++)); do ip netns pids "$(host_ns $i)" 2>/dev/null | xargs -r kill -9 2>/dev/null || true; done
  ip netns pids "$switch" 2>/dev/null | xargs -r kill -9 2>/dev/null || true
  for ((i = 0; i <= joiners; i++)); do ip netns del "$(host_ns $i)" 2>/dev/null || true; done
  ip netns del "$switch" 2>/dev/null || true
  rm -rf "$run"
  exit $status
}
trap teardown EXIT
trap 'exit 130' INT TERM

for ns in "$switch" $(for ((i = 0; i <= joiners; i++)); do host_ns $i; done); do
  if ip netns list | grep -qw "^$ns"; then echo "testnet: namespace $ns exists: another run with prefix $prefix?" >&2; trap - EXIT; exit 2; fi
done
mkdir -p "$out" "$run"

sw() { ip netns exec "$switch" "$@"; }
ip netns add "$switch"
sw ip link set lo up
sw ip link add br0 type bridge
sw ip link set br0 up
sw nft add table bridge loss
sw nft add chain bridge loss forward "{ type filter hook forward priority 0; }"
macs=()
for ((i = 0; i <= joiners; i++)); do
  ns=$(host_ns $i)
  ip netns add "$ns"
  ip -n "$ns" link set lo up
  ip link add "$prefix-v$i" type veth peer name "$prefix-p$i"
  ip link set "$prefix-v$i" netns "$ns"
  ip -n "$ns" link set "$prefix-v$i" name eth0
  ip link set "$prefix-p$i" netns "$switch"
  sw ip link set "$prefix-p$i" name "l$i"
  ip -n "$ns" addr add "$(address $i)/24" dev eth0
  ip -n "$ns" link set eth0 up
  sw ip link set "l$i" up
  macs[$i]=$(ip -n "$ns" -o link show eth0 | sed -n 's/.*link\/ether \([0-9a-f:]*\).*/\1/p')
  if [ "$i" = 0 ]; then
    sw ip link set l0 master br0
    continue
  fi
  # The joiner's link goes onto a bridge of its own with tap A; a hub holds A, and a wirefilter passes
  # everything between the hub and tap B on the shared bridge, delayed both ways.
  sw ip link add "b$i" type bridge
  sw ip link set "b$i" up
  sw ip tuntap add dev "ta$i" mode tap
  sw ip tuntap add dev "tb$i" mode tap
  sw ip link set "l$i" master "b$i"
  sw ip link set "ta$i" master "b$i"
  sw ip link set "tb$i" master br0
  sw ip link set "ta$i" up
  sw ip link set "tb$i" up
  sw vde_switch --daemon --hub --tap "ta$i" --sock "$run/hub$i" --pidfile "$run/hub$i.pid" </dev/null >"$run/hub$i.log" 2>&1
  sw setsid -f sh -c "sleep infinity | wirefilter -v '$run/hub$i:tap://tb$i' -d $delay+$jitter" </dev/null >"$run/filter$i.log" 2>&1
  # Loss on the bridge, each way: dropped in transit as a network would, unseen by the sender's socket.
  sw nft add rule bridge loss forward iifname "l$i" meta protocol ip numgen random mod 100 "<" "$loss" drop
  sw nft add rule bridge loss forward oifname "l$i" meta protocol ip numgen random mod 100 "<" "$loss" drop
done
# Static neighbours: no ARP exchange waits behind a delayed or lost packet.
for ((i = 0; i <= joiners; i++)); do
  for ((k = 0; k <= joiners; k++)); do
    [ $i = $k ] || ip -n "$(host_ns $i)" neigh replace "$(address $k)" lladdr "${macs[$k]}" dev eth0 nud permanent
  done
done

# Wait until the filters pass traffic (wirefilter attaches to its plugs after it starts).
for ((i = 1; i <= joiners; i++)); do
  for ((try = 0; try < 50; try++)); do
    ip netns exec "$(host_ns $i)" ping -c 1 -W 1 "$(address 0)" >/dev/null 2>&1 && break
  done
done

round_trip() {
  local from=$1 to=$2 what=$3
  ip netns exec "$(host_ns $from)" ping -q -c "$pings" -i 0.1 -W 2 "$(address $to)" 2>&1 \
    | awk -v what="$what" -v load="$(cut -d' ' -f1 /proc/loadavg)" '
        /packet loss/ { for (i = 1; i <= NF; i++) if ($i ~ /%$/) lost = $i }
        /^rtt|^round-trip/ { split($4, v, "/"); printf "round_trip %s min=%s avg=%s max=%s mdev=%s ms lost=%s load=%s\n", what, v[1], v[2], v[3], v[4], lost, load }'
}
if [ "$pings" -gt 0 ]; then
  round_trip 1 0 "host-joiner1 (delay $delay±$jitter ms each way, $loss% loss each way)"
  [ "$joiners" -lt 2 ] || round_trip 1 2 "joiner1-joiner2 (two such links)"
fi

export NETNS_HOST=$(host_ns 0) NETNS_JOINERS=$joiners NETNS_OUT=$out NETNS_ADDRESS_0=$(address 0)
for ((i = 1; i <= joiners; i++)); do export "NETNS_ADDRESS_$i=$(address $i)" "NETNS_JOINER_$i=$(host_ns $i)"; done
if [ ${#command[@]} -gt 0 ]; then
  "${command[@]}"
  exit
fi

play() {
  local i=$1 name=$2; shift 2
  local line=(dotnet "$game/KwRacer.dll" $autopilot --seconds "$seconds" --profile "$out/$name.db" "$@")
  if [ $xvfb = 1 ]; then line=(xvfb-run -a -s "-screen 0 1280x720x24" "${line[@]}" --screenshot "$out/$name.png"); else line+=(--headless); fi
  ip netns exec "$(host_ns $i)" "${line[@]}" </dev/null >"$out/$name.out" 2>"$out/$name.err" &
  pids+=($!)
}
rm -f "$out"/*.db "$out"/*.out "$out"/*.err
play 0 host --host --port "$port" --start-with $((joiners + 1)) $host_args
for ((i = 1; i <= joiners; i++)); do
  # shellcheck disable=SC2086
  play "$i" "joiner$i" --join "$(address 0):$port" --car "$i" ${join_args//\{i\}/$i}
done
echo "testnet: playing for $seconds s; logs in $out" >&2
# Bounded: a game that has not stopped a minute after its time is ended by the teardown.
deadline=$((SECONDS + seconds + 60))
for pid in "${pids[@]}"; do
  while kill -0 "$pid" 2>/dev/null && [ $SECONDS -lt $deadline ]; do sleep 1; done
done
echo "testnet: done; logs in $out" >&2
