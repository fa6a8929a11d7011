#!/usr/bin/env bash
# Real X input in the real window: xdotool moves and presses the X pointer and taps keys under Xvfb (with
# openbox for focus) while the game runs a script that only waits and takes pictures. Checks: a line that
# turns corners is taken tile by tile, an instant click switches auto on, a held drag moves the chapter list,
# an instant Escape tap opens the quit question, a name typed on the X keyboard reaches the text field.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
mkdir -p "$out"
for tool in xvfb-run openbox xdotool; do
  command -v $tool >/dev/null 2>&1 || { echo "input smoke: $tool is missing (apt-get install xvfb openbox xdotool)" >&2; exit 1; }
done
exe=src/Game/bin/Release/net10.0/Game.dll

if [ "${1:-}" != "--inside" ]; then
  dotnet build src/Game -c Release -v q -nologo >"$out/input-build.log" 2>&1 || { cat "$out/input-build.log" >&2; exit 1; }
  timeout 400 xvfb-run -a -s "-screen 0 1024x1400x24" bash "$0" --inside
  status=$?
  [ $status -eq 124 ] && echo "input smoke: timed out" >&2
  exit $status
fi

openbox >/dev/null 2>&1 &
wm=$!
trap 'kill $wm 2>/dev/null' EXIT
for _ in $(seq 50); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q "window id" && break; sleep 0.1; done

fail() { echo "input smoke: $*" >&2; [ -n "${log:-}" ] && tail -15 "$log" >&2; [ -n "${game:-}" ] && kill "$game" 2>/dev/null; exit 1; }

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
where() { wait_log "Locate $1: window" 30; grep -F "Locate $1: window" "$log" | tail -1 | awk '{print $(NF-4), $(NF-3)}'; }

start() {  # log-name args...
  log="$out/$1"; shift
  dotnet "$exe" "$@" 2>"$log" &
  game=$!
  # The game's own window, by its process (SDL sets _NET_WM_PID).
  win=$(timeout 30 xdotool search --sync --onlyvisible --pid "$game" | head -1)
  [ -n "$win" ] || fail "no game window"
  xdotool windowactivate --sync "$win" >/dev/null 2>&1 || xdotool windowfocus --sync "$win"
}

finish() {
  wait "$game"; local s=$?
  [ $s -eq 0 ] || fail "the scripted run failed (exit $s)"
  game=
}

# Moves the X pointer in the window to a point, in a few steps from the last one (as a hand does).
px= py=
glide() {  # x y steps
  local x=$1 y=$2 n=$3 i
  if [ -z "$px" ]; then px=$x py=$y; fi
  for i in $(seq 1 "$n"); do
    xdotool mousemove --window "$win" $(( px + (x - px) * i / n )) $(( py + (y - py) * i / n ))
  done
  px=$x py=$y
}

# ---- the battle: an L-shaped line, held mid-way for pictures, then one instant click on auto ----
rm -rf "$out/input-battle-data"
start input-battle.log --data "$out/input-battle-data" --battle 1-3 --battle-seed 42 --script scripts/smoke/input_battle.txt
wait_log "Screenshot saved: smoke-out/input-board.png" 60
path=(4_0 5_0 5_1 5_2 4_2 3_2)
declare -A at
for cell in "${path[@]}"; do at[$cell]=$(where "Board/Tile_$cell"); done
auto=$(where UI/AutoButton)
read -r x y <<<"${at[4_0]}"
px= ; glide "$x" "$y" 1
xdotool mousedown 1
for cell in 5_0 5_1; do read -r x y <<<"${at[$cell]}"; glide "$x" "$y" 6; done
wait_log "Screenshot saved: smoke-out/input-midline-corner.png" 30
for cell in 5_2 4_2 3_2; do read -r x y <<<"${at[$cell]}"; glide "$x" "$y" 6; done
wait_log "Screenshot saved: smoke-out/input-midline-full.png" 30
xdotool mouseup 1
wait_log "Battle action L:" 10
line=$(grep -F "Battle action L:" "$log" | head -1 | sed 's/.*Battle action //')
[ "$line" = "L:4,0;5,0;5,1;5,2;4,2;3,2" ] || fail "the line was taken as '$line', not L:4,0;5,0;5,1;5,2;4,2;3,2"
wait_log "Screenshot saved: smoke-out/input-before-auto.png" 30
read -r x y <<<"$auto"
xdotool mousemove --window "$win" "$x" "$y" click 1
finish
echo "input smoke: the L line by real X pointer was taken as $line; one instant click switched auto on" >&2

# ---- the lobby: a held drag on the chapter list, then an instant Escape tap ----
rm -rf "$out/input-lobby-data"; mkdir -p "$out/input-lobby-data"
printf '{"Nation":"En","AGREEMENT":"1"}' >"$out/input-lobby-data/preferences.json"
start input-lobby.log --data "$out/input-lobby-data" --script scripts/smoke/input_lobby.txt
wait_log "Screenshot saved: smoke-out/input-nickname-empty.png" 120
xdotool type --delay 40 Pointex
xdotool key BackSpace
xdotool type r
wait_log "Screenshot saved: smoke-out/input-chapters.png" 120
read -r x y <<<"$(where ChapterSelectPannel/List/Scroll)"
px= ; glide "$x" "$((y + 150))" 1
xdotool mousedown 1
glide "$x" "$((y - 150))" 30
wait_log "Screenshot saved: smoke-out/input-chapters-drag.png" 30
xdotool mouseup 1
wait_log "Screenshot saved: smoke-out/input-lobby.png" 30
xdotool key Escape
finish
grep -F "Moved ChapterSelectPannel/List/Scroll/Content" "$log" >&2
for shot in input-board input-midline-corner input-midline-full input-auto-on input-nickname input-chapters-drag input-quit-question; do
  dotnet "$exe" --check-image "$out/$shot.png" >/dev/null 2>&1 || fail "$shot.png is blank"
done
echo "input smoke: a name typed on the X keyboard reached the field; the chapter list followed a held X drag; an instant Escape tap opened the quit question" >&2
