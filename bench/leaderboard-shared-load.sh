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
ROUTES=${ROUTES:-"top around country week ranking update"}
PROBES=${PROBES:-1}
BEFORE_DLL=${BEFORE_DLL:-}
# MAX_NODES=1: the shared mode on one node only.
MAX_NODES=${MAX_NODES:-3}
# The nodes listen on PORT, PORT+1, PORT+2 (metrics 100 above).
PORT=${PORT:-5190}

for tool in wrk redis-benchmark taskset curl; do
  command -v "$tool" >/dev/null || { echo "$tool is missing" >&2; exit 2; }
done
mkdir -p "$OUT"
# SKIP_BUILD=1: built beforehand (a measured run holds its cores and should not build on them).
if [[ "${SKIP_BUILD:-0}" != 1 ]]; then
  dotnet build -c Release -v q -nologo src/GermGuard.Leaderboard/GermGuard.Leaderboard.csproj >/dev/null
  dotnet build -c Release -v q -nologo bench/GermGuard.Leaderboard.Bench/GermGuard.Leaderboard.Bench.csproj >/dev/null
fi
SERVICE_DLL=src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll
BENCH=(taskset -c "$LOAD_CORES" dotnet bench/GermGuard.Leaderboard.Bench/bin/Release/net10.0/GermGuard.Leaderboard.Bench.dll)
export LUA_DIR="$PWD/bench/lua" THREADS=3
source bench/writes.sh
source bench/holders.sh

# The record keeps its durability here: fsync on.
PG_FSYNC=on source bench/servers.sh
taskset -a -p -c "$REDIS_CORE" "$(cat "$servers/run/redis.pid")" >/dev/null
taskset -a -p -c "$PG_CORES" "$(head -1 "$servers/run/pg/postmaster.pid")" >/dev/null
REDIS_PORT=${GERMGUARD_TEST_REDIS##*:}

stop_nodes() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null || true; done
  PIDS=()
}

wait_ready() { # base URL, log
  for _ in $(seq 1 600); do
    # A node that could not start (its port taken) must not leave another process measured in its place.
    kill -0 "${PIDS[-1]}" 2>/dev/null || { echo "a node stopped at its start; see $2" >&2; exit 1; }
    [[ "$(curl -s -o /dev/null -w '%{http_code}' "$1/top/100")" == 200 ]] && return 0
    sleep 0.1
  done
  echo "a node did not get ready; see $2" >&2
  exit 1
}

start_node() { # index (0..2), then store arguments
  local i=$1; shift
  local cores port
  cores=$(echo "$NODE_CORES" | cut -d' ' -f$((i + 1)))
  port=$((PORT + i))
  if ss -ltn | grep -q "127.0.0.1:$port \|127.0.0.1:$((port + 100)) "; then
    echo "port $port or $((port + 100)) is taken: run with another PORT" >&2
    exit 1
  fi
  taskset -c "$cores" dotnet "${NODE_DLL:-$SERVICE_DLL}" --urls "http://127.0.0.1:$port" --metrics-urls "$(metrics_root "$i")" --request-log false \
    --create-limit 0 --update-limit 0 --fair-play false "$@" >"$OUT/node-$i.log" 2>&1 &
  PIDS+=($!)
  wait_ready "http://127.0.0.1:$port/leaderboard/api" "$OUT/node-$i.log"
}

metrics_root() { echo "http://127.0.0.1:$((PORT + 100 + $1))"; }

metrics_roots() { # node count
  for i in $(seq 0 $(($1 - 1))); do metrics_root "$i"; done
}

bases() { # node count
  local list=()
  for i in $(seq 0 $(($1 - 1))); do list+=("http://127.0.0.1:$((PORT + i))/leaderboard/api"); done
  (IFS=,; echo "${list[*]}")
}

# CPU time (clock ticks) of each node, of Redis, of every PostgreSQL process and of the wrk processes.
cpu_ticks() { # wrk pids...
  local pg_pids
  pg_pids=$(pgrep -d' ' -P "$(head -1 "$servers/run/pg/postmaster.pid")"; head -1 "$servers/run/pg/postmaster.pid")
  ticks() { local t=0 p; for p in "$@"; do [[ -r /proc/$p/stat ]] && t=$((t + $(awk '{ print $14 + $15 }' "/proc/$p/stat"))); done; echo "$t"; }
  local pid
  for pid in "${PIDS[@]}"; do printf "%s " "$(ticks "$pid")"; done
  # shellcheck disable=SC2086
  printf "%s %s %s\n" "$(ticks "$(cat "$servers/run/redis.pid")")" "$(ticks $pg_pids)" "$(ticks "$@")"
}

cpu_line() { # ticks before, ticks after, seconds
  awk -v hz="$(getconf CLK_TCK)" -v s="$3" -v a="$1" -v b="$2" 'BEGIN {
    n = split(a, x, " "); split(b, y, " "); line = "    cpu % of a core:"
    for (i = 1; i <= n - 3; i++) line = line sprintf(" node%d %.0f", i - 1, (y[i] - x[i]) / hz / s * 100)
    line = line sprintf(", redis %.0f, postgres %.0f, wrk %.0f", (y[n-2] - x[n-2]) / hz / s * 100, (y[n-1] - x[n-1]) / hz / s * 100, (y[n] - x[n]) / hz / s * 100)
    print line }'
}

