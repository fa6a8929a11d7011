#!/usr/bin/env bash
# A new player's first screens in the real window, in Korean and in English: the nickname rule, the
# settings and sound popup, the chapter list and map, the stage entry, a battle, its result and an event
# stage's entry; then, one level up, the level-up notice, team setup, the prison and the bag. Every
# notice caught on a screenshot must read at 4.5 : 1 against its band.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
build_game pol-build.log --if-missing

for lang in Kr En; do
  data="$out/pol-data-$lang"
  fresh_data "$data" "$lang"
  script="$out/pol-flow-$lang.txt"
  localise scripts/smoke/polish_flow.txt LANG "$lang" "$script"
  log="$out/pol-flow-$lang.log"
  xgame 300 "$log" "polish flow ($lang)" --data "$data" --script "$script"
  # The refused name was never sent; the valid one was.
  if grep -q "NickNameCheck.*Bear!" "$log"; then die "a name the rule refuses was sent ($lang)"; fi
  check_shots "$out/pol-%s-$lang.png" nickname-bad nickname-ok lobby settings sound chapters map entry entry-drops battle \
    battle-hit result map-after event-panel event-entry
  for shot in nickname-notice chapters-notice; do
    dotnet "$exe" --check-notice "$out/pol-$shot-$lang.png" || die "the notice on pol-$shot-$lang.png is not readable"
  done
  # The same account comes back one level up (as the server would hold it after a battle's reward):
  # the lobby tells it; then the team list, the prison, the bag and the chooser's worn piece.
  python3 - "$data/server/game.db" <<'PY' || exit 1
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("UPDATE accounts SET level = 2, exp = 0, energy = 31")
db.commit()
PY
  script="$out/pol-screens-$lang.txt"
  localise scripts/smoke/polish_screens.txt LANG "$lang" "$script"
  log="$out/pol-screens-$lang.log"
  xgame 240 "$log" "polish screens ($lang)" --data "$data" --script "$script"
  check_shots "$out/pol-%s-$lang.png" levelup team-free team-pick taming-preview prison-fed prison-question bag-familiars bag-items \
    piece reinforce sell bulk-sell worn-info worn-chooser
done
echo "smoke: nickname rule, settings, chapters, stage entry, battle, result, event entry, level-up, team, prison and bag in the real window, Korean and English; notices readable" >&2
