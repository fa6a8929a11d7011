#!/usr/bin/env bash
# A seeded battle in the real window without dragging: taps on in the preferences, one line by mouse
# clicks (xdotool click), a right-click card on an enemy, then every further line, the mark and the
# skills by the keyboard only (xdotool key) until the result screen. Pictures of the cursor, the card
# and the result. Called by smoke.sh.
set -uo pipefail
tag="battle access"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run openbox xdotool python3

if [ "${1:-}" != "--inside" ]; then
  build_game battle-access-build.log --if-missing
  in_x 600 bash "$self" --inside
  status=$?
  [ $status -eq 124 ] && echo "battle access: timed out" >&2
  exit $status
fi

# The longest line of one element on a logged board ("WWF.../.../..." rows top to bottom), as cells.
longest() {  # board
  python3 - "$1" <<'PY'
import sys
rows = sys.argv[1].split('/')
best = []
def walk(path):
    global best
    if len(path) > len(best): best = list(path)
    c, r = path[-1]
    for dc, dr in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        n = (c + dc, r + dr)
        if 0 <= n[0] < 6 and 0 <= n[1] < 3 and n not in path and rows[n[1]][n[0]] == rows[r][c] != '.':
            walk(path + [n])
for r in range(3):
    for c in range(6):
        if rows[r][c] != '.': walk([(c, r)])
print(' '.join(f'{c},{r}' for c, r in best))
PY
}

board_lines() { grep -c '^Board ' "$log"; }
last_board() { grep '^Board ' "$log" | tail -1 | cut -d' ' -f2; }
actions() { grep -c '^Battle action [LS]' "$log"; }
over() { grep -qx 'Win\|Defeat' "$log"; }

start_wm
data="$out/battle-access-data"
rm -rf "$data"; mkdir -p "$data"
printf '{"Nation":"En","AGREEMENT":"1","ACCESS_TAP_LINK":"1","ACCESS_INSPECT":"1"}' >"$data/preferences.json"
start_game battle-access.log --data "$data" --battle 1-3 --battle-seed 42 --script scripts/smoke/battle_access.txt
read -r x0 y0 < <(where Board/Tile_0_0 60)
read -r x5 y2 < <(where Board/Tile_5_2 10)
read -r ex ey < <(where Field/Enemy_0 10)
tile_x() { echo $(( x0 + (x5 - x0) * $1 / 5 )); }
tile_y() { echo $(( y0 + (y2 - y0) * $1 / 2 )); }

# One line by clicks: each tile of the longest line, then its last tile again.
path=$(longest "$(last_board)")
[ -n "$path" ] || fail "no board in the log"
before=$(actions)
for cell in $path; do
  xdotool mousemove --window "$win" "$(tile_x "${cell%,*}")" "$(tile_y "${cell#*,}")" click 1
  sleep 0.15
done
last=${path##* }
xdotool mousemove --window "$win" "$(tile_x "${last%,*}")" "$(tile_y "${last#*,}")" click 1
for _ in $(seq 50); do [ "$(actions)" -gt "$before" ] && break; sleep 0.1; done
[ "$(actions)" -gt "$before" ] || fail "the clicked line $path was not played"
grep -q "Battle action L:$(echo "$path" | tr ' ' ';')\$" "$log" || fail "the clicked line was logged differently from $path"

# The keyboard from here on: the cursor's first picture, then a right-click card, Escape closes it.
boards=$(board_lines)
for _ in $(seq 200); do [ "$(board_lines)" -gt "$boards" ] && break; sleep 0.1; done
xdotool key --window "$win" Right
cc=1; cr=0
wait_log "Screenshot saved: smoke-out/battle-access-cursor.png" 30
xdotool mousemove --window "$win" "$ex" "$ey" click 3
wait_log "Screenshot saved: smoke-out/battle-access-inspect.png" 30
xdotool key --window "$win" Escape
xdotool key --window "$win" m
turns=0
while ! over && [ $turns -lt 80 ]; do
  turns=$((turns + 1))
  sleep 0.6
  path=$(longest "$(last_board)")
  before=$(actions); boards=$(board_lines)
  # A charged skill goes first (a key that finds none charged is only refused).
  xdotool key --window "$win" --delay 80 1 2 3
  sleep 0.3
  if [ "$(actions)" -eq "$before" ]; then
    keys=()
    for cell in $path; do
      c=${cell%,*}; r=${cell#*,}
      while [ $cc -lt "$c" ]; do keys+=(Right); cc=$((cc + 1)); done
      while [ $cc -gt "$c" ]; do keys+=(Left); cc=$((cc - 1)); done
      while [ $cr -lt "$r" ]; do keys+=(Down); cr=$((cr + 1)); done
      while [ $cr -gt "$r" ]; do keys+=(Up); cr=$((cr - 1)); done
      keys+=(space)
    done
    keys+=(Return)
    xdotool key --window "$win" --delay 60 "${keys[@]}"
  fi
  for _ in $(seq 30); do [ "$(actions)" -gt "$before" ] && break; over && break; sleep 0.1; done
  # Not taken (the board still moved): read the board again and retry.
  [ "$(actions)" -eq "$before" ] && continue
  for _ in $(seq 300); do [ "$(board_lines)" -gt "$boards" ] && break; over && break; sleep 0.1; done
done
finish_game
grep -qx 'Win\|Defeat' "$log" || fail "the battle did not end by keys"
grep -q 'Battle action M' "$log" || fail "the mark key marked nothing"
check_shots "$out/%s.png" battle-access-cursor battle-access-inspect battle-access-result
echo "battle access: one line by clicks, a right-click card, the rest by keys to the result ($(grep -c 'Battle action [LS]' "$log") moves, $(grep -x 'Win\|Defeat' "$log"))" >&2
