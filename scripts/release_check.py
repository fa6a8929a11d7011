#!/usr/bin/env python3
"""What a published build's files must be, beyond being there (scripts/smoke_release.sh runs it).

release_check.py RID PROGRAM_FOLDER EXE VERSION ICON_FOLDER [required|missing-expected]
- the program and the native libraries are binaries for the target's system and processor, the Windows
  program a window (not console) program;
- Game.dll is precompiled (ReadyToRun; reported, not failed, when publish.sh said it could not be made)
  and carries the version;
- the icon files are well formed (ICO and ICNS of PNG pictures of the sizes they claim), the Windows
  program holds the ICO's pictures, Game.dll holds the window icon, the macOS bundle names its icon.
Prints one line per build; exits 1 naming the first fault.
"""
import os
import plistlib
import struct
import sys

ELF_X64, PE_AMD64, MACHO_ARM64 = 62, 0x8664, 0x0100000C
# The Windows build's native libraries (its other .dll files are managed code).
WINDOWS_NATIVE = {'sdl2.dll', 'openal.dll', 'libskiasharp.dll', 'e_sqlite3.dll', 'coreclr.dll', 'clrjit.dll', 'hostfxr.dll', 'hostpolicy.dll'}


def fail(msg):
    print(f"release_check: {msg}", file=sys.stderr)
    sys.exit(1)


def read(path):
    with open(path, 'rb') as f:
        return f.read()


def machine(data):
    """('elf'|'pe'|'macho', [processors]) of a binary, or None."""
    if data[:4] == b'\x7fELF':
        return 'elf', [struct.unpack_from('<H', data, 18)[0]]
    if data[:2] == b'MZ':
        pe = struct.unpack_from('<I', data, 0x3c)[0]
        if data[pe:pe + 4] == b'PE\0\0':
            return 'pe', [struct.unpack_from('<H', data, pe + 4)[0]]
    if data[:4] == b'\xcf\xfa\xed\xfe':
        return 'macho', [struct.unpack_from('<i', data, 4)[0]]
    if data[:4] == b'\xca\xfe\xba\xbe':  # a universal binary: one slice per processor
        n = struct.unpack_from('>I', data, 4)[0]
        return 'macho', [struct.unpack_from('>i', data, 8 + 20 * i)[0] for i in range(n)]
    return None


def png_size(data):
    if data[:8] != b'\x89PNG\r\n\x1a\n' or data[12:16] != b'IHDR':
        return None
    return struct.unpack_from('>II', data, 16)


def ico_pictures(data):
    reserved, kind, count = struct.unpack_from('<HHH', data, 0)
    if reserved != 0 or kind != 1 or count == 0:
        fail("icon.ico is not an icon file")
    pictures = []
    for i in range(count):
        w, h, _, _, planes, bpp, size, offset = struct.unpack_from('<BBBBHHII', data, 6 + 16 * i)
        png = data[offset:offset + size]
        if len(png) != size or png_size(png) != (w or 256, h or 256):
            fail(f"icon.ico picture {i} is not a {w or 256} px PNG")
        pictures.append(png)
    return pictures


ICNS_SIZES = {b'ic07': 128, b'ic08': 256, b'ic09': 512, b'ic10': 1024}


def check_icns(data, where):
    if data[:4] != b'icns' or struct.unpack_from('>I', data, 4)[0] != len(data):
        fail(f"{where} is not an icns file of its own length")
    at, seen = 8, 0
    while at < len(data):
        kind, length = data[at:at + 4], struct.unpack_from('>I', data, at + 4)[0]
        want = ICNS_SIZES.get(kind)
        if want is None or png_size(data[at + 8:at + length]) != (want, want):
            fail(f"{where}: entry {kind!r} is not a {want} px PNG")
        at += length
        seen += 1
    if at != len(data) or seen == 0:
        fail(f"{where}: its entries do not fill it")


