# Sourced by the shared-mode load scripts: the service and the bench tool built, a PostgreSQL (fsync
# on) and a Redis of the run's own on cores of their own (PG_CORES, REDIS_CORE), nodes started and
# stopped (each on cores of its own from NODE_CORES, ports 5190.. and metrics on 5290..), and the
# load runs against them. Needs OUT, NODE_CORES, LOAD_CORES, CONNS, DURATION, PROBE_CONNS,
# PROBE_SECONDS and BOARDS_ONLY.
# READY_SECONDS: how long a node may take to answer lists (its start may rebuild the index).
READY_SECONDS=${READY_SECONDS:-60}

mkdir -p "$OUT"
dotnet build -c Release -v q -nologo src/GermGuard.Leaderboard/GermGuard.Leaderboard.csproj >/dev/null
dotnet build -c Release -v q -nologo bench/GermGuard.Leaderboard.Bench/GermGuard.Leaderboard.Bench.csproj >/dev/null
SERVICE_DLL=src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll
BENCH_DLL=bench/GermGuard.Leaderboard.Bench/bin/Release/net10.0/GermGuard.Leaderboard.Bench.dll
BENCH=(taskset -c "$LOAD_CORES" dotnet "$BENCH_DLL")
export LUA_DIR="$PWD/bench/lua" THREADS=3
source bench/writes.sh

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
  local started=$SECONDS_AT_START
  NODE_UP=""
  for _ in $(seq 1 $((READY_SECONDS * 10))); do
    if [[ -z "$NODE_UP" && "$(curl -s -o /dev/null -w '%{http_code}' "${1%/leaderboard/api}/healthz")" == 200 ]]; then
      NODE_UP=$(echo "$(date +%s.%N) - $started" | bc)
    fi
    if [[ "$(curl -s -o /dev/null -w '%{http_code}' "$1/top/100")" == 200 ]]; then
      NODE_READY=$(echo "$(date +%s.%N) - $started" | bc)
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
  port=$((5190 + i))
  SECONDS_AT_START=$(date +%s.%N)
  taskset -c "$cores" dotnet "$SERVICE_DLL" --urls "http://127.0.0.1:$port" --metrics-urls "$(metrics_root "$i")" --request-log false \
    --create-limit 0 --update-limit 0 --fair-play false "$@" >"$OUT/node-$i.log" 2>&1 &
  PIDS+=($!)
  wait_ready "http://127.0.0.1:$port/leaderboard/api" "$OUT/node-$i.log"
}

metrics_root() { echo "http://127.0.0.1:$((5290 + $1))"; }

metrics_roots() { # node count
  for i in $(seq 0 $(($1 - 1))); do metrics_root "$i"; done
}

bases() { # node count
  local list=()
  for i in $(seq 0 $(($1 - 1))); do list+=("http://127.0.0.1:$((5190 + i))/leaderboard/api"); done
  (IFS=,; echo "${list[*]}")
}

# wrk against every node at once (one wrk per node, connections split, each its own share of the
# tokens), requests/s summed.
spread_wrk() { # label, node count, path, lua script or ""
  local label=$1 nodes=$2 path=$3 script=$4
  local per=$((CONNS / nodes)) files=() wrks=()
  for i in $(seq 0 $((nodes - 1))); do
    local args=(-t"$THREADS" -c"$per" -d"$DURATION" --latency)
    [[ -n "$script" ]] && args+=(-s "$script")
    PART=$i PARTS=$nodes TOKENS="$OUT/tokens.txt" taskset -c "$LOAD_CORES" wrk "${args[@]}" "http://127.0.0.1:$((5190 + i))/leaderboard/api$path" >"$OUT/wrk-$i.txt" &
    wrks+=($!)
    files+=("$OUT/wrk-$i.txt")
  done
  for pid in "${wrks[@]}"; do wait "$pid" || true; done
  awk -v label="$label" '/requests in/ { total += $1 } /Requests\/sec/ { rps += $2 } / 99%/ { if ($2 > p99) p99 = $2 } /Non-2xx/ { bad += $4 }
       END { printf "%-58s wrk: %9.0f req/s  (worst node p99 %s, %d requests, non-2xx %d)\n", label, rps, p99, total, bad }' "${files[@]}"
}

probe() { # label, node count, path
  local out
  out=$("${BENCH[@]}" latency --base "$(bases "$2")" --path "$3" --tokens "$OUT/tokens.txt" --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS" | head -2 | paste -sd" " -)
  printf "%-58s harness (%d conns): %s\n" "$1" "$PROBE_CONNS" "${out#*: }"
}

measure() { # mode label, node count
  spread_wrk "$1, /top/100" "$2" /top/100 ""
  probe "$1, /top/100" "$2" /top/100
  spread_wrk "$1, /user/around?n=5" "$2" "/user/around?n=5" bench/lua/ranking.lua
  probe "$1, /user/around?n=5" "$2" "/user/around?n=5"
  spread_wrk "$1, /country/{flag}/top/100 (a random country)" "$2" /country/1/top/100 bench/lua/country.lua
  probe "$1, /country/1/top/100" "$2" /country/1/top/100
  spread_wrk "$1, /week/top/100" "$2" /week/top/100 ""
  probe "$1, /week/top/100" "$2" /week/top/100
  [[ "$BOARDS_ONLY" == 1 ]] && return
  spread_wrk "$1, /user/ranking" "$2" /user/ranking bench/lua/ranking.lua
  probe "$1, /user/ranking" "$2" /user/ranking
  # The scores start above the board's top: the 3-node run writes as much as the 1-node one before it.
  local before
  before=$(counted_writes $(metrics_roots "$2"))
  START=$(next_score "http://127.0.0.1:5190/leaderboard/api") spread_wrk "$1, /user/update (every request a new best)" "$2" /user/update bench/lua/update.lua
  printf "%-58s new bests the nodes counted: %d\n" "$1, /user/update, wrk" $(( $(counted_writes $(metrics_roots "$2")) - before ))
  before=$(counted_writes $(metrics_roots "$2"))
  probe "$1, /user/update" "$2" /user/update
  printf "%-58s new bests the nodes counted: %d\n" "$1, /user/update, harness" $(( $(counted_writes $(metrics_roots "$2")) - before ))
}
