#!/usr/bin/env python3
"""Writes the props library under art/: one SVG per prop, grouped by place (hospital, house, shared). Each
drawing is dark silhouette art in three layers: "shape" (the body), "rim" (edges and details that catch the
light) and "glow" (what shines by itself). 100 SVG units are one world unit; props stand on the bottom edge
of their drawing, hanging props hang from the top edge. Run it again after a change; its output is committed
and CI checks that it reproduces it."""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from svgkit import (blob, circle, curve, drawing, edge, ellipse, line, poly, polyline, ragged_rect, rect, rng_for,
                    rrect, smooth, stroke, wobble, el)

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "art")

# Bodies are mid-dark, not black: props stand between the lit wall and the figure, which must stay the
# darkest thing in the room. The hospital: green-grey bodies, pale grey-green lit edges, cold white tubes.
H_BODY, H_DEEP, H_RIM, H_DIM, H_GLOW = "#1e2925", "#2a3731", "#93aa9b", "#52645a", "#eafff2"
# The house: brown-black wood and cloth, warm lit edges, pale faces.
W_BODY, W_DEEP, W_RIM, W_DIM, W_PALE = "#2a1c13", "#3a281b", "#b48a62", "#6e5037", "#d8cbb0"
# Shared dirt and dust.
S_BODY, S_RIM, S_DUST = "#22221f", "#85816f", "#d9d6c6"
# Threads catch the light more than they block it.
S_THREAD = "#a9a697"

DRAWINGS = {}


def prop(path):
    def register(fn):
        DRAWINGS[path] = fn
        return fn
    return register


def wheel(cx, cy, r, body, rim_color, spokes=0):
    shape = [circle(cx, cy, r, fill=body)]
    rim = [circle(cx, cy, r * 0.78, fill="none", **stroke(max(1.5, r * 0.12), rim_color)),
           circle(cx, cy, r * 0.18, fill=rim_color)]
    for i in range(spokes):
        a = math.pi * 2 * i / spokes + 0.3
        rim.append(line(cx, cy, cx + math.cos(a) * r * 0.75, cy + math.sin(a) * r * 0.75, 1.2, rim_color))
    return shape, rim


def caster(cx, ground, r, body, rim_color):
    s = [rect(cx - 2, ground - r * 2 - 9, 4, 10, fill=body), circle(cx, ground - r, r, fill=body)]
    return s, [circle(cx, ground - r, r * 0.4, fill=rim_color)]


# ---------------------------------------------------------------- hospital

@prop("hospital/bed.svg")
def bed(rng):
    W, H = 250, 135
    shape, rim = [], []
    # Tubular head and foot boards, the head one taller, bowed at the top.
    for x0, top in ((8, 14), (226, 42)):
        shape.append(el("path", d=f"M{x0},{H - 18}L{x0},{top + 10}Q{x0},{top} {x0 + 8},{top}L{x0 + 10},{top}Q{x0 + 18},{top} {x0 + 18},{top + 10}L{x0 + 18},{H - 18}Z",
                        fill=H_BODY))
        rim.append(curve([(x0 + 2, H - 30), (x0 + 2, top + 8), (x0 + 9, top + 2), (x0 + 16, top + 8)], **stroke(2, H_RIM)))
        for k in range(3):
            rim.append(line(x0 + 5 + k * 4, top + 16, x0 + 5 + k * 4, H - 62, 1.2, H_DIM))
    # Frame, side rail with its slots and a crank under the foot.
    shape.append(rect(12, H - 64, 226, 12, fill=H_BODY))
    shape.append(rect(40, H - 84, 150, 6, fill=H_BODY))
    for x in (44, 80, 116, 152, 186):
        shape.append(rect(x, H - 84, 4, 22, fill=H_BODY))
    shape.append(el("path", d=f"M200,{H - 54}L214,{H - 40}L222,{H - 40}", fill="none", **stroke(3, H_BODY)))
    # The mattress with a rumpled sheet hanging over the side, and a flattened pillow.
    top = [(20, H - 66), (40, H - 78), (70, H - 74), (96, H - 80), (128, H - 75), (160, H - 79), (196, H - 73), (228, H - 70)]
    sheet = [(18, H - 64)] + wobble(rng, top, 1.5) + [(232, H - 64), (226, H - 40), (212, H - 30), (196, H - 44), (178, H - 36), (168, H - 50), (60, H - 56), (30, H - 52)]
    shape.append(blob(sheet, fill=H_DEEP))
    shape.append(blob(wobble(rng, [(24, H - 74), (36, H - 88), (62, H - 90), (72, H - 80), (60, H - 72), (34, H - 70)], 1.2), fill=H_DEEP))
    rim.append(curve(wobble(rng, top, 1.0), **stroke(1.6, H_RIM)))
    rim.append(curve([(226, H - 62), (224, H - 44), (212, H - 32)], **stroke(1.2, H_DIM)))
    rim.append(curve([(120, H - 70), (140, H - 62), (150, H - 66)], **stroke(1, H_DIM)))
    # Legs on casters.
    for x in (22, 228):
        shape.append(rect(x - 3, H - 54, 6, 38, fill=H_BODY))
        s, r = caster(x, H, 7, H_BODY, H_DIM)
        shape += s
        rim += r
    rim.append(line(12, H - 63, 238, H - 63, 1.5, H_RIM))
    return drawing("Hospital bed with a rumpled sheet", W, H, shape, rim)


@prop("hospital/curtain_rail.svg")
def curtain_rail(rng):
    W, H = 230, 300
    shape, rim = [], []
    shape.append(rect(0, 2, W, 7, fill=H_BODY))
    shape.append(rect(40, 0, 4, 6, fill=H_BODY))
    shape.append(rect(186, 0, 4, 6, fill=H_BODY))
    # The curtain hangs in pleats from rings; its hem is torn and the last panel is pulled aside.
    folds = 9
    top_y = 16
    outline = [(10, top_y)]
    for i in range(folds + 1):
        x = 10 + i * 20
        outline.append((x, top_y + (3 if i % 2 else 0)))
    bottom = []
    for i in range(folds * 2, -1, -1):
        x = 10 + i * 10
        y = H - 30 - (i % 3) * 9 + rng.uniform(-8, 8) - (20 if i in (4, 5) else 0)
        bottom.append((x + rng.uniform(-3, 3), y))
    shape.append(poly(outline + [(196, top_y + 40), (202, H - 60)] + bottom, fill=H_DEEP))
    for i in range(folds + 1):
        x = 10 + i * 20
        rim.append(circle(x, 11, 3.5, fill="none", **stroke(1.3, H_DIM)))
        if i % 2 == 0 and i < folds:
            fold_bottom = H - 48 - rng.uniform(0, 30)
            rim.append(curve([(x + 6, top_y + 4), (x + 3 + rng.uniform(-2, 2), (top_y + fold_bottom) / 2), (x + 7, fold_bottom)], **stroke(1.4, H_DIM)))
            shape.append(curve([(x + 14, top_y + 4), (x + 13, (top_y + fold_bottom) / 2), (x + 16, fold_bottom)], **stroke(3, H_BODY)))
    rim.append(line(0, 3, W, 3, 1.6, H_RIM))
    rim.append(polyline([(p[0], p[1] - 2) for p in bottom[::2]], **stroke(1, H_DIM)))
    # A tear with a frayed hole.
    shape.append(blob([(70, 190), (84, 182), (90, 200), (80, 222), (72, 208)], fill=H_BODY))
    return drawing("Ward curtain hanging from its rail, torn at the hem", W, H, shape, rim)


@prop("hospital/iv_stand.svg")
def iv_stand(rng):
    W, H = 90, 215
    shape, rim = [], []
    cx = 40
    shape.append(rect(cx - 2.5, 18, 5, H - 30, fill=H_BODY))
    # Hooks at the top, a drip bag hanging from one with its tube curving down.
    shape.append(el("path", d=f"M{cx - 22},{24}Q{cx - 22},{12} {cx},{14}Q{cx + 22},{12} {cx + 22},{24}", fill="none", **stroke(3, H_BODY)))
    bag = wobble(rng, [(cx + 14, 26), (cx + 30, 26), (cx + 33, 44), (cx + 31, 66), (cx + 22, 72), (cx + 13, 64), (cx + 11, 44)], 1)
    shape.append(blob(bag, fill=H_DEEP))
    shape.append(curve([(cx + 22, 72), (cx + 24, 96), (cx + 12, 130), (cx + 28, 160), (cx + 34, 150)], **stroke(1.5, H_BODY)))
    rim.append(curve([(cx + 15, 32), (cx + 13, 48), (cx + 16, 62)], **stroke(1.4, H_RIM)))
    rim.append(rect(cx + 15, 44, 13, 1.5, fill=H_DIM))
    rim.append(line(cx - 1, 20, cx - 1, H - 16, 1.2, H_RIM))
    # Five-legged base on casters (three seen).
    for dx in (-34, 0, 34):
        shape.append(line(cx, H - 18, cx + dx, H - 10, 4, H_BODY))
        s, r = caster(cx + dx, H, 5, H_BODY, H_DIM)
        shape += s
        rim += r
    shape.append(rrect(cx - 6, H - 26, 12, 12, 3, fill=H_BODY))
    return drawing("Drip stand with a hanging bag", W, H, shape, rim)


