#!/usr/bin/env bash
# The shop and player services in the real window from fresh data folders, in Korean and in English:
# attendance, a gold and a jewel purchase, a coupon, the welcome mail, a coin trade. Checks that each
# went to the server and was answered, and that the screenshots are drawn.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
exe=src/Game/bin/Release/net10.0/Game.dll
[ -f "$exe" ] || dotnet build src/Game -c Release -v q -nologo >"$out/shop-build.log" 2>&1 || { echo "smoke_shop: build failed" >&2; exit 1; }
for lang in kr en; do
  data="$out/shop-$lang-data"
  rm -rf "$data"; mkdir -p "$data"
  nation=$([ "$lang" = kr ] && echo Kr || echo En)
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$nation" >"$data/preferences.json"
  log="$out/shop_$lang.log"
  timeout 240 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$data" --script "scripts/smoke/shop_$lang.txt" 2>"$log"
  s=$?
  if [ $s -ne 0 ]; then tail -20 "$log" >&2; echo "smoke_shop: scripts/smoke/shop_$lang.txt failed (exit $s)" >&2; exit 1; fi
  for call in confirmAttendance ShopBuy Coupon ReceivePost CoinTrade; do
    grep -q "ServerSend - $call" "$log" || { echo "smoke_shop: $lang run never sent $call" >&2; exit 1; }
  done
  for shot in attendance attendance_done packages gold_question bought jewel_question keys coupon mail mail_received mail_all trade traded; do
    dotnet "$exe" --check-image "$out/shop_${lang}_$shot.png" || { echo "smoke_shop: shop_${lang}_$shot.png is blank" >&2; exit 1; }
  done
done
echo "smoke: attendance, shop, coupon, mail and coin trade driven in the real window, Korean and English" >&2
