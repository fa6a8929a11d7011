#!/usr/bin/env bash
# The bag in the real window under Xvfb, from a fresh data folder, in English and in Korean:
# a stack sold with the slider, a piece reinforced, two pieces decomposed in bulk, a piece equipped.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
build_game bag-build.log --if-missing
for lang in en kr; do
  data="$out/bag-$lang-data"
  fresh_data "$data" "$([ $lang = en ] && echo En || echo Kr)"
  localise scripts/smoke/inventory.txt @LANG@ "$lang" "$out/bag-$lang.txt"
  xgame 240 "$out/bag-$lang.log" "the bag ($lang)" --data "$data" --script "$out/bag-$lang.txt"
  check_sent "$out/bag-$lang.log" InvenItemSell EquipReinforce EquipDecomposition SetIsEquipped
  check_shots %s "$out"/bag-$lang-*.png
done
echo "smoke: the bag driven in the real window in English and Korean: sale, reinforcement, bulk decomposition, equipping" >&2
