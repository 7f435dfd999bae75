#!/usr/bin/env bash
# Test hosts as network namespaces on one bridge, for the cluster test (ops/cluster.sh). Needs root.
#
#   ops/netns.sh up PREFIX              make the hosts (names PREFIX-HOST) and the bridge's own namespace PREFIX-hub
#   ops/netns.sh delay PREFIX MS JITTER put a delay of MS ± JITTER ms on every host's link (both directions)
#   ops/netns.sh down PREFIX            end every process in those namespaces and remove them
#   ops/netns.sh addr HOST              the address of HOST
#
# The bridge lives in a namespace of its own and every address is inside the run's namespaces: nothing is added to
# the machine's own network, and runs with different prefixes never meet. Hosts: s1 s2 s3 (servers), redis, pg,
# c1 c2 (clients).
set -euo pipefail

NET=10.213.0
HOSTS=(s1 s2 s3 redis pg c1 c2)
declare -A ADDR=([s1]=11 [s2]=12 [s3]=13 [redis]=21 [pg]=22 [c1]=31 [c2]=32)
STATE=/tmp/tarnhollow-netns

usage() { sed -n '2,11p' "$0" >&2; exit 2; }

[ $# -ge 1 ] || usage
command=$1; shift

case "$command" in
  addr)
    [ $# -eq 1 ] && [ -n "${ADDR[$1]:-}" ] || usage
    echo "$NET.${ADDR[$1]}"
    exit 0 ;;
esac

[ $# -ge 1 ] || usage
prefix=$1; shift
[[ "$prefix" =~ ^[a-z0-9]{2,12}$ ]] || { echo "a prefix is 2 to 12 lower-case letters or digits" >&2; exit 2; }
hub="$prefix-hub"

down() {
  local ns
  for ns in "$hub" "${HOSTS[@]/#/$prefix-}"; do
    ip netns list | grep -qw "^$ns" || continue
    # Only what runs inside this run's namespaces: the servers, redis, postgres, the delay's switches.
    for pid in $(ip netns pids "$ns" 2>/dev/null); do kill -9 "$pid" 2>/dev/null || true; done
    ip netns delete "$ns" 2>/dev/null || true
  done
  rm -rf "${STATE:?}/$prefix"
}

up() {
  if ip netns list | grep -q "^$prefix-"; then echo "namespaces of $prefix exist already" >&2; exit 1; fi
  # A failed set-up leaves nothing behind.
  trap 'down' ERR
  mkdir -p "$STATE/$prefix"
  ip netns add "$hub"
  ip -n "$hub" link set lo up
  ip -n "$hub" link add br0 type bridge
  ip -n "$hub" link set br0 up
  local h
  for h in "${HOSTS[@]}"; do
    local ns="$prefix-$h"
    ip netns add "$ns"
    ip -n "$ns" link set lo up
    # Made inside the hub: the pair's names never appear in the machine's own namespace.
    ip -n "$hub" link add "v-$h" type veth peer name eth0 netns "$ns"
    ip -n "$hub" link set "v-$h" master br0 up
    ip -n "$ns" addr add "$NET.${ADDR[$h]}/24" dev eth0
    ip -n "$ns" link set eth0 up
  done
  trap - ERR
}

# For each host, taps A and B: its link moves from the bridge to a bridge of its own with A; B joins the bridge;
# a hub switch on A and a wirefilter between that switch and B delay what passes both ways.
delay() {
  local ms=$1 jitter=$2 h
  [[ "$ms" =~ ^[0-9]+$ && "$jitter" =~ ^[0-9]+$ ]] || usage
  command -v vde_switch >/dev/null && command -v wirefilter >/dev/null || { echo "vde_switch and wirefilter are needed (Debian package vde2)" >&2; exit 1; }
  for h in "${HOSTS[@]}"; do
    local dir="$STATE/$prefix/vde-$h"
    mkdir -p "$dir"
    ip -n "$hub" link add "b-$h" type bridge
    ip -n "$hub" link set "b-$h" up
    ip -n "$hub" tuntap add dev "ta-$h" mode tap
    ip -n "$hub" tuntap add dev "tb-$h" mode tap
    ip -n "$hub" link set "v-$h" nomaster
    ip -n "$hub" link set "v-$h" master "b-$h" up
    ip -n "$hub" link set "ta-$h" master "b-$h" up
    ip -n "$hub" link set "tb-$h" master br0 up
    ip netns exec "$hub" vde_switch --daemon --hub --tap "ta-$h" --sock "$dir/sw" </dev/null >"$dir/switch.log" 2>&1
    ip netns exec "$hub" setsid -f sh -c "sleep infinity | wirefilter -v $dir/sw:tap://tb-$h -d $ms+$jitter" </dev/null >"$dir/wirefilter.log" 2>&1
  done
}

case "$command" in
  up) up ;;
  down) down ;;
  delay) [ $# -eq 2 ] || usage; delay "$1" "$2" ;;
  *) usage ;;
esac
