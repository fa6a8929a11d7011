#!/usr/bin/env bash
# The window and the popups with real X input (xdotool) under Xvfb with openbox, on a 1280 x 720 screen:
# - the first start's window and its frame fit the work area, the terms' agree button on screen; quick real
#   clicks close the agreements without starting the game; the title's language choice shows it in Korean;
# - a moved and resized window opens there again; a maximised one opens maximised, a fullscreen one
#   fullscreen; a place kept off every display is not restored;
# - Enter sends the nickname; Escape opens and closes the quit question, closes the sound popup and the
#   settings; a click beneath a popup does nothing; the settings' language choice shows the lobby anew;
#   Enter on the quit question ends the game.
set -uo pipefail
tag="frame smoke"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run openbox xdotool xwininfo xprop
screen="-screen 0 1280x720x24"
sw=1280 sh=720

if [ "${1:-}" != "--inside" ]; then
  build_game frame-build.log --if-missing
  in_x 420 bash "$self" --inside
  status=$?
  [ $status -eq 124 ] && echo "$tag: timed out" >&2
  exit $status
fi

start_wm

# The window's client rectangle on the screen and the frame the window manager draws round it.
geometry() {  # -> x y w h left right top bottom
  local info ext
  info=$(xwininfo -id "$win")
  ext=$(xprop -id "$win" _NET_FRAME_EXTENTS | sed 's/.*= //; s/,//g')
  echo "$(awk '/Absolute upper-left X/{x=$NF} /Absolute upper-left Y/{y=$NF} /Width:/{w=$NF} /Height:/{h=$NF} END{print x, y, w, h}' <<<"$info") ${ext:-0 0 0 0}"
}

# The whole frame lies on the screen (the work area: openbox has no panel here).
check_fits() {  # what
  local x y w h l r t b
  read -r x y w h l r t b <<<"$(geometry)"
  (( x - l >= 0 && y - t >= 0 && x + w + r <= sw && y + h + b <= sh )) ||
    fail "$1: the window ${w}x${h} at $x,$y (frame $l $r $t $b) does not fit the ${sw}x${sh} screen"
  echo "$tag: $1: window ${w}x${h} at $x,$y, its frame inside the ${sw}x${sh} screen" >&2
}

click_at() {  # window-x window-y: one quick real click (press and release at once)
  xdotool mousemove --window "$win" "$1" "$2" click 1
}

pref() {  # data-folder key
  python3 -c 'import json,sys; print(json.load(open(sys.argv[1]+"/preferences.json")).get(sys.argv[2], ""))' "$1" "$2"
}

# ---- a first start: the terms, the window's fit, quick clicks, the title's language ----
data="$out/frame-data"
rm -rf "$data"; mkdir -p "$data"
printf '{"Nation":"En"}' >"$data/preferences.json"
start_game frame-first.log --data "$data" --script scripts/smoke/frame_first.txt
wait_log "Screenshot saved: smoke-out/frame-terms-en.png" 90
check_fits "first start"
read -r _ y _ h _ _ _ _ <<<"$(geometry)"
read -r ax ay <<<"$(where TOU/Panel/Face/Close)"
(( ay > 0 && ay < h && y + ay < sh )) || fail "the terms' agree button is at window y $ay, off the ${h}-pixel window"
read -r lx ly <<<"$(where Language/Lang_Kr)"
click_at "$ax" "$ay"
read -r px py <<<"$(where PP/Panel/Face/Close)"
click_at "$px" "$py"
wait_log "Screenshot saved: smoke-out/frame-title-en.png" 30
click_at "$lx" "$ly"
wait_log "Screenshot saved: smoke-out/frame-title-kr.png" 30
grep -q "ServerSend - CheckVersion" "$log" && fail "closing the agreements or choosing the language started the game"
[ "$(pref "$data" Nation)" = Kr ] || fail "the language chosen on the title was not kept"
xdotool windowmove "$win" 60 40
xdotool windowsize "$win" 450 620
wait_log "Window kept: 450x620" 20
kept=$(grep -F "Window kept: 450x620" "$log" | tail -1 | sed 's/.*Window kept: //; s/, mode.*//')
click_at 225 500
finish_game
echo "$tag: the agreements closed by quick clicks without starting the game; the title switched to Korean; kept $kept" >&2

# ---- the next start: where the last one left it; then maximised ----
start_game frame-again.log --data "$data" --script scripts/smoke/frame_again.txt
wait_log "Screenshot saved: smoke-out/frame-title-again.png" 90
grep -qF "Window plan: $kept (" "$log" || fail "the window was not planned as kept ($kept): $(grep -F 'Window plan' "$log")"
read -r x y w h l r t b <<<"$(geometry)"
[ "${w}x${h} at $x,$y" = "$kept" ] || fail "the window opened ${w}x${h} at $x,$y, not $kept"
check_fits "restored"
# A double click on the title bar maximises (openbox's own binding).
xdotool mousemove $(( x + w / 2 )) $(( y - t / 2 )) click --repeat 2 --delay 120 1
wait_log "mode Maximized" 20
read -r _ _ mw mh _ _ _ _ <<<"$(geometry)"
click_at $(( mw / 2 )) $(( mh * 3 / 4 ))
finish_game
echo "$tag: the moved and resized window opened as kept; then maximised" >&2

