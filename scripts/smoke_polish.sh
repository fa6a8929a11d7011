#!/usr/bin/env bash
# A new player's first screens in the real window, in Korean and in English: the nickname rule, the
# settings and sound popup, the chapter list and map, the stage entry, a battle, its result and an event
# stage's entry. Every notice caught on a screenshot must read at 4.5 : 1 against its band.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
build_game pol-build.log --if-missing

for lang in Kr En; do
  data="$out/pol-data-$lang"
  fresh_data "$data" "$lang"
  script="$out/pol-flow-$lang.txt"
  localise scripts/smoke/polish_flow.txt LANG "$lang" "$script"
  log="$out/pol-flow-$lang.log"
  xgame 300 "$log" "polish flow ($lang)" --data "$data" --script "$script"
  # The refused name was never sent; the valid one was.
  if grep -q "NickNameCheck.*Bear!" "$log"; then die "a name the rule refuses was sent ($lang)"; fi
  check_shots "$out/pol-%s-$lang.png" nickname-bad nickname-ok lobby settings sound chapters map entry entry-drops battle \
    battle-hit result map-after event-panel event-entry
  for shot in nickname-notice chapters-notice; do
    dotnet "$exe" --check-notice "$out/pol-$shot-$lang.png" || die "the notice on pol-$shot-$lang.png is not readable"
  done
done
# The gallery's notice too, over the engine's bench.
dotnet "$exe" --check-notice "$out/notice.png" || die "the gallery notice is not readable"
echo "smoke: nickname rule, settings, chapters, stage entry, battle, result and event entry in the real window, Korean and English; notices readable" >&2
