#!/usr/bin/env python3
"""Checks the Windows program as Explorer sees it: a windowed program (no console window of its own), the game's
icon in the sizes Windows shows, and version information naming the game's version.

    tools/package/exe-check.py Starfall.exe VERSION
"""
import struct
import sys

RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16
GUI = 2


def fail(why):
    sys.exit(f"exe-check: {sys.argv[1]}: {why}")


def main():
    path, version = sys.argv[1], sys.argv[2]
    data = open(path, "rb").read()
    if data[:2] != b"MZ":
        fail("not a Windows program")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail("no PE header")
    sections_count = struct.unpack_from("<H", data, pe + 6)[0]
    optional_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    if struct.unpack_from("<H", data, opt)[0] != 0x20B:
        fail("not a 64-bit program")
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    if subsystem != GUI:
        fail(f"subsystem {subsystem}: it would open a console window from Explorer")
    # the resource table is data directory 2
    rva, size = struct.unpack_from("<II", data, opt + 112 + 2 * 8)
    if not rva:
        fail("no resources: no icon, no version information")
    sections = []
    for i in range(sections_count):
        s = opt + optional_size + 40 * i
        vsize, vaddr, rawsize, rawptr = struct.unpack_from("<IIII", data, s + 8)
        sections.append((vaddr, max(vsize, rawsize), rawptr))

    def at(r):
        for vaddr, vsize, rawptr in sections:
            if vaddr <= r < vaddr + vsize:
                return r - vaddr + rawptr
        fail(f"resource address {r:#x} is in no section")

    base = at(rva)

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, base + offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, base + offset + 16 + 8 * i)
            yield name, target

    def leaves(type_id):
        """The data of every resource of that type, every name and language."""
        found = []
        for name, target in entries(0):
            if name != type_id:
                continue
            for _, t2 in entries(target & 0x7FFFFFFF):
                for _, t3 in entries(t2 & 0x7FFFFFFF):
                    r, n = struct.unpack_from("<II", data, base + t3)
                    found.append(data[at(r):at(r) + n])
        return found

    groups = leaves(RT_GROUP_ICON)
    if not groups:
        fail("no icon")
    g = groups[0]
    count = struct.unpack_from("<H", g, 4)[0]
    sizes = sorted(256 if g[6 + 14 * i] == 0 else g[6 + 14 * i] for i in range(count))
    if sizes != [16, 32, 48, 256]:
        fail(f"the icon comes in {sizes} px, not 16, 32, 48 and 256")
    if len(leaves(RT_ICON)) < 4:
        fail("the icon's pictures are missing")
    info = leaves(RT_VERSION)
    if not info:
        fail("no version information")
    text = info[0].decode("utf-16-le", errors="replace")
    for key in ("ProductName", "FileVersion", "ProductVersion"):
        if key not in text:
            fail(f"the version information has no {key}")
    if version not in text:
        fail(f"the version information does not name {version}")
    print(f"{path.split('/')[-1]}: windowed, icon {', '.join(map(str, sizes))} px, version information for {version}")


if __name__ == "__main__":
    main()
