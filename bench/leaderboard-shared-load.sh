#!/usr/bin/env bash
# Side by side on one machine, at 1,000,000 players: the SQLite mode, one shared-mode node and
# three shared-mode nodes (over one PostgreSQL and one Redis), for /top/100, /user/ranking,
# /user/update and the boards around me, per country and per week (every seeded player with a
# level this week: the largest week board); Redis answering ZADD GT and ZCOUNT directly; the import of the SQLite board into
# PostgreSQL and the index rebuild from it. Loopback only; every run ends by itself.
# Each node is pinned to 3 cores of its own (taskset), the load generators, Redis and PostgreSQL
# to others; each wrk line is followed by the CPU each process took meanwhile (% of one core, from
# /proc). Needs wrk, redis-server, redis-benchmark and the machine's PostgreSQL.
# BEFORE_DLL=PATH (a build of another version of the service): its shared mode is measured too, on
# the same PostgreSQL and Redis, before this one's, so the two stand side by side in one run.
# ROUTES: which routes (default all of top around country week ranking update); PROBES=0 leaves
# out the harness's latency probes.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${OUT:-/tmp/germguard-shared-load}
PLAYERS=${PLAYERS:-1000000}
DURATION=${DURATION:-10s}
CONNS=${CONNS:-48}
PROBE_CONNS=${PROBE_CONNS:-6}
PROBE_SECONDS=${PROBE_SECONDS:-8}
NODE_CORES=${NODE_CORES:-"0-2 3-5 6-8"}
LOAD_CORES=${LOAD_CORES:-9-11}
REDIS_CORE=${REDIS_CORE:-12}
PG_CORES=${PG_CORES:-13-14}
# BOARDS_ONLY=1: /top/100 beside the boards around me, per country and per week, without the writes.
BOARDS_ONLY=${BOARDS_ONLY:-0}
# ACHIEVEMENTS_ONLY=1: /top/100 beside /achievements (holders seeded), SQLite and one shared node.
ACHIEVEMENTS_ONLY=${ACHIEVEMENTS_ONLY:-0}
if [[ "$ACHIEVEMENTS_ONLY" == 1 ]]; then ROUTES=${ROUTES:-"top achievements"}; MAX_NODES=${MAX_NODES:-1}; fi
BEFORE_DLL=${BEFORE_DLL:-}
# MAX_NODES=1: the shared mode on one node only.
MAX_NODES=${MAX_NODES:-3}

for tool in wrk redis-benchmark taskset curl; do
  command -v "$tool" >/dev/null || { echo "$tool is missing" >&2; exit 2; }
done
source bench/shared-nodes.sh

shared_modes() { # label
  echo "== $1 shared mode, 1 node"
  start_node 0 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
  grep -h "index rebuilt" "$OUT/node-0.log" || true
  measure "$1shared, 1 node" 1
  [[ "$MAX_NODES" == 1 ]] && { stop_nodes; return; }
  echo "== $1shared mode, 3 nodes (two of them just started)"
  start_node 1 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
  start_node 2 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
  measure "$1shared, 3 nodes" 3
  stop_nodes
}

db="$OUT/players-$PLAYERS.db"
# A board seeded by an earlier run is used again (SEED_ONLY=1 seeds it and stops: seed off the measured cores).
if [[ ! -s "$db" || ! -s "$OUT/tokens.txt" ]]; then
  echo "== seeding $PLAYERS players (SQLite)"
  "${BENCH[@]}" seed --db "$db" --players "$PLAYERS" --tokens "$OUT/tokens.txt" --token-count 100000 >/dev/null
  [[ "$ACHIEVEMENTS_ONLY" == 1 ]] && seed_holders "$db"
fi
[[ "${SEED_ONLY:-0}" == 1 ]] && exit 0
cp "$db" "$OUT/import.db"

# SKIP_SQLITE=1: the shared mode only.
if [[ "${SKIP_SQLITE:-0}" != 1 ]]; then
  echo "== SQLite mode, one node on cores $(echo "$NODE_CORES" | cut -d' ' -f1)"
  start_node 0 --db "$db"
  measure "SQLite, 1 node" 1
  stop_nodes
fi

echo "== import-sqlite into PostgreSQL"
start=$(date +%s.%N)
dotnet "$SERVICE_DLL" import-sqlite --db "$OUT/import.db" --postgres "$GERMGUARD_TEST_POSTGRES"
echo "import took $(echo "$(date +%s.%N) - $start" | bc) s"

echo "== shared mode: the index rebuild at the first node's start"
start_node 0 --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS"
grep -h "index rebuilt" "$OUT/node-0.log" || true
stop_nodes
if [[ -n "$BEFORE_DLL" ]]; then
  NODE_DLL=$BEFORE_DLL shared_modes "before: "
fi
shared_modes ""

echo "== Redis directly (the ceiling of a place), $CONNS connections"
redis-cli -p "$REDIS_PORT" DEL bench:z >/dev/null
taskset -c "$LOAD_CORES" redis-benchmark -p "$REDIS_PORT" -c "$CONNS" -n 400000 -r 1000000 -q \
  ZADD bench:z GT __rand_int__ m:__rand_int__ | tr '\r' '\n' | tail -1
taskset -c "$LOAD_CORES" redis-benchmark -p "$REDIS_PORT" -c "$CONNS" -n 400000 -r 1000000 -q \
  ZCOUNT bench:z "(__rand_int__" +inf | tr '\r' '\n' | tail -1
