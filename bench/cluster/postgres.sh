#!/usr/bin/env bash
# A local PostgreSQL for the cluster: installed from Debian's packages when missing, its own data folder, run as
# the postgres user, listening on loopback only. Prints the admin connection string on its last line.
# Settings: TASINO_PG_PORT (54329), TASINO_PG_DATA (/var/tmp/tasino-pg).
set -euo pipefail
port="${TASINO_PG_PORT:-54329}"
data="${TASINO_PG_DATA:-/var/tmp/tasino-pg}"

bin_dir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }
if [ -z "$(bin_dir)" ] || [ ! -x "$(bin_dir)/initdb" ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >&2
  apt-get install -y -qq postgresql >/dev/null
fi
bin="$(bin_dir)"

as_postgres() {
  if [ "$(id -un)" = postgres ]; then "$@"; else runuser -u postgres -- "$@"; fi
}

if [ ! -s "$data/PG_VERSION" ]; then
  mkdir -p "$data"
  chown postgres:postgres "$data"
  chmod 700 "$data"
  # Trust on loopback only: a throw-away server for tests and local runs, never reachable from outside.
  as_postgres "$bin/initdb" -D "$data" -U postgres --auth=trust -E UTF8 --locale=C.UTF-8 >/dev/null
fi
if ! as_postgres "$bin/pg_ctl" -D "$data" status >/dev/null 2>&1; then
  as_postgres "$bin/pg_ctl" -D "$data" -l "$data/server.log" -w -t 60 \
    -o "-p $port -c listen_addresses=127.0.0.1 -k /tmp -c max_connections=400 -c fsync=on" start >/dev/null
fi
"$bin/pg_isready" -h 127.0.0.1 -p "$port" -t 30 >/dev/null
echo "Host=127.0.0.1;Port=$port;Username=postgres"