@prop("hospital/wheelchair.svg")
def wheelchair(rng):
    W, H = 130, 120
    shape, rim = [], []
    # Backrest with push handles, sagging seat canvas, armrest, footrest.
    shape.append(el("path", d=f"M22,6L30,6L36,70L30,72Z", fill=H_BODY))
    shape.append(el("path", d="M14,8L30,6", fill="none", **stroke(5, H_BODY)))
    shape.append(blob([(30, 14), (44, 16), (46, 60), (36, 66)], fill=H_DEEP))
    shape.append(el("path", d="M34,66Q62,76 92,64L92,70Q62,82 34,72Z", fill=H_DEEP))
    shape.append(el("path", d="M40,40L88,40L90,64", fill="none", **stroke(4, H_BODY)))
    shape.append(el("path", d="M92,66L110,100L124,100", fill="none", **stroke(4, H_BODY)))
    s, r = wheel(52, H - 42, 40, H_BODY, H_RIM, spokes=10)
    shape += s
    rim += r
    s, r = caster(112, H, 9, H_BODY, H_DIM)
    shape += s
    rim += r
    rim.append(circle(52, H - 42, 34, fill="none", **stroke(3, H_BODY)))
    rim.append(el("path", d="M24,8L32,68", fill="none", **stroke(1.4, H_RIM)))
    rim.append(el("path", d="M40,39L88,39", fill="none", **stroke(1.2, H_DIM)))
    return drawing("Wheelchair, turned side on", W, H, shape, rim)


@prop("hospital/pipes.svg")
def pipes(rng):
    W, H = 600, 90
    shape, rim = [], []
    # Two pipes along the wall, one dropping through an elbow, flanges, brackets and a valve wheel.
    shape.append(rect(0, 12, W, 18, fill=H_BODY))
    shape.append(rect(0, 44, 420, 12, fill=H_BODY))
    shape.append(el("path", d=f"M420,44Q444,44 444,68L444,{H}L432,{H}L432,68Q432,56 420,56Z", fill=H_BODY))
    for x in (60, 200, 340, 520):
        shape.append(rect(x - 6, 8, 12, 26, fill=H_BODY))
        rim.append(line(x - 6, 9, x - 6, 33, 1.2, H_DIM))
    for x in (130, 290):
        shape.append(rect(x - 3, 0, 6, 60, fill=H_BODY))
    # Valve.
    shape.append(rect(248, 30, 8, 16, fill=H_BODY))
    rim.append(circle(252, 24 - 12, 11, fill="none", **stroke(3, H_RIM)))
    for a in range(4):
        ang = a * math.pi / 2 + 0.4
        rim.append(line(252, 12, 252 + math.cos(ang) * 10, 12 + math.sin(ang) * 10, 1.6, H_RIM))
    rim.append(line(0, 13.5, W, 13.5, 1.6, H_RIM))
    rim.append(line(0, 45.5, 420, 45.5, 1.2, H_DIM))
    # Drips of rust and a leak stain under a joint.
    for x in (92, 376, 470):
        rim.append(ellipse(x, 34 + rng.uniform(0, 4), 1.6, 3, fill=H_DIM))
    return drawing("Pipe run with flanges, brackets and a valve", W, H, shape, rim)


@prop("hospital/cables.svg")
def cables(rng):
    W, H = 600, 80
    shape, rim = [], []
    shape.append(rect(0, 0, W, 6, fill=H_BODY))
    clips = [0, 130, 270, 410, 540, W]
    for k, (thick, sag, off) in enumerate(((3.5, 34, 8), (2.5, 46, 10), (2, 26, 12))):
        for a, b in zip(clips, clips[1:]):
            s = sag * (0.7 + rng.uniform(0, 0.5))
            shape.append(curve([(a, off), ((a + b) / 2, off + s), (b, off)], **stroke(thick, H_BODY)))
            if k == 0:
                rim.append(curve([(a + 10, off + 2), ((a + b) / 2, off + s - 1.5), (b - 10, off + 2)], **stroke(1, H_DIM)))
    for x in clips[1:-1]:
        shape.append(rect(x - 5, 0, 10, 16, fill=H_BODY))
        rim.append(line(x - 4, 15, x + 4, 15, 1.2, H_RIM))
    # One cable broken loose, hanging with a frayed end.
    shape.append(curve([(410, 12), (420, 40), (414, 62), (420, H - 6)], **stroke(2.5, H_BODY)))
    for dx in (-4, 0, 4):
        shape.append(line(420, H - 6, 420 + dx, H, 1, H_BODY))
    return drawing("Cable run sagging between clips, one cable torn loose", W, H, shape, rim)


def tube_housing(rng, broken):
    W, H = 170, 64
    shape, rim, glow = [], [], []
    if broken:
        # Down at one end, hanging from one chain; the tube cracked and half dark.
        shape.append(line(20, 0, 22, 16, 1.6, H_BODY))
        body = [(12, 16), (160, 46), (156, 58), (8, 28)]
        shape.append(poly(body, fill=H_BODY))
        rim.append(line(12, 17, 160, 47, 1.6, H_RIM))
        glow.append(line(24, 28, 92, 42, 5, H_GLOW))
        glow.append(line(98, 43, 148, 53, 4, "#9fb5a8"))
        shape.append(poly([(92, 40), (98, 42), (95, 46)], fill=H_BODY))
    else:
        for x in (24, 146):
            shape.append(line(x, 0, x, 16, 1.6, H_BODY))
            for y in range(2, 16, 4):
                shape.append(ellipse(x, y, 2, 1.6, fill="none", **stroke(0.8, H_BODY)))
        shape.append(el("path", d="M6,16L164,16L160,30L10,30Z", fill=H_BODY))
        for x in (14, 156):
            shape.append(rect(x - 4, 28, 8, 8, fill=H_BODY))
        rim.append(line(6, 16.5, 164, 16.5, 1.6, H_RIM))
        glow.append(rrect(18, 30, 134, 6, 3, fill=H_GLOW))
    return W, H, shape, rim, glow


@prop("hospital/tube_light.svg")
def tube_light(rng):
    W, H, s, r, g = tube_housing(rng, broken=False)
    return drawing("Fluorescent tube in its housing, on two chains", W, H, s, r, g)


@prop("hospital/tube_light_broken.svg")
def tube_light_broken(rng):
    W, H, s, r, g = tube_housing(rng, broken=True)
    return drawing("Fluorescent housing hanging from one chain, its tube cracked", W, H, s, r, g)


# Letters as strokes on a 10 x 14 grid, so the word needs no font.
LETTERS = {
    "E": [[(10, 0), (0, 0), (0, 14), (10, 14)], [(0, 7), (7, 7)]],
    "X": [[(0, 0), (10, 14)], [(10, 0), (0, 14)]],
    "I": [[(5, 0), (5, 14)], [(2, 0), (8, 0)], [(2, 14), (8, 14)]],
    "T": [[(0, 0), (10, 0)], [(5, 0), (5, 14)]],
}


def word(text, x, y, scale, width, color):
    out = []
    for i, ch in enumerate(text):
        ox = x + i * 14 * scale
        for strokes in LETTERS[ch]:
            out.append(polyline([(ox + px * scale, y + py * scale) for px, py in strokes],
                                **stroke(width, color, cap="square", join="miter")))
    return out


@prop("hospital/exit_sign.svg")
def exit_sign(rng):
    W, H = 120, 56
    shape = [rect(52, 0, 3, 8, fill=H_BODY), rect(66, 0, 3, 8, fill=H_BODY), rrect(2, 8, 116, 46, 4, fill=H_BODY)]
    rim = [line(3, 9, 117, 9, 1.5, H_RIM)]
    # The panel lights from within: a green face, the word and an arrow on it.
    glow = [rrect(8, 14, 104, 34, 2, fill="#1d6a3c"), rrect(8, 14, 104, 34, 2, fill="none", **stroke(1.2, "#5cd08a"))]
    glow += word("EXIT", 16, 22, 1.3, 3.2, "#c8ffd8")
    glow.append(poly([(90, 31), (100, 31), (100, 26), (108, 34), (100, 42), (100, 37), (90, 37)], fill="#c8ffd8"))
    return drawing("Exit sign with its word, lit from within", W, H, shape, rim, glow)


@prop("hospital/trolley.svg")
def trolley(rng):
    W, H = 130, 110
    shape, rim = [], []
    # Two trays, a push handle, bottles, a kidney dish and a folded towel.
    shape.append(rect(8, 40, 108, 5, fill=H_BODY))
    shape.append(rect(8, 78, 108, 5, fill=H_BODY))
    shape.append(el("path", d="M116,40L116,22Q116,18 122,18L126,18", fill="none", **stroke(3.5, H_BODY)))
    for x in (12, 112):
        shape.append(rect(x - 2, 40, 4, 56, fill=H_BODY))
        s, r = caster(x, H, 6, H_BODY, H_DIM)
        shape += s
        rim += r
    shape.append(rrect(20, 18, 10, 22, 2, fill=H_DEEP))
    shape.append(rect(22, 13, 6, 6, fill=H_DEEP))
    shape.append(rrect(34, 26, 8, 14, 2, fill=H_DEEP))
    shape.append(el("path", d="M52,40Q52,30 66,32Q80,30 82,36Q84,40 78,40Z", fill=H_DEEP))
    shape.append(blob(wobble(rng, [(40, 78), (44, 66), (90, 64), (98, 72), (96, 78)], 1.5), fill=H_DEEP))
    rim.append(line(8, 40.5, 116, 40.5, 1.4, H_RIM))
    rim.append(line(8, 78.5, 116, 78.5, 1.2, H_DIM))
    rim.append(line(22, 22, 22, 38, 1.2, H_RIM))
    rim.append(curve([(54, 34), (66, 32), (80, 35)], **stroke(1, H_RIM)))
    return drawing("Medical trolley with bottles, a dish and a towel", W, H, shape, rim)


