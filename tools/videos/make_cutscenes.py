#!/usr/bin/env python3
"""Renders the short silhouette cutscenes into content/videos/ as Motion-JPEG AVIs with a PCM track.

Frames are drawn here in the game's look (black silhouettes against a cold fog, one flickering warm
light); the sound is a low drone and a sting at the end. ffmpeg (Debian's) encodes the frames and
writes the AVI, so the output may differ from one ffmpeg version to another: this generator is not
part of the CI check that re-runs generators. Each clip stays well under 4 MB.

    python3 tools/videos/make_cutscenes.py
"""
import math
import os
import random
import struct
import subprocess
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "videos")
SPRITES = os.path.join(ROOT, "content", "sprites", "gallery")

WIDTH, HEIGHT, FPS = 320, 180, 15
RATE = 22050

FOG = (58, 66, 78)
SKY_TOP = (8, 10, 16)
LIGHT = (255, 190, 120)


def lerp(a, b, t):
    return a + (b - a) * t


def fog_table(seed):
    """A soft noise field twice the frame's width, scrolled sideways to drift."""
    rnd = random.Random(seed)
    cells_x, cells_y = 24, 8
    grid = [[rnd.random() for _ in range(cells_x + 1)] for _ in range(cells_y + 1)]
    w = WIDTH * 2
    table = []
    for y in range(HEIGHT):
        gy = y / HEIGHT * cells_y
        iy, fy = int(gy), gy - int(gy)
        fy = fy * fy * (3 - 2 * fy)
        row = []
        for x in range(w):
            gx = x / w * cells_x
            ix, fx = int(gx), gx - int(gx)
            fx = fx * fx * (3 - 2 * fx)
            a = lerp(grid[iy][ix], grid[iy][ix + 1], fx)
            b = lerp(grid[iy + 1][ix], grid[iy + 1][ix + 1], fx)
            row.append(lerp(a, b, fy))
        table.append(row)
    return table


def flicker(frame, seed):
    """A failing bulb: mostly on, with a few hard drops."""
    rnd = random.Random(seed * 1000 + frame)
    base = 0.8 + 0.2 * math.sin(frame * 0.9) * math.sin(frame * 0.37)
    return base * (0.25 if rnd.random() < 0.12 else 1.0)


class Scene:
    """Static silhouettes (a mask of 0..1 darkness) and a light position; a walker is drawn per frame. A
    memory is warmer than the present: its own fog, sky and lamp colours and a steady lamp."""

    def __init__(self, seed, light_xy, shapes, fog=FOG, sky=SKY_TOP, lamp=LIGHT, steady=False):
        self.seed = seed
        self.light_xy = light_xy
        self.mask = [[0.0] * WIDTH for _ in range(HEIGHT)]
        for shape in shapes:
            shape(self.mask)
        self.fog = fog_table(seed)
        self.fog_color, self.sky_color, self.lamp_color, self.steady = fog, sky, lamp, steady


def ground(level):
    def draw(mask):
        for y in range(level, HEIGHT):
            for x in range(WIDTH):
                mask[y][x] = 1.0
    return draw


def rect(x0, y0, x1, y1, darkness=1.0):
    def draw(mask):
        for y in range(max(0, y0), min(HEIGHT, y1)):
            for x in range(max(0, x0), min(WIDTH, x1)):
                mask[y][x] = max(mask[y][x], darkness)
    return draw


def tree(cx, base, height, seed):
    rnd = random.Random(seed)

    def draw(mask):
        for y in range(base - height, base):
            t = (y - (base - height)) / height
            half = 1 + int(2 * t)
            for x in range(cx - half, cx + half + 1):
                if 0 <= x < WIDTH and 0 <= y < HEIGHT:
                    mask[y][x] = 1.0
        # Bare branches: short dark strokes leaning up and out.
        for _ in range(14):
            y = base - height + int(rnd.random() * height * 0.7)
            side = -1 if rnd.random() < 0.5 else 1
            length = 6 + int(rnd.random() * 18)
            for i in range(length):
                x = cx + side * i
                yy = y - i // 2
                if 0 <= x < WIDTH and 0 <= yy < HEIGHT:
                    mask[yy][x] = 1.0
    return draw


