#!/usr/bin/env python3
"""Writes a zip of FOLDER's contents, the same bytes on every build: members sorted by name, every
time set to SOURCE_DATE_EPOCH, no owners, mode 0644 (0755 for folders).
Usage: make-zip.py OUT.zip FOLDER TOPNAME"""
import os, sys, time, zipfile

out, folder, top = sys.argv[1], sys.argv[2], sys.argv[3]
when = time.gmtime(max(int(os.environ.get("SOURCE_DATE_EPOCH", "315532800")), 315532800))[:6]
paths = []
for base, dirs, files in os.walk(folder):
    for name in dirs + files:
        paths.append(os.path.relpath(os.path.join(base, name), folder))
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for rel in sorted(paths, key=lambda p: p.replace(os.sep, "/")):
        full = os.path.join(folder, rel)
        name = top + "/" + rel.replace(os.sep, "/")
        if os.path.isdir(full):
            info = zipfile.ZipInfo(name + "/", when)
            info.external_attr = (0o40755 << 16) | 0x10
            z.writestr(info, b"")
        else:
            info = zipfile.ZipInfo(name, when)
            info.external_attr = 0o100644 << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(full, "rb") as f:
                z.writestr(info, f.read(), compresslevel=9)
