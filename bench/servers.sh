# Sourced by the shared-mode load scripts: a PostgreSQL and a Redis of the run's own (PG_FSYNC as
# tools/test-servers.sh takes it), and the background processes listed in PIDS, all stopped on exit.
servers=$(mktemp -d /tmp/germguard-bench-servers.XXXXXX)
chmod 755 "$servers"
PIDS=()
cleanup() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null || true; done
  tools/test-servers.sh stop "$servers/run"
  rm -rf "$servers"
}
trap cleanup EXIT
eval "$(tools/test-servers.sh start "$servers/run")"
