#!/usr/bin/env bash
# Runs the game in a real window under Xvfb with the gallery script, then checks the screenshots are drawn;
# then the window script (resize, fullscreen, letterbox, mouse mapping) under a window manager, which
# fullscreen needs.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
if [ "${1:-}" = --window ]; then
  # Inside Xvfb: the window manager must own the screen before the game asks it for fullscreen.
  start_wm
  dotnet "$exe" --data "$out/wdata" --scene Gallery --script scripts/smoke/window.txt
  exit $?
fi
rm -rf "$out"; mkdir -p "$out"
need_tools xvfb-run
build_game build.log
xgame 120 "$out/game.log" "the scripted run" --data "$out/data" --scene Gallery --script scripts/smoke/gallery.txt
grep -q "First frame drawn" "$out/game.log" && grep "First frame drawn" "$out/game.log" >&2
check_shots "$out/%s.png" gallery notice dropdown popup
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

# The window on a 1280 x 720 screen (its fit, its kept size, place and mode), the language choice, and
# Escape, Enter and clicks beneath popups, all with real X input.
bash scripts/smoke_frame.sh || exit 1

# A seeded battle by hand and by auto, to its result screen.
bash scripts/battle_smoke.sh || exit 1

# The dungeon screens: the bench on the shipped tables, then the core loop on a fresh English account
# (lobby, chapter 1, stage 1, battle on auto, result, the map with stage 2 opened; then an event stage).
xgame 180 "$out/stages.log" scripts/smoke/stages.txt --data "$out/stages-data" --scene StagePreview --script scripts/smoke/stages.txt
fresh_data "$out/loop-data" En
title_run "$out/loop-data" scripts/smoke/stages_loop.txt stages_loop.log
grep -q "ServerSend - ClearStage" "$out/stages_loop.log" || die "the chapter stage was not cleared"
check_shots "$out/%s.png" stages-chapters stages-map stages-entry stages-event-panel loop-map-after loop-event-after
echo "smoke: chapter list, map, stage entry and event panel driven in the real window, core loop closed" >&2

# Real X pointer and keyboard events (xdotool) in the real window: lines round corners, held drags, instant clicks and taps.
bash scripts/smoke_input.sh || exit 1

# The familiar screens on fresh accounts, Korean and English: taming, team, information, advancement.
bash scripts/smoke_familiars.sh || exit 1

# Rewarded ads and store purchases through the desktop stand-ins, on fresh data folders.
bash scripts/smoke_ads.sh || exit 1

# The bag: a sale, a reinforcement, a bulk decomposition and equipping, in English and Korean.
bash scripts/smoke_inventory.sh || exit 1

# The shop, mail, coupons, attendance and coin trade on fresh accounts, Korean and English.
bash scripts/smoke_shop.sh || exit 1

# The settings' devices popup: the list, linking a second device, and removing it, Korean and English.
bash scripts/smoke_devices.sh || exit 1

# A new player's screens in both languages, with every caught notice measured for contrast.
bash scripts/smoke_polish.sh || exit 1

# The tutorial bot completes the tutorial from fresh data folders, headless, restarted at each checkpoint, and in the real window.
bash scripts/smoke_tutorial.sh || exit 1

# Every screen and popup as a player sees it, in both languages, at the default and a wide window.
bash scripts/smoke_walk.sh || exit 1

# The whole-game bot's short run (tutorial and chapter 1 in both languages, restarts, a SIGKILL mid-purchase), checked against the server after every step.
BOT_NO_BUILD=1 bash scripts/bot_short.sh || exit 1
