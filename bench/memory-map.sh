#!/usr/bin/env bash
# The program's memory on the main screen, from its own memory map: a Release build starts in a
# window under Xvfb with a fresh data folder, reaches the main screen, and SETTLE seconds later
# /proc/PID/smaps_rollup and the biggest mappings of /proc/PID/smaps are printed; the run's own
# --stats (first frame, resident memory) follow. Once with the built-in leaderboard service and
# once with --offline.
#   bash bench/memory-map.sh
# Settings through the environment: SETTLE (seconds, 8), OUT (keeps every file), MODES
# ("default offline"), APP_DIR (a build folder to run instead of building this tree).
set -uo pipefail
cd "$(dirname "$0")/.."

SETTLE=${SETTLE:-8}
OUT=${OUT:-$(mktemp -d /tmp/germguard-memory.XXXXXX)}
MODES=${MODES:-"default offline"}

command -v Xvfb >/dev/null || { echo "Xvfb is missing: apt-get install -y xvfb" >&2; exit 2; }
mkdir -p "$OUT"
source bench/app.sh

cat > "$OUT/main.scenario" <<EOF
until active MainMenu.Screen_Buttons within 60
# the map is read from outside while this waits
wait-real $((SETTLE + 4))
EOF

# Rss by mapping: anonymous mappings of the runtime and the drivers each on their own line
# (address range and size), files added up by path.
biggest() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / { range = $1; name = (NF >= 6) ? $6 : "[anon]"; if (NF > 6) for (i = 7; i <= NF; i++) name = name " " $i; next }
    /^Rss:/ {
      if ($2 == 0) next
      if (name == "[anon]" || name ~ /^\[/) { key = name " " range } else { key = name }
      rss[key] += $2
    }
    END { for (k in rss) printf "%9d kB  %s\n", rss[k], k }' "$1" | sort -rn | head -n "${2:-15}"
}

for mode in $MODES; do
  dir="$OUT/$mode"
  rm -rf "$dir"; mkdir -p "$dir/data"
  extra=()
  [[ "$mode" == offline ]] && extra=(--offline)
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$dir/display" 2>/dev/null &
  xvfb=$!
  for _ in $(seq 100); do [[ -s "$dir/display" ]] && break; sleep 0.05; done
  DISPLAY=":$(tr -d '\n' < "$dir/display")" "$APP" --data-dir "$dir/data" --script "$OUT/main.scenario" --stats "${extra[@]}" >"$dir/out.log" 2>&1 &
  pid=$!
  for _ in $(seq 1200); do grep -q "wait-real" "$dir/out.log" 2>/dev/null && break; kill -0 "$pid" 2>/dev/null || break; sleep 0.05; done
  sleep "$SETTLE"
  cp "/proc/$pid/smaps_rollup" "$dir/smaps_rollup" 2>/dev/null
  cp "/proc/$pid/smaps" "$dir/smaps" 2>/dev/null
  wait "$pid"; rc=$?
  kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null
  echo "== $mode (${extra[*]:-built-in service}), exit $rc, $SETTLE s on the main screen"
  grep -E '^(Rss|Pss|Anonymous|Private_Dirty|Shared_Clean|Private_Clean):' "$dir/smaps_rollup" | tr -s ' '
  echo "-- biggest mappings (Rss)"
  biggest "$dir/smaps" 15
  echo "-- the run's own figures"
  grep -E '^(start to first|resident memory)' "$dir/out.log"
done
echo "files: $OUT"
