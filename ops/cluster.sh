#!/usr/bin/env bash
# The cluster test across network namespaces (needs root, redis-server, postgresql, curl; vde2 for --delay):
# three server hosts, a Redis host, a PostgreSQL host and two client hosts on one bridge; quick-play matches whose
# players sit on different gateways, the lobby from every gateway, then one server's process killed with SIGKILL
# under load. Prints the figures; exits 1 when something that must hold does not.
#
#   bash ops/cluster.sh [--pairs N] [--seconds S] [--kill-after S] [--delay MS+JITTER]
#
# --delay puts MS ± JITTER ms on every host's link (so MS twice between two hosts, each way).
set -euo pipefail
cd "$(dirname "$0")/.."
[ "$(id -u)" -eq 0 ] || { echo "the cluster test makes network namespaces: run it as root" >&2; exit 1; }

# Built once in Release; each host runs the built server.
for project in src/Tarnhollow.Server ops/Tarnhollow.Cluster; do
  built=$(dotnet build -c Release -v q -nologo "$project" 2>&1) || { echo "$built"; exit 1; }
done

prefix="th$(head -c 3 /dev/urandom | od -An -tx1 | tr -d ' \n')"
# Whatever happens to the run, its namespaces and what runs in them go; its folder stays only when the run named
# faults (it says where).
status=2
trap 'bash ops/netns.sh down "$prefix"; [ "$status" = 1 ] || rm -rf "${TMPDIR:-/tmp}/tarnhollow-cluster-$prefix"' EXIT
dotnet ops/Tarnhollow.Cluster/bin/Release/net10.0/Tarnhollow.Cluster.dll run --prefix "$prefix" \
  --server src/Tarnhollow.Server/bin/Release/net10.0/Tarnhollow.Server.dll --netns ops/netns.sh "$@" && status=0 || status=$?
exit "$status"
