#!/usr/bin/env bash
# Runs the game in a real window under Xvfb with the gallery script, then checks the screenshots are drawn;
# then the window script (resize, fullscreen, letterbox, mouse mapping) under a window manager, which
# fullscreen needs.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
rm -rf "$out"; mkdir -p "$out"
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: xvfb-run is missing (apt-get install xvfb)" >&2
  exit 1
fi
dotnet build src/Game -c Release -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; echo "smoke: build failed" >&2; exit 1; }
exe=src/Game/bin/Release/net10.0/Game.dll
timeout 120 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$out/data" --scene Gallery --script scripts/smoke/gallery.txt 2>"$out/game.log"
status=$?
if [ $status -ne 0 ]; then
  tail -20 "$out/game.log" >&2
  echo "smoke: the scripted run failed (exit $status)" >&2
  exit 1
fi
grep -q "First frame drawn" "$out/game.log" && grep "First frame drawn" "$out/game.log" >&2
for shot in gallery notice dropdown popup; do
  dotnet "$exe" --check-image "$out/$shot.png" || { echo "smoke: $shot.png is blank" >&2; exit 1; }
done
echo "smoke: gallery drawn and driven in the real window" >&2

if ! command -v openbox >/dev/null 2>&1; then
  echo "smoke: openbox is missing (apt-get install openbox); the window run needs a window manager" >&2
  exit 1
fi
# The window manager must own the screen before the game asks it for fullscreen.
timeout 120 xvfb-run -a -s "-screen 0 1024x1400x24" bash -c '
  openbox >/dev/null 2>&1 &
  for _ in $(seq 50); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q "window id" && break; sleep 0.1; done
  dotnet "$0" --data "$1/wdata" --scene Gallery --script scripts/smoke/window.txt' "$exe" "$out" 2>"$out/window.log"
status=$?
if [ $status -ne 0 ]; then
  tail -20 "$out/window.log" >&2
  echo "smoke: the window run failed (exit $status)" >&2
  exit 1
fi
grep -E "Letterbox ok|Fullscreen" "$out/window.log" >&2
# The pictures themselves were judged in the run (check-letterbox); here they only have to exist.
for shot in window-wide window-tall window-popup window-full window-back; do
  [ -s "$out/$shot.png" ] || { echo "smoke: $shot.png is missing" >&2; exit 1; }
done
echo "smoke: window resized and made fullscreen; canvas letterboxed and the mouse still on target" >&2

# The title and the lobby on a fresh data folder, then again with the same folder (a returning player),
# then a new account started in English.
title_run() {  # data-folder script log [game options]
  timeout 180 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$1" --script "$2" "${@:4}" 2>"$out/$3"
  local s=$?
  if [ $s -ne 0 ]; then tail -20 "$out/$3" >&2; echo "smoke: $2 failed (exit $s)" >&2; exit 1; fi
}
# The first run switches the language through the test panel, which only the test option turns on.
title_run "$out/title-data" scripts/smoke/title_first.txt title_first.log --test-commands
title_run "$out/title-data" scripts/smoke/title_return.txt title_return.log
if grep -q "ServerSend - Regist" "$out/title_return.log"; then echo "smoke: the returning player registered again" >&2; exit 1; fi
mkdir -p "$out/title-en-data"
printf '{"Nation":"En","AGREEMENT":"1"}' >"$out/title-en-data/preferences.json"
title_run "$out/title-en-data" scripts/smoke/title_nickname_en.txt title_nickname_en.log
for shot in title_terms_kr title_kr nickname_kr lobby_kr title_en lobby_en nickname_en; do
  dotnet "$exe" --check-image "$out/$shot.png" || { echo "smoke: $shot.png is blank" >&2; exit 1; }
done
echo "smoke: title, agreements, nickname and lobby driven in the real window, Korean and English" >&2

# A seeded battle by hand and by auto, to its result screen.
bash scripts/battle_smoke.sh || exit 1

# The dungeon screens: the bench on the shipped tables, then the core loop on a fresh English account
# (lobby, chapter 1, stage 1, battle on auto, result, the map with stage 2 opened; then an event stage).
timeout 180 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$out/stages-data" --scene StagePreview --script scripts/smoke/stages.txt 2>"$out/stages.log" \
  || { tail -20 "$out/stages.log" >&2; echo "smoke: scripts/smoke/stages.txt failed" >&2; exit 1; }
mkdir -p "$out/loop-data"
printf '{"Nation":"En","AGREEMENT":"1"}' >"$out/loop-data/preferences.json"
title_run "$out/loop-data" scripts/smoke/stages_loop.txt stages_loop.log
grep -q "ServerSend - ClearStage" "$out/stages_loop.log" || { echo "smoke: the chapter stage was not cleared" >&2; exit 1; }
for shot in stages-chapters stages-map stages-entry stages-event-panel loop-map-after loop-event-after; do
  dotnet "$exe" --check-image "$out/$shot.png" || { echo "smoke: $shot.png is blank" >&2; exit 1; }
done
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

# A new player's screens in both languages, with every caught notice measured for contrast.
bash scripts/smoke_polish.sh || exit 1

# The tutorial bot completes the tutorial from fresh data folders, headless, restarted at each checkpoint, and in the real window.
bash scripts/smoke_tutorial.sh || exit 1
