# Sourced by scripts that run the game in a window without a display:
#   read -r number pid <<< "$(private_screen DIR)"; DISPLAY=":$number" ...; kill "$pid"
# Starts Xvfb (1920 x 1080) on a display number it picks itself. A number that another server is
# still giving up can be handed out again at once, and two servers then share it (one on the
# socket file, one on the abstract socket), which crashes the windows opened there; so the
# server is kept only when, a moment after it came up, both of that number's sockets are its own.
private_screen() {
  local dir=$1 n pid
  mkdir -p "$dir"
  for _ in 1 2 3 4 5; do
    rm -f "$dir/display"
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$dir/display" >/dev/null 2>>"$dir/xvfb.log" &
    pid=$!
    for _ in $(seq 100); do [[ -s "$dir/display" ]] && break; sleep 0.05; done
    n=$(tr -d '\n' < "$dir/display" 2>/dev/null)
    sleep 0.5
    if [[ -n "$n" ]] && { ! command -v ss >/dev/null || [[ $(ss -xlp | grep -c "/tmp/.X11-unix/X$n .*pid=$pid,") == 2 ]]; }; then
      echo "$n $pid"
      return 0
    fi
    kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  done
  return 1
}