start_game frame-maximised.log --data "$data" --script scripts/smoke/frame_again.txt
wait_log "Screenshot saved: smoke-out/frame-title-again.png" 90
xprop -id "$win" _NET_WM_STATE | grep -q MAXIMIZED_VERT || fail "the maximised window did not open maximised: $(xprop -id "$win" _NET_WM_STATE)"
check_fits "maximised"
xdotool key F11
wait_log "mode Fullscreen" 20
read -r _ _ fw fh _ _ _ _ <<<"$(geometry)"
click_at $(( fw / 2 )) $(( fh * 3 / 4 ))
finish_game

start_game frame-fullscreen.log --data "$data" --script scripts/smoke/frame_again.txt
wait_log "Screenshot saved: smoke-out/frame-title-again.png" 90
grep -q "Fullscreen on" "$log" || fail "the fullscreen window did not open fullscreen"
read -r _ _ fw fh _ _ _ _ <<<"$(geometry)"
[ "${fw}x${fh}" = "${sw}x${sh}" ] || fail "the fullscreen window is ${fw}x${fh}"
click_at $(( fw / 2 )) $(( fh * 3 / 4 ))
finish_game
echo "$tag: maximised and fullscreen came back at the next start" >&2

# A place kept on a display that is gone is not restored.
python3 - "$data/preferences.json" <<'PY'
import json, sys
p = json.load(open(sys.argv[1])); p.update(WINDOW_X="3000", WINDOW_Y="40", WINDOW_MODE="Normal")
json.dump(p, open(sys.argv[1], "w"))
PY
start_game frame-offscreen.log --data "$data" --script scripts/smoke/frame_again.txt
wait_log "Screenshot saved: smoke-out/frame-title-again.png" 90
check_fits "kept off every display"
read -r _ _ ow oh _ _ _ _ <<<"$(geometry)"
click_at $(( ow / 2 )) $(( oh * 3 / 4 ))
finish_game

# ---- popups and keys in the lobby ----
fresh_data "$out/frame-popups-data" En
start_game frame-popups.log --data "$out/frame-popups-data" --script scripts/smoke/frame_popups.txt
wait_log "Screenshot saved: smoke-out/frame-nickname.png" 90
xdotool type --delay 40 Framer
xdotool key Return
read -r ox oy <<<"$(where Buttons/BtnOption 90)"
check_sent "$log" NickNameCheck Regist
xdotool key Escape
wait_log "Screenshot saved: smoke-out/frame-quit-question-en.png" 20
# Beneath the question: the settings button. Then Escape closes the question.
click_at "$ox" "$oy"
xdotool key Escape
wait_log "Screenshot saved: smoke-out/frame-lobby-after-question.png" 20
click_at "$ox" "$oy"
read -r sx sy <<<"$(where OptionPopup/Box/SoundButton 20)"
read -r fx fy <<<"$(where OptionPopup/Box/Fps30)"
wait_log "Screenshot saved: smoke-out/frame-settings-en.png" 20
click_at "$sx" "$sy"
wait_log "Screenshot saved: smoke-out/frame-sound-en.png" 20
# Beneath the sound popup: 30 FPS. Then Escape closes the sound popup alone.
click_at "$fx" "$fy"
xdotool key Escape
wait_log "Screenshot saved: smoke-out/frame-settings-after-sound.png" 20
xdotool key Escape
wait_log "Screenshot saved: smoke-out/frame-lobby-after-settings.png" 20
click_at "$ox" "$oy"
wait_log "Screenshot saved: smoke-out/frame-settings-again.png" 20
read -r kx ky <<<"$(where OptionPopup/Box/Lang_Kr)"
click_at "$kx" "$ky"
wait_log "Screenshot saved: smoke-out/frame-settings-kr.png" 30
xdotool key Escape
wait_log "Screenshot saved: smoke-out/frame-lobby-kr.png" 20
xdotool key Escape
wait_log "Screenshot saved: smoke-out/frame-quit-question-kr.png" 20
xdotool key Return
finish_game
[ "$(pref "$out/frame-popups-data" FRAME)" != 30 ] || fail "the click beneath the sound popup reached the frame rate"
[ "$(pref "$out/frame-popups-data" Nation)" = Kr ] || fail "the language chosen in the settings was not kept"
check_shots "$out/%s.png" frame-terms-en frame-title-en frame-title-kr frame-lobby-en frame-quit-question-en \
  frame-settings-en frame-sound-en frame-settings-kr frame-quit-question-kr
echo "$tag: Enter sent the nickname; Escape closed the quit question, the sound popup and the settings; clicks beneath popups did nothing; the settings switched to Korean; Enter on the question quit" >&2
