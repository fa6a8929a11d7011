#!/usr/bin/env bash
# Rewarded ads (and, where the shop exists, the store) on fresh data folders in the real window:
# both networks filling, then only the second one.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
build_game ads-build.log --if-missing
run() {  # name script nation [game options...]
  local name=$1 script=$2 nation=$3; shift 3
  fresh_data "$out/$name-data" "$nation"
  localise "$script" LANG "$nation" "$out/$name.txt"
  xgame 240 "$out/$name.log" "$out/$name.txt" --data "$out/$name-data" --script "$out/$name.txt" "$@"
}
run ads-first scripts/smoke/ads_first.txt En --ad-fill first=1,second=1
grep -q "ServerSend - EventADS" "$out/ads-first.log" || die "the event reward was not asked for"
grep -q "ServerSend - PrisonerShuffle" "$out/ads-first.log" || die "the prison's reset was not asked for"
[ "$(grep -c "ServerSend - AutoSpeedUp" "$out/ads-first.log")" = 1 ] || die "the clip closed early was rewarded, or the whole one not"
for nation in En Kr; do
  run ads-second-$nation scripts/smoke/ads_second.txt $nation --ad-fill first=0,second=1
  grep -q "ServerSend - AutoSpeedUp" "$out/ads-second-$nation.log" || die "the second network's clip was not rewarded ($nation)"
  if grep -q "ServerSend - EventADS" "$out/ads-second-$nation.log"; then die "the event kind used the second network"; fi
done
run ads-shop scripts/smoke/ads_shop.txt En
[ "$(grep -c "ServerSend - Purchase" "$out/ads-shop.log")" = 1 ] || die "not exactly one store purchase reported"
[ "$(grep -c "ServerSend - ShopBuy" "$out/ads-shop.log")" = 2 ] || die "the cake and key offers were not both bought"
grep -q "ServerSend - confirmAttendance" "$out/ads-shop.log" || die "the doubled attendance was not taken"
[ -s "$out/ads-shop-data/analytics.jsonl" ] || die "no analytics line for the purchase"
check_shots "$out/%s.png" ads-attendance-double ads-store-dialog ads-store-bought ads-store-cancelled ads-shop-cake ads-shop-key \
  ads-shop-after ads-shop-key-wait ads-event-panel ads-clip-playing ads-clip-done ads-event-after ads-prison-reset ads-entry-early ads-autospeed \
  ads-video-playing-En ads-video-reward-En ads-video-playing-Kr ads-video-reward-Kr ads-event-noads-En ads-event-noads-Kr
echo "smoke: sponsor clips watched on both networks, rewards granted by the server, an early close granted nothing" >&2
