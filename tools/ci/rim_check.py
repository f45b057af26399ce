#!/usr/bin/env python3
"""Checks the readable-ledges screenshots: two frames of the same scripted run, one with the rim on and one
with it off, must differ only next to the floor edges the run's report lists, and every listed edge in view
must show its rim. Usage: rim_check.py ON.png OFF.png ON_REPORT.json (exits 0 when both hold).
Reads the PNGs itself (8-bit RGB or RGBA, not interlaced), so it needs nothing beyond the standard library."""
import json
import struct
import sys
import zlib

NEAR = 16          # pixels: how far from an edge a changed pixel may lie (the glow, camera shake)
STEP = 12          # pixels between the points sampled along an edge
MIN_SHOWN = 0.9    # share of sampled points along edges in view that must show a change


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(path + " is not a PNG")
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(path + ": only 8-bit RGB/RGBA PNGs are read here")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, previous = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(channels, stride):
                line[i] = (line[i] + line[i - channels]) & 255
        elif kind == 2:
            for i in range(stride):
                line[i] = (line[i] + previous[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = line[i - channels] if i >= channels else 0
                line[i] = (line[i] + ((left + previous[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = line[i - channels] if i >= channels else 0
                b = previous[i]
                c = previous[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        previous = line
    return width, height, channels, rows


def changed_pixels(on, off):
    w, h, ch, rows_on = on
    _, _, ch2, rows_off = off
    changed = []
    for y in range(h):
        a, b = rows_on[y], rows_off[y]
        if a == b:
            continue
        for x in range(w):
            i, j = x * ch, x * ch2
            if abs(a[i] - b[j]) > 2 or abs(a[i + 1] - b[j + 1]) > 2 or abs(a[i + 2] - b[j + 2]) > 2:
                changed.append((x, y))
    return changed


def to_screen(report, width, height):
    cam = report["camera"]
    zoom = height / (2 * cam["orthographicSize"])
    cx, cy = cam["position"]
    return lambda p: ((p[0] - cx) * zoom + width / 2, (cy - p[1]) * zoom + height / 2)


def distance_to_segment(p, a, b):
    ax, ay = a
    dx, dy = b[0] - ax, b[1] - ay
    length = dx * dx + dy * dy
    t = 0 if length == 0 else max(0.0, min(1.0, ((p[0] - ax) * dx + (p[1] - ay) * dy) / length))
    qx, qy = ax + t * dx - p[0], ay + t * dy - p[1]
    return (qx * qx + qy * qy) ** 0.5


def main(on_path, off_path, report_path):
    on, off = read_png(on_path), read_png(off_path)
    width, height = on[0], on[1]
    report = json.load(open(report_path))
    screen = to_screen(report, width, height)
    segments = [(screen(s[:2]), screen(s[2:])) for s in report["ledgeRims"]]
    changed = changed_pixels(on, off)
    if not changed:
        print("rim check: the two frames are the same; no rim was drawn")
        return 1
    stray = [p for p in changed if min((distance_to_segment(p, a, b) for a, b in segments), default=1e9) > NEAR]
    # Where a rim was drawn: rows of changed pixels by column, to look up points along the edges quickly.
    by_column = {}
    for x, y in changed:
        by_column.setdefault(x, []).append(y)
    sampled = shown = 0
    for a, b in segments:
        length = ((b[0] - a[0]) ** 2 + (b[1] - a[1]) ** 2) ** 0.5
        for k in range(int(length // STEP) + 1):
            t = k * STEP / length if length else 0
            x, y = a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t
            if not (4 <= x < width - 4 and 4 <= y < height - 4):
                continue
            sampled += 1
            if any(abs(yy - y) <= 4 for yy in by_column.get(int(round(x)), [])):
                shown += 1
    print(f"rim check: {len(changed)} pixels changed, {len(stray)} away from the ground's edges; "
          f"{shown} of {sampled} points along the edges in view show the rim")
    return 0 if not stray and sampled > 0 and shown >= MIN_SHOWN * sampled else 1


if __name__ == "__main__":
    sys.exit(main(*sys.argv[1:4]))
