#!/usr/bin/env bash
# Load test of the leaderboard service on loopback (nothing leaves 127.0.0.1).
# Seeds 10,000 and then 1,000,000 players with a bulk insert, runs the service from a Release
# build with request logs and rate limits off, and measures with wrk (throughput at saturation,
# its own percentiles) and with the bench harness (percentiles at a moderate closed-loop load):
#   /top/100 and /user/update at 1M players, /user/ranking at 10k and 1M, /user/create at 1M,
#   /user/around, /country/{flag}/top/100 (a random country each time) and /week/top/100 at 1M
#   (every player with a level this week: the largest week board), /achievements at 1M (with
#   holders seeded), then a fuzz run of random forms and headers counting 5xx answers.
# Needs wrk (Debian: apt-get install -y wrk). Settings through the environment, defaults below.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${OUT:-/tmp/germguard-load}
PORT=${PORT:-5090}
METRICS_PORT=${METRICS_PORT:-5091}
DURATION=${DURATION:-10s}
THREADS=${THREADS:-4}
CONNS=${CONNS:-64}
PROBE_CONNS=${PROBE_CONNS:-8}
PROBE_SECONDS=${PROBE_SECONDS:-10}
FUZZ_COUNT=${FUZZ_COUNT:-20000}
SIZES=${SIZES:-"10000 1000000"}
# Sizes from FULL_FROM players on run every path (the smaller ones only /user/ranking).
FULL_FROM=${FULL_FROM:-1000000}
CREATE_COUNT=${CREATE_COUNT:-20000}
# BOARDS_ONLY=1: at each size only /top/100 beside the boards around me, per country and per week.
BOARDS_ONLY=${BOARDS_ONLY:-0}
# ACHIEVEMENTS_ONLY=1: at each size only /top/100 beside /achievements (holders seeded first).
ACHIEVEMENTS_ONLY=${ACHIEVEMENTS_ONLY:-0}

command -v wrk >/dev/null || { echo "wrk is missing: apt-get install -y wrk" >&2; exit 2; }
BASE="http://127.0.0.1:$PORT/leaderboard/api"
METRICS="http://127.0.0.1:$METRICS_PORT"
export LUA_DIR="$PWD/bench/lua" THREADS

source bench/service.sh
source bench/holders.sh

start_service() { # db path
  dotnet "$SERVICE_DLL" --urls "http://127.0.0.1:$PORT" --metrics-urls "$METRICS" --db "$1" \
    --request-log false --create-limit 0 --update-limit 0 --fair-play false >"$OUT/service.log" 2>&1 &
  SERVICE_PID=$!
  for _ in $(seq 1 100); do
    curl -fs "$BASE/datetime" >/dev/null 2>&1 && return 0
    sleep 0.2
  done
  echo "the service did not start; see $OUT/service.log" >&2
  exit 1
}

run_wrk() { # label, then wrk arguments
  local label=$1; shift
  echo "== $label"
  wrk -t"$THREADS" -c"$CONNS" -d"$DURATION" --latency "$@" | grep -E 'requests in|Requests/sec|Latency  |^ +(50|90|99)%|Non-2xx|Socket errors'
}

for players in $SIZES; do
  db="$OUT/players-$players.db"
  tokens="$OUT/tokens-$players.txt"
  echo "== seeding $players players"
  "${BENCH[@]}" seed --db "$db" --players "$players" --tokens "$tokens" --token-count 100000
  seed_holders "$db"
  start_service "$db"
  curl -fs "$BASE/top/100" >/dev/null
  if [[ "$ACHIEVEMENTS_ONLY" == 1 ]]; then
    run_wrk "/top/100, $players players, wrk" "$BASE/top/100"
    run_wrk "/achievements, $players players, wrk" "$BASE/achievements"
    echo "== /top/100, $players players, harness"
    "${BENCH[@]}" latency --base "$BASE" --path /top/100 --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS"
    echo "== /achievements, $players players, harness"
    "${BENCH[@]}" latency --base "$BASE" --path /achievements --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS"
    curl -fs "$BASE/achievements" | head -c 300; echo
    stop_service
    continue
  fi
  if [[ "$players" -ge "$FULL_FROM" ]]; then
    run_wrk "/top/100, $players players, wrk" "$BASE/top/100"
  fi
  if [[ "$players" -ge "$FULL_FROM" ]]; then
    TOKENS="$tokens" run_wrk "/user/around?n=5, $players players, wrk" -s bench/lua/ranking.lua "$BASE/user/around?n=5"
    run_wrk "/country/{flag}/top/100, $players players, wrk" -s bench/lua/country.lua "$BASE/country/1/top/100"
    run_wrk "/week/top/100, $players players, wrk" "$BASE/week/top/100"
    run_wrk "/achievements, $players players, wrk" "$BASE/achievements"
  fi
  if [[ "$BOARDS_ONLY" == 1 ]]; then
    stop_service
    continue
  fi
  TOKENS="$tokens" run_wrk "/user/ranking, $players players, wrk" -s bench/lua/ranking.lua "$BASE/user/ranking"
  echo "== /user/ranking, $players players, harness"
  "${BENCH[@]}" latency --base "$BASE" --path /user/ranking --tokens "$tokens" --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS"
  if [[ "$players" -ge "$FULL_FROM" ]]; then
    echo "== /top/100, $players players, harness"
    "${BENCH[@]}" latency --base "$BASE" --path /top/100 --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS"
    before=$(counted_writes "$METRICS")
    START=$(next_score "$BASE") TOKENS="$tokens" run_wrk "/user/update, $players players, every request a new best, wrk" \
      -s bench/lua/update.lua "$BASE/user/update"
    echo "new bests the service counted: $(( $(counted_writes "$METRICS") - before ))"
    before=$(counted_writes "$METRICS")
    echo "== /user/update, $players players, harness"
    "${BENCH[@]}" latency --base "$BASE" --path /user/update --tokens "$tokens" --connections "$PROBE_CONNS" --seconds "$PROBE_SECONDS"
    echo "new bests the service counted: $(( $(counted_writes "$METRICS") - before ))"
    echo "== /user/create, $players players, harness"
    "${BENCH[@]}" create --base "$BASE" --count "$CREATE_COUNT" --connections 16
  fi
  stop_service
done

[[ "$BOARDS_ONLY" == 1 || "$ACHIEVEMENTS_ONLY" == 1 ]] && exit 0
echo "== fuzz, $FUZZ_COUNT random requests"
start_service "$OUT/fuzz.db"
"${BENCH[@]}" fuzz --base "$BASE" --count "$FUZZ_COUNT" --seed 7 --connections 8
stop_service
