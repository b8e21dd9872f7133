#!/usr/bin/env bash
# The program's memory on the main screen, from its own memory map: a build starts in a window
# under Xvfb with a fresh data folder, reaches the main screen, and SETTLE seconds later
# /proc/PID/smaps_rollup, the mappings grouped by what holds them and the biggest single
# mappings are printed, with the peak (VmHWM) and the run's own --stats (first frame, resident
# memory). Beside it an empty window of the same window library (bench/GermGuard.EmptyWindow)
# is measured the same way: the floor the game stands on. At the end one table puts every run
# side by side.
#   bash bench/memory-map.sh
#   APPS="main=/tmp/a/germguard new=/tmp/b/germguard" ROUNDS=3 bash bench/memory-map.sh
# Settings through the environment: SETTLE (seconds, 8), OUT (keeps every file), MODES
# ("default offline"; default is the built-in leaderboard service), APP_DIR (a build folder to
# run instead of building this tree), APPS (several labelled build folders, measured in turn,
# round after round), ROUNDS (1), EMPTY (1: the empty window as well; 0 leaves it out).
set -uo pipefail
cd "$(dirname "$0")/.."

SETTLE=${SETTLE:-8}
OUT=${OUT:-$(mktemp -d /tmp/germguard-memory.XXXXXX)}
MODES=${MODES:-"default offline"}
ROUNDS=${ROUNDS:-1}
EMPTY=${EMPTY:-1}

command -v Xvfb >/dev/null || { echo "Xvfb is missing: apt-get install -y xvfb" >&2; exit 2; }
mkdir -p "$OUT"
if [[ -n "${APPS:-}" ]]; then
  read -r -a apps <<< "$APPS"
else
  source bench/app.sh
  apps=("${APP_DIR:+app}${APP_DIR:-release}=$(dirname "$APP")")
fi
if [[ "$EMPTY" == 1 ]]; then
  dotnet build -c Release -v q -nologo bench/GermGuard.EmptyWindow -o "$OUT/empty-window" >/dev/null || exit 2
fi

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

