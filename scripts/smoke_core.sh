#!/usr/bin/env bash
# The gallery in a real window under Xvfb with its screenshots checked; the window script (resize,
# fullscreen, letterbox, mouse mapping) under a window manager, which fullscreen needs; the title and the
# lobby for a new, a returning and an English player; the dungeon screens and the core loop.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
if [ "${1:-}" = --window ]; then
  # Inside Xvfb: the window manager must own the screen before the game asks it for fullscreen.
  start_wm
  dotnet "$exe" --data "$out/wdata" --scene Gallery --script scripts/smoke/window.txt
  exit $?
fi
need_tools xvfb-run
build_game build.log --if-missing
xgame 120 "$out/game.log" "the scripted run" --data "$out/data" --scene Gallery --script scripts/smoke/gallery.txt
grep -q "First frame drawn" "$out/game.log" && grep "First frame drawn" "$out/game.log" >&2
check_shots "$out/%s.png" gallery notice dropdown popup
dotnet "$exe" --check-notice "$out/notice.png" || die "the gallery notice is not readable"
echo "smoke: gallery drawn and driven in the real window" >&2

need_tools openbox
xrun 120 "$out/window.log" "the window run" bash "$self" --window
grep -E "Letterbox ok|Fullscreen" "$out/window.log" >&2
# The pictures themselves were judged in the run (check-letterbox); here they only have to exist.
for shot in window-wide window-tall window-popup window-full window-back; do
  [ -s "$out/$shot.png" ] || die "$shot.png is missing"
done
echo "smoke: window resized and made fullscreen; canvas letterboxed and the mouse still on target" >&2

# The title and the lobby on a fresh data folder, then again with the same folder (a returning player),
# then a new account started in English.
title_run() {  # data-folder script log [game options]
  xgame 180 "$out/$3" "$2" --data "$1" --script "$2" "${@:4}"
}
# The first run starts with no preferences on a Korean system, so it speaks Korean; it switches the
# language through the test panel, which only the test option turns on.
LANG=ko_KR.UTF-8 title_run "$out/title-data" scripts/smoke/title_first.txt title_first.log --test-commands
title_run "$out/title-data" scripts/smoke/title_return.txt title_return.log
if grep -q "ServerSend - Regist" "$out/title_return.log"; then die "the returning player registered again"; fi
fresh_data "$out/title-en-data" En
title_run "$out/title-en-data" scripts/smoke/title_nickname_en.txt title_nickname_en.log
check_shots "$out/%s.png" title_terms_kr title_kr nickname_kr lobby_kr title_en lobby_en nickname_en
echo "smoke: title, agreements, nickname and lobby driven in the real window, Korean and English" >&2


# The dungeon screens: the bench on the shipped tables, then the core loop on a fresh English account
# (lobby, chapter 1, stage 1, battle on auto, result, the map with stage 2 opened; then an event stage).
xgame 180 "$out/stages.log" scripts/smoke/stages.txt --data "$out/stages-data" --scene StagePreview --script scripts/smoke/stages.txt
fresh_data "$out/loop-data" En
title_run "$out/loop-data" scripts/smoke/stages_loop.txt stages_loop.log
grep -q "ServerSend - ClearStage" "$out/stages_loop.log" || die "the chapter stage was not cleared"
check_shots "$out/%s.png" stages-chapters stages-map stages-entry stages-event-panel loop-map-after loop-event-after
echo "smoke: chapter list, map, stage entry and event panel driven in the real window, core loop closed" >&2
