# Sourced by the load scripts (after OUT is set): Release builds of the service and the bench
# harness, and one service process in the background, stopped on exit.
mkdir -p "$OUT"
dotnet build -c Release -v q -nologo src/GermGuard.Leaderboard/GermGuard.Leaderboard.csproj >/dev/null
dotnet build -c Release -v q -nologo bench/GermGuard.Leaderboard.Bench/GermGuard.Leaderboard.Bench.csproj >/dev/null
SERVICE_DLL=src/GermGuard.Leaderboard/bin/Release/net10.0/GermGuard.Leaderboard.dll
BENCH=(dotnet bench/GermGuard.Leaderboard.Bench/bin/Release/net10.0/GermGuard.Leaderboard.Bench.dll)
SERVICE_PID=""
stop_service() {
  if [[ -n "$SERVICE_PID" ]]; then
    kill "$SERVICE_PID" 2>/dev/null || true
    wait "$SERVICE_PID" 2>/dev/null || true
    SERVICE_PID=""
  fi
}
trap stop_service EXIT

source bench/writes.sh
