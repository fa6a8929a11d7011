#!/usr/bin/env bash
# Rewarded ads (and, where the shop exists, the store) on fresh data folders in the real window:
# both networks filling, then only the second one.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
mkdir -p "$out"
exe=src/Game/bin/Release/net10.0/Game.dll
[ -f "$exe" ] || dotnet build src/Game -c Release -v q -nologo >"$out/ads-build.log" 2>&1 || { echo "smoke: build failed" >&2; exit 1; }
run() {  # name script nation [game options...]
  local name=$1 script=$2 nation=$3; shift 3
  rm -rf "$out/$name-data"; mkdir -p "$out/$name-data"
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$nation" >"$out/$name-data/preferences.json"
  sed "s/LANG/$nation/g" "$script" >"$out/$name.txt"; script="$out/$name.txt"
  timeout 240 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$out/$name-data" --script "$script" "$@" 2>"$out/$name.log"
  local s=$?
  if [ $s -ne 0 ]; then tail -20 "$out/$name.log" >&2; echo "smoke: $script failed (exit $s)" >&2; exit 1; fi
}
run ads-first scripts/smoke/ads_first.txt En --ad-fill first=1,second=1
grep -q "ServerSend - EventADS" "$out/ads-first.log" || { echo "smoke: the event reward was not asked for" >&2; exit 1; }
grep -q "ServerSend - PrisonerShuffle" "$out/ads-first.log" || { echo "smoke: the prison's reset was not asked for" >&2; exit 1; }
[ "$(grep -c "ServerSend - AutoSpeedUp" "$out/ads-first.log")" = 1 ] || { echo "smoke: the clip closed early was rewarded, or the whole one not" >&2; exit 1; }
for nation in En Kr; do
  run ads-second-$nation scripts/smoke/ads_second.txt $nation --ad-fill first=0,second=1
  grep -q "ServerSend - AutoSpeedUp" "$out/ads-second-$nation.log" || { echo "smoke: the second network's clip was not rewarded ($nation)" >&2; exit 1; }
  if grep -q "ServerSend - EventADS" "$out/ads-second-$nation.log"; then echo "smoke: the event kind used the second network" >&2; exit 1; fi
done
run ads-shop scripts/smoke/ads_shop.txt En
[ "$(grep -c "ServerSend - Purchase" "$out/ads-shop.log")" = 1 ] || { echo "smoke: not exactly one store purchase reported" >&2; exit 1; }
[ "$(grep -c "ServerSend - ShopBuy" "$out/ads-shop.log")" = 2 ] || { echo "smoke: the cake and key offers were not both bought" >&2; exit 1; }
grep -q "ServerSend - confirmAttendance" "$out/ads-shop.log" || { echo "smoke: the doubled attendance was not taken" >&2; exit 1; }
[ -s "$out/ads-shop-data/analytics.jsonl" ] || { echo "smoke: no analytics line for the purchase" >&2; exit 1; }
for shot in ads-attendance-double ads-store-dialog ads-store-bought ads-store-cancelled ads-shop-cake ads-shop-key ads-shop-after \
  ads-event-panel ads-clip-playing ads-clip-done ads-event-after ads-prison-reset ads-entry-early ads-autospeed ads-video-playing-En ads-video-reward-En ads-video-playing-Kr ads-video-reward-Kr ads-event-noads-En ads-event-noads-Kr; do
  dotnet "$exe" --check-image "$out/$shot.png" || { echo "smoke: $shot.png is blank" >&2; exit 1; }
done
echo "smoke: sponsor clips watched on both networks, rewards granted by the server, an early close granted nothing" >&2
