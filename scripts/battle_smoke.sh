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
