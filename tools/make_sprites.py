#!/usr/bin/env python3
"""Generates the small procedural sprites in content/sprites/. Run from the repository root; the
output is committed, so the game never needs this at run time."""
import math
import struct
import zlib
from pathlib import Path


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            r, g, b, a = pixel(x, y)
            rows += bytes((r, g, b, a))
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    Path(path).write_bytes(png)


def mote(x, y, size=32):
    d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / (size / 2)
    a = max(0.0, 1.0 - d) ** 2
    return 255, 255, 255, int(a * 255)


def crate(x, y, size=64):
    edge = x < 4 or y < 4 or x >= size - 4 or y >= size - 4
    brace = abs(x - y) < 3 or abs(x - (size - 1 - y)) < 3
    plank = y % 16 in (0, 1)
    if edge or brace:
        v = 38
    elif plank:
        v = 22
    else:
        v = 28 + (x * 7 + y * 3) % 5
    return v, v - 2, v - 5, 255


def shadow(x, y, width=64, height=16):
    """A soft dark ellipse for a character's contact shadow; its tint fades it in and out."""
    dx = (x + 0.5 - width / 2) / (width / 2)
    dy = (y + 0.5 - height / 2) / (height / 2)
    d = math.hypot(dx, dy)
    a = max(0.0, 1.0 - d) ** 1.5 * 0.75
    return 0, 0, 0, int(a * 255)


if __name__ == "__main__":
    out = Path("content/sprites")
    out.mkdir(parents=True, exist_ok=True)
    write_png(out / "mote.png", 32, 32, mote)
    write_png(out / "crate.png", 64, 64, crate)
    write_png(out / "shadow.png", 64, 16, shadow)
