# Sourced by the shared-mode load scripts: a PostgreSQL and a Redis of the run's own (PG_FSYNC as
# tools/test-servers.sh takes it; PostgreSQL then restarted with deploy/postgresql.conf, the
# settings a real board runs with, under the port and fsync the script gave), and the background
# processes listed in PIDS, all stopped on exit.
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
cp deploy/postgresql.conf "$servers/run/pg/deploy.conf"
chmod 644 "$servers/run/pg/deploy.conf"
echo "include 'deploy.conf'" >>"$servers/run/pg/postgresql.conf"
if [ "$(id -u)" = 0 ]; then
  runuser -u postgres -- "$GERMGUARD_TEST_PG_BIN/pg_ctl" -D "$servers/run/pg" -l "$servers/run/pg.log" -w restart >/dev/null
else
  "$GERMGUARD_TEST_PG_BIN/pg_ctl" -D "$servers/run/pg" -l "$servers/run/pg.log" -w restart >/dev/null
fi
