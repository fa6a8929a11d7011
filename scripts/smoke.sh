#!/usr/bin/env bash
# Every real-window smoke run under Xvfb, each in its own X server. The game is built once; the runs go
# side by side, a few at a time (SMOKE_JOBS, by default a quarter of the cores), each run's messages kept
# in smoke-out/runs/NAME.txt and shown when it ends. Fails when any run fails.
set -uo pipefail
source "$(dirname "$0")/smoke-lib.sh"
need_tools xvfb-run
rm -rf "$out"; mkdir -p "$out/runs"
build_game build.log
export SMOKE_BUILT=1 BOT_NO_BUILD=1

# Name and script of each run, the longest first so the last to start are short.
runs=(
  "walk:scripts/smoke_walk.sh"            # every screen and popup as a player sees it, both languages, two windows
  "tutorial:scripts/smoke_tutorial.sh"    # the tutorial bot from fresh folders, restarted at each checkpoint, and the finger followed
  "release:scripts/smoke_release.sh"      # the linux build unpacked and started where no .NET is installed; each build's contents
  "bot:scripts/bot_short.sh"              # the whole-game bot: tutorial and chapter 1, both languages, restarts and a SIGKILL, checked against the server
  "core:scripts/smoke_core.sh"            # gallery, window sizes, title and lobby for new, returning and English players, the core loop
  "frame:scripts/smoke_frame.sh"          # a 1280 x 720 screen, the language choice, Escape, Enter and clicks beneath popups
  "battle:scripts/battle_smoke.sh"        # a seeded battle by hand and by auto, refusals and the result, both languages
  "access:scripts/battle_access.sh"       # a seeded battle without dragging: clicks, a right-click card, then keys only
  "focus:scripts/smoke_focus.sh"          # keyboard focus with real X keys: lobby, settings, the sound popup
  "input:scripts/smoke_input.sh"          # real X pointer and keys: lines round corners, held drags, instant clicks and taps
  "familiars:scripts/smoke_familiars.sh"  # taming, team, information, advancement
  "ads:scripts/smoke_ads.sh"              # rewarded ads and store purchases through the desktop stand-ins
  "inventory:scripts/smoke_inventory.sh"  # a sale, a reinforcement, a bulk decomposition and equipping
  "shop:scripts/smoke_shop.sh"            # the shop, mail, coupons, attendance and coin trade
  "devices:scripts/smoke_devices.sh"      # the devices popup: the list, linking a second device, removing it
  "polish:scripts/smoke_polish.sh"        # a new player's screens, every caught notice measured for contrast
)
[ -n "${SMOKE_ONLY:-}" ] && { keep=(); for r in "${runs[@]}"; do [[ " $SMOKE_ONLY " == *" ${r%%:*} "* ]] && keep+=("$r"); done; runs=("${keep[@]}"); }

jobs=${SMOKE_JOBS:-$(( $(nproc) / 4 ))}
[ "$jobs" -ge 1 ] || jobs=1
declare -A name_of=() start_of=()
failed=()
reap() {  # waits for any one run to end and shows what it said
  local p s name
  wait -n -p p "${!name_of[@]}"; s=$?
  name=${name_of[$p]}; unset "name_of[$p]"
  cat "$out/runs/$name.txt" >&2
  if [ $s -eq 0 ]; then echo "smoke: run $name passed in $(( SECONDS - ${start_of[$name]} )) s" >&2
  else echo "smoke: run $name FAILED (exit $s) after $(( SECONDS - ${start_of[$name]} )) s" >&2; failed+=("$name"); fi
}
for r in "${runs[@]}"; do
  name=${r%%:*}
  while [ ${#name_of[@]} -ge "$jobs" ]; do reap; done
  start_of[$name]=$SECONDS
  bash "${r#*:}" >"$out/runs/$name.txt" 2>&1 &
  name_of[$!]=$name
done
while [ ${#name_of[@]} -gt 0 ]; do reap; done

[ ${#failed[@]} -eq 0 ] || die "failed runs: ${failed[*]}"
echo "smoke: all ${#runs[@]} runs passed in $SECONDS s ($jobs at a time)" >&2
