#!/usr/bin/env bash
# Plays a seeded battle in the real window under Xvfb: lines by hand, auto to victory, the result screen.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
mkdir -p "$out"
command -v xvfb-run >/dev/null 2>&1 || { echo "battle smoke: xvfb-run is missing" >&2; exit 1; }
dotnet build src/Game -c Release -v q -nologo >"$out/battle-build.log" 2>&1 || { cat "$out/battle-build.log" >&2; exit 1; }
exe=src/Game/bin/Release/net10.0/Game.dll
rm -rf "$out/battle-data"
timeout 300 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$out/battle-data" --battle 1-3 --battle-seed 42 \
  --script scripts/smoke/battle.txt 2>"$out/battle.log"
status=$?
[ $status -eq 0 ] || { tail -20 "$out/battle.log" >&2; echo "battle smoke: run failed ($status)" >&2; exit 1; }
grep -q '^Win' "$out/battle.log" || { echo "battle smoke: the battle was not won" >&2; exit 1; }
for shot in battle-board battle-midline battle-skill battle-cutscene battle-result; do
  dotnet "$exe" --check-image "$out/$shot.png" || { echo "battle smoke: $shot.png is blank" >&2; exit 1; }
done
echo "battle smoke: seeded battle won and drawn" >&2
