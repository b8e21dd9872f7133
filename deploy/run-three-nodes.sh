#!/usr/bin/env bash
# Starts three leaderboard nodes on ports 5081-5083 over one PostgreSQL and one Redis, in the
# background, and stops them all on Ctrl-C. Put deploy/nginx.conf in front of them. Each node's
# metrics are on 127.0.0.1:9181-9183 (/metrics; /healthz and /readyz there too), for Prometheus.
#   deploy/run-three-nodes.sh "Host=db.local;Username=germguard;Password=...;Database=germguard" redis.local:6379
set -euo pipefail
cd "$(dirname "$0")/.."
postgres=${1:?PostgreSQL connection string}
redis=${2:?Redis HOST:PORT}
dotnet build -c Release -v q -nologo src/GermGuard.Leaderboard >/dev/null
dll=src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll
pids=()
trap 'kill "${pids[@]}" 2>/dev/null; wait' EXIT INT TERM
for port in 5081 5082 5083; do
  # nginx on this host forwards each player's address; the nodes take it only from there.
  dotnet "$dll" --urls "http://127.0.0.1:$port" --metrics-urls "http://127.0.0.1:$((port + 4100))" \
    --postgres "$postgres" --redis "$redis" --trusted-proxy 127.0.0.1 &
  pids+=($!)
done
wait
