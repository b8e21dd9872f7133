#!/usr/bin/env bash
# /user/update under the load script's flood (wrk, every request a new best) in the SQLite mode,
# at several board sizes: requests per second and wrk's p99, with the service pinned to its own
# cores and wrk to others. Loopback only; each run ends by itself. TRACE=FILE has the service
# append its per-batch write trace to FILE.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${OUT:-/tmp/germguard-update-flood}
SIZES=${SIZES:-"10000 100000 1000000"}
DURATION=${DURATION:-10s}
CONNS=${CONNS:-64}
SERVICE_CORES=${SERVICE_CORES:-0-2}
LOAD_CORES=${LOAD_CORES:-3-5}
PORT=${PORT:-5095}
METRICS="http://127.0.0.1:${METRICS_PORT:-5096}"

BASE="http://127.0.0.1:$PORT/leaderboard/api"
export LUA_DIR="$PWD/bench/lua" THREADS=3

source bench/service.sh

for players in $SIZES; do
  db="$OUT/players-$players.db"
  rm -f "$db" "$db-wal" "$db-shm"
  "${BENCH[@]}" seed --db "$db" --players "$players" --tokens "$OUT/tokens-$players.txt" --token-count 100000 >/dev/null
  start=$(date +%s%N)
  taskset -c "$SERVICE_CORES" env ${TRACE:+GERMGUARD_WRITE_TRACE=$TRACE} dotnet "$SERVICE_DLL" --urls "http://127.0.0.1:$PORT" --metrics-urls "$METRICS" --db "$db" \
    --request-log false --create-limit 0 --update-limit 0 --fair-play false >"$OUT/service.log" 2>&1 &
  SERVICE_PID=$!
  until curl -fs "$BASE/datetime" >/dev/null 2>&1; do sleep 0.05; done
  echo "$players players: service answering after $(( ($(date +%s%N) - start) / 1000000 )) ms"
  before=$(counted_writes "$METRICS")
  START=$(next_score "$BASE") TOKENS="$OUT/tokens-$players.txt" taskset -c "$LOAD_CORES" wrk -t3 -c"$CONNS" -d"$DURATION" --latency \
    -s bench/lua/update.lua "$BASE/user/update" | awk -v n="$players" '
      /requests in/ { total = $1 } /Requests\/sec/ { rps = $2 } / 50%/ { p50 = $2 } / 99%/ { p99 = $2 } /Non-2xx/ { bad = $4 }
      END { printf "%8d players: /user/update %8.0f req/s, p50 %s, p99 %s, %d requests, non-2xx %d\n", n, rps, p50, p99, total, bad }'
  echo "$players players: new bests the service counted: $(( $(counted_writes "$METRICS") - before ))"
  stop_service
done
