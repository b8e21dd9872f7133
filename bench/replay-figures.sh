#!/usr/bin/env bash
# Figures of uploaded replays, on loopback, side by side in one run:
#   1. the time to verify (play again) a level-100 and a level-1 run on one core, and replays per CPU second;
#   2. /user/update p50/p99 at RATE uploads a second with a level-100 replay each (every one played
#      again), beside the same uploads without a replay; the service's resident memory meanwhile,
#      idle, and with its 8 workers all busy (uploads beyond what they can verify: some answered 429);
#   3. 10,000 damaged runs uploaded (bits, cuts, splices, length fields, in the packed file and in
#      its body): answers by kind, 5xx counted;
#   4. today's bot (a level at a time at the fair-play pace, no replay) against a board as it is
#      and one with --require-replays.
# The service runs from a Release build over a SQLite file (fair play off for steps 2 and 3: the
# same players upload again and again), pinned to SERVICE_CORES, the load to LOAD_CORES (step 4 and
# the making of runs, no timings, on BUILD_CORES). With
# LOCK=FILE every measured step holds that lock (flock). Runs of the game's bot are made once and
# kept in OUT/runs.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=${OUT:-/tmp/germguard-replays}
SERVICE_CORES=${SERVICE_CORES:-7-12}
LOAD_CORES=${LOAD_CORES:-13-14}
VERIFY_CORE=${VERIFY_CORE:-7}
BUILD_CORES=${BUILD_CORES:-0-6}
RATE=${RATE:-50}
BUSY_RATE=${BUSY_RATE:-400}
SECONDS_EACH=${SECONDS_EACH:-20}
FUZZ_COUNT=${FUZZ_COUNT:-10000}
BOT_LEVELS=${BOT_LEVELS:-3}
LOCK=${LOCK:-}
mkdir -p "$OUT/runs"

taskset -c "$BUILD_CORES" dotnet build -c Release -v q -nologo src/GermGuard.Leaderboard/GermGuard.Leaderboard.csproj >/dev/null
taskset -c "$BUILD_CORES" dotnet build -c Release -v q -nologo bench/GermGuard.Leaderboard.Bench/GermGuard.Leaderboard.Bench.csproj >/dev/null
SERVICE_DLL=src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll
BENCH=(dotnet bench/GermGuard.Leaderboard.Bench/bin/Release/net10.0/GermGuard.Leaderboard.Bench.dll)
PIDS=()
stop_all() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
  PIDS=()
}
trap stop_all EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }

start_service() { # name, then service options; sets PORT and PID
  local name=$1; shift
  PORT=$(free_port)
  rm -f "$OUT/$name.db"*
  taskset -c "${CORES:-$SERVICE_CORES}" dotnet "$SERVICE_DLL" --urls "http://127.0.0.1:$PORT" --db "$OUT/$name.db" \
    --request-log false --create-limit 0 --update-limit 0 "$@" >"$OUT/$name.log" 2>&1 &
  PID=$!
  PIDS+=("$PID")
  for _ in $(seq 1 100); do
    curl -fs "http://127.0.0.1:$PORT/healthz" >/dev/null 2>&1 && return 0
    sleep 0.2
  done
  echo "the service $name did not start; see $OUT/$name.log" >&2
  exit 1
}

# The runs are made ahead, outside the measured steps.
for level in 1 2 5 100; do
  taskset -c "$BUILD_CORES" "${BENCH[@]}" replay-verify --level "$level" --count 1 --runs "$OUT/runs" >/dev/null
done
# The load's players, each with a level-100 run of its own, made against a throwaway service.
CORES=$BUILD_CORES start_service make --fair-play false
for seeds in 1000 2000; do
  taskset -c "$BUILD_CORES" "${BENCH[@]}" replay-load --base "http://127.0.0.1:$PORT" --level 100 --replay true --rate 1 --seconds 1 --runs "$OUT/runs" --run-seeds $seeds >/dev/null
done
stop_all

rss_mb() { awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$1/status"; }

# Samples the resident memory of PID while a command runs; prints the largest.
with_rss() { # pid, then the command
  local pid=$1; shift
  local peak=0
  "$@" &
  local job=$!
  while kill -0 "$job" 2>/dev/null; do
    local now; now=$(rss_mb "$pid")
    (( now > peak )) && peak=$now
    sleep 0.2
  done
  wait "$job" || true
  echo "   resident memory of the service while it ran: at most $peak MB"
}

measured() {
  if [[ -n "$LOCK" ]]; then exec 9>"$LOCK"; flock 9; fi
}
release() {
  if [[ -n "$LOCK" ]]; then flock -u 9; fi
}

echo "== machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) before the run"

measured
echo "== 1. verifying one run after another on core $VERIFY_CORE"
for level in 100 1; do
  # The service's own runtime setting (its project turns dynamic profile-guided compilation off).
  DOTNET_TieredPGO=0 DOTNET_gcServer=0 taskset -c "$VERIFY_CORE" "${BENCH[@]}" replay-verify --level "$level" --count 60 --runs "$OUT/runs"
done

echo "== 2. uploads at $RATE a second (service on cores $SERVICE_CORES, 8 verify workers; load on $LOAD_CORES)"
start_service upload --fair-play false --verify-workers 8
echo "   resident memory idle: $(rss_mb "$PID") MB"
taskset -c "$LOAD_CORES" "${BENCH[@]}" replay-load --base "http://127.0.0.1:$PORT" --level 100 --replay false --rate "$RATE" --seconds "$SECONDS_EACH" --runs "$OUT/runs"
with_rss "$PID" taskset -c "$LOAD_CORES" "${BENCH[@]}" replay-load --base "http://127.0.0.1:$PORT" --level 100 --replay true --rate "$RATE" --seconds "$SECONDS_EACH" --runs "$OUT/runs"
echo "== 2b. 8 workers busy: uploads with a level-100 replay at $BUSY_RATE a second"
with_rss "$PID" taskset -c "$LOAD_CORES" "${BENCH[@]}" replay-load --base "http://127.0.0.1:$PORT" --level 100 --replay true --rate "$BUSY_RATE" --seconds 10 --runs "$OUT/runs" --run-seeds 2000

echo "== 3. $FUZZ_COUNT damaged runs"
taskset -c "$LOAD_CORES" "${BENCH[@]}" replay-fuzz --base "http://127.0.0.1:$PORT" --count "$FUZZ_COUNT" --runs "$OUT/runs" || true
grep -c "replay verifier fault" "$OUT/upload.log" | sed 's/^/   verifier faults logged: /' || true
stop_all
echo "   load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
release

# Not a timing: run beside the builds, outside the lock.
echo "== 4. today's bot, $BOT_LEVELS levels at the fair-play pace, no replay (fair play on at both boards)"
CORES=$BUILD_CORES start_service as-today
today=$PORT
CORES=$BUILD_CORES start_service replays-required --require-replays true
required=$PORT
taskset -c "$BUILD_CORES" "${BENCH[@]}" replay-bot --base "http://127.0.0.1:$today,http://127.0.0.1:$required" --levels "$BOT_LEVELS"
stop_all
