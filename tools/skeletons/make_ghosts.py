#!/usr/bin/env python3
"""Writes the skeletons of the two simplest ghosts into content/skeletons/:

PatrolGhost.json: a tall, thin, near-black figure in a long ragged robe, its pale face long and hollow-eyed,
its pale hands hanging from arms too long for it. Idle is a slow floating sway broken by a sudden snap of the
head; walk is a slow lurching glide, the arms dragging behind the body.

Pocong.json: a corpse bound in a pale shroud, tied in a knot above the head and at the feet, with a dark
opening where the face is. Idle is a slow, barely-there rocking with a sudden jerk; jump is one hop, a
squat, a spring, and a heavy landing that squashes the bundle.
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "skeletons")

EASE = [0.42, 0, 0.58, 1]
# Slow out, fast in: the start of a sudden move.
SNAP = [0.7, 0, 0.9, 0.4]
# Fast out, slow in: a sudden move that settles.
SETTLE = [0.1, 0.6, 0.3, 1]


# ---- shared key helpers ------------------------------------------------------------------------

def wave(duration, base, amp, phase=0.0, samples=8, cycles=1):
    """Keys of a smooth loop: base + amp x sin over the duration, closing exactly on the first key."""
    keys = []
    for i in range(samples + 1):
        t = duration * i / samples
        v = base + amp * math.sin(2 * math.pi * (cycles * i / samples + phase))
        keys.append({"time": round(t, 4), "value": round(v, 3), "curve": EASE})
    keys[-1]["value"] = keys[0]["value"]
    return keys


def bob(duration, base, amp, cycles, phase=0.0, samples=8, x=0.0):
    keys = []
    for i in range(samples + 1):
        t = duration * i / samples
        y = base + amp * math.sin(2 * math.pi * (cycles * i / samples + phase))
        keys.append({"time": round(t, 4), "x": x, "y": round(y, 4), "curve": EASE})
    keys[-1]["y"] = keys[0]["y"]
    return keys


def keys(points, curve=EASE):
    """Rotation keys from (time, value) or (time, value, curve) tuples."""
    out = []
    for p in points:
        out.append({"time": p[0], "value": p[1], "curve": p[2] if len(p) > 2 else curve})
    return out


def xy_keys(points, curve=EASE):
    """Translate or scale keys from (time, x, y) or (time, x, y, curve) tuples."""
    out = []
    for p in points:
        out.append({"time": p[0], "x": p[1], "y": p[2], "curve": p[3] if len(p) > 3 else curve})
    return out


def capsule(w, h, y, x=0.0):
    return {"type": "capsule", "width": w, "height": h, "x": x, "y": y}


def ellipse(w, h, x, y, color=None, rotation=0.0):
    a = {"type": "ellipse", "width": w, "height": h, "x": x, "y": y}
    if rotation:
        a["rotation"] = rotation
    if color:
        a["color"] = color
    return a


def polygon(points, color=None):
    a = {"type": "polygon", "points": [[round(x, 3), round(y, 3)] for x, y in points]}
    if color:
        a["color"] = color
    return a


def write(name, data):
    os.makedirs(OUT, exist_ok=True)
    with open(os.path.join(OUT, name + ".json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


# ---- the patrolling ghost ----------------------------------------------------------------------

G_DARK = "#0A0B0E"
G_ROBE = "#101217"
G_RAG = "#0D0F13"
G_PALE = "#D5DBD2"
G_HOLLOW = "#040405"

GHOST_BONES = [
    {"name": "root"},
    {"name": "hips", "parent": "root", "y": 1.35},
    {"name": "torso", "parent": "hips", "y": 0.02},
    {"name": "neck", "parent": "torso", "y": 0.8},
    {"name": "head", "parent": "neck", "y": 0.06, "rotation": -8},
    {"name": "hair", "parent": "head", "x": -0.02, "y": 0.2},
    # The arms hang a little apart from the body, the back one behind it, so both read in silhouette.
    {"name": "upperArmBack", "parent": "torso", "x": -0.04, "y": 0.74, "rotation": -9},
    {"name": "lowerArmBack", "parent": "upperArmBack", "y": -0.5},
    {"name": "handBack", "parent": "lowerArmBack", "y": -0.48},
    {"name": "hem", "parent": "hips", "y": -0.6},
    {"name": "rags", "parent": "hem", "y": -0.45},
    {"name": "upperArmFront", "parent": "torso", "x": 0.04, "y": 0.74, "rotation": 7},
    {"name": "lowerArmFront", "parent": "upperArmFront", "y": -0.5},
    {"name": "handFront", "parent": "lowerArmFront", "y": -0.48},
]


def ghost_hand(color):
    # Long, slack fingers hanging from a narrow palm.
    return polygon([(-0.05, 0.03), (0.055, 0.03), (0.065, -0.11), (0.055, -0.3), (0.035, -0.31), (0.028, -0.16),
                    (0.008, -0.34), (-0.014, -0.34), (-0.012, -0.16), (-0.035, -0.29), (-0.058, -0.28), (-0.056, -0.11)], color)


GHOST_SLOTS = [
    {"name": "hairBack", "bone": "hair", "color": G_DARK, "attachment": "hair",
     "attachments": {"hair": polygon([(-0.15, 0.02), (-0.09, 0.14), (0.03, 0.16), (0.11, 0.1), (0.08, 0.04), (-0.04, -0.06),
                                      (-0.06, -0.3), (-0.09, -0.78), (-0.16, -0.84), (-0.21, -0.42)])}},
    {"name": "upperArmBack", "bone": "upperArmBack", "color": G_DARK, "attachment": "arm", "attachments": {"arm": capsule(0.065, 0.54, -0.24)}},
    {"name": "lowerArmBack", "bone": "lowerArmBack", "color": G_DARK, "attachment": "arm", "attachments": {"arm": capsule(0.055, 0.52, -0.23)}},
    {"name": "handBack", "bone": "handBack", "attachment": "hand", "attachments": {"hand": ghost_hand("#AEB4AB")}},
    {"name": "rags", "bone": "rags", "color": G_RAG, "attachment": "rags",
     "attachments": {"rags": polygon([(-0.25, 0.14), (0.23, 0.14), (0.26, -0.16), (0.2, -0.1), (0.16, -0.27), (0.08, -0.14),
                                      (0.01, -0.3), (-0.06, -0.15), (-0.12, -0.28), (-0.18, -0.12), (-0.27, -0.22)])}},
    {"name": "hem", "bone": "hem", "color": G_ROBE, "attachment": "hem",
     "attachments": {"hem": polygon([(-0.16, 0.45), (0.14, 0.45), (0.22, -0.2), (0.25, -0.5), (-0.26, -0.5), (-0.23, -0.2)])}},
    {"name": "robe", "bone": "torso", "color": G_ROBE, "attachment": "robe",
     "attachments": {"robe": polygon([(-0.08, 0.82), (0.07, 0.82), (0.13, 0.74), (0.14, 0.5), (0.12, 0.2), (0.16, -0.45),
                                      (-0.18, -0.45), (-0.14, 0.2), (-0.16, 0.5), (-0.15, 0.74)])}},
    {"name": "neck", "bone": "neck", "color": G_DARK, "attachment": "neck", "attachments": {"neck": capsule(0.07, 0.18, 0.02)}},
    {"name": "face", "bone": "head", "color": G_PALE, "attachment": "face",
     "attachments": {"face": ellipse(0.23, 0.4, 0.03, 0.17)}},
    {"name": "eyeBack", "bone": "head", "attachment": "hollow",
     "attachments": {"hollow": ellipse(0.05, 0.08, 0.04, 0.21, G_HOLLOW)}},
    {"name": "eyeFront", "bone": "head", "attachment": "hollow",
     "attachments": {"hollow": ellipse(0.055, 0.085, 0.105, 0.21, G_HOLLOW)}},
    {"name": "mouth", "bone": "head", "attachment": "open",
     "attachments": {"open": ellipse(0.045, 0.12, 0.085, 0.06, G_HOLLOW),
                     "gape": ellipse(0.065, 0.19, 0.085, 0.04, G_HOLLOW)}},
    {"name": "hairFront", "bone": "hair", "color": G_DARK, "attachment": "strands",
     "attachments": {"strands": polygon([(-0.1, 0.14), (0.05, 0.15), (0.12, 0.1), (0.15, 0.04), (0.1, 0.05), (0.04, 0.06),
                                         (-0.02, 0.02), (-0.05, -0.2), (-0.08, -0.36), (-0.09, 0.0)])}},
    {"name": "upperArmFront", "bone": "upperArmFront", "color": G_ROBE, "attachment": "arm", "attachments": {"arm": capsule(0.075, 0.54, -0.24)}},
    {"name": "lowerArmFront", "bone": "lowerArmFront", "color": G_ROBE, "attachment": "arm", "attachments": {"arm": capsule(0.065, 0.52, -0.23)}},
    {"name": "handFront", "bone": "handFront", "attachment": "hand", "attachments": {"hand": ghost_hand(G_PALE)}},
]


def ghost_idle():
    # A slow float and sway; near the end the head snaps up and round, holds, and sinks back.
    d = 4.4
    head = keys([(0, 0), (1.6, -4), (3.1, -2, SNAP), (3.22, 20, SETTLE), (3.7, 17), (4.4, 0)])
    return {
        "duration": d,
        "bones": {
            "hips": {"translate": bob(d, 0.02, 0.025, 1, 0.0)},
            "torso": {"rotate": wave(d, 0, 1.6, 0.1)},
            "head": {"rotate": head},
            "hair": {"rotate": keys([(0, 0), (1.6, 3), (3.1, 2, SNAP), (3.25, -14, SETTLE), (3.8, -4), (4.4, 0)])},
            "upperArmFront": {"rotate": wave(d, 2, 2, 0.2)},
            "upperArmBack": {"rotate": wave(d, -2, 2, 0.7)},
            "lowerArmFront": {"rotate": wave(d, 3, 2.5, 0.35)},
            "lowerArmBack": {"rotate": wave(d, 2, 2.5, 0.85)},
            "handFront": {"rotate": wave(d, 4, 4, 0.5)},
            "handBack": {"rotate": wave(d, 3, 4, 0.0)},
            "hem": {"rotate": wave(d, 0, 2.5, 0.3)},
            "rags": {"rotate": wave(d, 0, 4, 0.45)},
        },
        "slots": {
            "mouth": {"attachment": [{"time": 0, "name": "open"}, {"time": 3.22, "name": "gape"}, {"time": 3.9, "name": "open"}]},
        },
    }


def ghost_walk():
    # A slow glide that lurches twice a cycle; the long arms drag, the robe swings after the body.
    d = 2.4
    return {
        "duration": d,
        "bones": {
            "hips": {"translate": bob(d, 0.02, 0.04, 2, 0.25)},
            "torso": {"rotate": wave(d, -7, 2, 0.0, 8, 2)},
            "head": {"rotate": wave(d, 3, 4, 0.15, 8, 2)},
            "hair": {"rotate": wave(d, 8, 4, 0.3, 8, 2)},
            "upperArmFront": {"rotate": wave(d, 12, 9, 0.75)},
            "upperArmBack": {"rotate": wave(d, 10, 9, 0.25)},
            "lowerArmFront": {"rotate": wave(d, 10, 6, 0.6)},
            "lowerArmBack": {"rotate": wave(d, 9, 6, 0.1)},
            "handFront": {"rotate": wave(d, 12, 8, 0.45)},
            "handBack": {"rotate": wave(d, 10, 8, 0.95)},
            "hem": {"rotate": wave(d, 6, 5, 0.2, 8, 2)},
            "rags": {"rotate": wave(d, 10, 8, 0.35, 8, 2)},
        },
    }


def patrol_ghost():
    return {
        "name": "PatrolGhost",
        "defaultMix": 0.35,
        "bones": GHOST_BONES,
        "slots": GHOST_SLOTS,
        "animations": {"idle": ghost_idle(), "walk": ghost_walk()},
        "mixes": [
            {"from": "idle", "to": "walk", "duration": 0.45},
            {"from": "walk", "to": "idle", "duration": 0.6},
        ],
    }


# ---- the pocong --------------------------------------------------------------------------------

P_SHROUD = "#D8D5CA"
P_SHADE = "#A8A395"
P_BAND = "#8E897C"
P_HOLLOW = "#060607"
P_EYE = "#B4BDAE"

POCONG_BONES = [
    {"name": "root"},
    {"name": "body", "parent": "root"},
    {"name": "shroud", "parent": "body", "y": 0.02},
    {"name": "head", "parent": "shroud", "y": 1.2},
    {"name": "knot", "parent": "head", "x": -0.01, "y": 0.5},
    {"name": "tuft", "parent": "knot", "y": 0.04},
    {"name": "tieBack", "parent": "knot", "x": -0.03, "y": 0.0, "rotation": 240},
    {"name": "tieFront", "parent": "knot", "x": 0.03, "y": 0.0, "rotation": -65},
    {"name": "footTie", "parent": "shroud", "y": 0.02},
]


def ribbon(length, width):
    # A strip of cloth along the bone's +x, narrowing to a frayed end.
    return polygon([(0, width / 2), (length * 0.6, width * 0.45), (length, width * 0.2), (length * 0.93, 0),
                    (length, -width * 0.25), (length * 0.6, -width * 0.45), (0, -width / 2)])


POCONG_SLOTS = [
    {"name": "tieBack", "bone": "tieBack", "color": P_SHADE, "attachment": "tie", "attachments": {"tie": ribbon(0.24, 0.055)}},
    {"name": "tuft", "bone": "tuft", "color": P_SHADE, "attachment": "tuft",
     "attachments": {"tuft": polygon([(-0.03, 0.0), (-0.1, 0.1), (-0.08, 0.14), (-0.03, 0.1), (0.0, 0.17), (0.03, 0.1),
                                      (0.08, 0.15), (0.11, 0.09), (0.03, 0.0)])}},
    {"name": "shroud", "bone": "shroud", "color": P_SHROUD, "attachment": "shroud",
     "attachments": {"shroud": polygon([(-0.08, 0.0), (0.08, 0.0), (0.13, 0.2), (0.19, 0.55), (0.23, 0.92), (0.22, 1.1),
                                        (0.12, 1.2), (0.1, 1.26), (-0.12, 1.26), (-0.15, 1.2), (-0.25, 1.1), (-0.26, 0.92), (-0.2, 0.55), (-0.14, 0.2)])}},
    # The side away from the glow: a strip of shadow down the back gives the bundle its roundness.
    {"name": "shade", "bone": "shroud", "color": P_SHADE, "attachment": "shade",
     "attachments": {"shade": polygon([(-0.14, 0.2), (-0.09, 0.2), (-0.15, 0.55), (-0.19, 0.92), (-0.19, 1.08), (-0.25, 1.1), (-0.26, 0.92), (-0.2, 0.55)])}},
    # The arms bound inside the cloth show as a long fold down the front.
    {"name": "fold", "bone": "shroud", "color": P_SHADE, "attachment": "fold",
     "attachments": {"fold": polygon([(0.1, 1.1), (0.16, 1.05), (0.2, 0.6), (0.17, 0.45), (0.13, 0.6), (0.12, 1.0)])}},
    {"name": "bandKnee", "bone": "shroud", "color": P_BAND, "attachment": "band",
     "attachments": {"band": polygon([(-0.19, 0.33), (0.17, 0.36), (0.17, 0.31), (-0.19, 0.28)])}},
    {"name": "bandWaist", "bone": "shroud", "color": P_BAND, "attachment": "band",
     "attachments": {"band": polygon([(-0.23, 0.68), (0.21, 0.71), (0.21, 0.66), (-0.23, 0.63)])}},
    {"name": "bandNeck", "bone": "shroud", "color": P_BAND, "attachment": "band",
     "attachments": {"band": polygon([(-0.13, 1.25), (0.11, 1.27), (0.11, 1.21), (-0.13, 1.19)])}},
    {"name": "footTie", "bone": "footTie", "color": P_SHADE, "attachment": "flare",
     "attachments": {"flare": polygon([(-0.05, 0.1), (0.05, 0.1), (0.13, -0.02), (0.04, 0.02), (0.0, -0.03), (-0.05, 0.02), (-0.14, -0.02)])}},
    {"name": "head", "bone": "head", "color": P_SHROUD, "attachment": "head",
     "attachments": {"head": polygon([(-0.12, 0.0), (0.11, 0.0), (0.17, 0.1), (0.19, 0.24), (0.16, 0.36), (0.08, 0.45), (0.02, 0.51),
                                      (-0.04, 0.51), (-0.12, 0.44), (-0.19, 0.34), (-0.2, 0.2), (-0.17, 0.08)])}},
    # The cloth gathers round the opening in a darker fold.
    {"name": "rim", "bone": "head", "color": P_SHADE, "attachment": "rim",
     "attachments": {"rim": ellipse(0.15, 0.27, 0.1, 0.22, rotation=-6)}},
    {"name": "face", "bone": "head", "color": P_HOLLOW, "attachment": "opening",
     "attachments": {"opening": ellipse(0.11, 0.22, 0.11, 0.22, rotation=-6)}},
    {"name": "eyeBack", "bone": "head", "attachment": "eye", "attachments": {
        "eye": ellipse(0.014, 0.018, 0.085, 0.25, P_EYE),
        "shut": ellipse(0.016, 0.004, 0.085, 0.246, P_EYE)}},
    {"name": "eyeFront", "bone": "head", "attachment": "eye", "attachments": {
        "eye": ellipse(0.018, 0.022, 0.135, 0.245, P_EYE),
        "shut": ellipse(0.02, 0.004, 0.135, 0.24, P_EYE)}},
    {"name": "knot", "bone": "knot", "color": P_SHADE, "attachment": "knot",
     "attachments": {"knot": polygon([(-0.09, -0.04), (0.09, -0.04), (0.06, 0.05), (0.0, 0.08), (-0.06, 0.05)])}},
    {"name": "tieFront", "bone": "tieFront", "color": P_SHROUD, "attachment": "tie", "attachments": {"tie": ribbon(0.27, 0.06)}},
]


def pocong_idle():
    # Swaying on the spot, the head sagging; late in the cycle a sudden jerk upright and a slow sag again.
    d = 3.8
    return {
        "duration": d,
        "bones": {
            "shroud": {"rotate": keys([(0, 0), (1.2, 1.8), (2.4, -1.2), (2.75, -1.5, SNAP), (2.83, 2.5, SETTLE), (3.8, 0)])},
            "head": {"rotate": keys([(0, -6), (1.3, -9), (2.75, -8, SNAP), (2.83, 8, SETTLE), (3.2, 5), (3.8, -6)])},
            "body": {"scale": xy_keys([(0, 1, 1), (1.9, 1.015, 0.985), (3.8, 1, 1)])},
            "tieFront": {"rotate": keys([(0, 0), (1.4, -6), (2.8, 3), (2.9, 14, SETTLE), (3.8, 0)])},
            "tieBack": {"rotate": keys([(0, 0), (1.5, 6), (2.8, -2), (2.92, -12, SETTLE), (3.8, 0)])},
        },
        "slots": {
            name: {"attachment": [{"time": 0, "name": "eye"}, {"time": 1.7, "name": "shut"}, {"time": 2.83, "name": "eye"}]}
            for name in ("eyeFront", "eyeBack")
        },
    }


def pocong_jump():
    # One hop: squat, spring up stretched, hang, and come down hard into a squash that starts the next.
    d = 0.7
    squat = (1.07, 0.9)
    body = {
        "translate": xy_keys([(0, 0, 0), (0.1, 0, 0.02, SETTLE), (0.3, 0, 0.44), (0.36, 0, 0.45, SNAP), (0.56, 0, 0, SETTLE), (0.7, 0, 0)]),
        "scale": xy_keys([(0, squat[0], squat[1]), (0.1, 0.94, 1.09, SETTLE), (0.3, 0.98, 1.03), (0.5, 0.97, 1.05),
                          (0.56, 1.1, 0.86, SETTLE), (0.7, squat[0], squat[1])]),
    }
    return {
        "duration": d,
        "bones": {
            "body": body,
            "head": {"rotate": keys([(0, 4), (0.1, -4), (0.32, -2), (0.56, 8, SETTLE), (0.7, 4)])},
            "shroud": {"rotate": keys([(0, -2), (0.12, 1), (0.36, 0), (0.56, -3), (0.7, -2)])},
            "tieFront": {"rotate": keys([(0, -10), (0.12, -30), (0.36, 10), (0.56, 25, SETTLE), (0.7, -10)])},
            "tieBack": {"rotate": keys([(0, 10), (0.12, 30), (0.36, -8), (0.56, -24, SETTLE), (0.7, 10)])},
            "tuft": {"rotate": keys([(0, 6), (0.12, -10), (0.36, 4), (0.56, 14, SETTLE), (0.7, 6)])},
            "footTie": {"scale": xy_keys([(0, 1.2, 0.8), (0.12, 0.8, 1.1), (0.5, 0.9, 1.05), (0.56, 1.3, 0.7), (0.7, 1.2, 0.8)])},
        },
    }


def pocong():
    return {
        "name": "Pocong",
        "defaultMix": 0.15,
        "bones": POCONG_BONES,
        "slots": POCONG_SLOTS,
        "animations": {"idle": pocong_idle(), "jump": pocong_jump()},
        "mixes": [
            # It springs off at once, and settles slowly when it stops.
            {"from": "idle", "to": "jump", "duration": 0.08},
            {"from": "jump", "to": "idle", "duration": 0.35},
        ],
    }


def main():
    write("PatrolGhost", patrol_ghost())
    write("Pocong", pocong())


if __name__ == "__main__":
    main()
