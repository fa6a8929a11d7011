#!/usr/bin/env bash
# The familiar screens in the real window, from a fresh data folder, in Korean and in English: tame a
# prisoner, name and save a team, open a familiar; then, with the first advancement's materials given
# (as stage drops would), advance it. Screenshots land in smoke-out/ as fam-*.png.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
if [ "${1:-}" = "--right-click" ]; then
  # Inside Xvfb: a window manager for focus, the game, and one right-click of the real X pointer.
  start_wm
  start_game fam-rightclick.log --data "$2" --script scripts/smoke/familiars_rightclick.txt
  read -r x y <<<"$(where PrisonPopup/Panel/prisoner1 60)"
  xdotool mousemove --window "$win" "$x" "$y" click 3
  finish_game
  exit 0
fi
build_game fam-build.log --if-missing

run() {  # data-folder script language
  local name="fam-$(basename "$2" .txt)-$3"
  localise "$2" LANG "$3" "$out/$name.txt"
  xgame 180 "$out/$name.log" "$2 ($3)" --data "$1" --script "$out/$name.txt"
}

for lang in Kr En; do
  data="$out/fam-data-$lang"
  fresh_data "$data" "$lang"
  run "$data" scripts/smoke/familiars_tame.txt "$lang"
  log="$out/fam-familiars_tame-$lang.log"
  # The feeding went first and the familiar was claimed after it, and the team was saved.
  order=$(grep -oE "ServerSend - (Prisoner|FamiliarUpdate|FamiliarTeam)\b" "$log" | awk '{print $3}' | uniq | tr '\n' ' ')
  [ "$order" = "Prisoner FamiliarUpdate FamiliarTeam " ] || die "taming and team posts were: $order ($lang)"
  # The materials of the leader's first advancement, straight into the account as a drop would.
  python3 - "$data/server/game.db" <<'PY' || exit 1
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
(user,) = db.execute("SELECT user_id FROM accounts").fetchone()
for item, amount in ((131, 3), (101, 5)):
    db.execute("INSERT INTO items(user_id,item_id,amount) VALUES(?,?,?) ON CONFLICT(user_id,item_id) DO UPDATE SET amount=amount+excluded.amount", (user, item, amount))
db.commit()
PY
  run "$data" scripts/smoke/familiars_upgrade.txt "$lang"
  check_sent "$out/fam-familiars_upgrade-$lang.log" FamiliarUpgrade
  check_shots "$out/fam-%s-$lang.png" prison prison-info taming hearts new-familiar prison-tamed team info info-skills upgrade \
    upgrade-check upgraded team-after
done
# A right-click with the real X pointer shows a prisoner's card (needs xdotool and openbox, as the input run does).
in_x 200 bash "$self" --right-click "$out/fam-data-En" || die "the right-click run failed"
check_shots "$out/%s.png" fam-rightclick
echo "smoke: prison, taming, team, familiar information and advancement driven in the real window, Korean and English; a real right-click shows a prisoner" >&2
