#!/usr/bin/env bash
# The shop and player services in the real window from fresh data folders, in Korean and in English:
# attendance, a gold and a jewel purchase, a coupon, the welcome mail, a coin trade. Checks that each
# went to the server and was answered, and that the screenshots are drawn.
set -uo pipefail
tag=smoke_shop
source "$(dirname "$0")/smoke-lib.sh"
build_game shop-build.log --if-missing
for lang in kr en; do
  data="$out/shop-$lang-data"
  fresh_data "$data" "$([ "$lang" = kr ] && echo Kr || echo En)"
  log="$out/shop_$lang.log"
  xgame 240 "$log" "scripts/smoke/shop_$lang.txt" --data "$data" --script "scripts/smoke/shop_$lang.txt"
  check_sent "$log" confirmAttendance ShopBuy Coupon ReceivePost CoinTrade
  check_shots "$out/shop_${lang}_%s.png" attendance attendance_done packages gold_question bought jewel_question keys coupon \
    mail mail_received mail_all trade traded
done
echo "smoke: attendance, shop, coupon, mail and coin trade driven in the real window, Korean and English" >&2
