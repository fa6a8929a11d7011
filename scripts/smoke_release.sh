#!/usr/bin/env bash
# The downloadable builds as a player gets them. Publishes linux-x64 (scripts/publish.sh; a clean commit's
# archive already in dist/ is reused, REPUBLISH=1 makes it again, RELEASE_ALL=1, or a run from smoke.sh, makes all three), unpacks
# the archive into an empty folder and starts it under Xvfb where no .NET can be found (PATH without
# dotnet, no DOTNET_ROOT, HOME a fresh folder, so the per-user data folder is new): the terms, the title
# with the build's version and, through the embedded server, the nickname question must show, drawn and
# readable as the player's-eye walk judges them, and the per-user log must say so. Then each platform's
# build in dist/ (this version's, else the newest there; windows and macOS only when there, the output
# says which) must hold its program, its native libraries, the fonts, the content and the icon.
set -uo pipefail
tag="release"
out=smoke-out/release
source "$(dirname "$0")/smoke-lib.sh"

# Inside the X server: the unpacked build with nothing of .NET around it, and its window's icon.
if [ "${1:-}" = --inside ]; then
  game_dir=$2 box=$3 full=$4
  (cd "$game_dir" && exec env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" HOME="$box/home" PATH="$box/bin" LANG=en_US.UTF-8 \
    ./FamiliarTrail --script "$full/title.txt" --walk "$full/walk") &
  game=$!
  win=$(timeout 30 xdotool search --sync --onlyvisible --pid "$game" | head -1)
  # MonoGame sets the window icon from the program's embedded Icon.bmp as it opens the window.
  while [ -n "$win" ] && kill -0 "$game" 2>/dev/null; do
    xprop -id "$win" _NET_WM_ICON 2>/dev/null | grep -m1 -o "Icon ([0-9]* x [0-9]*)" >"$full/icon.txt" && break
    rm -f "$full/icon.txt"; sleep 0.1
  done
  wait "$game"
  exit $?
fi
need_tools xvfb-run python3 tar unzip xdotool xprop
rm -rf "$out"; mkdir -p "$out"
dist=${DIST:-dist}
version=$(git describe --tags --always --dirty 2>/dev/null || echo unknown)
name=FamiliarTrail

archive_of() {  # rid [version]
  local ext=tar.gz; [ "$1" = win-x64 ] && ext=zip
  echo "$dist/$name-${2:-$version}-$1.$ext"
}

targets=(linux-x64); [ -n "${RELEASE_ALL:-}${SMOKE_BUILT:-}" ] && targets=(linux-x64 win-x64 osx-arm64)  # the whole smoke run makes all three
fresh=()
for rid in "${targets[@]}"; do
  # A dirty tree may differ from any archive of the same description: those are always made again.
  if [ -n "${REPUBLISH:-}" ] || [[ $version == *-dirty ]] || [ ! -f "$(archive_of "$rid")" ]; then fresh+=("$rid"); fi
done
if [ ${#fresh[@]} -gt 0 ]; then
  DIST="$dist" bash scripts/publish.sh "${fresh[@]}" >"$out/publish.log" 2>&1 || { tail -20 "$out/publish.log" >&2; die "publish failed"; }
  sed 's/^/  /' "$out/publish.log" >&2
else
  echo "release: reusing $(archive_of linux-x64)" >&2
fi

# ---- the linux build, unpacked where nothing else is ----
box=$(mktemp -d /tmp/release-smoke.XXXXXX)
trap 'rm -rf "$box"' EXIT
mkdir -p "$box/unpacked" "$box/home" "$box/bin"
tar -xzf "$(archive_of linux-x64)" -C "$box/unpacked" || die "the linux archive does not unpack"
game_dir="$box/unpacked/$name-$version-linux-x64"
[ -x "$game_dir/$name" ] || die "the unpacked build has no executable $name"
# The run's PATH holds only an empty folder: no dotnet (nor anything else) can be found on it.
env -i PATH="$box/bin" sh -c 'command -v dotnet' >/dev/null 2>&1 && die "dotnet is still on the run's PATH"
# The label the title must show: the tag itself, or the app version with the commit.
label=$(python3 - "$version" "$(sed -n 's/.*const string Version = "\(.*\)".*/\1/p' src/Game/app/GameContext.cs)" <<'EOF'
import re, sys
d, app = sys.argv[1], sys.argv[2]
if len(d) > 1 and d[0] in 'vV' and d[1].isdigit(): print('v' + d[1:])
elif d[0].isdigit() and '.' in d: print('v' + d)
else: print('v%s (%s)' % (app, d))
EOF
)
sed "s#OUT#$PWD/$out#g; s#VERSION#$label#g" scripts/smoke/release_title.txt >"$out/title.txt"
in_x 120 bash "$self" --inside "$game_dir" "$box" "$PWD/$out" 2>"$out/game.log"
code=$?
[ -f "$out/icon.txt" ] || { tail -5 "$out/game.log" >&2; die "the window never showed an icon"; }
grep -q "Script finished" "$out/game.log" || { tail -15 "$out/game.log" >&2; die "the published build did not reach the title (exit $code)"; }
# xvfb-run may add exit 5 of its own clean-up; the walk's findings give 3.
{ [ "$code" = 0 ] || [ "$code" = 5 ]; } || { cat "$out/walk/report.txt" >&2 2>/dev/null; die "the title run failed (exit $code)"; }
grep -E '^(FAIL|FAULT) ' "$out/walk/report.txt" >&2 && die "the player's-eye walk found faults on the published build's screens"
for shot in release_terms release_title release_nickname; do
  "$game_dir/$name" --check-image "$out/$shot.png" || die "$shot.png is blank"
done
# The per-user data folder of the fresh HOME holds the log, which names the version and the shipped font.
userlog="$box/home/.local/share/PuzzleRpg/game.log"
[ -f "$userlog" ] || die "no log in the per-user data folder ($userlog)"
grep -qF "Start: $label, scene" "$userlog" || { grep -m3 "Start" "$userlog" >&2; die "the log does not start with the version '$label'"; }
grep -qF "Font: fonts/NotoSansKR" "$userlog" || { grep -m3 "Font" "$userlog" >&2; die "the build did not use its own Korean font"; }
[ -f "$box/home/.config/PuzzleRpg/preferences.json" ] || die "the preferences did not go to the per-user config folder"
grep -q "Game server started at http://127.0.0.1:" "$userlog" || die "the embedded server did not start"
[ -s "$box/home/.local/share/PuzzleRpg/server/game.db" ] || die "the embedded server kept no database in the per-user data folder"
cp "$userlog" "$out/user-game.log"
echo "release: the unpacked linux build ran without .NET: terms, title and nickname drawn, '$label' shown and logged, own font, embedded server, per-user data, window $(cat "$out/icon.txt")" >&2

# ---- what every build holds ----
check_build() {  # rid folder program-folder version
  local rid=$1 folder=$2 p=$3 v=$4 f missing=() exe libs
  case $rid in
    linux-x64) exe=$name; libs="libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libe_sqlite3.so libcoreclr.so" ;;
    win-x64) exe=$name.exe; libs="SDL2.dll openal.dll libSkiaSharp.dll e_sqlite3.dll coreclr.dll" ;;
    osx-arm64) exe=$name; libs="libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libe_sqlite3.dylib libcoreclr.dylib" ;;
  esac
  for f in "$exe" $libs Game.dll Server.dll fonts/NotoSansKR_400Regular.ttf fonts/NotoSansKR_700Bold.ttf content/Server; do
    [ -e "$p/$f" ] || missing+=("$f")
  done
  for f in content/Data/*.xml; do [ -s "$p/$f" ] || missing+=("$f"); done
  [ ${#missing[@]} -eq 0 ] || die "$rid lacks: ${missing[*]}"
  grep -q '"includedFrameworks"' "$p/Game.runtimeconfig.json" || die "$rid is not self-contained (its runtime config names no included frameworks)"
  # The archive holds the same folder with the program in it.
  local a listing; a=$(archive_of "$rid" "$v")
  [ -f "$a" ] || die "$rid has no archive $a"
  if [ "$rid" = win-x64 ]; then listing=$(unzip -Z1 "$a"); else listing=$(tar -tzf "$a"); fi
  grep -qxF "${p#$dist/}/$exe" <<<"$listing" || die "$(basename "$a") does not hold ${p#$dist/}/$exe"
  local r2r=required; [ -f "$dist/logs/$rid.no-r2r" ] && r2r=missing-expected
  python3 scripts/release_check.py "$rid" "$p" "$exe" "$v" packaging/icon/obj/art "$r2r" || die "$rid: the icon, version or ReadyToRun check failed"
  echo "release: $rid: $(du -sh "$folder" | cut -f1) in $(find "$folder" -type f | wc -l) files, archive $(du -sh "$a" | cut -f1); $exe, $libs, fonts, $(ls "$p"/content/Data/*.xml | wc -l) tables" >&2
}
for rid in linux-x64 win-x64 osx-arm64; do
  folder="$dist/$name-$version-$rid"
  [ -d "$folder" ] || folder=$(ls -dt "$dist/$name"-*-"$rid" 2>/dev/null | head -1)
  if [ -z "$folder" ] || [ ! -d "$folder" ]; then
    echo "release: $rid: no build in $dist (bash scripts/publish.sh $rid, or RELEASE_ALL=1), not listed" >&2; continue
  fi
  built=${folder##*/$name-}; built=${built%-$rid}
  [ "$built" = "$version" ] || echo "release: $rid: no build of $version, listing the newest one, of $built" >&2
  p=$folder; [ "$rid" = osx-arm64 ] && p="$folder/Familiar Trail.app/Contents/MacOS"
  check_build "$rid" "$folder" "$p" "$built"
done
echo "release: done" >&2
