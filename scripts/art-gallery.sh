#!/usr/bin/env bash
# Opens the art gallery in a real window under Xvfb, pages through it and checks every screenshot is drawn.
set -uo pipefail
cd "$(dirname "$0")/.."
out=art-out
rm -rf "$out"; mkdir -p "$out"
command -v xvfb-run >/dev/null 2>&1 || { echo "art-gallery: xvfb-run is missing" >&2; exit 1; }
dotnet build src/Game -c Release -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }
exe=src/Game/bin/Release/net10.0/Game.dll
timeout 180 xvfb-run -a -s "-screen 0 1024x1400x24" dotnet "$exe" --data "$out/data" --scene ArtGallery --script scripts/smoke/artgallery.txt 2>"$out/game.log"
status=$?
[ $status -eq 0 ] || { tail -20 "$out/game.log" >&2; echo "art-gallery: run failed ($status)" >&2; exit 1; }
for shot in "$out"/page*.png; do
  dotnet "$exe" --check-image "$shot" || { echo "art-gallery: $shot is blank" >&2; exit 1; }
done
echo "art-gallery: $(ls "$out"/page*.png | wc -l) pages drawn in $out/" >&2
