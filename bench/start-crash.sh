#!/usr/bin/env bash
# Windowed starts in a row under Xvfb: each start has a fresh data folder,
# reaches the main screen, draws a few frames and exits. Counts the starts that end by a signal
# (a crash), the ones that hang past the time-out and the ones whose scenario failed.
#   bash bench/start-crash.sh [STARTS] [LANES]      (defaults 300 and 6)
# LANES starts run side by side. Each failed start keeps its folder (output, and a core file
# when CORES=1 and the system writes cores to the working folder) under $OUT.
# Settings through the environment: OUT, TIMEOUT (seconds a start may take), CORES, ARGS, and
# APP_DIR (a build folder to run instead of building this tree).
set -uo pipefail
cd "$(dirname "$0")/.."

STARTS=${1:-300}
LANES=${2:-6}
OUT=${OUT:-$(mktemp -d /tmp/germguard-starts.XXXXXX)}
TIMEOUT=${TIMEOUT:-120}
CORES=${CORES:-0}
# more options for every start, e.g. ARGS=--dev for the graphics library's warnings
read -r -a EXTRA <<< "${ARGS:-}"

command -v Xvfb >/dev/null || { echo "Xvfb is missing: apt-get install -y xvfb" >&2; exit 2; }
mkdir -p "$OUT"
source bench/app.sh

cat > "$OUT/start.scenario" <<'EOF'
# one start: the main screen appears, a few frames are drawn, the program exits
until active MainMenu.Screen_Buttons within 60
frames 10
EOF

# One X server per lane for the lane's whole run.
source tools/screen.sh
lane_display() { private_screen "$OUT/xvfb-$1"; }

one_start() {
  local i=$1 display=$3 dir="$OUT/start-$1" rc
  mkdir -p "$dir/data"
  (
    cd "$dir" || exit 2
    [[ "$CORES" == 1 ]] && ulimit -c unlimited
    DISPLAY=":$display" exec timeout -k 5 "$TIMEOUT" "$APP" --data-dir "$dir/data" --script "$OUT/start.scenario" "${EXTRA[@]}" >"$dir/out.log" 2>&1
  )
  rc=$?
  echo "$i $rc" >> "$OUT/results.$2"
  [[ "$rc" == 0 ]] && rm -rf "$dir"
}

lane() {
  local lane=$1 got display xvfb
  if ! got=$(lane_display "$lane"); then
    for ((i = lane; i < STARTS; i += LANES)); do echo "$i xvfb" >> "$OUT/results.$lane"; done
    return
  fi
  read -r display xvfb <<< "$got"
  for ((i = lane; i < STARTS; i += LANES)); do one_start "$i" "$lane" "$display"; done
  kill "$xvfb" 2>/dev/null
  for _ in $(seq 50); do kill -0 "$xvfb" 2>/dev/null || break; sleep 0.1; done
}

began=$(date +%s)
for ((l = 0; l < LANES; l++)); do lane "$l" & done
wait
took=$(( $(date +%s) - began ))

cat "$OUT"/results.* | sort -n > "$OUT/results"
total=$(wc -l < "$OUT/results")
passed=$(awk '$2 == 0' "$OUT/results" | wc -l)
failed=$(awk '$2 == 1' "$OUT/results" | wc -l)
hung=$(awk '$2 == 124 || $2 == 137' "$OUT/results" | wc -l)
crashed=$(awk '$2 ~ /^[0-9]+$/ && $2 > 128 && $2 != 137' "$OUT/results" | wc -l)
other=$(( total - passed - failed - hung - crashed ))
echo "starts: $total in ${took}s ($LANES lanes), passed $passed, crashed $crashed, hung $hung, scenario failed $failed, other $other"
awk '$2 != 0 { print "  start " $1 ": exit " $2 }' "$OUT/results"
echo "results and failed starts: $OUT"
[[ "$crashed" == 0 && "$hung" == 0 && "$other" == 0 ]]
