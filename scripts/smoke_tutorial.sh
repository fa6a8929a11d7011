#!/usr/bin/env bash
# The tutorial bot completes the tutorial from fresh data folders, knowing nothing of the script:
# headless in Korean and English, then once more stopped at each checkpoint and restarted (each
# restart must resume at its row). Then, in the real window under Xvfb, scripts/tutorial_follow.py
# follows the finger with the real X pointer (xdotool) in Korean and English with screenshots, and
# once more clicking outside the hole and the bubble before every step; each run must complete it.
set -uo pipefail
tag="tutorial smoke"
source "$(dirname "$0")/smoke-lib.sh"

if [ "${1:-}" = "--inside" ]; then
  start_wm
  for run in "Kr --shots" "En --shots" "En --stray"; do
    read -r lang mode <<<"$run"
    data="$out/tut-follow-data-$lang${mode#--}"
    fresh_data "$data" "$lang"
    python3 scripts/tutorial_follow.py "$exe" "$data" "$out" "$lang" "$mode" || exit 1
  done
  exit 0
fi

need_tools xvfb-run openbox xdotool python3
build_game tut-build.log --if-missing

bot() {  # folder log [arguments]
  local data=$1 log=$2; shift 2
  timeout 300 dotnet "$exe" --headless --data "$data" --tutorial-bot "$@" 2>"$log" >/dev/null
  local s=$?
  [ $s -eq 0 ] || { grep -E "Tutorial|Error" "$log" | tail -15 >&2; echo "smoke: the tutorial bot failed ($log, exit $s)" >&2; exit 1; }
}

for lang in Kr En; do
  data="$out/tut-data-$lang"
  fresh_data "$data" "$lang"
  bot "$data" "$out/tut-$lang.log"
  grep -q "Tutorial bot: the tutorial is complete" "$out/tut-$lang.log" || die "the tutorial did not complete ($lang)"
  grep -q "Tutorial row 81 " "$out/tut-$lang.log" || die "the last row was never shown ($lang)"
  # The next start of the finished account has no tutorial: the layer goes at login, no row is shown.
  bot "$data" "$out/tut-after-$lang.log"
  grep -q "Tutorial finished before: its layer is removed" "$out/tut-after-$lang.log" || die "the finished account kept the tutorial layer ($lang)"
  if grep -q "Tutorial row" "$out/tut-after-$lang.log"; then die "a finished account saw the tutorial again ($lang)"; fi
done

# Stopped at each checkpoint, then started again: the first row shown is the checkpoint's row.
data="$out/tut-data-restart"
fresh_data "$data" En
declare -A resume=([1]=31 [2]=47 [3]=62 [4]=73)
bot "$data" "$out/tut-restart-0.log" --bot-stop-at 1
for c in 1 2 3 4; do
  log="$out/tut-restart-$c.log"
  if [ $c -lt 4 ]; then bot "$data" "$log" --bot-stop-at $((c + 1)); else bot "$data" "$log"; fi
  first=$(grep -oE "Tutorial row [0-9]+" "$log" | head -1 | awk '{print $3}')
  [ "$first" = "${resume[$c]}" ] || die "restarted at checkpoint $c, the first row was ${first:-none}, not ${resume[$c]}"
done
grep -q "Tutorial bot: the tutorial is complete" "$out/tut-restart-4.log" || die "the restarted tutorial did not complete"

# The real window and the real X pointer, following the finger.
in_x 900 bash "$self" --inside
s=$?
[ $s -eq 0 ] || { [ $s -eq 124 ] && echo "tutorial smoke: the window runs timed out" >&2; exit 1; }
for lang in Kr En; do
  check_shots "$out/tut-row%s-$lang.png" 02 04 07 11 17 20 25 33 36 37 47 52 56 59 68 76
done
echo "smoke: the tutorial bot completed the tutorial headless (Korean, English, restarted at each checkpoint); the X pointer following the finger completed it in the real window (Korean, English, and with a stray click before every step)" >&2
