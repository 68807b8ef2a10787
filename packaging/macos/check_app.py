"""Checks a Polyfit.app: usage: check_app.py PATH/Polyfit.app RID VERSION

Info.plist reads with plistlib and names the bundle id, the version, the icon and the minimum system;
Contents/MacOS/Polyfit is executable and raylib's dylib is built for the bundle's architecture.
"""
import os
import plistlib
import struct
import sys

CPU = {"osx-arm64": 0x0100000C, "osx-x64": 0x01000007}


def fail(message):
    sys.exit(f"check_app: {message}")


def cpu_of(path):
    with open(path, "rb") as f:
        head = f.read(8)
    magic, cpu = struct.unpack("<II", head)
    if magic != 0xFEEDFACF:
        fail(f"{path} is not a 64-bit Mach-O file")
    return cpu


def main():
    app, rid, version = sys.argv[1:4]
    contents = os.path.join(app, "Contents")
    with open(os.path.join(contents, "Info.plist"), "rb") as f:
        info = plistlib.load(f)
    for key in ("CFBundleIdentifier", "CFBundleShortVersionString", "CFBundleIconFile", "LSMinimumSystemVersion",
                "CFBundleExecutable"):
        if not info.get(key):
            fail(f"Info.plist has no {key}")
    if info["CFBundleShortVersionString"] != version or info["CFBundleVersion"] != version:
        fail(f"Info.plist says version {info['CFBundleShortVersionString']}, not {version}")
    icon = os.path.join(contents, "Resources", info["CFBundleIconFile"])
    with open(icon, "rb") as f:
        if f.read(4) != b"icns":
            fail(f"{icon} is not an .icns file")
    exe = os.path.join(contents, "MacOS", info["CFBundleExecutable"])
    if info["CFBundleExecutable"] != "Polyfit" or not os.access(exe, os.X_OK):
        fail(f"{exe} is not an executable Polyfit")
    for path in (exe, os.path.join(contents, "MacOS", "libraylib.dylib")):
        if cpu_of(path) != CPU[rid]:
            fail(f"{path} is not built for {rid}")
    print(f"{rid}: {info['CFBundleIdentifier']} {version}, macOS {info['LSMinimumSystemVersion']} or later, "
          f"icon {info['CFBundleIconFile']}, Polyfit and libraylib.dylib for {rid}")


main()
