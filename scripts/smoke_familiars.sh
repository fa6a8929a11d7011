#!/usr/bin/env bash
# The familiar screens in the real window, from a fresh data folder, in Korean and in English: tame a
# prisoner, name and save a team, open a familiar; then, with the first advancement's materials given
# (as stage drops would), advance it. Screenshots land in smoke-out/ as fam-*.png.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
mkdir -p "$out"
exe=src/Game/bin/Release/net10.0/Game.dll
[ -f "$exe" ] || dotnet build src/Game -c Release -v q -nologo >"$out/fam-build.log" 2>&1 || { cat "$out/fam-build.log" >&2; exit 1; }

run() {  # data-folder script language
  local script="$out/fam-$(basename "$2" .txt)-$3.txt"
  sed "s/LANG/$3/g" "$2" >"$script"
  timeout 180 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$1" --script "$script" 2>"$out/fam-$(basename "$2" .txt)-$3.log"
  local s=$?
  if [ $s -ne 0 ]; then tail -20 "$out/fam-$(basename "$2" .txt)-$3.log" >&2; echo "smoke: $2 ($3) failed (exit $s)" >&2; exit 1; fi
}

for lang in Kr En; do
  data="$out/fam-data-$lang"
  rm -rf "$data"; mkdir -p "$data"
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$lang" >"$data/preferences.json"
  run "$data" scripts/smoke/familiars_tame.txt "$lang"
  log="$out/fam-familiars_tame-$lang.log"
  # The feeding went first and the familiar was claimed after it, and the team was saved.
  order=$(grep -oE "ServerSend - (Prisoner|FamiliarUpdate|FamiliarTeam)\b" "$log" | awk '{print $3}' | uniq | tr '\n' ' ')
  [ "$order" = "Prisoner FamiliarUpdate FamiliarTeam " ] || { echo "smoke: taming and team posts were: $order ($lang)" >&2; exit 1; }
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
  grep -q "ServerSend - FamiliarUpgrade" "$out/fam-familiars_upgrade-$lang.log" || { echo "smoke: no advancement was posted ($lang)" >&2; exit 1; }
  for shot in prison prison-info taming hearts new-familiar prison-tamed team info info-skills upgrade upgrade-check upgraded team-after; do
    dotnet "$exe" --check-image "$out/fam-$shot-$lang.png" || { echo "smoke: fam-$shot-$lang.png is blank" >&2; exit 1; }
  done
done
echo "smoke: prison, taming, team, familiar information and advancement driven in the real window, Korean and English" >&2
