#!/usr/bin/env bash
# Runs the game in a real window under Xvfb with the gallery script, then checks the screenshots are drawn.
set -uo pipefail
cd "$(dirname "$0")/.."
out=smoke-out
rm -rf "$out"; mkdir -p "$out"
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: xvfb-run is missing (apt-get install xvfb)" >&2
  exit 1
fi
dotnet build src/Game -c Release -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; echo "smoke: build failed" >&2; exit 1; }
exe=src/Game/bin/Release/net10.0/Game.dll
timeout 120 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$out/data" --scene Gallery --script scripts/smoke/gallery.txt 2>"$out/game.log"
status=$?
if [ $status -ne 0 ]; then
  tail -20 "$out/game.log" >&2
  echo "smoke: the scripted run failed (exit $status)" >&2
  exit 1
fi
grep -q "First frame drawn" "$out/game.log" && grep "First frame drawn" "$out/game.log" >&2
for shot in gallery notice dropdown popup; do
  dotnet "$exe" --check-image "$out/$shot.png" || { echo "smoke: $shot.png is blank" >&2; exit 1; }
done
echo "smoke: gallery drawn and driven in the real window" >&2
