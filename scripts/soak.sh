#!/usr/bin/env bash
# An hour's (or 20 minutes') soak in the real window under Xvfb: a fresh account plays chapter 1's first
# stage on auto again and again, visiting the lobby and opening and closing its panels between battles.
# The game records the heap, the collections, the resident memory and the frame times (--soak-stats) and
# this prints them with their verdicts. Not part of the test run.
#   scripts/soak.sh [minutes]   (default 20)      scripts/soak.sh --long   (60 minutes)
# Exit code: 0 when every goal is met, 4 when the run went its length but missed a goal, 1 when it broke.
# A fresh account's keys (4 a battle, refilled by level-ups and one every 7 minutes) should, by the level
# table, run short at about level 6, after some 35 minutes of back-to-back battles (untried): the long run
# then stops early, its figures so far written, when the stage entry refuses to start.
set -uo pipefail
tag=soak
out=${SOAK_OUT:-smoke-out/soak}  # another folder lets a second run go beside
minutes=20
case "${1:-}" in
  "") ;;
  --long) minutes=60 ;;
  *[!0-9.]*|.) echo "usage: scripts/soak.sh [minutes | --long]" >&2; exit 2 ;;
  *) minutes=$1 ;;
esac
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run
# The first minutes load tables, pictures and fonts; the figures are compared from the lobby after them.
warmup=$(awk -v m="$minutes" 'BEGIN { w = m >= 12 ? 3 : m / 4; print w }')
[ "$minutes" = 60 ] && warmup=5
build_game build.log
rm -f "$out"/*.png "$out/soak-stats.txt"
fresh_data "$out/data" En
# A round takes well over half a minute, so two a minute and some over is more than the run can use;
# the game ends itself at the first lobby visit after its length.
rounds=$(awk -v m="$minutes" 'BEGIN { printf "%d", m * 2 + 10 }')
script="$out/soak-script.txt"
cat scripts/smoke/soak_first.txt >"$script"
for _ in $(seq "$rounds"); do cat scripts/smoke/soak_loop.txt >>"$script"; done
sed -i "s|smoke-out/soak/|$out/|g" "$script"
echo "soak: $minutes min in the real window (warm-up $warmup min), figures in $out/soak-stats.txt" >&2
limit=$(awk -v m="$minutes" 'BEGIN { printf "%d", (m + 15) * 60 }')
in_x "$limit" dotnet "$exe" --data "$out/data" --script "$script" \
  --soak-stats "$out/soak-stats.txt" --soak-minutes "$minutes" --soak-warmup "$warmup" 2>"$out/soak.log"
status=$?
[ -s "$out/soak-stats.txt" ] || { tail -20 "$out/soak.log" >&2; die "no figures were written (exit $status)"; }
cat "$out/soak-stats.txt"
echo "battles won $(grep -c '^Win$' "$out/soak.log"), lost $(grep -c '^Defeat$' "$out/soak.log"); errors in the log: $(grep -c '^Error: ' "$out/soak.log")"
check_shots "$out/%s.png" lobby-first battle-first result-last bag-last
case $status in
  0) echo "soak: every goal met" >&2 ;;
  4) echo "soak: the run went its length; goals missed (above)" >&2 ;;
  *) tail -20 "$out/soak.log" >&2; die "the run broke (exit $status)" ;;
esac
exit $status