def walker_mask(x, base, frame):
    """A thin figure with a swinging stride: a set of (x, y) pixels."""
    pixels = set()
    step = math.sin(frame * 0.8) * 4
    head_y = base - 30
    for dy in range(-3, 4):
        for dx in range(-3, 4):
            if dx * dx + dy * dy <= 9:
                pixels.add((x + dx, head_y + dy))
    for y in range(head_y + 3, base - 12):
        for dx in range(-3, 4):
            pixels.add((x + dx, y))
    for i in range(12):
        pixels.add((int(x - 1 + step * i / 12), base - 12 + i))
        pixels.add((int(x + 1 - step * i / 12), base - 12 + i))
        pixels.add((int(x + step * i / 12), base - 12 + i))
    return pixels


def render(scene, frame, frames, walker):
    light = 0.9 + 0.06 * math.sin(frame * 0.3) if scene.steady else flicker(frame, scene.seed)
    lx, ly = scene.light_xy
    drift = int(frame * 1.5) % WIDTH
    fade_in = min(1.0, frame / (FPS * 0.6))
    fade_out = min(1.0, (frames - 1 - frame) / (FPS * 0.5))
    fade = max(0.0, min(fade_in, fade_out))
    figure = walker(frame) if walker else set()
    out = bytearray(WIDTH * HEIGHT * 3)
    i = 0
    for y in range(HEIGHT):
        t = y / HEIGHT
        sky = [lerp(scene.sky_color[c], scene.fog_color[c], t) for c in range(3)]
        fog_row = scene.fog[y]
        mask_row = scene.mask[y]
        dy2 = (y - ly) ** 2
        for x in range(WIDTH):
            f = fog_row[x + drift] * 0.45 + 0.55
            d2 = (x - lx) ** 2 + dy2
            glow = light * 5200.0 / (d2 + 900.0)
            m = 1.0 if (x, y) in figure else mask_row[x]
            # Silhouettes keep a trace of the fog in front of them, so depth still reads.
            keep = (1.0 - m) + m * 0.08
            for c in range(3):
                v = (sky[c] * f + scene.lamp_color[c] * glow * 0.5) * keep * fade
                out[i + c] = 255 if v > 255 else int(v)
            i += 3
    return bytes(out)


def disc(pixels, cx, cy, r):
    for dy in range(-r, r + 1):
        for dx in range(-r, r + 1):
            if dx * dx + dy * dy <= r * r:
                pixels.add((cx + dx, cy + dy))


def block(pixels, x0, y0, x1, y1):
    for y in range(y0, y1):
        for x in range(x0, x1):
            pixels.add((x, y))


