#!/usr/bin/env bash
# Real X keys in the real window: xdotool taps Escape under Xvfb (with openbox for focus) in a seeded
# battle; the first tap opens the pause panel, the second closes it. Called by battle_smoke.sh.
set -uo pipefail
tag="battle keys"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run openbox xdotool

if [ "${1:-}" != "--inside" ]; then
  build_game battle-keys-build.log --if-missing
  in_x 200 bash "$self" --inside
  status=$?
  [ $status -eq 124 ] && echo "battle keys: timed out" >&2
  exit $status
fi

start_wm
rm -rf "$out/battle-keys-data"
start_game battle-keys.log --data "$out/battle-keys-data" --battle 1-3 --battle-seed 42 --script scripts/smoke/battle_keys.txt
wait_log "Screenshot saved: smoke-out/battle-keys-board.png" 60
xdotool key --window "$win" Escape
wait_log "Screenshot saved: smoke-out/battle-keys-paused.png" 30
xdotool key --window "$win" Escape
finish_game
check_shots "$out/%s.png" battle-keys-board battle-keys-paused battle-keys-resumed
echo "battle keys: one Escape tap on the X keyboard paused the battle behind its panel, a second one resumed it" >&2
