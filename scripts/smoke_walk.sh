#!/usr/bin/env bash
# The player's-eye walk in the real window under Xvfb: scripts/smoke/walk.txt visits every screen and
# popup of a new player's game in Korean and in English, at the default window and at a wide one
# (1280 x 720), and in both languages at the largest text size. With --walk, every screenshot is looked at as a player would: text wider or taller than
# its box or cut off, text under 22 canvas pixels, text under 4.5 : 1 (3 : 1 from 24 px) against the
# pixels drawn behind it, enabled controls that another node takes the pointer from. Each run writes
# its report and screenshots to smoke-out/walk-LANG-WINDOW[-SIZE]/; any finding
# fails the run, naming screen, node and figure.
set -uo pipefail
tag="walk"
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run
build_game walk-build.log --if-missing
# Wide enough for the 1280 x 720 window.
screen="-screen 0 1600x1400x24"

# First the walk's own test screen: each planted fault must be caught, by name, and the clean part pass.
fix="$out/walk-fixture"
rm -rf "$fix"; mkdir -p "$fix"
sed "s#OUT#$fix#g" scripts/smoke/walk_fixture.txt >"$fix/walk.txt"
in_x 120 dotnet "$exe" --data "$fix/data" --scene WalkFixture --script "$fix/walk.txt" --walk "$fix" 2>"$fix/game.log"
code=$?
# xvfb-run may add its own exit code when it cleans up; the script's end and the report are what count.
grep -q "Script finished" "$fix/game.log" && [ -f "$fix/report.txt" ] || { tail -5 "$fix/game.log" >&2; die "the fixture run did not finish (exit $code)"; }
[ "$code" = 3 ] || [ "$code" = 5 ] || { tail -5 "$fix/game.log" >&2; die "the fixture screen should fail the walk (exit 3), not exit $code"; }
for want in "Wide: overflow" "Tiny: small" "FaintPlate/Faint: contrast" "Covered: covered"; do
  grep -q "^FAIL fixture: $want" "$fix/report.txt" || { cat "$fix/report.txt" >&2; die "the planted fault '$want' was not caught"; }
done
if grep -E "^FAIL fixture: Clean" "$fix/report.txt" >&2; then die "the fixture's clean panel was reported"; fi
[ "$(grep -c '^FAIL ' "$fix/report.txt")" = 4 ] || { cat "$fix/report.txt" >&2; die "the fixture gave other findings than the four planted"; }

walk_run() {  # lang window [size]: the walk, its account back one level up, then the tutorial's screens with the tutorial bot playing
  local lang=$1 window=$2 size=${3:-} dir="$out/walk-$1-$2${3:+-$3}" part sized=()
  [ -n "$size" ] && sized=(--text-size "$size")
  rm -rf "$dir"; mkdir -p "$dir"
  for part in walk return tutorial; do
    local sub="$dir/$part" from=scripts/smoke/walk.txt extra=()
    [ "$part" = tutorial ] && { from=scripts/smoke/walk_tutorial.txt; extra=(--tutorial-bot); }
    [ "$part" = return ] && from=scripts/smoke/walk_return.txt
    mkdir -p "$sub"
    if [ "$part" = return ]; then
      # The walk's own account, one level up in the server's database as a battle's reward would leave it.
      cp -r "$dir/walk/data" "$sub/data"
      python3 - "$sub/data/server/game.db" <<'PY' || { echo 1 >"$sub/exit"; continue; }
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
db.execute("UPDATE accounts SET level = level + 1, exp = 0")
db.commit()
PY
    else
      mkdir -p "$sub/data"
      # The language only: the terms and the title come first, as on a first start (the bot takes the terms as read).
      if [ "$part" = walk ]; then printf '{"Nation":"%s"}' "$lang"; else printf '{"Nation":"%s","AGREEMENT":"1"}' "$lang"; fi >"$sub/data/preferences.json"
    fi
    { [ "$window" = wide ] && echo "resize 1280 720"; sed "s#OUT#$sub#g" "$from"; } >"$sub/script.txt"
    in_x 400 dotnet "$exe" --data "$sub/data" --script "$sub/script.txt" --walk "$sub" "${extra[@]}" "${sized[@]}" 2>"$sub/game.log"
    echo $? >"$sub/exit"
  done
}

# The six runs side by side, two at a time (each its own X server); WALK_ONLY="Kr default" runs one.
runs=("Kr default" "En default" "Kr wide" "En wide" "Kr default largest" "En default largest")
[ -n "${WALK_ONLY:-}" ] && runs=("$WALK_ONLY")
for ((i = 0; i < ${#runs[@]}; i += 2)); do
  walk_run ${runs[i]} & a=$!
  b=
  [ $((i + 1)) -lt ${#runs[@]} ] && { walk_run ${runs[i+1]} & b=$!; }
  wait $a $b
done

status=0
total=0
for run in "${runs[@]}"; do
 for part in walk return tutorial; do
  set -- $run
  dir="$out/walk-$1-$2${3:+-$3}/$part"
  from=scripts/smoke/walk.txt; [ "$part" = tutorial ] && from=scripts/smoke/walk_tutorial.txt
  [ "$part" = return ] && from=scripts/smoke/walk_return.txt
  want=$(grep -c '^shot ' "$from")
  name=${dir#$out/}
  code=$(cat "$dir/exit")
  if [ ! -f "$dir/report.txt" ]; then
    tail -5 "$dir/game.log" >&2; echo "walk: $name wrote no report (exit $code)" >&2; status=1; continue
  fi
  grep -E '^(FAIL|FAULT) ' "$dir/report.txt" | sed "s|^|walk: $name: |" >&2
  seen=$(grep -c '^screen ' "$dir/report.txt")
  [ "$seen" -eq "$want" ] || { echo "walk: $name looked at $seen of $want screens" >&2; status=1; }
  # The run passed when its script finished and the report holds no finding
  # (xvfb-run may report a failure of its own clean-up as exit 5).
  if ! grep -q "Script finished" "$dir/game.log" || grep -qE '^(FAIL|FAULT) ' "$dir/report.txt" || { [ "$code" != 0 ] && [ "$code" != 5 ]; }; then
    grep -q "^Error: script" "$dir/game.log" && grep "^Error: script" "$dir/game.log" | tail -1 | sed "s|^|walk: $name: |" >&2
    echo "walk: $name failed (exit $code), report in $dir/report.txt" >&2
    status=1
  fi
  total=$((total + want))
 done
done
[ $status -eq 0 ] || exit 1
echo "walk: $total screenshots in Korean and English at the default and the wide window and at the largest text size, as a player sees them" >&2
