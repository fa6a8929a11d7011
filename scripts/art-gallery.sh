#!/usr/bin/env bash
# Opens the art gallery in a real window under Xvfb, pages through it and checks every screenshot is drawn.
set -uo pipefail
tag=art-gallery out=art-out
source "$(dirname "$0")/smoke-lib.sh"
rm -rf "$out"; mkdir -p "$out"
need_tools xvfb-run
build_game build.log
xgame 180 "$out/game.log" "run" --data "$out/data" --scene ArtGallery --script scripts/smoke/artgallery.txt
check_shots %s "$out"/page*.png
echo "art-gallery: $(ls "$out"/page*.png | wc -l) pages drawn in $out/" >&2
