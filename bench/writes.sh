# Sourced by the load scripts: where an upload run starts its scores, and the writes the services counted.
# The first score of an upload run: one above the board's current top (0 on an empty board), so
# every upload of the run is a new best whatever earlier runs wrote.
next_score() { # API base URL
  local top
  top=$(curl -fs "$1/top/100" | grep -o '"score":[0-9]*' | head -1 | cut -d: -f2)
  echo $(( ${top:-0} + 1 ))
}

# Uploads the services counted as changing a player's row (a new best), summed over the given
# metrics roots (each service started with --metrics-urls).
counted_writes() { # metrics root URL...
  local total=0 n url
  for url in "$@"; do
    n=$(curl -fs "$url/metrics" | awk '/^germguard_leaderboard_uploads_total\{.*result="changed"/ { s += $2 } END { printf "%d", s }')
    total=$((total + ${n:-0}))
  done
  echo "$total"
}
