#!/usr/bin/env python3
"""Draws Swerve's icon and writes assets/icons/swerve-SIZE.png at the usual sizes and swerve.ico.

The icon is drawn from a few shapes on a 64 x 64 design grid (rounded sky square, grass
horizon, a road narrowing to the horizon with its centre dashes, a red car from behind), each
pixel averaged over 4 x 4 samples, so every size is sharp and smooth. Only the standard library
is used. Run from anywhere: python3 tools/icons/make_icons.py
"""
import os
import struct
import zlib

SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "assets", "icons")

SKY_TOP = (72, 150, 230)
SKY_LOW = (150, 205, 250)
GRASS = (80, 180, 90)
ROAD = (58, 60, 72)
EDGE = (235, 235, 240)
DASH = (250, 220, 60)
BODY = (225, 45, 50)
BODY_DARK = (165, 25, 35)
GLASS = (40, 45, 70)
TYRE = (22, 22, 26)
LAMP = (255, 190, 80)


def in_round_rect(x, y, x0, y0, x1, y1, r):
    if x < x0 or x > x1 or y < y0 or y > y1:
        return False
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def road_half_width(y):
    # From 3 units at the horizon (y = 24) to 26 units at the bottom edge (y = 62).
    t = (y - 24) / 38
    return 3 + 23 * t


def colour_at(x, y):
    """The colour of the design at (x, y) on the 64 x 64 grid, or None outside the icon."""
    if not in_round_rect(x, y, 2, 2, 62, 62, 11):
        return None
    # The car, from behind: roof and rear window, body, tail lamps, tyres.
    if in_round_rect(x, y, 17, 50, 23, 59, 1.5) or in_round_rect(x, y, 41, 50, 47, 59, 1.5):
        return TYRE
    if in_round_rect(x, y, 24, 34, 40, 44, 3):
        return GLASS if in_round_rect(x, y, 26, 36, 38, 43, 1.5) else BODY_DARK
    if in_round_rect(x, y, 18, 42, 46, 55, 3):
        if in_round_rect(x, y, 20, 45, 25, 48, 1) or in_round_rect(x, y, 39, 45, 44, 48, 1):
            return LAMP
        return BODY
    if y >= 24:
        half = road_half_width(y)
        dx = abs(x - 32)
        if dx <= half:
            if dx >= half - 1.2 - (y - 24) / 38 * 1.3:
                return EDGE
            dash_w = 0.5 + (y - 24) / 38 * 1.5
            # Dashes grow towards the viewer: a band pattern in 1 / distance.
            phase = 60 / (y - 18)
            if dx <= dash_w and int(phase * 2) % 2 == 0:
                return DASH
            return ROAD
        return GRASS
    if y >= 21:
        return GRASS
    t = max(0.0, min(1.0, (y - 2) / 19))
    return tuple(round(a + (b - a) * t) for a, b in zip(SKY_TOP, SKY_LOW))


def render(size, samples=4):
    rows = []
    step = 64 / size
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = a = 0
            for sy in range(samples):
                for sx in range(samples):
                    c = colour_at((px + (sx + 0.5) / samples) * step, (py + (sy + 0.5) / samples) * step)
                    if c is not None:
                        r += c[0]; g += c[1]; b += c[2]; a += 1
            n = samples * samples
            if a:
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / n)))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9))
            + chunk(b"IEND", b""))


def ico(images):
    """A Windows icon holding PNG images (the form Windows reads since Vista)."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        dim = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return header + entries + blobs


def main():
    os.makedirs(OUT, exist_ok=True)
    pngs = {}
    for size in SIZES:
        pngs[size] = png(size, render(size))
        with open(os.path.join(OUT, f"swerve-{size}.png"), "wb") as f:
            f.write(pngs[size])
    with open(os.path.join(OUT, "swerve.ico"), "wb") as f:
        f.write(ico([(s, pngs[s]) for s in ICO_SIZES]))
    print(f"icons: wrote {len(SIZES)} PNGs and swerve.ico to {os.path.normpath(OUT)}")


if __name__ == "__main__":
    main()
