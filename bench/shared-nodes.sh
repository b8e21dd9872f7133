# Sourced by the shared-mode load scripts: the service and the bench tool built (SKIP_BUILD=1: built
# beforehand), a PostgreSQL (fsync on) and a Redis of the run's own on cores of their own
# (PG_CORES, REDIS_CORE), nodes started and stopped (each on cores of its own from NODE_CORES,
# ports PORT.. and metrics 100 above), and the load runs against them. Needs OUT, NODE_CORES,
# LOAD_CORES, CONNS, DURATION, PROBE_CONNS and PROBE_SECONDS.
# ROUTES: which routes (default top around country week ranking update; achievements on ask);
# PROBES=0 leaves out the harness's latency probes; BOARDS_ONLY=1: the boards without the writes.
# READY_SECONDS: how long a node may take to serve lists (its start may rebuild the index).
READY_SECONDS=${READY_SECONDS:-60}
PORT=${PORT:-5190}
ROUTES=${ROUTES:-"top around country week ranking update"}
PROBES=${PROBES:-1}
BOARDS_ONLY=${BOARDS_ONLY:-0}

mkdir -p "$OUT"
# SKIP_BUILD=1: built beforehand (a measured run holds its cores and should not build on them).
if [[ "${SKIP_BUILD:-0}" != 1 ]]; then
  dotnet build -c Release -v q -nologo src/GermGuard.Leaderboard/GermGuard.Leaderboard.csproj >/dev/null
  dotnet build -c Release -v q -nologo bench/GermGuard.Leaderboard.Bench/GermGuard.Leaderboard.Bench.csproj >/dev/null
fi
SERVICE_DLL=src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll
BENCH_DLL=bench/GermGuard.Leaderboard.Bench/bin/Release/net10.0/GermGuard.Leaderboard.Bench.dll
BENCH=(taskset -c "$LOAD_CORES" dotnet "$BENCH_DLL")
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

# Sets NODE_UP (seconds until the node answered at all) and NODE_READY (until it served a list).
wait_ready() { # base URL, log
  NODE_UP=""
  for _ in $(seq 1 $((READY_SECONDS * 10))); do
    # A node that could not start (its port taken) must not leave another process measured in its place.
    kill -0 "${PIDS[-1]}" 2>/dev/null || { echo "a node stopped at its start; see $2" >&2; exit 1; }
    if [[ -z "$NODE_UP" && "$(curl -s -o /dev/null -w '%{http_code}' "${1%/leaderboard/api}/healthz")" == 200 ]]; then
      NODE_UP=$(echo "$(date +%s.%N) - $NODE_STARTED" | bc)
    fi
    if [[ "$(curl -s -o /dev/null -w '%{http_code}' "$1/top/100")" == 200 ]]; then
      NODE_READY=$(echo "$(date +%s.%N) - $NODE_STARTED" | bc)
      return 0
    fi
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
  NODE_STARTED=$(date +%s.%N)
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
