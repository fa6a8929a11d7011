# The steps every window smoke script shares; sourced, never run on its own. Before sourcing, a script may
# set `tag` (the word its messages start with) and `out` (its output folder, smoke-out/ unless set).
# Leaves the working folder at the repo's root and the output folder made.
self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"  # the sourcing script, for running itself inside Xvfb
cd "$(dirname "${BASH_SOURCE[0]}")/.." || exit 1
tag=${tag:-smoke}
out=${out:-smoke-out}
exe=src/Game/bin/Release/net10.0/Game.dll
screen="-screen 0 1024x1400x24"
mkdir -p "$out"

die() { echo "$tag: $*" >&2; exit 1; }

need_tools() {  # tool...
  local t
  for t; do command -v "$t" >/dev/null 2>&1 || die "$t is missing (apt-get install xvfb openbox xdotool)"; done
}

# Builds the game (its log in the output folder); with --if-missing only when there is no build yet, so
# that a script run on its own after a build reuses it.
build_game() {  # log-name [--if-missing]
  # Under smoke.sh the game is built once before the runs start side by side.
  [ -n "${SMOKE_BUILT:-}" ] && [ -f "$exe" ] && return 0
  [ "${2:-}" = --if-missing ] && [ -f "$exe" ] && return 0
  dotnet build src/Game -c Release -v q -nologo >"$out/$1" 2>&1 || { cat "$out/$1" >&2; die "build failed"; }
}

# A data folder holding only the player's language and the accepted terms, as after the first start.
fresh_data() {  # folder nation
  rm -rf "$1"; mkdir -p "$1"
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$2" >"$1/preferences.json"
}

# A copy of a script with one word replaced everywhere (the language in most scripts).
localise() {  # script word value copy
  sed "s/$2/$3/g" "$1" >"$4"
}

# Runs a command in its own virtual X server.
in_x() {  # seconds command...
  local secs=$1; shift
  timeout "$secs" xvfb-run -a -s "$screen" "$@"
}

# Runs a command in its own X server, its errors to a log; when it fails, shows the log's end and stops.
xrun() {  # seconds log what command...
  local secs=$1 log=$2 what=$3; shift 3
  in_x "$secs" "$@" 2>"$log"
  local s=$?
  [ $s -eq 0 ] || { tail -20 "$log" >&2; die "$what failed (exit $s)"; }
}

# The game in its own X server, as xrun.
xgame() {  # seconds log what game-options...
  local secs=$1 log=$2 what=$3; shift 3
  xrun "$secs" "$log" "$what" dotnet "$exe" "$@"
}

# Inside an X server: starts a window manager (focus, fullscreen) and waits until it owns the screen,
# since the game asks it for fullscreen and focus right away. It goes when the script ends.
start_wm() {
  openbox >/dev/null 2>&1 &
  wm=$!
  trap 'kill $wm 2>/dev/null' EXIT
  for _ in $(seq 50); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q "window id" && break; sleep 0.1; done
}

# Every screenshot must be drawn: a format with %s, filled with each name, or %s and the paths themselves.
check_shots() {  # format name...
  local fmt=$1 name file; shift
  for name; do
    file=$(printf "$fmt" "$name")
    dotnet "$exe" --check-image "$file" || die "$(basename "$file") is blank"
  done
}

# Each named call must have gone to the server in this run's log.
check_sent() {  # log call...
  local log=$1 call; shift
  for call; do grep -q "ServerSend - $call" "$log" || die "$(basename "$log" .log) never sent $call"; done
}

# ---- real X input (xdotool) inside an X server with a window manager; the game runs in the background ----

fail() { echo "$tag: $*" >&2; [ -n "${log:-}" ] && tail -15 "$log" >&2; [ -n "${game:-}" ] && kill "$game" 2>/dev/null; exit 1; }

# Waits for a line in the game's log (fixed text), or fails when the game ends first.
wait_log() {  # text seconds
  local i
  for i in $(seq $(( $2 * 10 ))); do
    grep -qF -- "$1" "$log" && return 0
    kill -0 "$game" 2>/dev/null || fail "the game ended before: $1"
    sleep 0.1
  done
  fail "no '$1' in the log after $2 s"
}

# The window pixel of a node's centre, as the script's locate step logged it.
where() {  # node [seconds]
  wait_log "Locate $1: window" "${2:-30}"
  grep -F "Locate $1: window" "$log" | tail -1 | awk '{print $(NF-4), $(NF-3)}'
}

# Starts the game and gives its own window (found by its process; SDL sets _NET_WM_PID) the focus.
start_game() {  # log-name game-options...  (GAME_PROGRAM: a published build's program instead of the build's Game.dll)
  log="$out/$1"; shift
  if [ -n "${GAME_PROGRAM:-}" ]; then "$GAME_PROGRAM" "$@" 2>"$log" & else dotnet "$exe" "$@" 2>"$log" & fi
  game=$!
  win=$(timeout 30 xdotool search --sync --onlyvisible --pid "$game" | head -1)
  [ -n "$win" ] || fail "no game window"
  xdotool windowactivate --sync "$win" >/dev/null 2>&1 || xdotool windowfocus --sync "$win"
}

finish_game() {
  wait "$game"; local s=$?
  [ $s -eq 0 ] || fail "the scripted run failed (exit $s)"
  game=
}