@prop("hospital/reception_desk.svg")
def reception_desk(rng):
    W, H = 380, 150
    shape, rim = [], []
    # A high counter with a lower work top behind, a monitor, papers, a bell, a dead desk lamp.
    shape.append(el("path", d=f"M0,{H}L0,56L372,56L380,62L380,{H}Z", fill=H_BODY))
    shape.append(rect(-0, 46, 380, 10, fill=H_BODY))
    for x in range(20, 370, 60):
        rim.append(rect(x, 68, 48, H - 80, fill="none", **stroke(1.2, H_DIM)))
    rim.append(line(0, 46.5, 380, 46.5, 1.8, H_RIM))
    rim.append(line(0, 56.5, 380, 56.5, 1, H_DIM))
    shape.append(el("path", d="M60,46L62,14L104,12L108,44L90,44L92,46Z", fill=H_DEEP))
    shape.append(rect(80, 44, 8, 4, fill=H_BODY))
    rim.append(el("path", d="M64,16L102,14L105,40L66,42Z", fill="none", **stroke(1.2, H_DIM)))
    for i, x in enumerate((140, 150, 158)):
        shape.append(poly(wobble(rng, [(x, 46), (x + 36, 46), (x + 34, 40 - i * 2), (x + 2, 41 - i * 2)], 1.2), fill=H_DEEP))
    shape.append(el("path", d="M230,46Q230,36 238,36Q246,36 246,46Z", fill=H_BODY))
    rim.append(circle(238, 34, 2, fill=H_RIM))
    shape.append(el("path", d="M300,46L312,46L308,40L300,14L330,6L336,14L324,18", fill="none", **stroke(3, H_BODY)))
    shape.append(el("path", d="M320,14L340,10L344,22Z", fill=H_BODY))
    # Papers slipped off the counter onto the front.
    shape.append(poly([(196, 56), (224, 58), (220, 92), (192, 88)], fill=H_DEEP))
    rim.append(polyline([(198, 66), (216, 67)], **stroke(0.8, H_DIM)))
    rim.append(polyline([(197, 74), (214, 75)], **stroke(0.8, H_DIM)))
    return drawing("Reception desk with a monitor, papers and a bell", W, H, shape, rim)


