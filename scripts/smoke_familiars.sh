#!/usr/bin/env bash
# The familiar screens in the real window, from a fresh data folder, in Korean and in English: tame a
# prisoner, name and save a team, open a familiar; then, with the first advancement's materials given
# (as stage drops would), advance it. Screenshots land in smoke-out/ as fam-*.png.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
if [ "${1:-}" = "--right-click" ]; then
  # Inside Xvfb: a window manager for focus, the game, and one right-click of the real X pointer.
  openbox >/dev/null 2>&1 &
  wm=$!
  trap 'kill $wm 2>/dev/null' EXIT
  for _ in $(seq 50); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q "window id" && break; sleep 0.1; done
  log="$out/fam-rightclick.log"
  dotnet src/Game/bin/Release/net10.0/Game.dll --data "$2" --script scripts/smoke/familiars_rightclick.txt 2>"$log" &
  game=$!
  win=$(timeout 30 xdotool search --sync --onlyvisible --pid "$game" | head -1)
  [ -n "$win" ] || { echo "smoke: no game window" >&2; kill $game; exit 1; }
  xdotool windowactivate --sync "$win" >/dev/null 2>&1 || xdotool windowfocus --sync "$win"
  for _ in $(seq 600); do grep -qF "Locate PrisonPopup/Panel/prisoner1: window" "$log" && break; sleep 0.1; done
  read -r x y <<<"$(grep -F "Locate PrisonPopup/Panel/prisoner1: window" "$log" | tail -1 | awk '{print $(NF-4), $(NF-3)}')"
  [ -n "${x:-}" ] || { tail -15 "$log" >&2; echo "smoke: the prisoner was not located" >&2; kill $game; exit 1; }
  xdotool mousemove --window "$win" "$x" "$y" click 3
  wait $game
  exit $?
fi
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
# A right-click with the real X pointer shows a prisoner's card (needs xdotool and openbox, as the input run does).
timeout 200 xvfb-run -a -s "-screen 0 1024x1400x24" bash "$0" --right-click "$out/fam-data-En" || { echo "smoke: the right-click run failed" >&2; exit 1; }
dotnet "$exe" --check-image "$out/fam-rightclick.png" || { echo "smoke: fam-rightclick.png is blank" >&2; exit 1; }
echo "smoke: prison, taming, team, familiar information and advancement driven in the real window, Korean and English; a real right-click shows a prisoner" >&2