def seated(x, base, nod, rock=0):
    """A figure sitting on a low seat, leaning forward; nod bows the head, rock tips the whole figure."""
    pixels = set()
    lean = 4 + rock
    disc(pixels, x + lean + 2, base - 40 + nod, 5)
    for y in range(base - 34, base - 14):
        shift = lean * (base - 14 - y) // 20
        block(pixels, x + shift - 4, y, x + shift + 5, y + 1)
    block(pixels, x - 4, base - 16, x + 14, base - 11)       # the lap
    block(pixels, x + 11, base - 12, x + 15, base)           # the shins
    for i in range(12):                                      # an arm reaching forward and down
        pixels.add((x + lean + 2 + i, base - 28 + i // 2))
        pixels.add((x + lean + 2 + i, base - 27 + i // 2))
    return pixels


def child(x, base, frame, stride=True):
    """A small figure: a big head, a short body and a little swing in its step."""
    pixels = set()
    step = math.sin(frame * 0.9) * 3 if stride else 0
    disc(pixels, x, base - 20, 4)
    block(pixels, x - 2, base - 16, x + 3, base - 7)
    for i in range(7):
        pixels.add((int(x - 1 + step * i / 7), base - 7 + i))
        pixels.add((int(x + 1 - step * i / 7), base - 7 + i))
    return pixels


def sound(seconds, sting_at, seed):
    """A low drone with a slow beat, then a bright dissonant sting that dies away; mono 16-bit."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    data = bytearray()
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / 0.8) * min(1.0, (seconds - t) / 0.4)
        drone = 0.22 * math.sin(2 * math.pi * 55 * t) + 0.12 * math.sin(2 * math.pi * 55.7 * t)
        drone += 0.05 * math.sin(2 * math.pi * 110.3 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * 0.25 * t))
        v = drone * env
        if t >= sting_at:
            s = t - sting_at
            decay = math.exp(-s * 3.0)
            v += decay * (0.25 * math.sin(2 * math.pi * 740 * s) + 0.2 * math.sin(2 * math.pi * 1046 * s)
                          + 0.1 * (rnd.random() * 2 - 1))
        data += struct.pack("<h", max(-32767, min(32767, int(v * 32767))))
    return bytes(data)


def write_wav(path, pcm):
    with open(path, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 36 + len(pcm)) + b"WAVE")
        f.write(b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16))
        f.write(b"data" + struct.pack("<I", len(pcm)) + pcm)


def hum(seconds, seed):
    """A memory's sound: a soft major chord that swells and fades, with a slow shimmer; mono 16-bit."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    notes = [220.0, 277.2, 329.6, 440.0]
    phases = [rnd.random() * 6.28 for _ in notes]
    data = bytearray()
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / 1.2) * min(1.0, (seconds - t) / 1.0)
        v = sum(math.sin(2 * math.pi * f * t + p) * (0.09 if k < 3 else 0.04) for k, (f, p) in enumerate(zip(notes, phases)))
        v *= 0.75 + 0.25 * math.sin(2 * math.pi * 0.4 * t)
        data += struct.pack("<h", max(-32767, min(32767, int(v * env * 32767))))
    return bytes(data)


def still(name, scene, frame, frames, walker):
    """One frame of a clip as a PNG, for the gallery's picture viewer."""
    out = os.path.join(SPRITES, name)
    with tempfile.TemporaryDirectory() as tmp:
        raw = os.path.join(tmp, "frame.rgb")
        with open(raw, "wb") as f:
            f.write(render(scene, frame, frames, walker))
        subprocess.run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgb24",
                        "-s", f"{WIDTH}x{HEIGHT}", "-i", raw, "-frames:v", "1", "-bitexact", out], check=True)
    print(f"{name}: frame {frame}")


def make(name, seconds, scene, walker, sting_at, pcm=None, stills=()):
    frames = int(seconds * FPS)
    with tempfile.TemporaryDirectory() as tmp:
        raw = os.path.join(tmp, "frames.rgb")
        wav = os.path.join(tmp, "sound.wav")
        with open(raw, "wb") as f:
            for frame in range(frames):
                f.write(render(scene, frame, frames, walker))
        write_wav(wav, pcm if pcm is not None else sound(seconds, sting_at, scene.seed))
        out = os.path.join(OUT, name)
        subprocess.run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-y",
                        "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", f"{WIDTH}x{HEIGHT}", "-r", str(FPS), "-i", raw,
                        "-i", wav, "-c:v", "mjpeg", "-q:v", "4", "-pix_fmt", "yuvj420p",
                        "-c:a", "pcm_s16le", "-bitexact", out], check=True)
    size = os.path.getsize(out)
    assert size < 4 * 1024 * 1024, f"{name} is {size} bytes"
    print(f"{name}: {frames} frames, {size} bytes")
    for i, fraction in enumerate(stills):
        still(f"{name[:-4]}_{i + 1}.png", scene, int(fraction * (frames - 1)), frames, walker)


