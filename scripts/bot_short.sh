#!/usr/bin/env bash
# The bot's short run (the tutorial and chapter 1, with its restarts, the SIGKILL in a purchase and the
# check against the server after every step), in Korean and English; called from scripts/smoke.sh.
set -uo pipefail
cd "$(dirname "$0")/.."
BOT_OUT=${BOT_OUT:-smoke-out/bot} BOT_START_TIMEOUT=${BOT_START_TIMEOUT:-600} exec scripts/bot.sh --short --lang both "$@"