# Rss grouped by what holds it, one "kB<TAB>group" line each; $2 is the program's folder.
groups() {
  awk -v app="$2" '
    /^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6) ? $6 : "[anon]"; next }
    /^Rss:/ {
      if ($2 == 0) next
      g = "other"
      if (name == "[anon]" || name ~ /^\[stack/) g = "anonymous (GC heap, thread heaps, stacks)"
      else if (name == "[heap]") g = "C heap (driver textures, native buffers)"
      else if (name ~ /doublemapper/) g = "compiled code and stubs (doublemapper)"
      else if (name ~ /SYSV/) g = "window image (X shared memory)"
      else if (name ~ /libLLVM|\/dri\/|libgallium|libGLX|libGL\.so|libEGL|libglapi|libgbm|libdrm/) g = "OpenGL driver"
      else if (app != "" && index(name, app "/") == 1 && name ~ /\.so[.0-9]*$/) g = "program: native libraries (raylib, sqlite)"
      else if (app != "" && index(name, app "/") == 1) g = "program: executable and assemblies"
      else if (name ~ /\/dotnet\/shared\//) g = "runtime: shared .NET folder"
      else if (name ~ /\.so[.0-9]*$/) g = "system libraries"
      rss[g] += $2
    }
    END { for (k in rss) printf "%d\t%s\n", rss[k], k }' "$1" | sort -rn
}

# One run: label, mode, round, the command and its arguments. Leaves its files in $OUT/label-mode-round.
measure() {
  local label=$1 mode=$2 round=$3; shift 3
  local dir="$OUT/$label-$mode-$round" app_folder
  app_folder=$(dirname "$1")
  rm -rf "$dir"; mkdir -p "$dir/data"
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$dir/display" 2>/dev/null &
  local xvfb=$!
  for _ in $(seq 100); do [[ -s "$dir/display" ]] && break; sleep 0.05; done
  DISPLAY=":$(tr -d '\n' < "$dir/display")" "$@" >"$dir/out.log" 2>&1 &
  local pid=$!
  if [[ "$label" == empty ]]; then
    sleep 2
  else
    for _ in $(seq 1200); do grep -q "wait-real" "$dir/out.log" 2>/dev/null && break; kill -0 "$pid" 2>/dev/null || break; sleep 0.05; done
  fi
  sleep "$SETTLE"
  cp "/proc/$pid/smaps_rollup" "$dir/smaps_rollup" 2>/dev/null
  cp "/proc/$pid/smaps" "$dir/smaps" 2>/dev/null
  cp "/proc/$pid/status" "$dir/status" 2>/dev/null
  wait "$pid"; local rc=$?
  kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null
  groups "$dir/smaps" "$app_folder" > "$dir/groups"
  local rss peak first
  rss=$(awk '/^Rss:/ { printf "%.0f", $2 / 1024 }' "$dir/smaps_rollup")
  peak=$(awk '/^VmHWM:/ { printf "%.0f", $2 / 1024 }' "$dir/status")
  first=$(sed -n 's/^start to first drawn frame: \([0-9]*\) ms/\1/p' "$dir/out.log")
  printf "%s\t%s\t%s\t%s\t%s\t%s\n" "$label" "$mode" "$round" "$rss" "$peak" "${first:--}" >> "$OUT/summary"
  echo "== $label, $mode, round $round: exit $rc, $SETTLE s on the main screen: $rss MB, peak $peak MB, first frame ${first:--} ms"
  grep -E '^(Rss|Pss|Anonymous|Private_Dirty|Shared_Clean|Private_Clean):' "$dir/smaps_rollup" | tr -s ' '
  echo "-- by what holds it (Rss)"
  awk -F'\t' '{ printf "%9d kB  %s\n", $1, $2 }' "$dir/groups"
  echo "-- biggest mappings (Rss)"
  biggest "$dir/smaps" 15
  echo "-- the run's own figures"
  grep -E '^(start to first|resident memory|pictures:)' "$dir/out.log"
}

rm -f "$OUT/summary"
for round in $(seq "$ROUNDS"); do
  for entry in "${apps[@]}"; do
    label=${entry%%=*} folder=${entry#*=}
    for mode in $MODES; do
      extra=()
      [[ "$mode" == offline ]] && extra=(--offline)
      measure "$label" "$mode" "$round" "$folder/GermGuard" --data-dir "$OUT/$label-$mode-$round/data" --script "$OUT/main.scenario" --stats "${extra[@]}"
    done
  done
  [[ "$EMPTY" == 1 ]] && measure empty window "$round" "$OUT/empty-window/EmptyWindow" $((SETTLE + 4))
done

echo
echo "== side by side (MB; each run's main screen, peak and first drawn frame)"
printf "%-12s %-8s %5s %9s %7s %12s\n" build mode round "main (MB)" peak "first (ms)"
awk -F'\t' '{ printf "%-12s %-8s %5s %9s %7s %12s\n", $1, $2, $3, $4, $5, $6 }' "$OUT/summary"
echo "-- by what holds it, MB (mean over rounds)"
for d in "$OUT"/*-*-*/; do
  [[ -f "$d/groups" ]] || continue
  run=$(basename "$d"); run=${run%-*}
  awk -F'\t' -v run="$run" '{ print run "\t" $2 "\t" $1 }' "$d/groups"
done | awk -F'\t' '
  { key = $1 SUBSEP $2; sum[key] += $3; n[key]++; if (!($1 in seen)) { seen[$1] = 1; runs[++nr] = $1 } ; if (!($2 in gs)) { gs[$2] = 1; groups[++ng] = $2 } }
  END {
    printf "%-44s", ""; for (r = 1; r <= nr; r++) printf " %16s", runs[r]; printf "\n"
    for (g = 1; g <= ng; g++) {
      printf "%-44s", groups[g]
      for (r = 1; r <= nr; r++) { key = runs[r] SUBSEP groups[g]; printf " %16.1f", (n[key] ? sum[key] / n[key] / 1024 : 0) }
      printf "\n"
    }
  }'
echo "files: $OUT"
