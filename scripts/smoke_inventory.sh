#!/usr/bin/env bash
# The bag in the real window under Xvfb, from a fresh data folder, in English and in Korean:
# a stack sold with the slider, a piece reinforced, two pieces decomposed in bulk, a piece equipped.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
mkdir -p "$out"
exe=src/Game/bin/Release/net10.0/Game.dll
[ -f "$exe" ] || dotnet build src/Game -c Release -v q -nologo >"$out/bag-build.log" 2>&1 || { cat "$out/bag-build.log" >&2; exit 1; }
for lang in en kr; do
  data="$out/bag-$lang-data"
  rm -rf "$data"; mkdir -p "$data"
  nation=$([ $lang = en ] && echo En || echo Kr)
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$nation" >"$data/preferences.json"
  script="$out/bag-$lang.txt"
  sed "s/@LANG@/$lang/g" scripts/smoke/inventory.txt >"$script"
  timeout 240 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$data" --script "$script" 2>"$out/bag-$lang.log"
  s=$?
  if [ $s -ne 0 ]; then tail -20 "$out/bag-$lang.log" >&2; echo "smoke: the bag ($lang) failed (exit $s)" >&2; exit 1; fi
  for n in InvenItemSell EquipReinforce EquipDecomposition SetIsEquipped; do
    grep -q "ServerSend - $n" "$out/bag-$lang.log" || { echo "smoke: the bag ($lang) never sent $n" >&2; exit 1; }
  done
  for shot in "$out"/bag-$lang-*.png; do
    dotnet "$exe" --check-image "$shot" || { echo "smoke: $shot is blank" >&2; exit 1; }
  done
done
echo "smoke: the bag driven in the real window in English and Korean: sale, reinforcement, bulk decomposition, equipping" >&2
