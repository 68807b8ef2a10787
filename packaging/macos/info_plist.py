"""Writes Polyfit.app/Contents/Info.plist: usage: info_plist.py VERSION PATH/Polyfit.app

The minimum system is the newest one that any Mach-O file of Contents/MacOS asks for (raylib's dylib asks for
more than the .NET runtime does), read from its LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX command.
"""
import os
import plistlib
import struct
import sys

LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32


def minimum_system(path):
    with open(path, "rb") as f:
        data = f.read(65536)
    if len(data) < 32 or struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        return None
    ncmds = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    for _ in range(ncmds):
        if offset + 8 > len(data):
            break
        cmd, size = struct.unpack_from("<II", data, offset)
        if cmd == LC_BUILD_VERSION:
            packed = struct.unpack_from("<I", data, offset + 12)[0]
        elif cmd == LC_VERSION_MIN_MACOSX:
            packed = struct.unpack_from("<I", data, offset + 8)[0]
        else:
            offset += size
            continue
        return (packed >> 16, (packed >> 8) & 0xFF)
        offset += size
    return None


def main():
    version, app = sys.argv[1], sys.argv[2]
    macos = os.path.join(app, "Contents", "MacOS")
    found = [minimum_system(os.path.join(macos, n)) for n in sorted(os.listdir(macos))
             if os.path.isfile(os.path.join(macos, n))]
    found = [v for v in found if v]
    if not found:
        sys.exit(f"info_plist: no Mach-O file in {macos}")
    major, minor = max(found)
    info = {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "Polyfit",
        "CFBundleExecutable": "Polyfit",
        "CFBundleIconFile": "Polyfit.icns",
        "CFBundleIdentifier": "io.polyfit.game",
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": "Polyfit",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        "LSMinimumSystemVersion": f"{major}.{minor}",
        "NSHighResolutionCapable": True,
    }
    with open(os.path.join(app, "Contents", "Info.plist"), "wb") as f:
        plistlib.dump(info, f)


main()
