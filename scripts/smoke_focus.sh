#!/usr/bin/env bash
# Keyboard focus by real X keys in the real window (xdotool under Xvfb, openbox for focus), at the largest
# text size: Shift+Tab and Return open the settings from the lobby (the focus moves into them), Tab and
# Return open the sound popup,
# Escape goes back; the game's script only waits for each screen and takes its picture. Then the ring
# itself on the lobby, the settings and the access popup in both languages (scripts/smoke/focus_ring.txt).
set -uo pipefail
tag="focus smoke"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run openbox xdotool

if [ "${1:-}" != "--inside" ]; then
  build_game focus-build.log --if-missing
  in_x 400 bash "$self" --inside
  status=$?
  [ $status -eq 124 ] && echo "focus smoke: timed out" >&2
  exit $status
fi

start_wm

fresh_data "$out/focus-keys-data" En
start_game focus-keys.log --data "$out/focus-keys-data" --text-size largest --script scripts/smoke/focus_keys.txt
wait_log "Screenshot saved: smoke-out/focus-keys-lobby.png" 120
xdotool key --delay 120 shift+Tab Return
wait_log "Screenshot saved: smoke-out/focus-keys-settings.png" 30
xdotool key --delay 120 Tab Return
wait_log "Screenshot saved: smoke-out/focus-keys-sound.png" 30
xdotool key --delay 200 Escape Escape
finish_game
check_shots "$out/%s.png" focus-keys-lobby focus-keys-settings focus-keys-sound focus-keys-back
echo "focus smoke: real X keys opened the settings and the sound popup and Escape went back" >&2

for lang in Kr En; do
  dir="$out/focus-ring-$lang"
  fresh_data "$dir/data" "$lang"
  sed "s#OUT#$dir#g" scripts/smoke/focus_ring.txt >"$dir/script.txt"
  dotnet "$exe" --data "$dir/data" --text-size largest --script "$dir/script.txt" 2>"$dir/game.log" || { tail -5 "$dir/game.log" >&2; die "the ring's run in $lang failed"; }
  check_shots "$dir/%s.png" focus-lobby focus-settings focus-access focus-access-pressed focus-hidden-by-click
done
echo "focus smoke: the ring in Korean and English at the largest text size, pictures in $out/focus-ring-*" >&2
