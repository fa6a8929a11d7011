#!/usr/bin/env bash
# Runs every test: the unit and integration suites, then the real-window smoke run.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/test-deps.sh
log=$(mktemp)
dotnet test Game.slnx -c Release 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
if [ -x scripts/smoke.sh ]; then
  if scripts/smoke.sh; then passed=$((passed+1)); else failed=$((failed+1)); status=1; fi
fi
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
