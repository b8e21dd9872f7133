#!/usr/bin/env bash
# Three shared-mode nodes scraped by Debian's Prometheus (every second) under a short wrk load
# (/top/100, then /user/update, then /user/ranking), and a picture of Prometheus's own graph of the
# p99 request time per route during it, taken by the distribution's headless Chromium. Loopback
# only; everything ends by itself. Needs wrk, prometheus, chromium, redis-server and PostgreSQL.
#   SHOT=/tmp/latency.png PLAYERS=20000 DURATION=10s bash bench/metrics-graph.sh
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${OUT:-/tmp/germguard-metrics-graph}
SHOT=${SHOT:-$OUT/prometheus-latency.png}
PLAYERS=${PLAYERS:-20000}
DURATION=${DURATION:-10s}
CONNS=${CONNS:-12}
PROM_PORT=${PROM_PORT:-5399}
for tool in wrk prometheus chromium curl; do
  command -v "$tool" >/dev/null || { echo "$tool is missing" >&2; exit 2; }
done
source bench/service.sh
export LUA_DIR="$PWD/bench/lua" THREADS=2

source bench/servers.sh

echo "== seeding $PLAYERS players and moving them into PostgreSQL"
"${BENCH[@]}" seed --db "$servers/seed.db" --players "$PLAYERS" --tokens "$OUT/tokens.txt" --token-count "$PLAYERS" >/dev/null
dotnet "$SERVICE_DLL" import-sqlite --db "$servers/seed.db" --postgres "$GERMGUARD_TEST_POSTGRES" >/dev/null

targets=()
for i in 0 1 2; do
  dotnet "$SERVICE_DLL" --urls "http://127.0.0.1:$((5380 + i))" --metrics-urls "http://127.0.0.1:$((5390 + i))" \
    --postgres "$GERMGUARD_TEST_POSTGRES" --redis "$GERMGUARD_TEST_REDIS" --request-log false \
    --create-limit 0 --update-limit 0 --fair-play false >"$OUT/node-$i.log" 2>&1 &
  PIDS+=($!)
  targets+=("'127.0.0.1:$((5390 + i))'")
done
for i in 0 1 2; do
  until [[ "$(curl -s -o /dev/null -w '%{http_code}' "http://127.0.0.1:$((5390 + i))/readyz")" == 200 ]]; do sleep 0.2; done
done
cat >"$servers/prometheus.yml" <<EOF
global:
  scrape_interval: 1s
scrape_configs:
  - job_name: germguard
    static_configs:
      - targets: [$(IFS=,; echo "${targets[*]}")]
EOF
prometheus --config.file="$servers/prometheus.yml" --storage.tsdb.path="$servers/tsdb" \
  --web.listen-address="127.0.0.1:$PROM_PORT" >"$OUT/prometheus.log" 2>&1 &
PIDS+=($!)
until curl -fs "http://127.0.0.1:$PROM_PORT/-/ready" >/dev/null; do sleep 0.2; done
sleep 3

spread() { # path, lua script or ""
  local wrks=()
  for i in 0 1 2; do
    local args=(-t"$THREADS" -c$((CONNS / 3)) -d"$DURATION")
    [[ -n "$2" ]] && args+=(-s "$2")
    PART=$i PARTS=3 TOKENS="$OUT/tokens.txt" wrk "${args[@]}" "http://127.0.0.1:$((5380 + i))/leaderboard/api$1" >"$OUT/wrk-$i.txt" &
    wrks+=($!)
  done
  for pid in "${wrks[@]}"; do wait "$pid" || true; done
  awk -v p="$1" '/requests in/ { n += $1 } END { printf "%-16s %d requests\n", p, n }' "$OUT"/wrk-*.txt
}
echo "== load: $DURATION each on three nodes, $CONNS connections"
spread /top/100 ""
before=$(counted_writes http://127.0.0.1:5390 http://127.0.0.1:5391 http://127.0.0.1:5392)
START=$(next_score http://127.0.0.1:5380/leaderboard/api) spread /user/update bench/lua/update.lua
echo "new bests the nodes counted: $(( $(counted_writes http://127.0.0.1:5390 http://127.0.0.1:5391 http://127.0.0.1:5392) - before ))"
spread /user/ranking bench/lua/ranking.lua
sleep 3

query='histogram_quantile(0.99, sum by (le, http_route) (rate(http_server_request_duration_seconds_bucket{job="germguard",http_route=~"/leaderboard/api/.*"}[5s])))'
echo "== Prometheus: request count and p99 per route"
curl -fs "http://127.0.0.1:$PROM_PORT/api/v1/query" --data-urlencode \
  'query=sum by (http_route) (http_server_request_duration_seconds_count{job="germguard",http_route=~"/leaderboard/api/.*"})' | head -c 2000; echo
curl -fs "http://127.0.0.1:$PROM_PORT/api/v1/query" --data-urlencode "query=$query" | head -c 2000; echo
encoded=$(python3 -c 'import sys, urllib.parse; print(urllib.parse.quote(sys.argv[1], safe=""))' "$query")
url="http://127.0.0.1:$PROM_PORT/graph?g0.expr=$encoded&g0.tab=0&g0.range_input=2m&g0.step_input=1"
chromium --headless --no-sandbox --disable-gpu --hide-scrollbars --window-size=1400,900 \
  --virtual-time-budget=15000 --screenshot="$SHOT" "$url" >/dev/null 2>&1
echo "== screenshot: $SHOT"