def is_r2r(data):
    pe = struct.unpack_from('<I', data, 0x3c)[0]
    nsec = struct.unpack_from('<H', data, pe + 6)[0]
    opt = pe + 24
    dirs = opt + (96 if struct.unpack_from('<H', data, opt)[0] == 0x10b else 112)
    secs = opt + struct.unpack_from('<H', data, pe + 20)[0]

    def at(rva):
        for i in range(nsec):
            vs, va, raw_size, raw = struct.unpack_from('<IIII', data, secs + 40 * i + 8)
            if va <= rva < va + max(vs, raw_size):
                return rva - va + raw
        return None
    cli_rva = struct.unpack_from('<I', data, dirs + 14 * 8)[0]
    cli = at(cli_rva) if cli_rva else None
    if cli is None:
        return False
    native = struct.unpack_from('<I', data, cli + 64)[0]
    off = at(native) if native else None
    return off is not None and data[off:off + 4] == b'RTR\0'


def main():
    rid, folder, exe, version, icons = sys.argv[1:6]
    r2r_expected = (sys.argv[6] if len(sys.argv) > 6 else 'required') == 'required'
    system, processor = {'linux-x64': ('elf', ELF_X64), 'win-x64': ('pe', PE_AMD64),
                         'osx-arm64': ('macho', MACHO_ARM64)}[rid]
    natives = sorted(f for f in os.listdir(folder) if f.endswith(('.so', '.so.0', '.dylib'))
                     or (rid == 'win-x64' and f.lower() in WINDOWS_NATIVE))
    for f in [exe] + natives:
        m = machine(read(os.path.join(folder, f)))
        if m is None or m[0] != system or processor not in m[1]:
            fail(f"{rid}: {f} is not a {system} binary for this processor ({m})")
    if rid == 'win-x64':
        program = read(os.path.join(folder, exe))
        pe = struct.unpack_from('<I', program, 0x3c)[0]
        if struct.unpack_from('<H', program, pe + 24 + 68)[0] != 2:  # IMAGE_SUBSYSTEM_WINDOWS_GUI
            fail(f"{rid}: {exe} is a console program: a console window would open beside the game")
    if rid != 'win-x64' and not os.access(os.path.join(folder, exe), os.X_OK):
        fail(f"{rid}: {exe} may not be run (no execute bit)")

    game = read(os.path.join(folder, 'Game.dll'))
    r2r = is_r2r(game)
    if not r2r and r2r_expected:
        fail(f"{rid}: Game.dll holds no ReadyToRun code")
    if version.encode() not in game:
        fail(f"{rid}: Game.dll does not carry the version {version}")

    ico = read(os.path.join(icons, 'icon.ico'))
    pictures = ico_pictures(ico)
    if rid == 'win-x64':
        program = read(os.path.join(folder, exe))
        missing = [png_size(p)[0] for p in pictures if p not in program]
        if missing:
            fail(f"{rid}: {exe} lacks the icon's pictures of {missing} px")
    if read(os.path.join(icons, 'Icon.bmp')) not in game:
        fail(f"{rid}: Game.dll does not hold the window icon")
    if rid == 'osx-arm64':
        contents = os.path.dirname(folder)
        with open(os.path.join(contents, 'Info.plist'), 'rb') as f:
            info = plistlib.load(f)
        if info.get('CFBundleExecutable') != exe:
            fail(f"{rid}: Info.plist starts {info.get('CFBundleExecutable')}, not {exe}")
        if info.get('CFBundleVersion') != version:
            fail(f"{rid}: Info.plist gives version {info.get('CFBundleVersion')}, not {version}")
        icns = os.path.join(contents, 'Resources', info.get('CFBundleIconFile', ''))
        if not os.path.isfile(icns):
            fail(f"{rid}: the bundle's icon {info.get('CFBundleIconFile')} is not in Resources")
        check_icns(read(icns), 'the bundle icon')
    elif not os.path.isfile(os.path.join(folder, 'icon.png')):
        fail(f"{rid}: no icon.png beside the program")
    print(f"release_check: {rid}: {exe} and {len(natives)} native libraries for the target, {'ReadyToRun' if r2r else 'WITHOUT ReadyToRun (publish could not make it)'}, version {version}, icon")


if __name__ == '__main__':
    main()
