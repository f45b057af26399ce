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


def notice(x, y, width=256, height=320):
    """A torn hospital notice: yellowed paper with a red cross, a heading bar and typed lines, its lower
    corner ripped away along a ragged edge. Drawn pale and flat; the panel shows it under dim light."""
    # The rip runs up from the lower left to the right edge; above it is paper, below it nothing.
    rip = height * 0.62 + x * 0.38 + 9 * math.sin(x * 0.31) + 5 * math.sin(x * 1.7 + 1)
    if y > rip or x < 6 or x >= width - 6 or y < 6:
        return 0, 0, 0, 0
    stain = 0.5 + 0.5 * math.sin(x * 0.05 + y * 0.03) * math.sin(y * 0.07)
    base = int(168 - 26 * stain - (y / height) * 20)
    r, g, b = base, base - 8, base - 34
    if y > rip - 4:
        # The torn fibres show lighter at the edge.
        r, g, b = r + 24, g + 22, b + 18
    cx, cy = width // 2, 46
    if (abs(x - cx) < 7 and abs(y - cy) < 22) or (abs(y - cy) < 7 and abs(x - cx) < 22):
        return 120, 28, 24, 255
    if 80 <= y < 92 and 30 <= x < width - 30:
        return 52, 48, 40, 255
    row = (y - 108) % 18
    if y >= 108 and row < 4 and 28 <= x < width - 28 - (y * 37 % 60):
        # Typed lines: broken words, not a solid bar.
        if (x * 7 + y * 3) % 23 > 3:
            return 70, 64, 52, 255
    return max(0, r), max(0, g), max(0, b), 255


def shed_front(x, y, width=500, height=430):
    """The front of the woodshed on the grandmother's porch: a lean-to roof of shingles over a wall of
    weathered planks, a brace and a small window. It fades while the character is inside the shed."""
    top = 8 + x * 0.13                      # the roof leans down to the right
    if y < top:
        return 0, 0, 0, 0
    roof_bottom = top + 64
    if y < roof_bottom:
        row = int((y - top) // 13)
        lip = y > roof_bottom - 7
        notch = (x + row * 17) % 34 < 2
        seam = (y - top) % 13 < 1.5
        v = 70 if lip else (22 if notch or seam else 38 + (row * 5 + x // 34 * 3) % 9)
        return v + 6, int(v * 0.66), int(v * 0.42), 255
    if x < 14 or x >= width - 14:
        return 0, 0, 0, 0                   # the eaves overhang the walls
    plank = (x - 14) // 42
    gap = (x - 14) % 42 < 3
    wx, wy = 90, roof_bottom + 40           # the window, high on the left
    if wx <= x < wx + 74 and wy <= y < wy + 62:
        if x < wx + 5 or x >= wx + 69 or y < wy + 5 or y >= wy + 57 or abs(x - (wx + 37)) < 2:
            return 58, 38, 24, 255
        glow = max(0.0, 1.0 - math.hypot(x - wx - 37, y - wy - 31) / 46)
        return int(20 + 70 * glow), int(12 + 40 * glow), int(6 + 16 * glow), 255
    brace = abs((x - 14) - (y - roof_bottom) * 1.2 - 150) < 7
    if gap:
        v = 14
    elif brace:
        v = 52
    else:
        grain = (y * 3 + plank * 29) % 23 < 2
        v = 34 + (plank * 7) % 11 - (6 if grain else 0)
    return v + 4, int(v * 0.68), int(v * 0.45), 255


if __name__ == "__main__":
    out = Path("content/sprites")
    out.mkdir(parents=True, exist_ok=True)
    write_png(out / "mote.png", 32, 32, mote)
    write_png(out / "crate.png", 64, 64, crate)
    write_png(out / "shadow.png", 64, 16, shadow)
    write_png(out / "notice.png", 256, 320, notice)
    write_png(out / "shed_front.png", 500, 430, shed_front)