def main():
    os.makedirs(OUT, exist_ok=True)
    # Stage 1's exit: the figure walks to a lit doorway under a failing lamp; the door swallows it.
    base = 150
    door = Scene(11, (236, 92), [
        ground(base),
        tree(40, base, 110, 1), tree(82, base, 80, 2),
        rect(205, 60, 290, base),            # the house
        rect(196, 52, 299, 62),              # its eaves
        rect(232, 36, 242, 52),              # chimney
    ])
    # The doorway is lit from inside: cut it back out of the house.
    for y in range(105, base):
        for x in range(228, 246):
            door.mask[y][x] = 0.0
    make("stage01_exit.avi", 5.0, door, lambda f: walker_mask(60 + int(f * 2.4), base, f), sting_at=4.1)
    memories(base)


# The memories are warm against the cold present: amber fog, a brown dusk and a steady candle-coloured lamp.
AMBER_FOG = (96, 74, 52)
AMBER_SKY = (22, 14, 10)
CANDLE = (255, 200, 140)
MEMORY_SECONDS = 4.0
STILLS = (0.3, 0.55, 0.85)


def memories(base):
    os.makedirs(SPRITES, exist_ok=True)
    # Stage 1: a child in a hospital bed, a woman on a stool beside it, her hand on the blanket; a lamp above.
    bed = Scene(21, (150, 70), [
        ground(base),
        rect(120, base - 30, 220, base - 22),            # the mattress
        rect(120, base - 22, 124, base), rect(216, base - 22, 220, base),
        rect(116, base - 52, 122, base - 22),            # the headboard
        rect(150, 40, 152, 62), rect(140, 62, 162, 66),  # the lamp's flex and shade
        rect(40, 40, 90, 110, 0.55),                     # a window frame, half dark
    ], fog=AMBER_FOG, sky=AMBER_SKY, lamp=CANDLE, steady=True)

    def ward_bedside(f):
        nod = int(2 + 2 * math.sin(f * 0.12))
        pixels = seated(232, base, nod)
        # The child, lying: a head on the pillow and a long shape under the blanket.
        disc(pixels, 132, base - 35, 5)
        block(pixels, 138, base - 36, 210, base - 30)
        return pixels
    make("stage01_memory.avi", MEMORY_SECONDS, bed, ward_bedside, 0, pcm=hum(MEMORY_SECONDS, 21), stills=STILLS)

    # Stage 2: two children running down the ward between the beds, toward a lit doorway.
    ward = Scene(22, (262, 96), [
        ground(base),
        rect(40, base - 26, 90, base - 20), rect(40, base - 20, 43, base), rect(87, base - 20, 90, base),
        rect(120, base - 26, 170, base - 20), rect(120, base - 20, 123, base), rect(167, base - 20, 170, base),
        rect(240, 50, 250, base), rect(276, 50, 286, base), rect(240, 44, 286, 52),  # the doorway's frame
    ], fog=AMBER_FOG, sky=AMBER_SKY, lamp=CANDLE, steady=True)
    make("stage02_memory.avi", MEMORY_SECONDS, ward,
         lambda f: child(30 + int(f * 3.2), base, f) | child(14 + int(f * 3.4), base, f + 3),
         0, pcm=hum(MEMORY_SECONDS, 22), stills=STILLS)

    # Stage 3: the grandmother in her rocking chair by the lamp, a child sitting at her feet.
    room = Scene(23, (96, 70), [
        ground(base),
        rect(90, 60, 94, base), rect(80, 56, 104, 64),   # a standing lamp
        rect(250, 40, 300, 100, 0.5),                    # the window
    ], fog=AMBER_FOG, sky=AMBER_SKY, lamp=CANDLE, steady=True)

    def rocking(f):
        rock = int(round(2 * math.sin(f * 0.25)))
        pixels = seated(150, base - 2, 3, rock)
        for i in range(26):                              # the rocker under the chair
            pixels.add((140 + i, base - 1 - abs(13 - i) // 5 + rock * (i - 13) // 13))
        block(pixels, 141, base - 44, 145, base - 14)    # the chair's back
        return pixels | child(196, base, 0, stride=False)
    make("stage03_memory.avi", MEMORY_SECONDS, room, rocking, 0, pcm=hum(MEMORY_SECONDS, 23), stills=STILLS)


if __name__ == "__main__":
    main()
