#!/usr/bin/env bash
# A Tasino cluster on this machine: a local PostgreSQL (installed from Debian's packages and started when missing),
# one database for accounts, wallets, storage, notifications, leaderboards, saved matches and the cluster's
# membership, and N server hosts on their own ports.
#
#   bench/cluster/run.sh [--hosts N] [--base-port PORT]   start (default 3 hosts on 7351, 7352, ...)
#   bench/cluster/run.sh kill I                           kill -9 host I (0-based), as a crash would
#   bench/cluster/run.sh stop                             stop every host this script started
#
# Settings: TASINO_CLUSTER_DIR (/var/tmp/tasino-cluster), TASINO_CLUSTER_DB (tasino_cluster), and those of postgres.sh.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
root="${TASINO_CLUSTER_DIR:-/var/tmp/tasino-cluster}"
db="${TASINO_CLUSTER_DB:-tasino_cluster}"
hosts=3
base=7351

stop_hosts() {
  for pidfile in "$root"/host*.pid; do
    [ -e "$pidfile" ] || continue
    pid="$(cat "$pidfile")"
    kill "$pid" 2>/dev/null || true
    rm -f "$pidfile"
  done
}

case "${1:-}" in
  stop) stop_hosts; exit 0 ;;
  kill) kill -9 "$(cat "$root/host${2:?host number}.pid")"; rm -f "$root/host$2.pid"; exit 0 ;;
esac
while [ $# -gt 0 ]; do
  case "$1" in
    --hosts) hosts="$2"; shift 2 ;;
    --base-port) base="$2"; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[[ "$db" =~ ^[a-z_][a-z0-9_]*$ ]] || { echo "TASINO_CLUSTER_DB must be a plain lower-case name" >&2; exit 2; }

admin="$(bash "$here/postgres.sh" | tail -n 1)"
port="$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$admin")"
psql_admin() { psql -h 127.0.0.1 -p "$port" -U postgres -v ON_ERROR_STOP=1 -qtA "$@"; }
[ "$(psql_admin -c "SELECT 1 FROM pg_database WHERE datname = '$db'")" = 1 ] || psql_admin -c "CREATE DATABASE $db"
connection="$admin;Database=$db"

mkdir -p "$root"
chmod 700 "$root"
# Every host of one cluster shares the keys; kept out of the command line and readable by this user alone.
if [ ! -s "$root/keys.env" ]; then
  umask 077
  {
    echo "Tasino__ServerKey=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    echo "Tasino__AdminKey=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    echo "Tasino__TokenSigningKey=$(head -c 48 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  } > "$root/keys.env"
fi
set -a
# shellcheck disable=SC1091
. "$root/keys.env"
set +a

dotnet build "$repo/src/Tasino.Server" -c Release -nodeReuse:false -v quiet >&2
server="$repo/src/Tasino.Server/bin/Release/net10.0/Tasino.Server.dll"
stop_hosts
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
for ((i = 0; i < hosts; i++)); do
  http=$((base + i))
  Tasino__DataDirectory="$root/host$i" \
  Tasino__Database__Provider=postgres \
  Tasino__Database__ConnectionString="$connection" \
  Tasino__Orleans__ClusteringConnectionString="$connection" \
  Tasino__Orleans__SiloPort=$((11111 + i)) \
  Tasino__Orleans__GatewayPort=$((30000 + i)) \
  Tasino__RpcRateLimit__PermitsPerSecond="${TASINO_RPC_RATE:-60}" \
  Tasino__RpcRateLimit__Burst="${TASINO_RPC_BURST:-120}" \
    nohup dotnet "$server" --urls "http://127.0.0.1:$http" > "$root/host$i.log" 2>&1 &
  echo $! > "$root/host$i.pid"
  # One at a time: the first creates the tables; each later one joins a running cluster.
  for _ in $(seq 1 120); do
    if (exec 3<>"/dev/tcp/127.0.0.1/$http") 2>/dev/null; then break; fi
    kill -0 "$(cat "$root/host$i.pid")" 2>/dev/null || { echo "host $i ended; see $root/host$i.log" >&2; exit 1; }
    sleep 0.5
  done
  echo "host $i: http://127.0.0.1:$http (pid $(cat "$root/host$i.pid"), log $root/host$i.log)" >&2
done

echo "cluster of $hosts hosts over database $db is up. An app profile whose two connection records are two hosts:" >&2
echo "  dotnet run --project src/Tasino.App -- --profile ali --set serverKey=\$(sed -n 's/^Tasino__ServerKey=//p' $root/keys.env) \\" >&2
echo "    --set connections.0.scheme=http --set connections.0.host=localhost --set connections.0.port=$base \\" >&2
echo "    --set connections.1.scheme=http --set connections.1.host=localhost --set connections.1.port=$((base + (hosts > 1 ? 1 : 0)))" >&2
# The last line is for scripts (the load run): the hosts' addresses, then the server key.
echo "$(for ((i = 0; i < hosts; i++)); do printf 'http://127.0.0.1:%d/,' $((base + i)); done | sed 's/,$//') $Tasino__ServerKey"
