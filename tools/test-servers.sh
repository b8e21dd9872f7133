#!/usr/bin/env bash
# Starts a private PostgreSQL cluster and a private Redis for the leaderboard's store tests, in a
# folder of their own on free loopback ports, and prints the variables the tests read:
#   eval "$(tools/test-servers.sh start /tmp/gg-servers)"   ... run tests ...
#   tools/test-servers.sh stop /tmp/gg-servers
# Tests run PostgreSQL with fsync off (they kill servers, not machines); PG_FSYNC=on for figures.
set -euo pipefail
cmd=${1:-}
dir=${2:-}
if [ -z "$cmd" ] || [ -z "$dir" ]; then
  echo "usage: $0 start|stop FOLDER" >&2
  exit 2
fi

pg_bin=${PG_BIN:-}
if [ -z "$pg_bin" ]; then
  for v in 17 16 15 14 13; do
    if [ -x "/usr/lib/postgresql/$v/bin/initdb" ]; then pg_bin=/usr/lib/postgresql/$v/bin; break; fi
  done
fi
[ -n "$pg_bin" ] || pg_bin=$(dirname "$(command -v initdb)")

# PostgreSQL refuses to run as root: the cluster then belongs to the postgres user.
as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

free_port() {
  python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'
}

case "$cmd" in
start)
  mkdir -p "$dir"
  dir=$(cd "$dir" && pwd)
  if [ "$(id -u)" = 0 ]; then
    chown postgres "$dir"
    if ! runuser -u postgres -- test -w "$dir"; then
      echo "test-servers: the postgres user cannot reach $dir (a parent folder is closed to it)" >&2
      exit 1
    fi
  fi
  pg_port=$(free_port)
  if ! as_owner "$pg_bin/initdb" -D "$dir/pg" -U postgres -A trust -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1; then
    cat "$dir/initdb.log" >&2
    exit 1
  fi
  as_owner "$pg_bin/pg_ctl" -D "$dir/pg" -l "$dir/pg.log" -w \
    -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $dir -c max_connections=300 -c fsync=${PG_FSYNC:-off}" start >/dev/null
  redis_port=$(free_port)
  # An index rebuilt from PostgreSQL needs no durability: no snapshots, no append file.
  redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no \
    --daemonize yes --pidfile "$dir/redis.pid" --logfile "$dir/redis.log" --dir "$dir"
  for _ in $(seq 50); do
    redis-cli -p "$redis_port" ping >/dev/null 2>&1 && break
    sleep 0.1
  done
  cat <<VARS
export GERMGUARD_TEST_POSTGRES='Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=postgres'
export GERMGUARD_TEST_REDIS='127.0.0.1:$redis_port'
export GERMGUARD_TEST_PG_BIN='$pg_bin'
VARS
  ;;
stop)
  [ -d "$dir" ] || exit 0
  if [ -f "$dir/redis.pid" ]; then
    kill "$(cat "$dir/redis.pid")" 2>/dev/null || true
  fi
  if [ -f "$dir/pg/postmaster.pid" ]; then
    as_owner "$pg_bin/pg_ctl" -D "$dir/pg" -m immediate stop >/dev/null 2>&1 || true
  fi
  rm -rf "$dir"
  ;;
*)
  echo "usage: $0 start|stop FOLDER" >&2
  exit 2
  ;;
esac
