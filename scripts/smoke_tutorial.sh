#!/usr/bin/env bash
# The tutorial bot completes the tutorial from fresh data folders, knowing nothing of the script:
# headless in Korean and English, then once more stopped at each checkpoint and restarted (each
# restart must resume at its row), then in the real window under Xvfb with screenshots.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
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

# The real window, with pictures along the way.
for lang in Kr En; do
  data="$out/tut-window-$lang"
  fresh_data "$data" "$lang"
  localise scripts/smoke/tutorial_shots.txt LANG "$lang" "$out/tut-shots-$lang.txt"
  in_x 400 dotnet "$exe" --data "$data" --tutorial-bot --script "$out/tut-shots-$lang.txt" 2>"$out/tut-window-$lang.log" >/dev/null
  s=$?
  [ $s -eq 0 ] || { grep -E "Tutorial|Error" "$out/tut-window-$lang.log" | tail -15 >&2; echo "smoke: the windowed tutorial failed ($lang, exit $s)" >&2; exit 1; }
  grep -q "Tutorial bot: the tutorial is complete" "$out/tut-window-$lang.log" || die "the windowed tutorial did not complete ($lang)"
  check_shots "$out/tut-%s-$lang.png" intro chapters battle prison reinforce familiar team
done
echo "smoke: the tutorial bot completed the tutorial headless (Korean, English, restarted at each checkpoint) and in the real window" >&2
