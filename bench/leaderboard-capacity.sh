#!/usr/bin/env bash
# The shared mode at a given size, for the capacity table of deploy/README.md: PLAYERS seeded
# straight into PostgreSQL (the bench tool's seed-postgres: binary COPY, a country and a week best
# each), then the index rebuild at the first node's start, a node's start and memory, Redis's
# memory, PostgreSQL's size, and /top/100, the boards, /user/ranking, /user/around?n=5 and
# /user/update on one node and on three. PostgreSQL keeps fsync on. Loopback only.
# BENCH_LOCK: a lock file the timed parts hold (flock), one part at a time; the seeding does not.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${OUT:-/tmp/germguard-capacity}
PLAYERS=${PLAYERS:-10000000}
DURATION=${DURATION:-10s}
CONNS=${CONNS:-48}
PROBE_CONNS=${PROBE_CONNS:-6}
PROBE_SECONDS=${PROBE_SECONDS:-8}
NODE_CORES=${NODE_CORES:-"7-8 9-10 11-12"}
LOAD_CORES=${LOAD_CORES:-13}
REDIS_CORE=${REDIS_CORE:-14}
PG_CORES=${PG_CORES:-13-14}
SEED_CORES=${SEED_CORES:-7-14}
READY_SECONDS=${READY_SECONDS:-1800}
BENCH_LOCK=${BENCH_LOCK:-}


for tool in wrk taskset curl bc redis-cli; do
  command -v "$tool" >/dev/null || { echo "$tool is missing" >&2; exit 2; }
done
source bench/shared-nodes.sh
PG_PORT=$(echo "$GERMGUARD_TEST_POSTGRES" | sed -n 's/.*Port=\([0-9]*\).*/\1/p')

hold() { [[ -z "$BENCH_LOCK" ]] || { exec 9>>"$BENCH_LOCK"; flock 9; }; }
release() { [[ -z "$BENCH_LOCK" ]] || { flock -u 9; exec 9>&-; }; }

sql() { "$GERMGUARD_TEST_PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U postgres -d postgres -Atc "$1"; }

sizes() { # when
  echo "-- sizes $1"
  redis-cli -p "$REDIS_PORT" info memory | tr -d '\r' | grep -E '^(used_memory|used_memory_rss|used_memory_peak):' \
    | awk -F: -v n="$PLAYERS" '{ printf "redis %-18s %6.0f MB  (%.0f bytes a player)\n", $1, $2 / 1048576, $2 / n }'
  redis-cli -p "$REDIS_PORT" --no-raw dbsize | sed 's/^/redis keys /'
  sql "SELECT 'postgres database ' || pg_size_pretty(pg_database_size('postgres'))
       || ', players ' || pg_size_pretty(pg_relation_size('players')) || ' + indexes ' || pg_size_pretty(pg_indexes_size('players'))
       || ', week_scores ' || pg_size_pretty(pg_relation_size('week_scores')) || ' + indexes ' || pg_size_pretty(pg_indexes_size('week_scores'))"
  echo "postgres folder $(du -sh "$servers/run/pg" | cut -f1) (with its write-ahead log)"
}

node_memory() { # when
  local i=0
  for pid in "${PIDS[@]}"; do
    echo "node $i $1: $(grep -E 'VmRSS|VmHWM' "/proc/$pid/status" | awk '{ printf "%s %.0f MB  ", $1, $2 / 1024 }')"
    i=$((i + 1))
  done
}

echo "== seeding $PLAYERS players into PostgreSQL (cores $SEED_CORES)"
taskset -c "$SEED_CORES" dotnet "$BENCH_DLL" seed-postgres --postgres "$GERMGUARD_TEST_POSTGRES" --players "$PLAYERS" \
  --tokens "$OUT/tokens.txt" --token-count 100000
sizes "after the seed (Redis empty)"

hold
echo "== first node start: it rebuilds the index (load average $(cut -d' ' -f1-3 /proc/loadavg))"
start_node 0 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
echo "node 0 answered /healthz after $NODE_UP s and served /top/100 after $NODE_READY s"
grep -h "index rebuilt" "$OUT/node-0.log" || true
node_memory "after the rebuild"
sizes "after the rebuild"
release

hold
echo "== shared mode, 1 node (load average $(cut -d' ' -f1-3 /proc/loadavg))"
measure "$PLAYERS, 1 node" 1
node_memory "after the 1-node load"
release

hold
echo "== two more nodes join the whole index, then 3 nodes (load average $(cut -d' ' -f1-3 /proc/loadavg))"
start_node 1 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
echo "node 1 answered /healthz after $NODE_UP s and served /top/100 after $NODE_READY s"
start_node 2 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
echo "node 2 answered /healthz after $NODE_UP s and served /top/100 after $NODE_READY s"
measure "$PLAYERS, 3 nodes" 3
node_memory "after the 3-node load"
release
stop_nodes
sizes "after the loads"
