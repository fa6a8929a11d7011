#!/usr/bin/env bash
# The shop and player services in the real window from fresh data folders, in Korean and in English:
# attendance (and the board once taken), the starter package through the store (then shown as bought),
# a gold and a jewel purchase, a coupon, the welcome mail, a coin trade after its question; then a store
# offer with the store offline, and the same account out of keys at a stage's entry. Checks that each went to the server and was answered, and that the
# screenshots are drawn (the offline one shows the store's refusal).
set -uo pipefail
tag=smoke_shop
source "$(dirname "$0")/smoke-lib.sh"
build_game shop-build.log --if-missing
for lang in kr en; do
  data="$out/shop-$lang-data"
  fresh_data "$data" "$([ "$lang" = kr ] && echo Kr || echo En)"
  log="$out/shop_$lang.log"
  xgame 240 "$log" "scripts/smoke/shop_$lang.txt" --data "$data" --script "scripts/smoke/shop_$lang.txt"
  check_sent "$log" confirmAttendance ShopBuy Coupon ReceivePost CoinTrade CheckDisposable Purchase
  check_shots "$out/shop_${lang}_%s.png" attendance attendance_done attendance_taken packages store_question store_bought \
    packages_bought package_again materials gold_question bought jewel_question keys jewels equipment coupon \
    mail mail_received mail_all trade trade_question traded
  nation=$([ "$lang" = kr ] && echo Kr || echo En)
  fresh_data "$out/shop-offline-$lang-data" "$nation"
  localise scripts/smoke/shop_offline.txt LANG "$lang" "$out/shop_offline_$lang.txt"
  xgame 240 "$out/shop_offline_$lang.log" "$out/shop_offline_$lang.txt" --data "$out/shop-offline-$lang-data" \
    --script "$out/shop_offline_$lang.txt" --store-offline
  check_shots "$out/shop_offline_%s.png" "$lang"
  # The same account with its keys spent (written into the server's file while the game is closed).
  python3 - "$out/shop-offline-$lang-data/server/game.db" <<'PY' || die "could not empty the keys"
import sqlite3, sys, time
db = sqlite3.connect(sys.argv[1])
ticks = int(time.time() * 10**7) + 621355968000000000
db.execute("UPDATE accounts SET energy=0, energy_at_utc=?", (ticks,))
db.commit()
PY
  localise scripts/smoke/shop_energy.txt LANG "$lang" "$out/shop_energy_$lang.txt"
  xgame 240 "$out/shop_energy_$lang.log" "$out/shop_energy_$lang.txt" --data "$out/shop-offline-$lang-data" \
    --script "$out/shop_energy_$lang.txt"
  check_shots "$out/shop_energy_%s.png" "$lang" "shop_$lang"
done
echo "smoke: attendance, shop (store and offline store), coupon, mail and coin trade driven in the real window, Korean and English" >&2