# wrk against every node at once (one wrk per node, connections split, each its own share of the
# tokens), requests/s summed.
spread_wrk() { # label, node count, path, lua script or ""
  local label=$1 nodes=$2 path=$3 script=$4
  local per=$((CONNS / nodes)) files=() wrks=()
  for i in $(seq 0 $((nodes - 1))); do
    local args=(-t"$THREADS" -c"$per" -d"$DURATION" --latency)
    [[ -n "$script" ]] && args+=(-s "$script")
    PART=$i PARTS=$nodes TOKENS="$OUT/tokens.txt" taskset -c "$LOAD_CORES" wrk "${args[@]}" "http://127.0.0.1:$((PORT + i))/leaderboard/api$path" >"$OUT/wrk-$i.txt" &
    wrks+=($!)
    files+=("$OUT/wrk-$i.txt")
  done
  sleep 1
  local before after seconds=${DURATION%s}
  before=$(cpu_ticks "${wrks[@]}")
  sleep $((seconds - 2))
  after=$(cpu_ticks "${wrks[@]}")
  for pid in "${wrks[@]}"; do wait "$pid" || true; done
  awk -v label="$label" '/requests in/ { total += $1 } /Requests\/sec/ { rps += $2 } / 99%/ { if ($2 > p99) p99 = $2 } /Non-2xx/ { bad += $4 }
       END { printf "%-58s wrk: %9.0f req/s  (worst node p99 %s, %d requests, non-2xx %d)\n", label, rps, p99, total, bad }' "${files[@]}"
  grep -h " 99%" "${files[@]}" | awk '{ printf "%s ", $2 } END { print "" }' | sed 's/^/    p99 per node: /'
  cpu_line "$before" "$after" $((seconds - 2))
}

probe() { # label, node count, path
  local out
  out=$("${BENCH[@]}" latency --base "$(bases "$2")" --path "$3" --tokens "$OUT/tokens.txt" --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS" | head -2 | paste -sd" " -)
  printf "%-58s harness (%d conns): %s\n" "$1" "$PROBE_CONNS" "${out#*: }"
}

probe_if() { [[ "$PROBES" == 1 ]] && probe "$@"; return 0; }

wants() { [[ " $ROUTES " == *" $1 "* ]]; }

measure() { # mode label, node count
  if wants top; then
    spread_wrk "$1, /top/100" "$2" /top/100 ""
    probe_if "$1, /top/100" "$2" /top/100
  fi
  if wants around; then
    spread_wrk "$1, /user/around?n=5" "$2" "/user/around?n=5" bench/lua/ranking.lua
    probe_if "$1, /user/around?n=5" "$2" "/user/around?n=5"
  fi
  if wants country; then
    spread_wrk "$1, /country/{flag}/top/100 (a random country)" "$2" /country/1/top/100 bench/lua/country.lua
    probe_if "$1, /country/1/top/100" "$2" /country/1/top/100
  fi
  if wants week; then
    spread_wrk "$1, /week/top/100" "$2" /week/top/100 ""
    probe_if "$1, /week/top/100" "$2" /week/top/100
  fi
  if wants achievements; then
    spread_wrk "$1, /achievements" "$2" /achievements ""
    probe_if "$1, /achievements" "$2" /achievements
  fi
  [[ "$BOARDS_ONLY" == 1 ]] && return
  if wants ranking; then
    spread_wrk "$1, /user/ranking" "$2" /user/ranking bench/lua/ranking.lua
    probe_if "$1, /user/ranking" "$2" /user/ranking
  fi
  # Nodes that just started meet most players for the first time in the runs above: around me again, warm.
  if wants around && [[ "$2" -gt 1 ]]; then
    spread_wrk "$1, /user/around?n=5 again (every node warm)" "$2" "/user/around?n=5" bench/lua/ranking.lua
  fi
  wants update || return 0
  # The scores start above the board's top: the 3-node run writes as much as the 1-node one before it.
  local before
  before=$(counted_writes $(metrics_roots "$2"))
  START=$(next_score "http://127.0.0.1:$PORT/leaderboard/api") spread_wrk "$1, /user/update (every request a new best)" "$2" /user/update bench/lua/update.lua
  printf "%-58s new bests the nodes counted: %d\n" "$1, /user/update, wrk" $(( $(counted_writes $(metrics_roots "$2")) - before ))
  [[ "$PROBES" == 1 ]] || return 0
  before=$(counted_writes $(metrics_roots "$2"))
  probe "$1, /user/update" "$2" /user/update
  printf "%-58s new bests the nodes counted: %d\n" "$1, /user/update, harness" $(( $(counted_writes $(metrics_roots "$2")) - before ))
}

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
