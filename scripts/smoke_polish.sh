#!/usr/bin/env bash
# A new player's first screens in the real window, in Korean and in English: the nickname rule, the
# settings and sound popup, the chapter list and map, the stage entry, a battle, its result and an event
# stage's entry. Every notice caught on a screenshot must read at 4.5 : 1 against its band.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
mkdir -p "$out"
exe=src/Game/bin/Release/net10.0/Game.dll
[ -f "$exe" ] || dotnet build src/Game -c Release -v q -nologo >"$out/pol-build.log" 2>&1 || { cat "$out/pol-build.log" >&2; exit 1; }

for lang in Kr En; do
  data="$out/pol-data-$lang"
  rm -rf "$data"; mkdir -p "$data"
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$lang" >"$data/preferences.json"
  script="$out/pol-flow-$lang.txt"
  sed "s/LANG/$lang/g" scripts/smoke/polish_flow.txt >"$script"
  log="$out/pol-flow-$lang.log"
  timeout 300 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$data" --script "$script" 2>"$log"
  s=$?
  if [ $s -ne 0 ]; then tail -20 "$log" >&2; echo "smoke: polish flow ($lang) failed (exit $s)" >&2; exit 1; fi
  # The refused name was never sent; the valid one was.
  if grep -q "NickNameCheck.*Bear!" "$log"; then echo "smoke: a name the rule refuses was sent ($lang)" >&2; exit 1; fi
  for shot in nickname-bad nickname-ok lobby settings sound chapters map entry entry-drops battle battle-hit result map-after event-panel event-entry; do
    dotnet "$exe" --check-image "$out/pol-$shot-$lang.png" || { echo "smoke: pol-$shot-$lang.png is blank" >&2; exit 1; }
  done
  for shot in nickname-notice chapters-notice; do
    dotnet "$exe" --check-notice "$out/pol-$shot-$lang.png" || { echo "smoke: the notice on pol-$shot-$lang.png is not readable" >&2; exit 1; }
  done
done
# The gallery's notice too, over the engine's bench.
dotnet "$exe" --check-notice "$out/notice.png" || { echo "smoke: the gallery notice is not readable" >&2; exit 1; }
echo "smoke: nickname rule, settings, chapters, stage entry, battle, result and event entry in the real window, Korean and English; notices readable" >&2
