#!/usr/bin/env python3
"""The file formats that tools/package.sh writes and checks, with nothing but Python's own library:
Windows and macOS icon files from PNGs, the macOS Info.plist (its minimum system from the
Mach-O files in the bundle), zip files that keep the Unix file modes, and the check of a
macOS zip that CI runs (the bundle cannot run here).

    packaging.py ico OUT.ico PNG...            PNGs of the sizes 16 to 256, largest last
    packaging.py icns OUT.icns ICONDIR         ICONDIR/NxN/threefold.png for N = 16 ... 512
    packaging.py plist APP VERSION ID          writes APP/Contents/Info.plist
    packaging.py zip OUT.zip DIR NAME          DIR's contents under NAME/ in the zip (. for none)
    packaging.py check-mac ZIP ARCH VERSION    ARCH: arm64 or x64
    packaging.py check-windows ZIP VERSION     the program: windowed, its icon, its version
"""
import os
import plistlib
import stat
import struct
import sys
import zipfile

APP_NAME = "Threefold"
MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE
CPU_TYPES = {0x01000007: "x64", 0x0100000C: "arm64"}
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32


def png_size(data):
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    return struct.unpack(">II", data[16:24])


def write_ico(out, pngs):
    """An icon file whose pictures are PNGs (read by Windows since Vista), one per size."""
    images = [open(p, "rb").read() for p in pngs]
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, body = b"", b""
    for data in images:
        w, h = png_size(data)
        if w > 256 or h > 256:
            raise ValueError(f"an icon file holds pictures of at most 256 pixels, not {w}")
        entries += struct.pack("<BBBBHHII", w % 256, h % 256, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    with open(out, "wb") as f:
        f.write(header + entries + body)


# The icns types that take PNG data, by the size of their picture (the @2x ones are the
# retina versions of the half size).
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256),
              (b"ic09", 512), (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512)]


def write_icns(out, icon_dir):
    body = b""
    for kind, size in ICNS_TYPES:
        data = open(os.path.join(icon_dir, f"{size}x{size}", "threefold.png"), "rb").read()
        if png_size(data) != (size, size):
            raise ValueError(f"{kind.decode()} needs a {size}-pixel picture")
        body += kind + struct.pack(">I", 8 + len(data)) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


def macho_slices(data):
    """(architecture, minimum macOS version) of each slice of a Mach-O file; [] if it is none."""
    if len(data) < 8:
        return []
    if struct.unpack(">I", data[:4])[0] == FAT_MAGIC:
        count = struct.unpack(">I", data[4:8])[0]
        slices = []
        for i in range(count):
            _, _, offset, size, _ = struct.unpack(">iiIII", data[8 + 20 * i:28 + 20 * i])
            slices += macho_slices(data[offset:offset + size])
        return slices
    if struct.unpack("<I", data[:4])[0] != MH_MAGIC_64:
        return []
    cpu, _, _, ncmds = struct.unpack("<iiII", data[4:20])
    pos, minimum = 32, None
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", data[pos:pos + 8])
        if cmd == LC_BUILD_VERSION:
            minimum = struct.unpack("<I", data[pos + 12:pos + 16])[0]
        elif cmd == LC_VERSION_MIN_MACOSX:
            minimum = struct.unpack("<I", data[pos + 8:pos + 12])[0]
        pos += size
    return [(CPU_TYPES.get(cpu & 0xFFFFFFFF, hex(cpu)), minimum)]


def version_text(v):
    return f"{v >> 16}.{(v >> 8) & 0xFF}" + (f".{v & 0xFF}" if v & 0xFF else "")


def bundle_minimum(app):
    """The highest minimum macOS version that any Mach-O file in the bundle declares."""
    best, who = 0, None
    for folder, _, files in os.walk(app):
        for name in files:
            path = os.path.join(folder, name)
            with open(path, "rb") as f:
                for _, minimum in macho_slices(f.read()):
                    if minimum and minimum > best:
                        best, who = minimum, path
    if who is None:
        raise ValueError(f"no Mach-O file in {app} declares a minimum macOS version")
    return version_text(best), os.path.relpath(who, app)