@prop("hospital/broken_tiles.svg")
def broken_tiles(rng):
    W, H = 260, 130
    shape, rim = [], []
    tile = 26
    # A patch of wall tiles: grout lines, tiles gone (dark holes with ragged edges) and cracks running out.
    for ix in range(W // tile):
        for iy in range(H // tile):
            x, y = ix * tile, iy * tile
            missing = rng.random() < 0.22 and 0 < ix < 9 and iy < 4
            if missing:
                shape.append(poly(wobble(rng, [(x + 1, y + 1), (x + tile - 1, y + 2), (x + tile - 2, y + tile - 1), (x + 2, y + tile - 2)], 2.5), fill=H_BODY))
            else:
                rim.append(rect(x + 1, y + 1, tile - 2, tile - 2, fill="none", **stroke(0.9, H_DIM)))
    for _ in range(5):
        x, y = rng.uniform(20, W - 20), rng.uniform(10, H - 10)
        pts_ = [(x, y)]
        for _ in range(4):
            x += rng.uniform(-22, 22)
            y += rng.uniform(-16, 16)
            pts_.append((x, y))
        shape.append(polyline(pts_, **stroke(1.6, H_BODY)))
    # Chips fallen to the floor line.
    for _ in range(7):
        x = rng.uniform(10, W - 10)
        shape.append(poly(wobble(rng, [(x, H), (x + 6, H - 4), (x + 10, H)], 1.5), fill=H_BODY))
    return drawing("Wall tiles, cracked, some fallen", W, H, shape, rim)


@prop("hospital/stair_rail.svg")
def hospital_stair_rail(rng):
    # A steel handrail up three steps of 200 x 150: posts stand on each tread, the rail 90 above them.
    W, H = 600, 460
    shape, rim = [], []
    rail = [(20, 385), (580, 10)]
    shape.append(line(*rail[0], *rail[1], 7, H_BODY))
    shape.append(line(20, 385, 4, 400, 6, H_BODY))
    for i in range(3):
        x, foot = 100 + 200 * i, H - 150 * i
        top = foot - 90
        shape.append(rect(x - 3.5, top - 4, 7, foot - top + 4, fill=H_BODY))
        shape.append(rect(x - 10, foot - 5, 20, 5, fill=H_BODY))
        rim.append(line(x - 2.5, top + 2, x - 2.5, foot - 6, 1.2, H_DIM))
        # The mid rail between posts, one bent where something fell on it.
        mid = foot - 45
        if i < 2:
            nx, nmid = x + 200, H - 150 * (i + 1) - 45
            if i == 1:
                shape.append(polyline([(x, mid), (x + 90, (mid + nmid) / 2 + 22), (nx, nmid)], **stroke(3.5, H_BODY)))
            else:
                shape.append(line(x, mid, nx, nmid, 3.5, H_BODY))
    rim.append(line(22, 382, 578, 8, 1.6, H_RIM))
    return drawing("Steel handrail up a stairwell, its middle rail bent", W, H, shape, rim)


@prop("hospital/catwalk_rail.svg")
def catwalk_rail(rng):
    # A catwalk's guard rail: top and middle rails, posts every metre, a kick plate with rust holes.
    W, H = 580, 110
    shape, rim = [], []
    shape.append(rect(0, 0, W, 6, fill=H_BODY))
    shape.append(rect(0, 52, W, 4, fill=H_BODY))
    shape.append(rect(0, H - 16, W, 16, fill=H_BODY))
    for x in range(4, W, 96):
        shape.append(rect(x, 0, 6, H, fill=H_BODY))
        rim.append(line(x + 1, 8, x + 1, H - 18, 1, H_DIM))
    for _ in range(6):
        x = rng.uniform(20, W - 20)
        rim.append(ellipse(x, H - 8, rng.uniform(2, 5), rng.uniform(1.5, 3), fill=H_DIM))
    rim.append(line(0, 1, W, 1, 1.6, H_RIM))
    rim.append(line(0, H - 15, W, H - 15, 1, H_DIM))
    return drawing("Catwalk guard rail with a rusted kick plate", W, H, shape, rim)


# ---------------------------------------------------------------- house

@prop("house/armchair.svg")
def armchair(rng):
    W, H = 150, 150
    shape, rim = [], []
    # A wingback chair: tall back with wings, a sagging cushion, rolled arm, turned legs; the fabric torn.
    back = wobble(rng, [(20, 140 - 24), (14, 40), (22, 12), (52, 4), (70, 14), (74, 40), (70, 90)], 1.5)
    shape.append(blob(back, fill=W_BODY))
    shape.append(blob(wobble(rng, [(40, 92), (130, 84), (140, 100), (130, 116), (36, 118)], 1.5), fill=W_DEEP))
    shape.append(blob(wobble(rng, [(96, 60), (134, 58), (144, 72), (136, 84), (100, 86)], 1.5), fill=W_BODY))
    shape.append(rect(24, 112, 120, 18, fill=W_BODY))
    for x, lean in ((30, -3), (132, 3)):
        shape.append(el("path", d=f"M{x - 4},128L{x + 4},128L{x + 3 + lean},{H}L{x - 3 + lean},{H}Z", fill=W_BODY))
        rim.append(ellipse(x + lean * 0.5, 138, 4, 2, fill=W_DIM))
    rim.append(curve([(18, 100), (16, 42), (24, 14), (52, 6)], **stroke(1.8, W_RIM)))
    rim.append(curve([(98, 61), (132, 59), (142, 72)], **stroke(1.6, W_RIM)))
    rim.append(curve([(44, 93), (90, 88), (128, 86)], **stroke(1.2, W_DIM)))
    # Stuffing out of a tear in the back.
    shape.append(blob([(36, 50), (48, 44), (54, 56), (42, 62)], fill=W_BODY))
    rim.append(blob([(40, 52), (47, 48), (50, 55), (43, 58)], fill=W_DIM))
    for i in range(6):
        rim.append(circle(28 + i * 8, 24 + (i % 2) * 4, 1.4, fill=W_DIM))
    return drawing("Wingback armchair, torn at the back", W, H, shape, rim)


@prop("house/dresser.svg")
def dresser(rng):
    W, H = 170, 175
    shape, rim = [], []
    # A chest of drawers under a tilted mirror, a vase of dead stems and a candle stub on top.
    shape.append(rect(8, 70, 154, 95, fill=W_BODY))
    shape.append(rect(2, 64, 166, 8, fill=W_BODY))
    for x in (12, 150):
        shape.append(el("path", d=f"M{x},165L{x + 8},165L{x + 6},{H}L{x + 2},{H}Z", fill=W_BODY))
    for i in range(3):
        y = 80 + i * 28
        rim.append(rect(16, y, 138, 22, fill="none", **stroke(1.3, W_DIM)))
        for x in (52, 118):
            rim.append(circle(x, y + 11, 2.6, fill=W_RIM))
    # The bottom drawer hangs half open.
    shape.append(poly([(14, 136), (156, 136), (160, 160), (10, 160)], fill=W_DEEP))
    rim.append(line(2, 64.5, 168, 64.5, 1.8, W_RIM))
    shape.append(el("path", d="M40,64L44,14Q85,-4 126,14L130,64Z", fill=W_BODY))
    rim.append(el("path", d="M50,60L53,20Q85,6 117,20L120,60Z", fill="none", **stroke(1.4, W_DIM)))
    rim.append(curve([(60, 24), (72, 40), (66, 58)], **stroke(0.9, W_DIM)))
    shape.append(el("path", d="M140,64Q134,52 142,44L146,44Q154,52 148,64Z", fill=W_DEEP))
    for dx, top in ((-6, 14), (0, 8), (5, 18)):
        shape.append(curve([(144, 44), (144 + dx * 0.6, 30), (144 + dx, top)], **stroke(1.3, W_BODY)))
    shape.append(rect(20, 52, 7, 12, fill=W_DEEP))
    rim.append(curve([(21, 53), (23, 56), (22, 62)], **stroke(1, W_PALE)))
    return drawing("Dresser with a mirror, a vase of dead stems and a candle stub", W, H, shape, rim)


@prop("house/side_table.svg")
def side_table(rng):
    W, H = 90, 100
    shape, rim = [], []
    shape.append(el("path", d="M2,30L88,30L84,44L80,40L72,46L60,40L48,47L36,40L24,46L12,40L6,44Z", fill=W_DEEP))
    shape.append(rect(4, 26, 82, 5, fill=W_BODY))
    for x in (16, 74):
        legs = [(x - 3, 44), (x + 3, 44), (x + 4, 60), (x + 2, 64), (x + 3, 80), (x + 1, H), (x - 1, H), (x - 3, 80), (x - 2, 64), (x - 4, 60)]
        shape.append(poly(legs, fill=W_BODY))
    shape.append(rect(16, 72, 58, 3, fill=W_BODY))
    # An oil lamp, cold.
    shape.append(el("path", d="M36,26Q32,16 40,12L42,4L48,4L50,12Q58,16 54,26Z", fill=W_BODY))
    rim.append(line(4, 26.5, 86, 26.5, 1.4, W_RIM))
    rim.append(curve([(39, 14), (42, 8), (47, 6)], **stroke(1, W_DIM)))
    return drawing("Side table with a cloth and a cold oil lamp", W, H, shape, rim)


@prop("house/stair_rail.svg")
def stair_rail(rng):
    W, H = 320, 170
    shape, rim = [], []
    # A banister climbing to the right: a newel post with a ball top, a sloping hand rail, turned balusters.
    shape.append(rect(8, 40, 18, H - 40, fill=W_BODY))
    shape.append(circle(17, 30, 12, fill=W_BODY))
    shape.append(rect(4, 44, 26, 8, fill=W_BODY))
    rim.append(el("path", d="M9,28Q12,19 20,19", fill="none", **stroke(1.6, W_RIM)))
    shape.append(poly([(24, 60), (W, 2), (W, 12), (24, 70)], fill=W_BODY))
    rim.append(line(24, 60.5, W, 2.5, 1.8, W_RIM))
    for i in range(9):
        x = 44 + i * 31
        top = 70 - (x - 24) * 58 / (W - 24) - 6
        bottom = H - (x - 24) * 58 / (W - 24) * 0.98
        if i == 6:
            # One baluster broken off, its stump left.
            shape.append(rect(x - 3, bottom - 18, 6, 18, fill=W_BODY))
            shape.append(poly([(x - 3, bottom - 18), (x, bottom - 26), (x + 3, bottom - 18)], fill=W_BODY))
            continue
        mid = (top + bottom) / 2
        shape.append(poly([(x - 2.5, top), (x + 2.5, top), (x + 4, mid - 8), (x + 2.5, mid), (x + 4.5, mid + 8), (x + 3, bottom), (x - 3, bottom), (x - 4.5, mid + 8), (x - 2.5, mid), (x - 4, mid - 8)], fill=W_BODY))
        rim.append(line(x - 1.5, top + 2, x - 2, bottom - 2, 0.9, W_DIM))
    shape.append(poly([(24, H - 8), (W, H - 66), (W, H - 58), (24, H)], fill=W_BODY))
    return drawing("Stair banister with a newel post, one baluster broken", W, H, shape, rim)


def portrait(rng, who):
    W, H = 80, 100
    shape, rim = [], []
    # An oval frame with carved knots, the portrait's background dark, the face and hands pale.
    shape.append(el("path", d=smooth(wobble(rng, [(40, 2), (66, 10), (78, 50), (66, 90), (40, 98), (14, 90), (2, 50), (14, 10)], 1.8)), fill=W_BODY))
    rim.append(ellipse(40, 50, 31, 41, fill="none", **stroke(2.2, W_RIM)))
    rim.append(ellipse(40, 50, 27, 37, fill="none", **stroke(0.9, W_DIM)))
    for a in range(0, 360, 45):
        r = math.radians(a)
        rim.append(circle(40 + math.cos(r) * 35, 50 + math.sin(r) * 45, 1.8, fill=W_DIM))
    if who == "man":
        rim.append(blob([(28, 88), (30, 70), (40, 66), (50, 70), (52, 88)], fill="#2a2018"))
        face = [(32, 42), (34, 30), (40, 27), (46, 30), (48, 42), (45, 54), (40, 57), (35, 54)]
        rim.append(blob(face, fill=W_PALE, opacity="0.8"))
        rim.append(el("path", d="M32,36Q40,20 48,36Q46,26 40,25Q34,26 32,36Z", fill="#2a2018"))
        rim.append(el("path", d="M35,49Q40,52 45,49", fill="none", **stroke(1.5, "#2a2018")))
    else:
        rim.append(blob([(26, 88), (28, 68), (40, 64), (52, 68), (54, 88)], fill="#2a2018"))
        rim.append(blob([(28, 56), (28, 32), (40, 22), (52, 32), (52, 56), (46, 44), (34, 44)], fill="#2a2018"))
        face = [(33, 42), (35, 31), (40, 28), (45, 31), (47, 42), (44, 53), (40, 56), (36, 53)]
        rim.append(blob(face, fill=W_PALE, opacity="0.8"))
        rim.append(el("path", d="M37,50L43,50", fill="none", **stroke(1.2, "#2a2018")))
    # The eyes are dark hollows: scratched out.
    for x in (36.5, 43.5):
        rim.append(ellipse(x, 40, 2.4, 1.6, fill="#0a0604"))
        rim.append(line(x - 3, 37, x + 3, 43, 0.8, "#0a0604"))
    shape.append(line(40, 2, 40, -0, 1, W_BODY))
    return drawing(f"Oval portrait of a {who}, the eyes scratched out", W, H, shape, rim)


@prop("house/portrait_man.svg")
def portrait_man(rng):
    return portrait(rng, "man")


@prop("house/portrait_woman.svg")
def portrait_woman(rng):
    return portrait(rng, "woman")


@prop("house/frame_square.svg")
def frame_square(rng):
    W, H = 70, 56
    shape = [rect(0, 0, W, H, fill=W_BODY)]
    rim = [rect(3, 3, W - 6, H - 6, fill="none", **stroke(2, W_RIM)), rect(8, 8, W - 16, H - 16, fill="#1b130d")]
    # A faded photograph: three figures, the middle one blurred away.
    for i, x in enumerate((22, 35, 48)):
        op = "0.25" if i == 1 else "0.7"
        rim.append(circle(x, 22, 4, fill=W_PALE, opacity=op))
        rim.append(el("path", d=f"M{x - 6},44Q{x},28 {x + 6},44Z", fill=W_PALE, opacity=op))
    rim.append(line(4, 52, 66, 10, 0.9, "#b8ad96"))
    return drawing("Framed family photograph, its glass cracked", W, H, shape, rim)


@prop("house/curtains.svg")
def curtains(rng):
    W, H = 200, 260
    shape, rim = [], []
    # A window's heavy curtains on a pole with finials, gathered by tiebacks, the hems ragged.
    shape.append(rect(0, 6, W, 7, fill=W_BODY))
    shape.append(circle(4, 9, 7, fill=W_BODY))
    shape.append(circle(W - 4, 9, 7, fill=W_BODY))
    for side in (0, 1):
        x0 = 8 if side == 0 else W - 8
        d = 1 if side == 0 else -1
        pts_ = [(x0, 14), (x0 + d * 62, 14), (x0 + d * 40, 120), (x0 + d * 22, 150), (x0 + d * 42, 200)]
        hem = [(x0 + d * (46 - k * 9) + rng.uniform(-3, 3), H - 8 + rng.uniform(-10, 8)) for k in range(6)]
        shape.append(blob(pts_ + hem + [(x0, H - 4)], fill=W_DEEP))
        for k in range(4):
            fx = x0 + d * (10 + k * 12)
            rim.append(curve([(fx, 18), (x0 + d * (6 + k * 6), 140), (x0 + d * (12 + k * 8), H - 14)], **stroke(1.2, W_DIM)))
        shape.append(rrect(x0 + d * 22 - 10, 140, 20, 8, 3, fill=W_BODY))
        rim.append(line(x0 + d * 22 - 8, 141, x0 + d * 22 + 8, 141, 1, W_RIM))
    rim.append(line(0, 7, W, 7, 1.6, W_RIM))
    return drawing("Heavy curtains on a pole, gathered and ragged", W, H, shape, rim)


@prop("house/grandfather_clock.svg")
def grandfather_clock(rng):
    W, H = 80, 240
    shape, rim = [], []
    # Hood with a broken pediment and finials, the face with its hours, the trunk's window on the pendulum.
    shape.append(el("path", d="M6,40L6,24Q20,6 34,12L40,4L46,12Q60,6 74,24L74,40Z", fill=W_BODY))
    for x in (8, 40, 72):
        shape.append(circle(x, 22 if x != 40 else 3, 3, fill=W_BODY))
    shape.append(rect(4, 40, 72, 56, fill=W_BODY))
    shape.append(rect(12, 96, 56, 110, fill=W_BODY))
    shape.append(el("path", d=f"M4,206L76,206L78,{H - 6}L72,{H - 6}L72,{H}L8,{H}L8,{H - 6}L2,{H - 6}Z", fill=W_BODY))
    rim.append(circle(40, 66, 21, fill="#2a2016"))
    rim.append(circle(40, 66, 21, fill="none", **stroke(1.8, W_RIM)))
    for h in range(12):
        a = math.radians(h * 30)
        rim.append(line(40 + math.sin(a) * 16, 66 - math.cos(a) * 16, 40 + math.sin(a) * 19, 66 - math.cos(a) * 19, 1.5 if h % 3 == 0 else 0.8, W_PALE))
    # Stopped at a quarter to four.
    rim.append(line(40, 66, 40 - 11, 66 - 4, 1.8, W_PALE))
    rim.append(line(40, 66, 40 + 4, 66 + 9, 2.2, W_PALE))
    rim.append(el("path", d="M26,118Q40,104 54,118L54,190L26,190Z", fill="#1c140c"))
    rim.append(el("path", d="M26,118Q40,104 54,118L54,190L26,190Z", fill="none", **stroke(1.4, W_DIM)))
    rim.append(line(40, 112, 40, 168, 1, W_RIM))
    rim.append(circle(40, 172, 7, fill=W_RIM, opacity="0.85"))
    rim.append(line(6, 40.5, 74, 40.5, 1.4, W_RIM))
    rim.append(line(4, 206.5, 76, 206.5, 1.4, W_RIM))
    return drawing("Grandfather clock, stopped at a quarter to four", W, H, shape, rim)


@prop("house/rug.svg")
def rug(rng):
    W, H = 280, 16
    shape, rim = [], []
    # Seen edge on: a worn runner lying a little rucked, its fringe at both ends.
    top = [(10, 8), (60, 7), (110, 4), (128, 2), (146, 5), (200, 7), (270, 8)]
    shape.append(poly(wobble(rng, top, 0.6) + [(270, H - 2), (10, H - 2)], fill=W_DEEP))
    rim.append(polyline(wobble(rng, top, 0.4), **stroke(1.2, W_RIM)))
    for x in range(14, 266, 12):
        rim.append(rect(x, 10, 6, 2, fill="#5a2a1c"))
    for end, d in ((10, -1), (270, 1)):
        for k in range(7):
            y = 8 + k * 1.2
            shape.append(line(end, y, end + d * (6 + rng.uniform(0, 4)), y + rng.uniform(0, 3), 0.9, W_DEEP))
    return drawing("Worn rug runner with fringed ends, seen edge on", W, H, shape, rim)


@prop("house/bookcase.svg")
def bookcase(rng):
    W, H = 130, 210
    shape, rim = [], []
    shape.append(rect(4, 4, 122, H - 4, fill=W_BODY))
    shape.append(rect(0, 0, 130, 8, fill=W_BODY))
    for s in range(4):
        y = 16 + s * 48
        rim.append(rect(10, y, 110, 40, fill="#1a110b"))
        x = 12
        while x < 112:
            w = rng.uniform(5, 10)
            h = rng.uniform(24, 38)
            if rng.random() < 0.12:
                x += w + 6
                continue
            lean = rng.uniform(-2, 2) if rng.random() < 0.3 else 0
            rim.append(poly([(x, y + 40), (x + w, y + 40), (x + w + lean, y + 40 - h), (x + lean, y + 40 - h)], fill=W_DEEP))
            rim.append(line(x + 1.5, y + 40 - h + 4, x + 1.5, y + 36, 0.7, W_DIM))
            x += w + 0.8
        rim.append(line(10, y + 40.5, 120, y + 40.5, 1.2, W_RIM))
    rim.append(line(0, 1, 130, 1, 1.4, W_RIM))
    return drawing("Bookcase with leaning books, gaps where some were taken", W, H, shape, rim)


# ---------------------------------------------------------------- shared

@prop("shared/debris.svg")
def debris(rng):
    W, H = 170, 50
    shape, rim = [], []
    # Rubble: broken slabs, a bent rod, grit.
    chunks = [(20, 30, 26, 20), (52, 22, 34, 28), (90, 28, 28, 22), (118, 34, 30, 16), (70, 38, 20, 12)]
    for cx, cy, w, h in chunks:
        pts_ = [(cx - w / 2, H), (cx - w / 2 + rng.uniform(0, 6), cy + rng.uniform(-4, 4)), (cx + rng.uniform(-6, 6), cy - h / 2),
                (cx + w / 2 - rng.uniform(0, 6), cy + rng.uniform(-4, 2)), (cx + w / 2, H)]
        shape.append(poly(pts_, fill=S_BODY))
        rim.append(polyline(pts_[1:4], **stroke(1.2, S_RIM)))
    shape.append(curve([(60, 24), (66, 10), (80, 4), (96, 2)], **stroke(2.4, S_BODY)))
    for _ in range(14):
        x = rng.uniform(4, W - 4)
        shape.append(circle(x, H - rng.uniform(1, 3), rng.uniform(1, 2.5), fill=S_BODY))
    return drawing("Heap of rubble with a bent rod", W, H, shape, rim)


@prop("shared/debris_scatter.svg")
def debris_scatter(rng):
    W, H = 220, 16
    shape, rim = [], []
    # Low scatter for a floor's edge: chips, a paper, a bottle on its side.
    for _ in range(16):
        x = rng.uniform(4, W - 4)
        s = rng.uniform(2, 6)
        shape.append(poly(wobble(rng, [(x - s, H), (x, H - s * 0.8), (x + s, H)], 1), fill=S_BODY))
    shape.append(poly([(60, H), (62, H - 2), (84, H - 3), (86, H)], fill="#1a1a16"))
    rim.append(line(62, H - 2.2, 84, H - 3.2, 0.8, S_RIM))
    shape.append(rrect(140, H - 8, 22, 8, 3, fill=S_BODY))
    shape.append(rect(160, H - 6, 8, 4, fill=S_BODY))
    rim.append(line(142, H - 7, 158, H - 7, 0.9, S_RIM))
    return drawing("Scattered chips, a paper and a bottle", W, H, shape, rim)


def cobweb(rng, W, H, anchor_right):
    shape, rim = [], []
    # Threads radiating from the corner and sagging rings between them.
    ox = W if anchor_right else 0
    spokes = 7
    ends = []
    for i in range(spokes):
        a = (math.pi / 2) * (i / (spokes - 1))
        r = min(W, H) * rng.uniform(0.85, 1.0)
        ex = ox + (-1 if anchor_right else 1) * math.cos(a) * r * (W / min(W, H))
        ey = math.sin(a) * r * (H / min(W, H))
        ends.append((ex, ey))
        rim.append(line(ox, 0, ex, ey, 0.9, S_THREAD))
    for ring in range(1, 6):
        t = ring / 6
        pts_ = [(ox + (ex - ox) * t, ey * t) for ex, ey in ends]
        rim.append(curve(pts_, **stroke(0.7, S_THREAD), opacity="0.75"))
    # A torn strand hanging with dust caught in it.
    hx, hy = ends[3]
    rim.append(curve([(hx * 0.6 + ox * 0.4, hy * 0.6), (hx * 0.6 + ox * 0.4 + 4, hy * 0.6 + 20), (hx * 0.6 + ox * 0.4 - 2, hy * 0.6 + 40)], **stroke(0.8, S_THREAD)))
    shape.append(circle(hx * 0.6 + ox * 0.4 - 2, hy * 0.6 + 40, 2, fill=S_BODY))
    return shape, rim


@prop("shared/cobweb.svg")
def cobweb_left(rng):
    s, r = cobweb(rng, 120, 100, anchor_right=False)
    return drawing("Cobweb in a top left corner", 120, 100, s, r)


@prop("shared/cobweb_right.svg")
def cobweb_right(rng):
    s, r = cobweb(rng, 120, 100, anchor_right=True)
    return drawing("Cobweb in a top right corner", 120, 100, s, r)


@prop("shared/dust_motes.svg")
def dust_motes(rng):
    W, H = 200, 200
    shape = [rect(0, 0, 1, 1, fill=S_BODY, opacity="0")]
    # Motes hanging in a light shaft: soft specks, denser towards the middle.
    glow = []
    for _ in range(46):
        x = rng.gauss(W / 2, W / 5)
        y = rng.uniform(6, H - 6)
        if not 4 < x < W - 4:
            continue
        # Two to four pixels across at 1080p: big enough to catch the eye, small enough to stay dust.
        glow.append(circle(x, y, rng.uniform(1.2, 2.2), fill=S_DUST, opacity=f"{rng.uniform(0.35, 0.8):.2f}"))
    return drawing("Dust motes in a shaft of light", W, H, shape, glow=glow)


@prop("shared/hanging_cord.svg")
def hanging_cord(rng):
    W, H = 30, 180
    shape, rim = [], []
    # A light pull or a cut cord from the ceiling, swaying a little, a knot and a frayed end.
    shape.append(rect(8, 0, 14, 4, fill=S_BODY))
    path = [(15, 2), (16, 50), (13, 100), (15, 140), (14, H - 14)]
    shape.append(curve(path, **stroke(1.6, S_BODY)))
    shape.append(circle(14, 104, 3, fill=S_BODY))
    shape.append(el("path", d=f"M11,{H - 16}L17,{H - 16}L18,{H - 4}Q14,{H} 10,{H - 4}Z", fill=S_BODY))
    rim.append(curve([(p[0] - 0.8, p[1]) for p in path[:3]], **stroke(0.6, S_RIM)))
    rim.append(line(12, H - 12, 12, H - 5, 0.8, S_RIM))
    return drawing("Hanging cord with a pull weight", W, H, shape, rim)


@prop("shared/hanging_wires.svg")
def hanging_wires(rng):
    W, H = 60, 150
    shape, rim = [], []
    shape.append(rect(0, 0, W, 6, fill=S_BODY))
    for i, (x, length) in enumerate(((14, 120), (26, 90), (38, 140), (48, 70))):
        sway = rng.uniform(-8, 8)
        pts_ = [(x, 4), (x + sway * 0.3, length * 0.4), (x + sway, length)]
        shape.append(curve(pts_, **stroke(1.8 if i % 2 else 1.2, S_BODY)))
        for dx in (-2.5, 0, 2.5):
            shape.append(line(x + sway, length, x + sway + dx, length + 5, 0.7, S_BODY))
    rim.append(line(0, 1, W, 1, 1.2, S_RIM))
    return drawing("Wires hanging from a broken ceiling", W, H, shape, rim)


# ---------------------------------------------------------------- yard

# The yard at night: blue-black bodies under the moon, pale blue lit edges, warm light only in a window.
Y_BODY, Y_DEEP, Y_RIM, Y_DIM, Y_WARM = "#1b202b", "#262d3a", "#8d9dbb", "#4b5870", "#e7b36a"


@prop("yard/house_back.svg")
def house_back(rng):
    # The back of the house: clapboard under a shingled gable, a chimney, the kitchen window lit, a dark
    # window upstairs, the back door with its step. Its wall spans 50..1250, its feet at the bottom edge.
    W, H = 1300, 1400
    wall_top, peak = 650, 60
    shape, rim, glow = [], [], []
    shape.append(rect(50, wall_top, 1200, H - wall_top, fill=Y_BODY))
    shape.append(poly([(60, wall_top + 2), (650, peak + 40), (1240, wall_top + 2)], fill=Y_BODY))
    # Clapboard: a shadow line under every board, a lit edge on it, broken where boards have sprung.
    for y in range(wall_top + 24, H - 10, 26):
        x = 50
        while x < 1250:
            seg = rng.uniform(120, 320)
            x2 = min(1250, x + seg)
            rim.append(line(x, y, x2, y + rng.uniform(-1, 1), 1.2, Y_DIM, cap="butt"))
            x = x2 + rng.uniform(0, 6)
    for y in range(230, wall_top, 26):
        half = (wall_top - y) / (wall_top - peak - 40) * 590
        rim.append(line(650 - half + 20, y, 650 + half - 20, y, 1.0, Y_DIM, cap="butt"))
    # The roof: a thick slope each side with eaves past the wall, ragged shingles along its lower edge.
    for sx, ex in ((0, 650), (1300, 650)):
        d = -1 if sx else 1
        a, b = (sx, wall_top + 10), (ex, peak)
        shape.append(poly([a, b, (ex, peak + 46), (sx + d * 8, wall_top + 40)], fill=Y_DEEP))
        for i in range(24):
            t = i / 24
            x = a[0] + (b[0] - a[0]) * t
            y = a[1] + (b[1] - a[1]) * t + 34
            shape.append(rect(x - 13, y, 26, rng.uniform(8, 14), fill=Y_DEEP))
        rim.append(line(a[0], a[1], b[0], b[1], 3.0, Y_RIM))
    # The chimney, its top a little broken.
    shape.append(poly([(790, 250), (790, 12), (808, 4), (846, 8), (890, 0), (890, 250)], fill=Y_DEEP))
    rim.append(line(790, 12, 890, 2, 2.2, Y_RIM))
    for y in range(30, 240, 22):
        rim.append(line(792, y, 888, y, 0.8, Y_DIM, cap="butt"))
    # The corners of the wall: trim boards.
    for x in (50, 1236):
        shape.append(rect(x, wall_top, 14, H - wall_top, fill=Y_DEEP))
        rim.append(line(x + 2, wall_top, x + 2, H, 1.4, Y_RIM, cap="butt"))

    def window(x0, y0, w, h, lit, shutters):
        shape.append(rect(x0 - 12, y0 - 12, w + 24, h + 24, fill=Y_DEEP))
        shape.append(rect(x0, y0, w, h, fill="#0b0d12"))
        if lit:
            glow.append(rect(x0 + 4, y0 + 4, w - 8, h - 8, fill=Y_WARM, opacity="0.85"))
            glow.append(rect(x0 + 4, y0 + h * 0.55, w - 8, h * 0.45 - 4, fill="#ffd9a0", opacity="0.5"))
        # A curtain half drawn, sashes, the sill catching the moon.
        shape.append(poly([(x0, y0), (x0 + w * 0.38, y0), (x0 + w * 0.26, y0 + h * 0.5), (x0 + w * 0.3, y0 + h), (x0, y0 + h)], fill="#15120f"))
        shape.append(rect(x0 + w / 2 - 3, y0, 6, h, fill=Y_DEEP))
        shape.append(rect(x0, y0 + h * 0.5 - 3, w, 6, fill=Y_DEEP))
        shape.append(rect(x0 - 20, y0 + h + 8, w + 40, 10, fill=Y_DEEP))
        rim.append(line(x0 - 20, y0 + h + 8, x0 + w + 20, y0 + h + 8, 2.0, Y_RIM))
        rim.append(line(x0 - 12, y0 - 12, x0 + w + 12, y0 - 12, 1.4, Y_DIM))
        if shutters:
            for sx in (x0 - 12 - w * 0.42, x0 + w + 12):
                shape.append(rect(sx, y0 - 8, w * 0.42, h + 16, fill=Y_DEEP))
                for k in range(1, 8):
                    rim.append(line(sx + 4, y0 - 8 + k * (h + 16) / 8, sx + w * 0.42 - 4, y0 - 8 + k * (h + 16) / 8, 0.8, Y_DIM))

    window(310, 860, 200, 240, True, True)
    window(390, 440, 140, 170, False, False)
    # A crooked shutter hanging from one hinge by the upstairs window.
    shape.append(el("path", d="M548,428L606,436L596,626L540,614Z", fill=Y_DEEP))
    # The back door: panels, a knob, the step.
    shape.append(rect(972, 1120, 196, 280, fill=Y_DEEP))
    shape.append(rect(990, 1136, 160, 264, fill="#141820"))
    for (px, py) in ((1004, 1152), (1078, 1152), (1004, 1272), (1078, 1272)):
        rim.append(rect(px, py, 58, 100, fill="none", **stroke(1.2, Y_DIM)))
    rim.append(circle(1132, 1272, 5, fill=Y_RIM))
    rim.append(line(972, 1120, 1168, 1120, 2.0, Y_RIM))
    shape.append(rect(950, 1384, 240, 16, fill=Y_DEEP))
    rim.append(line(950, 1384, 1190, 1384, 1.8, Y_RIM))
    # A drainpipe down the corner and a gutter under the eave.
    shape.append(rect(1210, wall_top + 30, 10, H - wall_top - 30, fill=Y_DEEP))
    rim.append(line(1212, wall_top + 30, 1212, H - 10, 1.0, Y_DIM))
    return drawing("The back of grandmother's house: clapboard, a shingled gable, the kitchen window lit", W, H, shape, rim, glow)


@prop("yard/well_winch.svg")
def well_winch(rng):
    # The winch over the old well: two posts at the rim, a little roof, the drum and its crank, the rope
    # down to a bucket hanging over the dark. 460 wide, its posts' feet on the bottom edge.
    W, H = 460, 330
    shape, rim = [], []
    for x in (30, 430):
        shape.append(poly(wobble(rng, [(x - 8, H), (x - 6, 70), (x + 6, 70), (x + 8, H)], 1.2), fill=Y_BODY))
        rim.append(line(x - 5, 74, x - 6, H - 2, 1.4, Y_RIM))
    # The roof, its shingles ragged, one side sagging.
    shape.append(poly([(0, 86), (230, 6), (462, 92), (452, 102), (230, 22), (8, 98)], fill=Y_DEEP))
    for i in range(14):
        x = 10 + i * 32
        y = 94 - abs(x - 230) * -0.0 + (86 - (86 - 6) * (1 - abs(x - 230) / 230)) - 86
        shape.append(rect(x, 86 - (80 * (1 - abs(x - 230) / 230)) + 10, 30, rng.uniform(8, 14), fill=Y_DEEP))
    rim.append(line(0, 86, 230, 6, 2.4, Y_RIM))
    rim.append(line(230, 6, 460, 90, 2.0, Y_DIM))
    # The drum with rope wound on it, the crank on the near post.
    shape.append(rect(24, 128, 412, 26, fill=Y_DEEP))
    for x in range(150, 290, 7):
        rim.append(line(x, 129, x + 3, 153, 1.0, Y_DIM))
    rim.append(line(24, 130, 436, 130, 1.4, Y_RIM))
    shape.append(line(436, 141, 452, 170, 5, Y_BODY))
    shape.append(line(452, 170, 452, 196, 6, Y_BODY))
    rim.append(circle(436, 141, 4, fill=Y_RIM))
    # Rope and bucket.
    shape.append(curve([(210, 154), (209, 200), (211, 250)], **stroke(2.2, Y_BODY)))
    shape.append(el("path", d="M194,250L228,250L224,284L198,284Z", fill=Y_DEEP))
    rim.append(line(194, 251, 228, 251, 1.6, Y_RIM))
    rim.append(curve([(194, 252), (211, 232), (228, 252)], **stroke(1.0, Y_DIM)))
    for y in (262, 275):
        rim.append(line(196, y, 226, y, 0.8, Y_DIM))
    return drawing("The winch over the old well, its bucket over the dark", W, H, shape, rim)


@prop("yard/well_stones.svg")
def well_stones(rng):
    # A ring of old stones round a well's mouth, seen side on: a low ragged wall with a lit cap.
    W, H = 70, 60
    shape, rim = [], []
    shape.append(blob(ragged_rect(rng, 2, 8, 66, 52, 2.5, 4), fill=Y_BODY))
    for row, y in enumerate((12, 28, 44)):
        x = 2 + (row % 2) * 12
        while x < 66:
            w = rng.uniform(16, 24)
            rim.append(blob(wobble(rng, [(x + 1, y + 1), (x + w - 2, y), (x + w - 1, y + 13), (x + 2, y + 14)], 1.0), fill="none", **stroke(0.9, Y_DIM)))
            x += w
    rim.append(curve(wobble(rng, [(2, 9), (20, 7), (40, 8), (68, 9)], 0.8), **stroke(2.2, Y_RIM)))
    return drawing("Stones round the well's mouth", W, H, shape, rim)


@prop("yard/washing_line.svg")
def washing_line(rng):
    # Two T-posts, a sagging line, a sheet and a few clothes left out: the wind has pulled one peg.
    W, H = 520, 230
    shape, rim = [], []
    for x in (12, 508):
        shape.append(poly(wobble(rng, [(x - 4, H), (x - 3, 10), (x + 3, 10), (x + 4, H)], 0.8), fill=Y_BODY))
        shape.append(rect(x - 22, 8, 44, 6, fill=Y_BODY))
        rim.append(line(x - 22, 8, x + 22, 8, 1.2, Y_RIM))
    sag = [(12, 14), (130, 34), (260, 42), (390, 34), (508, 14)]
    shape.append(curve(sag, **stroke(1.4, Y_BODY)))
    rim.append(curve(sag, **stroke(0.6, Y_DIM)))

    def at(x):
        return 14 + 28 * math.sin(math.pi * (x - 12) / 496)

    # A sheet, its lower corner lifted.
    x0, x1 = 80, 230
    shape.append(blob([(x0, at(x0)), (x1, at(x1)), (x1 + 6, at(x1) + 130), (x1 - 40, at(x1) + 120), (x0 + 40, at(x0) + 150), (x0 - 4, at(x0) + 138)], fill=Y_DEEP))
    rim.append(curve([(x0 + 30, at(x0) + 20), (x0 + 40, at(x0) + 90), (x0 + 34, at(x0) + 140)], **stroke(1.0, Y_DIM)))
    rim.append(curve([(x0, at(x0) + 2), (x1, at(x1) + 2)], **stroke(1.2, Y_RIM)))
    # A shirt and a pair of trousers.
    sx = 290
    shape.append(poly([(sx, at(sx)), (sx + 60, at(sx + 60)), (sx + 78, at(sx + 60) + 26), (sx + 62, at(sx + 60) + 32), (sx + 56, at(sx + 60) + 90),
                       (sx + 6, at(sx) + 90), (sx + 2, at(sx) + 32), (sx - 16, at(sx) + 26)], fill=Y_DEEP))
    rim.append(line(sx + 30, at(sx + 30) + 4, sx + 30, at(sx + 30) + 80, 0.8, Y_DIM))
    tx = 396
    shape.append(poly([(tx, at(tx)), (tx + 44, at(tx + 44)), (tx + 48, at(tx + 44) + 110), (tx + 28, at(tx + 44) + 110), (tx + 22, at(tx) + 30),
                       (tx + 16, at(tx) + 112), (tx - 4, at(tx) + 108)], fill=Y_DEEP))
    for x in (84, 226, 292, 348, 398, 438):
        shape.append(rect(x - 2, at(x) - 6, 4, 10, fill=Y_BODY))
    return drawing("A washing line between two posts, a sheet and clothes left out", W, H, shape, rim)


@prop("yard/wheelbarrow.svg")
def wheelbarrow(rng):
    W, H = 170, 80
    shape, rim = [], []
    shape.append(poly(wobble(rng, [(30, 14), (128, 10), (116, 52), (46, 54)], 1.0), fill=Y_DEEP))
    s, r = wheel(130, 62, 17, Y_BODY, Y_DIM, spokes=6)
    shape += s
    rim += r
    shape.append(line(40, 52, 166, 28, 4, Y_BODY))
    shape.append(line(40, 54, 36, H, 4, Y_BODY))
    shape.append(line(2, 22, 42, 30, 4, Y_BODY))
    rim.append(line(30, 14, 128, 10, 2.0, Y_RIM))
    # Dirt heaped in it.
    shape.append(blob([(40, 16), (70, 4), (100, 6), (122, 14)], fill=Y_BODY))
    return drawing("A wheelbarrow with earth in it", W, H, shape, rim)


@prop("yard/woodpile.svg")
def woodpile(rng):
    W, H = 200, 110
    shape, rim = [], []
    shape.append(blob(wobble(rng, [(4, H), (10, 40), (60, 16), (140, 14), (192, 40), (198, H)], 2), fill=Y_BODY))
    # Log ends, rings catching the light.
    for row in range(4):
        y = H - 14 - row * 24
        for k in range(7 - row):
            x = 20 + row * 12 + k * 26 + rng.uniform(-3, 3)
            r = rng.uniform(9, 12)
            shape.append(circle(x, y, r, fill=Y_DEEP))
            rim.append(circle(x, y, r, fill="none", **stroke(1.0, Y_DIM)))
            rim.append(circle(x + 1, y - 1, r * 0.4, fill="none", **stroke(0.6, Y_DIM)))
    # An axe stuck in the block on top.
    shape.append(line(110, 24, 150, -2 + 8, 3.4, Y_BODY))
    shape.append(poly([(102, 16), (118, 12), (120, 30), (104, 34)], fill=Y_DEEP))
    rim.append(line(103, 17, 105, 33, 1.2, Y_RIM))
    return drawing("A woodpile with an axe left in it", W, H, shape, rim)


@prop("yard/garden_tools.svg")
def garden_tools(rng):
    # A rake and a spade leaning on each other.
    W, H = 80, 180
    shape, rim = [], []
    shape.append(line(14, H - 2, 52, 8, 3.2, Y_BODY))
    shape.append(poly([(34, 4), (72, 14), (70, 20), (32, 10)], fill=Y_DEEP))
    for k in range(8):
        x = 34 + k * 5
        shape.append(line(x, 8 + k * 1.3, x - 1, 20 + k * 1.3, 1.4, Y_DEEP))
    shape.append(line(66, H - 40, 40, 30, 3.0, Y_BODY))
    shape.append(el("path", d=f"M56,{H - 44}L78,{H - 38}L74,{H - 4}Q64,{H + 2} 54,{H - 8}Z", fill=Y_DEEP))
    shape.append(rect(34, 22, 14, 8, fill=Y_BODY))
    rim.append(line(56, H - 44, 78, H - 38, 1.4, Y_RIM))
    rim.append(line(15, H - 4, 51, 10, 0.8, Y_DIM))
    return drawing("A rake and a spade leaning together", W, H, shape, rim)


@prop("yard/grass_tuft.svg")
def grass_tuft(rng):
    W, H = 90, 50
    shape = []
    for i in range(14):
        x = rng.uniform(8, 82)
        h = rng.uniform(18, 48)
        lean = rng.uniform(-14, 14)
        shape.append(el("path", d=f"M{x - 2.2:.1f},{H}Q{x + lean * 0.3:.1f},{H - h * 0.6:.1f} {x + lean:.1f},{H - h:.1f}Q{x + lean * 0.3 + 1.5:.1f},{H - h * 0.55:.1f} {x + 2.2:.1f},{H}Z", fill=Y_BODY))
    rim = [curve([(20, H - 20), (24, H - 36), (30, H - 44)], **stroke(0.7, Y_DIM)),
           curve([(60, H - 16), (58, H - 30), (54, H - 40)], **stroke(0.7, Y_DIM))]
    return drawing("A tuft of overgrown grass", W, H, shape, rim)


# ---------------------------------------------------------------- orchard and barn

# Old wood and hay under the moon; the lantern's warm glass.
B_BODY, B_DEEP, B_RIM, B_DIM = "#1b1d22", "#26282c", "#8f98a8", "#4e5460"
B_HAY, B_HAY_RIM, B_WARM = "#574a2b", "#c9b27c", "#ffcf86"


@prop("barn/apple_tree.svg")
def apple_tree(rng):
    # An old apple tree: a split, leaning trunk, crooked boughs and a ragged crown with a few apples left.
    W, H = 360, 420
    shape, rim = [], []
    trunk = [(160, H), (166, 300), (150, 240), (170, 190), (196, 190), (204, 250), (190, 310), (204, H)]
    shape.append(blob(wobble(rng, trunk, 2), fill=B_BODY))
    for (ax, ay, bx, by, w) in ((170, 210, 80, 130, 10), (190, 200, 290, 120, 11), (180, 196, 180, 90, 9), (176, 250, 70, 220, 6)):
        shape.append(curve([(ax, ay), ((ax + bx) / 2 + rng.uniform(-12, 12), (ay + by) / 2 + rng.uniform(-10, 10)), (bx, by)], **stroke(w, B_BODY)))
    for cx, cy, rx, ry in ((90, 120, 90, 62), (260, 110, 100, 70), (180, 70, 110, 66), (60, 200, 52, 36), (300, 180, 56, 40)):
        pts_ = []
        for i in range(16):
            a = math.pi * 2 * i / 16
            k = rng.uniform(0.78, 1.08)
            pts_.append((cx + math.cos(a) * rx * k, cy + math.sin(a) * ry * k))
        shape.append(blob(pts_, fill=B_DEEP))
    # The moon on the crown's upper edge, bark lines, the last apples.
    rim.append(curve([(80, 66), (140, 26), (210, 12), (270, 40), (330, 80)], **stroke(1.6, B_DIM)))
    rim.append(curve([(170, H - 4), (172, 310), (160, 250)], **stroke(1.2, B_DIM)))
    for i in range(9):
        rim.append(circle(rng.uniform(40, 330), rng.uniform(90, 220), rng.uniform(3.5, 5), fill="#5a3a30"))
    return drawing("An old apple tree, a few apples left", W, H, shape, rim)


@prop("barn/hay_bale.svg")
def hay_bale(rng):
    # A bale of hay, 140 by 110: straw sticking out of its edges, two twine bands.
    W, H = 140, 110
    shape, rim = [], []
    shape.append(blob(ragged_rect(rng, 2, 4, 136, 106, 2.0, 7), fill=B_HAY))
    for i in range(40):
        x = rng.uniform(2, 138)
        y = rng.choice((rng.uniform(2, 10), rng.uniform(100, 108)))
        rim.append(line(x, y, x + rng.uniform(-8, 8), y + rng.uniform(-5, 5), 0.9, B_HAY_RIM))
    for i in range(26):
        x, y = rng.uniform(8, 132), rng.uniform(14, 96)
        rim.append(line(x, y, x + rng.uniform(-12, 12), y + rng.uniform(-2, 2), 0.6, "#6e6344"))
    for x in (36, 104):
        shape.append(line(x, 4, x + 2, H, 2.4, "#1a1710"))
    rim.append(curve([(4, 6), (70, 3), (136, 6)], **stroke(1.8, B_HAY_RIM)))
    return drawing("A bale of hay", W, H, shape, rim)


@prop("barn/truss.svg")
def truss(rng):
    # A king-post truss under the barn's roof, 700 wide, hanging from its top edge: rafters, a post, braces.
    W, H = 700, 300
    shape, rim = [], []
    shape.append(poly([(0, 290), (350, 0), (700, 290), (676, 300), (350, 30), (24, 300)], fill=B_BODY))
    shape.append(rect(336, 10, 28, 290, fill=B_BODY))
    for sx in (1, -1):
        shape.append(line(350, 220, 350 + sx * 170, 150, 14, B_BODY, cap="butt"))
    rim.append(line(0, 290, 350, 0, 1.6, B_DIM))
    rim.append(line(338, 20, 338, 296, 1.2, B_DIM))
    for x in (350 - 170, 350 + 170, 350):
        rim.append(circle(x, 150 if x != 350 else 230, 3, fill=B_RIM))
    # Straw and a rope caught on it.
    rim.append(curve([(180, 160), (176, 190), (184, 226)], **stroke(1.2, B_DIM)))
    return drawing("A king-post truss under the barn roof", W, H, shape, rim)


@prop("barn/cart_wheel.svg")
def cart_wheel(rng):
    W, H = 130, 130
    shape, rim = [], []
    shape.append(circle(65, 65, 63, fill="none", **stroke(9, B_BODY)))
    shape.append(circle(65, 65, 14, fill=B_BODY))
    for i in range(12):
        if i == 7:
            continue  # a spoke gone
        a = math.pi * 2 * i / 12
        shape.append(line(65, 65, 65 + math.cos(a) * 60, 65 + math.sin(a) * 60, 5, B_BODY))
    rim.append(el("path", d="M10,40A60,60 0 0 1 90,8", fill="none", **stroke(1.6, B_RIM)))
    rim.append(circle(65, 65, 5, fill=B_DIM))
    return drawing("A cart wheel with a spoke gone", W, H, shape, rim)


@prop("barn/sacks.svg")
def sacks(rng):
    W, H = 170, 90
    shape, rim = [], []
    for cx, w, h in ((40, 70, 80), (108, 76, 66), (150, 44, 40)):
        body = [(cx - w / 2, H), (cx - w / 2 + 4, H - h * 0.6), (cx - w / 4, H - h), (cx, H - h - 6), (cx + w / 4, H - h), (cx + w / 2 - 4, H - h * 0.6), (cx + w / 2, H)]
        shape.append(blob(wobble(rng, body, 1.5), fill=B_DEEP))
        rim.append(curve([(cx - w / 4, H - h + 2), (cx, H - h - 4), (cx + w / 4, H - h + 2)], **stroke(1.4, B_DIM)))
        rim.append(line(cx - 6, H - h - 2, cx + 6, H - h - 2, 1.6, B_HAY_RIM))
    return drawing("Sacks of feed against the wall", W, H, shape, rim)


@prop("barn/lantern.svg")
def lantern(rng):
    # A storm lantern on a hook: wire guard, glass, the flame turned low. Hangs from its top edge.
    W, H = 50, 110
    shape, rim, glow = [], [], []
    shape.append(line(25, 0, 25, 30, 1.6, B_BODY))
    shape.append(el("path", d="M12,36Q25,20 38,36", fill="none", **stroke(2.0, B_BODY)))
    shape.append(rect(12, 36, 26, 8, fill=B_BODY))
    shape.append(rect(8, 96, 34, 12, fill=B_BODY))
    glow.append(ellipse(25, 70, 11, 24, fill=B_WARM, opacity="0.7"))
    glow.append(ellipse(25, 76, 4, 8, fill="#fff2d0"))
    for x in (13, 25, 37):
        shape.append(line(x, 44, x, 96, 1.6, B_BODY))
    rim.append(line(8, 96, 42, 96, 1.2, B_RIM))
    rim.append(line(12, 36, 38, 36, 1.0, B_DIM))
    return drawing("A storm lantern on a hook", W, H, shape, rim, glow)


# ---------------------------------------------------------------- cellar

# Damp brick and old wood going black; a bare bulb's warm yellow.
C_BODY, C_DEEP, C_RIM, C_DIM, C_GLASS, C_WARM = "#21190f", "#2c2218", "#a38a6c", "#5e4c3b", "#3a4234", "#ffdca0"


@prop("cellar/jar_shelf.svg")
def jar_shelf(rng):
    # Shelves of preserving jars, 260 wide: three boards on uprights, jars of all sizes, one fallen.
    W, H = 260, 210
    shape, rim = [], []
    for x in (6, 248):
        shape.append(rect(x, 0, 8, H, fill=C_BODY))
    for y in (60, 130, 200):
        shape.append(rect(0, y, W, 8, fill=C_DEEP))
        rim.append(line(0, y, W, y, 1.4, C_RIM))
        x = 18
        while x < 236:
            w = rng.uniform(16, 26)
            h = rng.uniform(24, 44)
            if rng.random() < 0.15:
                x += w
                continue
            shape.append(rrect(x, y - h, w, h, 4, fill=C_GLASS))
            shape.append(rect(x + 2, y - h - 5, w - 4, 6, fill=C_BODY))
            rim.append(line(x + 3, y - h + 4, x + 3, y - 4, 1.2, C_DIM))
            # What is in them, dark to the shoulder.
            shape.append(rect(x + 1, y - h * rng.uniform(0.4, 0.8), w - 2, h * 0.4, fill="#1c1610", opacity="0.7"))
            x += w + rng.uniform(3, 8)
    shape.append(rrect(200, H - 18, 30, 18, 4, fill=C_GLASS, transform="rotate(8 215 200)"))
    return drawing("Shelves of preserving jars", W, H, shape, rim)


@prop("cellar/barrel.svg")
def barrel(rng):
    # A barrel standing, 80 by 100: bulging staves, iron hoops catching the light.
    W, H = 80, 100
    shape, rim = [], []
    shape.append(el("path", d="M8,4Q0,50 8,96L72,96Q80,50 72,4Z", fill=C_DEEP))
    for x in (20, 32, 44, 56, 66):
        rim.append(curve([(x, 6), (x + (x - 40) * 0.12, 50), (x, 94)], **stroke(0.7, C_DIM)))
    for y in (14, 36, 64, 86):
        shape.append(rect(3, y - 3, 74, 6, fill="#17120d"))
        rim.append(line(4, y - 3, 76, y - 3, 1.0, C_RIM))
    shape.append(rect(6, 0, 68, 6, fill=C_BODY))
    rim.append(line(6, 1, 74, 1, 1.4, C_RIM))
    shape.append(rect(34, 66, 12, 10, fill="#0f0c09"))
    return drawing("A barrel", W, H, shape, rim)


@prop("cellar/coal_chute.svg")
def coal_chute(rng):
    # The coal chute from the yard: a hatch high on the wall, a sheet-iron slide, coal spilt at its foot.
    W, H = 260, 280
    shape, rim = [], []
    shape.append(rect(170, 0, 86, 60, fill=C_BODY))
    shape.append(rect(180, 8, 66, 44, fill="#0a0807"))
    rim.append(line(170, 1, 256, 1, 1.6, C_RIM))
    shape.append(poly([(180, 50), (246, 50), (90, 250), (30, 250)], fill="#2a2724"))
    rim.append(line(180, 50, 30, 250, 2.0, "#8a8780"))
    for t in (0.25, 0.5, 0.75):
        rim.append(line(180 - 150 * t, 50 + 200 * t, 246 - 156 * t, 50 + 200 * t, 0.9, "#55524d"))
    for i in range(40):
        x = rng.uniform(10, 150) + rng.uniform(-10, 10)
        y = H - rng.uniform(0, 34) * (1 - abs(x - 70) / 90)
        shape.append(circle(x, min(H - 3, y), rng.uniform(3, 7), fill="#0f0d0c"))
    rim.append(curve([(20, H - 8), (60, H - 30), (110, H - 14)], **stroke(0.8, "#5a5752")))
    return drawing("The coal chute, coal spilt at its foot", W, H, shape, rim)


@prop("cellar/beam_cobwebs.svg")
def beam_cobwebs(rng):
    # A joist under the vault, 600 long, hanging from its top edge, with webs sagging off it.
    W, H = 600, 90
    shape, rim = [], []
    shape.append(blob(ragged_rect(rng, 0, 0, W, 22, 1.2, 14), fill=C_BODY))
    rim.append(line(0, 21, W, 21, 1.0, C_DIM))
    for x0 in (40, 230, 420):
        x1 = x0 + rng.uniform(90, 140)
        mid = (x0 + x1) / 2
        depth = rng.uniform(30, 60)
        for k in range(4):
            rim.append(curve([(x0 + k * 8, 22), (mid, 22 + depth * (0.4 + k * 0.18)), (x1 - k * 8, 22)], **stroke(0.6, S_THREAD), opacity="0.6"))
        rim.append(curve([(mid, 22 + depth * 0.9), (mid + 3, 22 + depth + 12), (mid - 2, 22 + depth + 24)], **stroke(0.6, S_THREAD), opacity="0.7"))
    return drawing("A joist under the vault, webs sagging off it", W, H, shape, rim)


@prop("cellar/bare_bulb.svg")
def bare_bulb(rng):
    # A bare bulb on its flex, hanging from its top edge.
    W, H = 30, 120
    shape, glow = [], []
    shape.append(curve([(15, 0), (16, 50), (15, 92)], **stroke(1.4, C_BODY)))
    shape.append(rect(11, 90, 8, 8, fill=C_BODY))
    shape.append(el("path", d="M11,98Q4,106 8,113Q15,121 22,113Q26,106 19,98Z", fill=C_DIM))
    glow.append(ellipse(15, 108, 6, 8, fill=C_WARM, opacity="0.9"))
    glow.append(circle(15, 108, 2.5, fill="#fff6e0"))
    return drawing("A bare bulb on its flex", W, H, shape, (), glow)


def main():
    written = 0
    seen = set()
    for path, fn in sorted(DRAWINGS.items()):
        full = os.path.join(ROOT, path)
        os.makedirs(os.path.dirname(full), exist_ok=True)
        text = fn(rng_for(path))
        with open(full, "w", newline="\n") as f:
            f.write(text)
        seen.add(os.path.normpath(full))
        written += 1
    print(f"wrote {written} drawings under art/")


if __name__ == "__main__":
    main()
