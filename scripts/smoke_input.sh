#!/usr/bin/env bash
# Real X input in the real window: xdotool moves and presses the X pointer and taps keys under Xvfb (with
# openbox for focus) while the game runs a script that only waits and takes pictures. Checks: a line that
# turns corners is taken tile by tile, an instant click switches auto on, a held drag moves the chapter list,
# an instant Escape tap opens the quit question, a name typed on the X keyboard reaches the text field.
set -uo pipefail
tag="input smoke"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run openbox xdotool

if [ "${1:-}" != "--inside" ]; then
  build_game input-build.log
  in_x 400 bash "$self" --inside
  status=$?
  [ $status -eq 124 ] && echo "input smoke: timed out" >&2
  exit $status
fi

start_wm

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
start_game input-battle.log --data "$out/input-battle-data" --battle 1-3 --battle-seed 42 --script scripts/smoke/input_battle.txt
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
finish_game
echo "input smoke: the L line by real X pointer was taken as $line; one instant click switched auto on" >&2

# ---- the lobby: a held drag on the chapter list, then an instant Escape tap ----
fresh_data "$out/input-lobby-data" En
start_game input-lobby.log --data "$out/input-lobby-data" --script scripts/smoke/input_lobby.txt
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
finish_game
grep -F "Moved ChapterSelectPannel/List/Scroll/Content" "$log" >&2
check_shots "$out/%s.png" input-board input-midline-corner input-midline-full input-auto-on input-nickname input-chapters-drag \
  input-quit-question
echo "input smoke: a name typed on the X keyboard reached the field; the chapter list followed a held X drag; an instant Escape tap opened the quit question" >&2