def write_plist(app, version, identifier):
    minimum, who = bundle_minimum(app)
    info = {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": APP_NAME,
        "CFBundleExecutable": APP_NAME,
        "CFBundleIconFile": "threefold.icns",
        "CFBundleIdentifier": identifier,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": APP_NAME,
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        "LSMinimumSystemVersion": minimum,
        "NSHighResolutionCapable": True,
        "NSHumanReadableCopyright": "Copyright (c) 2026 the Threefold developers. MIT licence.",
    }
    with open(os.path.join(app, "Contents", "Info.plist"), "wb") as f:
        plistlib.dump(info, f)
    print(f"Info.plist: macOS {minimum} at least (from {who})")


def write_zip(out, folder, name):
    """The folder under NAME/, every file with its Unix mode, so programs stay executable."""
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for here, dirs, files in os.walk(folder):
            dirs.sort()
            for entry in sorted(dirs) + sorted(files):
                path = os.path.join(here, entry)
                rel = os.path.relpath(path, folder)
                arc = rel if name in ("", ".") else os.path.join(name, rel)
                st = os.lstat(path)
                if stat.S_ISLNK(st.st_mode):
                    raise ValueError(f"{path} is a symbolic link, which the zip would not keep")
                info = zipfile.ZipInfo(arc + ("/" if stat.S_ISDIR(st.st_mode) else ""), date_time=(2026, 1, 1, 0, 0, 0))
                info.create_system = 3
                info.external_attr = (st.st_mode & 0xFFFF) << 16
                if stat.S_ISDIR(st.st_mode):
                    info.external_attr |= 0x10
                    z.writestr(info, b"")
                else:
                    info.compress_type = zipfile.ZIP_DEFLATED
                    with open(path, "rb") as f:
                        z.writestr(info, f.read())


def check_mac(zip_path, arch, version):
    """The bundle in a macOS zip: its layout, its plist, the program's executable bit and the
    native drawing library of the right architecture. Prints what it found; exit 1 on a fault."""
    faults = []
    app = f"{APP_NAME}.app/Contents/"
    with zipfile.ZipFile(zip_path) as z:
        names = set(z.namelist())
        for need in ["Info.plist", "MacOS/Threefold", "MacOS/libraylib.dylib", "MacOS/Threefold.dll",
                     "MacOS/Resources/settings.json", "MacOS/LICENSE", "MacOS/THIRD-PARTY-NOTICES.md",
                     "Resources/threefold.icns"]:
            if app + need not in names:
                faults.append(f"missing {app + need}")
        outside = sorted(n for n in names if not n.startswith(f"{APP_NAME}.app/"))
        if outside:
            faults.append(f"files outside the bundle: {outside[:3]}")
        if faults:
            return report(zip_path, faults)
        info = plistlib.loads(z.read(app + "Info.plist"))
        expect = {"CFBundleExecutable": APP_NAME, "CFBundlePackageType": "APPL", "CFBundleShortVersionString": version,
                  "CFBundleVersion": version, "NSHighResolutionCapable": True, "CFBundleIconFile": "threefold.icns"}
        for key, value in expect.items():
            if info.get(key) != value:
                faults.append(f"Info.plist {key} is {info.get(key)!r}, not {value!r}")
        if not str(info.get("CFBundleIdentifier", "")).count("."):
            faults.append("Info.plist has no reverse-domain CFBundleIdentifier")
        declared = info.get("LSMinimumSystemVersion", "")
        highest = 0
        for n in names:
            if n.endswith("/"):
                continue
            for _, minimum in macho_slices(z.read(n)):
                highest = max(highest, minimum or 0)
        if declared != version_text(highest):
            faults.append(f"LSMinimumSystemVersion is {declared!r}, but a Mach-O file in the bundle needs {version_text(highest)}")
        program = z.getinfo(app + "MacOS/Threefold")
        if program.create_system != 3 or not (program.external_attr >> 16) & stat.S_IXUSR:
            faults.append("the program has no executable bit in the zip")
        for n in [app + "MacOS/Threefold", app + "MacOS/libraylib.dylib"]:
            arches = [a for a, _ in macho_slices(z.read(n))]
            if arches != [arch]:
                faults.append(f"{n} is {arches or 'not a Mach-O file'}, not {arch}")
        if z.read(app + "Resources/threefold.icns")[:4] != b"icns":
            faults.append("threefold.icns is not an icns file")
    if not faults:
        print(f"{os.path.basename(zip_path)}: bundle ok ({arch}, macOS {declared} at least, version {version})")
    return report(zip_path, faults)


RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def pe_resources(data):
    """(subsystem, {resource type: [data of each entry]}) of a 64-bit Windows program."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a Windows program")
    sections, optional = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    rsrc_rva = struct.unpack_from("<I", data, opt + 112 + 2 * 8)[0]
    table = opt + optional
    base = raw = None
    for i in range(sections):
        _, vsize, vaddr, _, praw = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if vaddr <= rsrc_rva < vaddr + vsize:
            base, raw = vaddr, praw + (rsrc_rva - vaddr)
    found = {}
    if raw is None:
        return subsystem, found

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, raw + offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, raw + offset + 16 + 8 * i)
            yield name, target

    for kind, t in entries(0):
        for _, n in entries(t & 0x7FFFFFFF):
            for _, leaf in entries(n & 0x7FFFFFFF):
                rva, size = struct.unpack_from("<II", data, raw + (leaf & 0x7FFFFFFF))
                start = raw + (rva - rsrc_rva)
                found.setdefault(kind, []).append(data[start:start + size])
    return subsystem, found


def check_windows(zip_path, version):
    """The Windows program in its zip: a windowed one, with its icon in the sizes 16 to 256 and
    the game's version in its version resource."""
    faults = []
    with zipfile.ZipFile(zip_path) as z:
        names = set(z.namelist())
        for need in ["Threefold.exe", "raylib.dll", "Threefold.dll", "Resources/settings.json", "LICENSE",
                     "THIRD-PARTY-NOTICES.md", "dotnet-THIRD-PARTY-NOTICES.TXT"]:
            if f"Threefold/{need}" not in names:
                faults.append(f"missing Threefold/{need}")
        if faults:
            return report(zip_path, faults)
        subsystem, res = pe_resources(z.read("Threefold/Threefold.exe"))
    if subsystem != 2:
        faults.append(f"the program is not windowed (subsystem {subsystem}): a console window would open beside it")
    sizes = []
    for group in res.get(RT_GROUP_ICON, []):
        count = struct.unpack_from("<H", group, 4)[0]
        sizes += [(group[6 + 14 * i] or 256) for i in range(count)]
    if not {16, 32, 48, 256} <= set(sizes):
        faults.append(f"the program's icon has the sizes {sorted(sizes)}, not 16 to 256")
    versions = res.get(RT_VERSION, [])
    if not versions or version.encode("utf-16-le") not in versions[0]:
        faults.append(f"the version resource does not carry {version}")
    if not faults:
        print(f"{os.path.basename(zip_path)}: program ok (windowed, icon {sorted(set(sizes))}, version {version})")
    return report(zip_path, faults)


def report(zip_path, faults):
    for fault in faults:
        print(f"{os.path.basename(zip_path)}: {fault}", file=sys.stderr)
    return 1 if faults else 0


def main(args):
    if not args:
        print(__doc__, file=sys.stderr)
        return 2
    command, rest = args[0], args[1:]
    if command == "ico" and len(rest) >= 2:
        write_ico(rest[0], rest[1:])
    elif command == "icns" and len(rest) == 2:
        write_icns(*rest)
    elif command == "plist" and len(rest) == 3:
        write_plist(*rest)
    elif command == "zip" and len(rest) == 3:
        write_zip(*rest)
    elif command == "check-mac" and len(rest) == 3:
        return check_mac(*rest)
    elif command == "check-windows" and len(rest) == 2:
        return check_windows(*rest)
    elif command == "macho" and len(rest) == 1:
        with open(rest[0], "rb") as f:
            print(" ".join(f"{a}:{version_text(m) if m else '?'}" for a, m in macho_slices(f.read())) or "not Mach-O")
    else:
        print(__doc__, file=sys.stderr)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
