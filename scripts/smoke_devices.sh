#!/usr/bin/env bash
# The settings' devices popup in the real window, in Korean and in English: the list, the link code, the
# code field and its question, and Escape back to the settings.
set -uo pipefail
tag=devices
source "$(dirname "$0")/smoke-lib.sh"
build_game dev-build.log --if-missing

for lang in Kr En; do
  data="$out/dev-data-$lang"
  fresh_data "$data" "$lang"
  script="$out/dev-flow-$lang.txt"
  localise scripts/smoke/devices.txt LANG "$lang" "$script"
  xgame 300 "$out/dev-flow-$lang.log" "devices popup ($lang)" --data "$data" --script "$script"
  check_shots "$out/dev-%s-$lang.png" settings list link code-bad question back
done
echo "devices: the devices popup, its link code, code field and question in the real window, Korean and English" >&2
