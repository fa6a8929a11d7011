#!/usr/bin/env bash
# The whole game played by the bot from a fresh data folder, headless, against the game's own server:
# the tutorial, every stage of every chapter and the open event stages, the chores around them, with the
# account loaded from the server and compared with the working copy after every step. This script is the
# supervisor: it starts the game, starts it again whenever the bot asks for a restart (exit 75, at seeded
# points) or after the bot's SIGKILL in the middle of a purchase (exit 137), always on the same folder.
#   scripts/bot.sh [--short] [--lang Kr|En|both] [--seed N]
# --short plays the tutorial and chapter 1 only. The last line says how far it got and how long it took.
# A key refills in 7 minutes of real time, so the full run starts the game with its test commands and the
# bot takes jewels from the lobby's test panel when it runs out of keys and jewels (it buys keys with
# them in the shop); BOT_REAL_KEYS=1 waits for the refill instead (hours).
set -uo pipefail
cd "$(dirname "$0")/.."
scope=full; langs="Kr En"; seed=${BOT_SEED:-1}
while [ $# -gt 0 ]; do
  case "$1" in
    --short) scope=short ;;
    --lang) shift; [ "$1" = both ] && langs="Kr En" || langs="$1" ;;
    --seed) shift; seed=$1 ;;
    *) echo "usage: scripts/bot.sh [--short] [--lang Kr|En|both] [--seed N]" >&2; exit 2 ;;
  esac
  shift
done
out=${BOT_OUT:-smoke-out/bot-full}
exe=${BOT_EXE:-src/Game/bin/Release/net10.0/Game.dll}
mkdir -p "$out"
if [ "${BOT_NO_BUILD:-}" != 1 ]; then
  dotnet build src/Game -c Release >"$out/build.log" 2>&1 || { tail -20 "$out/build.log" >&2; echo "bot: the build failed" >&2; exit 1; }
fi

extra=""
[ "$scope" = full ] && [ "${BOT_REAL_KEYS:-}" != 1 ] && extra="--test-commands"
summary=()
status=0
begun=$(date +%s)
reached=""
for lang in $langs; do
  data="$out/data-$scope-$lang"
  rm -rf "$data"; mkdir -p "$data"
  printf '{"Nation":"%s","AGREEMENT":"1"}' "$lang" >"$data/preferences.json"
  log="$out/bot-$scope-$lang.log"; : >"$log"
  table="$out/bot-$scope-$lang.txt"; : >"$table"
  started=$(date +%s); starts=0; restarts=0; kills=0; result=""
  while :; do
    starts=$((starts + 1))
    [ $starts -gt 60 ] && { result="too many starts"; break; }
    # One start of the game may run long (keys refill in real time), never for ever.
    # In the background and waited for, so the bot's own SIGKILL is not reported as the script's.
    timeout "${BOT_START_TIMEOUT:-7200}" dotnet "$exe" --headless --data "$data" --play-bot "$scope" --bot-seed "$seed" $extra >>"$table" 2>>"$log" &
    wait $!
    s=$?
    case $s in
      0) result=done; break ;;
      75) restarts=$((restarts + 1)) ;;
      137) kills=$((kills + 1)) ;;
      *) result="failed (exit $s)"; break ;;
    esac
  done
  secs=$(( $(date +%s) - started ))
  far=$(grep -E "Bot: (done|FAILED)" "$log" | tail -1 | sed 's/.*Bot: //')
  [ -n "$far" ] || far=$(grep -E "Bot: step [0-9]+:" "$log" | tail -1 | sed 's/.*Bot: //')
  grep -E "Bot: step [0-9]+ \(.*\): .*(working copy [^a]|server )" "$log" | grep -v agrees | head -20 >&2
  [ -s "$table" ] && cat "$table" >&2
  [ -f "$data/bot-progress.tsv" ] && python3 tools/content/report_bot.py "$data/bot-progress.tsv" "$out/bot-$scope-$lang.png" >"$out/bot-$scope-$lang-balance.md" 2>&1
  [ "$result" = done ] || status=1
  summary+=("$lang: $result after $starts starts ($restarts restarts, $kills kills) in ${secs}s: $far")
  got=$(echo "$far" | grep -oE '[0-9]+ stages and [0-9]+ event stages cleared' || echo "step ${far%%:*}")
  reached+="$lang $result, $got; "
done
for line in "${summary[@]}"; do echo "bot ($scope): $line"; done
echo "bot ($scope): ${reached}$(( $(date +%s) - begun ))s in all"
exit $status
