#!/usr/bin/env bash
# Plays a seeded battle in the real window under Xvfb: lines by hand, auto to victory, the result screen.
set -uo pipefail
tag="battle smoke"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run
build_game battle-build.log
rm -rf "$out/battle-data"
xgame 300 "$out/battle.log" "run" --data "$out/battle-data" --battle 1-3 --battle-seed 42 --script scripts/smoke/battle.txt
grep -q '^Win' "$out/battle.log" || die "the battle was not won"
check_shots "$out/%s.png" battle-board battle-midline battle-skill battle-cutscene battle-result
echo "battle smoke: seeded battle won and drawn" >&2
# Escape on the real X keyboard opens and closes the pause panel.
bash scripts/battle_keys.sh || die "Escape did not open and close the pause panel"
# What the battle says and the result screen, in both languages: a refused tap, a line while the board
# moves, the result's lines; then the tutorial bot's first battle for its line markers and the look.
for lang in Kr En; do
  fresh_data "$out/battle-looks-$lang" "$lang"
  localise scripts/smoke/battle_looks.txt LANG "$lang" "$out/battle-looks-$lang.txt"
  xgame 300 "$out/battle-looks-$lang.log" "the looks run ($lang)" --data "$out/battle-looks-$lang" --battle 1-3 --battle-seed 42 --script "$out/battle-looks-$lang.txt"
  fresh_data "$out/battle-tut-$lang" "$lang"
  localise scripts/smoke/battle_tutorial.txt LANG "$lang" "$out/battle-tutorial-$lang.txt"
  xgame 400 "$out/battle-tut-$lang.log" "the tutorial battle run ($lang)" --data "$out/battle-tut-$lang" --tutorial-bot --script "$out/battle-tutorial-$lang.txt"
  grep -q "Tutorial reward shown: player exp +" "$out/battle-tut-$lang.log" || die "the tutorial's result never showed the server's pay ($lang)"
  check_shots "$out/%s-$lang.png" battle-refused-short battle-refused-locked battle-result battle-tut-hint battle-tut-result
done
echo "battle smoke: refusals, result lines and the tutorial's markers and look drawn in both languages" >&2
