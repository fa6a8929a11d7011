#!/usr/bin/env bash
# Release builds players can download: self-contained (no .NET needed), ReadyToRun, with the fonts,
# content, the icon and the embedded server, one folder and one archive per platform under dist/.
#   bash scripts/publish.sh [RID...]     RIDs: linux-x64 win-x64 osx-arm64 (all three when none is given)
# DIST=folder puts them elsewhere. Prints one line per build: its folder, archive, size and ReadyToRun.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
dist=${DIST:-dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
name=FamiliarTrail
title="Familiar Trail"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "publish: unknown target $rid (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done

# The version is the git description: a tag when the commit has one, else the commit, "-dirty" with changes.
version=$(git describe --tags --always --dirty 2>/dev/null || echo unknown)
logs="$dist/logs"
mkdir -p "$logs"

# The icon from the game's own creature art, drawn once per run.
icons="$root/packaging/icon/obj/art/"
dotnet build packaging/icon -c Release -v q -nologo >"$logs/icon.log" 2>&1 || { tail -20 "$logs/icon.log" >&2; echo "publish: the icon maker did not build" >&2; exit 1; }
dotnet packaging/icon/bin/Release/net10.0/IconMaker.dll "$icons" 10000 content >>"$logs/icon.log" 2>&1 \
  || { tail -5 "$logs/icon.log" >&2; echo "publish: the icon was not drawn" >&2; exit 1; }

# ReadyToRun code is in the file when the CLI header's managed native header points at an "RTR" header.
is_r2r() {  # dll
  python3 - "$1" <<'EOF'
import struct, sys
d = open(sys.argv[1], 'rb').read()
pe = struct.unpack_from('<I', d, 0x3c)[0]
nsec = struct.unpack_from('<H', d, pe + 6)[0]
opt = pe + 24
magic = struct.unpack_from('<H', d, opt)[0]
dirs = opt + (96 if magic == 0x10b else 112)
cli_rva = struct.unpack_from('<I', d, dirs + 14 * 8)[0]
secs = pe + 24 + struct.unpack_from('<H', d, pe + 20)[0]
def at(rva):
    for i in range(nsec):
        s = secs + 40 * i
        vs, va, raw_size, raw = struct.unpack_from('<IIII', d, s + 8)
        if va <= rva < va + max(vs, raw_size): return rva - va + raw
    return None
cli = at(cli_rva) if cli_rva else None
if cli is None: sys.exit(1)
native = struct.unpack_from('<I', d, cli + 64)[0]
off = at(native) if native else None
sys.exit(0 if off is not None and d[off:off + 4] == b'RTR\0' else 1)
EOF
}

publish() {  # rid folder r2r
  dotnet publish src/Game -c Release -r "$1" --self-contained -nologo -v q \
    -p:PublishReadyToRun="$3" -p:GameVersion="$version" -p:GameIconDir="$icons" -o "$2" >"$logs/$1.log" 2>&1
}

for rid in "${rids[@]}"; do
  base="$name-$version-$rid"
  folder="$dist/$base"
  rm -rf "$folder" "$dist/$name"-*-"$rid" "$dist/$name"-*-"$rid".tar.gz "$dist/$name"-*-"$rid".zip
  # An osx build is an app bundle: the program in Contents/MacOS, the icon in Contents/Resources.
  if [ "$rid" = osx-arm64 ]; then app="$folder/$title.app/Contents"; program="$app/MacOS"; else program="$folder"; fi
  r2r=yes
  rm -f "$logs/$rid.no-r2r"
  if ! publish "$rid" "$program" true; then
    echo "publish: $rid: ReadyToRun could not be made here ($(grep -m1 -E 'error' "$logs/$rid.log" || echo 'see the log')); building it without ReadyToRun" >&2
    r2r=no
    rm -rf "$folder"
    publish "$rid" "$program" false || { tail -20 "$logs/$rid.log" >&2; echo "publish: $rid failed" >&2; exit 1; }
  fi
  is_r2r "$program/Game.dll" || r2r=no
  # Noted for the smoke run, which then reports the missing ReadyToRun instead of failing on it.
  [ $r2r = yes ] || echo "$rid built without ReadyToRun" >"$logs/$rid.no-r2r"

  # The program file under the game's name; the host inside it still loads Game.dll beside it.
  exe=Game; [ "$rid" = win-x64 ] && exe=Game.exe
  mv "$program/$exe" "$program/$name${exe#Game}"
  # The published build must carry its fonts: it may start where there is no network and no Korean system font.
  for f in fonts/NotoSansKR_400Regular.ttf fonts/NotoSansKR_700Bold.ttf content/Data/Familiar.xml; do
    [ -s "$program/$f" ] || { echo "publish: $rid lacks $f (is npm reachable for the font fetch?)" >&2; exit 1; }
  done

  if [ "$rid" = osx-arm64 ]; then
    mkdir -p "$app/Resources"
    cp "$icons/icon.icns" "$app/Resources/$name.icns"
    cat >"$app/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>$title</string>
  <key>CFBundleDisplayName</key><string>$title</string>
  <key>CFBundleIdentifier</key><string>org.familiartrail.game</string>
  <key>CFBundleExecutable</key><string>$name</string>
  <key>CFBundleIconFile</key><string>$name.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$(sed -n 's/.*const string Version = "\(.*\)".*/\1/p' src/Game/app/GameContext.cs)</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
  fi

  # One archive holding the one folder: .zip for Windows, .tar.gz (modes kept) elsewhere.
  if [ "$rid" = win-x64 ]; then
    archive="$dist/$base.zip"
    (cd "$dist" && zip -qr9 "$archive" "$base")
  else
    archive="$dist/$base.tar.gz"
    tar -C "$dist" --owner=0 --group=0 --sort=name -czf "$archive" "$base"
  fi
  [ $r2r = yes ] || echo "publish: $rid: built WITHOUT ReadyToRun" >&2
  echo "publish: $rid: $folder ($(du -sh "$folder" | cut -f1)), $archive ($(du -sh "$archive" | cut -f1)), ReadyToRun $r2r, version $version"
done
