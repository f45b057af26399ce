#!/usr/bin/env python3
"""Writes content/skeletons/Granny.json and content/skeletons/GrannyHalf.json.

Granny: a small, stooped old woman in a black dress, long pale hair down her back and over her face, thin
pale hands with long fingers, sitting in a wheelchair (whose wheels turn as she rolls). She sits almost
still, rises out of the chair in a jerk, stands swaying, runs bent double, and is cut at the waist by a
door. GrannyHalf is what is left: the upper body, dragging itself on its hands with its hair on the floor.
Both face right (+x); the root is on the floor.
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
SKELETONS = os.path.join(HERE, "..", "..", "content", "skeletons")

DARK = "#0F0C0B"
DRESS = "#161110"
SHAWL = "#1D1613"
CHAIR = "#0B0A09"
METAL = "#2A231E"
HAIR = "#CFC8B6"
HAIR_SHADE = "#BDB6A6"
PALE = "#DED7C6"
EYE = "#F4EEDC"
BLOOD = "#3C0606"
BLOOD_WET = "#5E0B0A"
EASE = [0.42, 0, 0.58, 1]
SNAP = [0.1, 0.9, 0.2, 1]
SLOW_IN = [0.6, 0, 0.9, 0.6]


def capsule(w, h, y, x=0.0, color=None):
    a = {"type": "capsule", "width": w, "height": h, "x": x, "y": y}
    if color:
        a["color"] = color
    return a


def fan(center, outline, color=None):
    """A polygon drawn as a fan from a centre point: any outline that the centre sees whole works."""
    pts = [center] + outline + [outline[0]]
    a = {"type": "polygon", "points": [[round(x, 4), round(y, 4)] for x, y in pts]}
    if color:
        a["color"] = color
    return a


def slot(name, bone, attachment, shape, color=None, shown=True):
    s = {"name": name, "bone": bone, "attachments": {attachment: shape}}
    if color:
        s["color"] = color
    if shown:
        s["attachment"] = attachment
    return s


def hand_shape():
    """A narrow palm and four long fingers hanging from the wrist (the bone points down the forearm)."""
    outline = [(-0.022, 0.0), (0.02, 0.0), (0.026, -0.05)]
    fingers = [(0.024, -0.16), (0.01, -0.175), (-0.006, -0.17), (-0.02, -0.15)]
    gaps = [(0.016, -0.06), (0.002, -0.062), (-0.012, -0.06)]
    for i, tip in enumerate(fingers):
        outline.append(tip)
        if i < len(gaps):
            outline.append(gaps[i])
    outline += [(-0.03, -0.045)]
    return fan((0.0, -0.04), outline, PALE)


def thumb_shape():
    return fan((0.0, -0.03), [(0.01, -0.02), (0.035, -0.08), (0.03, -0.09), (0.0, -0.05)], PALE)


# ---- Granny --------------------------------------------------------------------------------------

BONES = [
    {"name": "root"},
    {"name": "chair", "parent": "root"},
    {"name": "wheelBig", "parent": "chair", "x": -0.1, "y": 0.31},
    {"name": "wheelSmall", "parent": "chair", "x": 0.36, "y": 0.075},
    {"name": "hips", "parent": "root", "y": 0.8},
    {"name": "thighBack", "parent": "hips", "x": -0.03, "y": -0.02},
    {"name": "shinBack", "parent": "thighBack", "y": -0.38},
    {"name": "thighFront", "parent": "hips", "x": 0.03, "y": -0.02},
    {"name": "shinFront", "parent": "thighFront", "y": -0.38},
    {"name": "waist", "parent": "hips", "y": 0.03},
    {"name": "torso", "parent": "waist", "y": 0.02},
    {"name": "neck", "parent": "torso", "y": 0.46},
    {"name": "head", "parent": "neck", "y": 0.04},
    {"name": "hair", "parent": "head", "x": -0.05, "y": 0.18},
    {"name": "hairTip", "parent": "hair", "y": -0.34},
    {"name": "lock", "parent": "head", "x": 0.1, "y": 0.2},
    {"name": "upperArmBack", "parent": "torso", "x": -0.02, "y": 0.42},
    {"name": "lowerArmBack", "parent": "upperArmBack", "y": -0.25},
    {"name": "handBack", "parent": "lowerArmBack", "y": -0.24},
    {"name": "upperArmFront", "parent": "torso", "x": 0.02, "y": 0.42},
    {"name": "lowerArmFront", "parent": "upperArmFront", "y": -0.25},
    {"name": "handFront", "parent": "lowerArmFront", "y": -0.24},
]

SHOE = fan((0.02, -0.39), [(-0.04, -0.36), (-0.045, -0.41), (0.12, -0.415), (0.12, -0.385), (0.03, -0.35)])
HAIR_BACK = fan((0.0, -0.05), [(-0.1, 0.04), (0.08, 0.05), (0.1, -0.06), (0.05, -0.36), (-0.03, -0.4), (-0.13, -0.3), (-0.14, -0.1)])
HAIR_TIP = fan((0.0, -0.1), [(-0.1, 0.04), (0.05, 0.04), (0.04, -0.18), (0.0, -0.34), (-0.04, -0.26), (-0.08, -0.32), (-0.12, -0.12)])
LOCK = fan((0.0, -0.08), [(-0.05, 0.03), (0.05, 0.02), (0.04, -0.12), (0.02, -0.3), (0.0, -0.22), (-0.02, -0.33), (-0.05, -0.1)])
# Lying low, the hair falls past the face to the floor.
VEIL = fan((0.0, -0.12), [(-0.06, 0.03), (0.06, 0.02), (0.05, -0.2), (0.03, -0.46), (0.0, -0.36), (-0.025, -0.5), (-0.05, -0.3), (-0.07, -0.12)])


def wheel(radius, spokes):
    """The tyre and rim as two discs, with thin spokes across them, on the wheel's own bone."""
    out = {
        "tyre": {"type": "ellipse", "width": radius * 2, "height": radius * 2, "color": CHAIR},
        "rim": {"type": "ellipse", "width": radius * 1.7, "height": radius * 1.7, "color": METAL},
        "hole": {"type": "ellipse", "width": radius * 1.5, "height": radius * 1.5, "color": CHAIR},
    }
    for i in range(spokes):
        out["spoke%d" % i] = {"type": "rectangle", "width": radius * 1.55, "height": 0.012, "rotation": 180 * i / spokes, "color": METAL}
    return out


def wheel_slots(prefix, bone, radius, spokes):
    shapes = wheel(radius, spokes)
    return [slot(prefix + name.capitalize(), bone, "on", shape) for name, shape in shapes.items()]


CHAIR_PARTS = [
    ("chairHandle", {"type": "rectangle", "width": 0.12, "height": 0.035, "x": -0.3, "y": 1.02, "rotation": -10, "color": METAL}),
    ("chairBack", {"type": "rectangle", "width": 0.05, "height": 0.58, "x": -0.22, "y": 0.76, "rotation": -8, "color": METAL}),
    ("chairCanvas", {"type": "rectangle", "width": 0.07, "height": 0.42, "x": -0.19, "y": 0.78, "rotation": -8, "color": CHAIR}),
    ("chairSeat", {"type": "rectangle", "width": 0.46, "height": 0.05, "x": 0.03, "y": 0.5, "color": METAL}),
    ("chairStrut", {"type": "rectangle", "width": 0.035, "height": 0.5, "x": 0.26, "y": 0.3, "rotation": 18, "color": METAL}),
    ("chairFootrest", {"type": "rectangle", "width": 0.16, "height": 0.03, "x": 0.42, "y": 0.14, "rotation": -6, "color": METAL}),
    ("chairArmrest", {"type": "rectangle", "width": 0.34, "height": 0.035, "x": 0.0, "y": 0.7, "color": METAL}),
    ("chairArmPost", {"type": "rectangle", "width": 0.03, "height": 0.2, "x": 0.13, "y": 0.6, "color": METAL}),
]
CHAIR_SLOTS = [name for name, _ in CHAIR_PARTS] + ["big" + n.capitalize() for n in wheel(1, 4)] + ["small" + n.capitalize() for n in wheel(1, 2)]


def granny_slots():
    back = [slot(name, "chair", "on", shape) for name, shape in CHAIR_PARTS[:4]]
    body = [
        slot("hairBack", "hair", "hair", HAIR_BACK, HAIR_SHADE),
        slot("hairTip", "hairTip", "hair", HAIR_TIP, HAIR_SHADE),
        slot("upperArmBack", "upperArmBack", "arm", capsule(0.075, 0.29, -0.12), DRESS),
        slot("lowerArmBack", "lowerArmBack", "arm", capsule(0.05, 0.27, -0.12), DARK),
        slot("handBack", "handBack", "hand", hand_shape()),
        slot("thighBack", "thighBack", "leg", capsule(0.1, 0.42, -0.19), DARK),
        slot("shinBack", "shinBack", "leg", capsule(0.065, 0.4, -0.19), DARK),
        slot("shoeBack", "shinBack", "shoe", SHOE, CHAIR),
        slot("skirtBack", "thighBack", "skirt", fan((0.0, -0.2), [(-0.11, 0.06), (0.11, 0.06), (0.13, -0.44), (-0.13, -0.46)]), DRESS),
        slot("torso", "torso", "body", fan((0.0, 0.22), [(-0.15, -0.06), (0.13, -0.06), (0.15, 0.2), (0.11, 0.42), (0.02, 0.5), (-0.1, 0.47), (-0.19, 0.36), (-0.17, 0.1)]), DRESS),
        slot("shawl", "torso", "shawl", fan((-0.02, 0.36), [(-0.2, 0.42), (-0.08, 0.52), (0.1, 0.5), (0.16, 0.36), (0.1, 0.22), (-0.02, 0.27), (-0.2, 0.2)]), SHAWL),
        slot("stump", "hips", "wound", fan((0.0, 0.03), [(-0.14, 0.05), (-0.07, 0.0), (0.0, 0.05), (0.08, -0.01), (0.13, 0.04), (0.1, 0.08), (-0.11, 0.08)], BLOOD), shown=False),
        slot("cut", "waist", "wound", fan((0.0, 0.0), [(-0.15, 0.02), (-0.08, -0.03), (0.0, 0.02), (0.07, -0.04), (0.14, 0.01), (0.1, 0.05), (-0.12, 0.05)], BLOOD_WET), shown=False),
        slot("head", "head", "head", {"type": "ellipse", "width": 0.24, "height": 0.28, "y": 0.12}, DARK),
        slot("face", "head", "face", fan((0.07, 0.08), [(0.03, 0.2), (0.12, 0.16), (0.125, 0.05), (0.09, -0.01), (0.04, 0.0), (0.02, 0.1)], "#2A2220")),
        slot("eye", "head", "open", {"type": "ellipse", "width": 0.04, "height": 0.028, "x": 0.085, "y": 0.13, "color": EYE}),
        slot("mouth", "head", "shut", {"type": "rectangle", "width": 0.04, "height": 0.008, "x": 0.095, "y": 0.04, "color": "#05040A"}),
        slot("hairTop", "head", "hair", fan((0.0, 0.16), [(-0.14, 0.1), (-0.1, 0.25), (0.02, 0.29), (0.12, 0.24), (0.14, 0.16), (0.06, 0.2), (-0.06, 0.19)]), HAIR),
        slot("thighFront", "thighFront", "leg", capsule(0.1, 0.42, -0.19), DARK),
        slot("shinFront", "shinFront", "leg", capsule(0.065, 0.4, -0.19), DARK),
        slot("shoeFront", "shinFront", "shoe", SHOE, CHAIR),
        slot("skirtFront", "thighFront", "skirt", fan((0.0, -0.2), [(-0.12, 0.06), (0.12, 0.06), (0.14, -0.45), (-0.12, -0.47)]), DRESS),
        slot("hem", "shinFront", "hem", fan((0.0, -0.06), [(-0.11, 0.1), (0.11, 0.1), (0.12, -0.14), (-0.12, -0.12)]), DRESS),
    ]
    front_chair = wheel_slots("big", "wheelBig", 0.3, 4) + wheel_slots("small", "wheelSmall", 0.075, 2)
    front_chair += [slot(name, "chair", "on", shape) for name, shape in CHAIR_PARTS[4:]]
    arm = [
        slot("upperArmFront", "upperArmFront", "arm", capsule(0.08, 0.29, -0.12), SHAWL),
        slot("lowerArmFront", "lowerArmFront", "arm", capsule(0.055, 0.27, -0.12), DARK),
        slot("thumbFront", "handFront", "thumb", thumb_shape()),
        slot("handFront", "handFront", "hand", hand_shape()),
        slot("lock", "lock", "hair", LOCK, HAIR),
    ]
    return back + body + front_chair + arm


def keys(pairs, curve=EASE):
    """Rotation keys; a curve of None is linear."""
    out = []
    for t, v in pairs:
        k = {"time": round(t, 4), "value": round(v, 3)}
        if curve:
            k["curve"] = curve
        out.append(k)
    return out


def wave(duration, base, amp, phase=0.0, samples=8, cycles=1):
    """A smooth loop: base + amp × sin over the duration, closing exactly on the first key."""
    out = []
    for i in range(samples + 1):
        v = base + amp * math.sin(2 * math.pi * (cycles * i / samples + phase))
        out.append({"time": round(duration * i / samples, 4), "value": round(v, 3), "curve": EASE})
    out[-1]["value"] = out[0]["value"]
    return out


def spin(duration, turns, steps):
    """A wheel turning forward (clockwise, seen facing right) at an even speed."""
    return [{"time": round(duration * i / steps, 4), "value": round(-360.0 * turns * i / steps, 3)} for i in range(steps + 1)]


def move(pairs, curve=EASE):
    return [{"time": round(t, 4), "x": round(x, 4), "y": round(y, 4), "curve": curve} for t, x, y in pairs]


def show(names, on):
    return {n: {"attachment": [{"time": 0, "name": "on" if on else None}]} for n in names}


# The seated pose: the hips down on the seat, thighs forward, shins down to the footrest.
SEAT = {
    "thighFront": 88, "thighBack": 84, "shinFront": -84, "shinBack": -80,
    "torso": -16, "neck": -8, "head": -24, "hair": 6, "hairTip": 4, "lock": 10,
    "upperArmFront": 26, "upperArmBack": 20, "lowerArmFront": 52, "lowerArmBack": 58,
    "handFront": 24, "handBack": 30,
}
SEAT_HIPS = (0.0, -0.26)


def seated(duration, overrides=None):
    bones = {}
    for bone, v in SEAT.items():
        bones[bone] = {"rotate": keys([(0, v), (duration, v)])}
    bones["hips"] = {"translate": move([(0, SEAT_HIPS[0], SEAT_HIPS[1]), (duration, SEAT_HIPS[0], SEAT_HIPS[1])])}
    for bone, timeline in (overrides or {}).items():
        bones[bone] = timeline
    return bones


def wheel_chair_idle():
    # Long and nearly still: slow breaths, the head sinking lower, then one sudden twitch up.
    d = 9.0
    bones = seated(d, {
        "torso": {"rotate": keys([(0, -16), (2.2, -18.5), (4.4, -16), (6.0, -18), (6.5, -14), (9.0, -16)])},
        "head": {"rotate": keys([(0, -24), (3.0, -30)]) + keys([(6.0, -33)], SNAP) + keys([(6.06, -6)]) + keys([(7.4, -8)], SLOW_IN) + keys([(9.0, -24)])},
        "lock": {"rotate": keys([(0, 10), (6.0, 16), (6.1, -6), (7.0, 6), (9.0, 10)])},
        "hair": {"rotate": keys([(0, 6), (6.0, 8), (6.12, 0), (9.0, 6)])},
        "handFront": {"rotate": keys([(0, 24), (1.6, 24), (1.68, 8), (1.9, 22), (4.5, 24), (4.56, 12), (4.9, 24), (9.0, 24)])},
        "handBack": {"rotate": keys([(0, 30), (3.2, 30), (3.28, 14), (3.6, 30), (9.0, 30)])},
    })
    return {"duration": d, "bones": bones, "slots": {
        "eye": {"attachment": [{"time": 0, "name": "open"}, {"time": 2.6, "name": None}, {"time": 2.75, "name": "open"}]}}}


def wheel_chair_move():
    # She works the rims herself: a short hard shove of both hands, then a slow reach back.
    d = 1.2
    push = [(0, -30), (0.08, -32), (0.32, 30), (0.45, 36), (1.2, -30)]
    bones = seated(d, {
        "wheelBig": {"rotate": spin(d, 1, 8)},
        "wheelSmall": {"rotate": spin(d, 4, 16)},
        "torso": {"rotate": keys([(0, -14), (0.3, -26), (0.5, -28), (1.2, -14)])},
        "head": {"rotate": keys([(0, -20), (0.34, -30), (0.55, -12), (1.2, -20)])},
        "hair": {"rotate": keys([(0, 2), (0.4, 10), (0.8, 0), (1.2, 2)])},
        "hairTip": {"rotate": keys([(0, 2), (0.5, 12), (0.9, -2), (1.2, 2)])},
        "lock": {"rotate": keys([(0, 6), (0.4, 18), (0.8, 4), (1.2, 6)])},
        "upperArmFront": {"rotate": keys(push)},
        "upperArmBack": {"rotate": keys([(t, v - 6) for t, v in push])},
        "lowerArmFront": {"rotate": keys([(0, 40), (0.32, 12), (0.5, 16), (1.2, 40)])},
        "lowerArmBack": {"rotate": keys([(0, 44), (0.32, 16), (0.5, 20), (1.2, 44)])},
        "handFront": {"rotate": keys([(0, 40), (0.32, 10), (1.2, 40)])},
        "handBack": {"rotate": keys([(0, 44), (0.32, 14), (1.2, 44)])},
    })
    return {"duration": d, "bones": bones}


# Standing: bent at the shoulders, the head pushed forward, arms hanging in front of her.
STAND = {
    "thighFront": 6, "thighBack": -4, "shinFront": -10, "shinBack": -6,
    "torso": -28, "neck": 10, "head": 14, "hair": 22, "hairTip": 6, "lock": -8,
    "upperArmFront": 34, "upperArmBack": 26, "lowerArmFront": 14, "lowerArmBack": 18,
    "handFront": 6, "handBack": 10,
}
STAND_HIPS = (0.14, -0.05)


def stand():
    # Hands shove off the armrests and she is up in one jerk, too fast for her age; the chair stays.
    d = 0.55
    bones = {}
    for bone in STAND:
        bones[bone] = {"rotate": keys([(0, SEAT[bone])]) + keys([(0.1, SEAT[bone] + (6 if bone == "torso" else 0))], SNAP)
                       + keys([(0.28, STAND[bone] + (12 if bone == "head" else 0)), (d, STAND[bone])])}
    bones["upperArmFront"] = {"rotate": keys([(0, SEAT["upperArmFront"]), (0.1, -10), (0.28, 20), (d, STAND["upperArmFront"])])}
    bones["upperArmBack"] = {"rotate": keys([(0, SEAT["upperArmBack"]), (0.1, -14), (0.28, 14), (d, STAND["upperArmBack"])])}
    bones["hips"] = {"translate": move([(0, *SEAT_HIPS)]) + move([(0.1, SEAT_HIPS[0], SEAT_HIPS[1] + 0.02)], SNAP)
                     + move([(0.3, STAND_HIPS[0], STAND_HIPS[1] + 0.03), (d, *STAND_HIPS)])}
    return {"duration": d, "bones": bones}


def standing(duration, overrides):
    bones = {}
    for bone, v in STAND.items():
        bones[bone] = {"rotate": keys([(0, v), (duration, v)])}
    bones["hips"] = {"translate": move([(0, *STAND_HIPS), (duration, *STAND_HIPS)])}
    bones.update(overrides)
    return bones


def idle():
    # Swaying where she stands, fingers curling; the head snaps sideways now and then and eases back.
    d = 4.8
    bones = standing(d, {
        "torso": {"rotate": wave(d, -28, 2.2, 0.0)},
        "hips": {"translate": [{"time": round(d * i / 8, 4), "x": round(STAND_HIPS[0] + 0.012 * math.sin(2 * math.pi * i / 8), 4),
                                "y": STAND_HIPS[1], "curve": EASE} for i in range(9)]},
        "head": {"rotate": keys([(0, 14)]) + keys([(2.9, 10)], SNAP) + keys([(2.96, 34)]) + keys([(3.6, 32)], SLOW_IN) + keys([(d, 14)])},
        "lock": {"rotate": keys([(0, -8), (2.9, -6), (3.0, -20), (3.8, -10), (d, -8)])},
        "hair": {"rotate": wave(d, 22, 3, 0.3)},
        "hairTip": {"rotate": wave(d, 6, 4, 0.55)},
        "upperArmFront": {"rotate": wave(d, 34, 3, 0.1)},
        "upperArmBack": {"rotate": wave(d, 26, 3, 0.6)},
        "handFront": {"rotate": keys([(0, 6), (1.1, 6), (1.16, 30), (1.5, 26), (2.2, 6), (d, 6)])},
        "handBack": {"rotate": keys([(0, 10), (3.6, 10), (3.66, 34), (4.2, 10), (d, 10)])},
    })
    return {"duration": d, "bones": bones, "slots": {
        "eye": {"attachment": [{"time": 0, "name": "open"}, {"time": 1.8, "name": None}, {"time": 1.9, "name": "open"}]}}}


def run():
    # Bent double and fast, long arms clawing ahead of her, the hair streaming back.
    d = 0.5
    bones = standing(d, {
        "hips": {"translate": [{"time": round(d * i / 8, 4), "x": STAND_HIPS[0], "y": round(STAND_HIPS[1] - 0.03 + 0.03 * abs(math.sin(2 * math.pi * i / 8)), 4),
                                "curve": EASE} for i in range(9)]},
        "torso": {"rotate": wave(d, -46, 3, 0.0, 8, 2)},
        "neck": {"rotate": wave(d, 22, 2, 0.1, 8, 2)},
        "head": {"rotate": wave(d, 26, 4, 0.2, 8, 2)},
        "hair": {"rotate": wave(d, -42, 6, 0.3, 8, 2)},
        "hairTip": {"rotate": wave(d, -24, 10, 0.5, 8, 2)},
        "lock": {"rotate": wave(d, -34, 8, 0.4, 8, 2)},
        "thighFront": {"rotate": wave(d, 12, 42, 0.25)},
        "thighBack": {"rotate": wave(d, 12, 42, 0.75)},
        "shinFront": {"rotate": wave(d, -44, 34, 0.0)},
        "shinBack": {"rotate": wave(d, -44, 34, 0.5)},
        "upperArmFront": {"rotate": wave(d, 90, 40, 0.75)},
        "upperArmBack": {"rotate": wave(d, 84, 40, 0.25)},
        "lowerArmFront": {"rotate": wave(d, 10, 14, 0.75)},
        "lowerArmBack": {"rotate": wave(d, 12, 14, 0.25)},
        "handFront": {"rotate": wave(d, 20, 16, 0.9)},
        "handBack": {"rotate": wave(d, 24, 16, 0.4)},
    })
    return {"duration": d, "bones": bones}


def half():
    # The door takes her at the waist: a jolt, a frozen scream, then the upper body slides off the legs
    # and hits the floor on its hands, while the legs fold behind it.
    d = 2.0
    bones = standing(d, {})
    bones["torso"] = {"rotate": keys([(0, -46), (0.05, -4)]) + keys([(0.4, -8)], SLOW_IN) + keys([(0.8, -60), (0.95, -34), (1.1, -42), (d, -40)])}
    bones["waist"] = {"translate": move([(0, 0, 0)]) + move([(0.4, 0.02, 0)], SLOW_IN)
                      + move([(0.85, 0.46, -0.66), (0.95, 0.48, -0.6), (1.1, 0.5, -0.4), (1.3, 0.5, -0.21), (d, 0.5, -0.2)]),
                      "rotate": keys([(0, 0), (0.4, 0), (0.85, -12), (d, -10)])}
    bones["neck"] = {"rotate": keys([(0, 22), (0.05, -20), (0.4, -16), (0.9, 30), (d, 20)])}
    bones["head"] = {"rotate": keys([(0, 26), (0.05, -24), (0.4, -20), (0.95, 34), (1.3, 18), (d, 20)])}
    bones["hair"] = {"rotate": keys([(0, -42), (0.05, 6), (0.5, 10), (0.9, 40), (1.3, 6), (d, 10)])}
    bones["hairTip"] = {"rotate": keys([(0, -24), (0.1, 10), (0.9, 20), (d, 0)])}
    bones["lock"] = {"rotate": keys([(0, -34), (0.05, 10), (0.9, 40), (d, 10)])}
    # Thrown up by the blow, then out ahead to break the fall, ending propped as the half begins.
    bones["upperArmFront"] = {"rotate": keys([(0, 90), (0.05, 160), (0.4, 150), (0.8, 110), (0.95, 60), (d, 20)])}
    bones["upperArmBack"] = {"rotate": keys([(0, 84), (0.05, 140), (0.4, 136), (0.8, 120), (0.95, 90), (1.3, 70), (d, 60)])}
    bones["lowerArmFront"] = {"rotate": keys([(0, 10), (0.05, 4), (0.8, 10), (0.95, 50), (d, 70)])}
    bones["lowerArmBack"] = {"rotate": keys([(0, 12), (0.05, 8), (0.8, 10), (0.95, 30), (1.3, 42), (d, 45)])}
    bones["handFront"] = {"rotate": keys([(0, 20), (0.05, -30), (0.4, -24), (0.95, -30), (d, -20)])}
    bones["handBack"] = {"rotate": keys([(0, 24), (0.05, -26), (0.4, -20), (0.95, -34), (d, -30)])}
    # The legs stand a moment, then buckle and drop.
    bones["thighFront"] = {"rotate": keys([(0, 12), (0.6, 10), (1.1, 60), (1.3, 76), (d, 78)])}
    bones["thighBack"] = {"rotate": keys([(0, 12), (0.6, 4), (1.1, 50), (1.3, 70), (d, 72)])}
    bones["shinFront"] = {"rotate": keys([(0, -44), (0.6, -12), (1.1, -90), (1.3, -110), (d, -112)])}
    bones["shinBack"] = {"rotate": keys([(0, -44), (0.6, -8), (1.1, -84), (1.3, -104), (d, -106)])}
    bones["hips"] = {"translate": move([(0, *STAND_HIPS), (0.6, *STAND_HIPS), (1.1, STAND_HIPS[0] - 0.05, -0.3), (1.3, STAND_HIPS[0] - 0.06, -0.46), (d, STAND_HIPS[0] - 0.06, -0.47)])}
    slots = {
        "cut": {"attachment": [{"time": 0, "name": None}, {"time": 0.05, "name": "wound"}]},
        "stump": {"attachment": [{"time": 0, "name": None}, {"time": 0.05, "name": "wound"}]},
        "mouth": {"attachment": [{"time": 0, "name": "shut"}, {"time": 0.05, "name": "scream"}, {"time": 1.4, "name": "shut"}]},
    }
    return {"duration": d, "bones": bones, "slots": slots}


def granny():
    slots = granny_slots()
    for s in slots:
        if s["name"] == "mouth":
            s["attachments"]["scream"] = {"type": "ellipse", "width": 0.035, "height": 0.06, "x": 0.095, "y": 0.035, "color": "#05040A"}
    seated_anims = {"wheel chair idle": wheel_chair_idle(), "wheel chair move": wheel_chair_move(), "stand": stand()}
    standing_anims = {"idle": idle(), "run": run(), "half": half()}
    # The chair is drawn with her while she sits in it; once she is up it is a separate object.
    for a in seated_anims.values():
        a.setdefault("slots", {}).update(show(CHAIR_SLOTS, True))
    for a in standing_anims.values():
        a.setdefault("slots", {}).update(show(CHAIR_SLOTS, False))
    for name, a in list(seated_anims.items()) + list(standing_anims.items()):
        if name != "half":
            a["slots"]["cut"] = {"attachment": [{"time": 0, "name": None}]}
            a["slots"]["stump"] = {"attachment": [{"time": 0, "name": None}]}
    return {
        "name": "Granny",
        "defaultMix": 0.2,
        "bones": BONES,
        "slots": slots,
        "animations": {**seated_anims, **standing_anims},
        "mixes": [
            {"from": "wheel chair idle", "to": "wheel chair move", "duration": 0.4},
            {"from": "wheel chair move", "to": "stand", "duration": 0.05},
            {"from": "wheel chair idle", "to": "stand", "duration": 0.05},
            {"from": "stand", "to": "idle", "duration": 0.25},
            {"from": "idle", "to": "run", "duration": 0.08},
            {"from": "stand", "to": "run", "duration": 0.08},
            {"from": "run", "to": "half", "duration": 0.0},
        ],
    }


# ---- the upper half ------------------------------------------------------------------------------

# Propped on its hands, chest up, head raised to look ahead; the hair hangs to the floor and the gut
# trails behind. The arms' setup is straight; the crawl keys every angle of them.
HALF_BODY_ROTATION = -50
HALF_BONES = [
    {"name": "root"},
    {"name": "body", "parent": "root", "x": -0.05, "y": 0.16, "rotation": HALF_BODY_ROTATION},
    {"name": "gut", "parent": "body", "rotation": 157},
    {"name": "gutTip", "parent": "gut", "y": 0.19, "rotation": 22},
    {"name": "neck", "parent": "body", "y": 0.46, "rotation": 20},
    {"name": "head", "parent": "neck", "y": 0.04, "rotation": 20},
    {"name": "hair", "parent": "head", "x": -0.05, "y": 0.18, "rotation": 10},
    {"name": "hairTip", "parent": "hair", "y": -0.34},
    {"name": "lock", "parent": "head", "x": 0.1, "y": 0.2, "rotation": 10},
    {"name": "upperArmBack", "parent": "body", "x": 0.02, "y": 0.4},
    {"name": "lowerArmBack", "parent": "upperArmBack", "y": -0.25},
    {"name": "handBack", "parent": "lowerArmBack", "y": -0.24},
    {"name": "upperArmFront", "parent": "body", "x": -0.02, "y": 0.4},
    {"name": "lowerArmFront", "parent": "upperArmFront", "y": -0.25},
    {"name": "handFront", "parent": "lowerArmFront", "y": -0.24},
]

# One arm's crawl, relative to the body: the end of its support far behind, a fast lift and swing, the
# full reach, the slap onto the floor, then the long pull that drags the body after it.
CRAWL_UPPER = [(0.0, 20), (0.12, 95), (0.2, 118), (0.26, 104), (0.6, 60), (1.0, 20)]
CRAWL_FORE = [(0.0, 70), (0.12, -10), (0.2, 0), (0.26, 22), (0.6, 45), (1.0, 70)]
CRAWL_HAND = [(0.0, -20), (0.12, 0), (0.2, -10), (0.26, -38), (0.6, -30), (1.0, -20)]


def half_slots():
    gut = fan((0.0, 0.08), [(-0.035, -0.02), (0.035, -0.02), (0.04, 0.1), (0.025, 0.21), (-0.01, 0.15), (-0.03, 0.2)], BLOOD)
    gut_tip = fan((0.0, 0.06), [(-0.02, -0.02), (0.022, -0.02), (0.015, 0.13), (0.0, 0.19), (-0.015, 0.11)], BLOOD_WET)
    return [
        slot("hairBack", "hair", "hair", HAIR_BACK, HAIR_SHADE),
        slot("hairTip", "hairTip", "hair", HAIR_TIP, HAIR_SHADE),
        slot("upperArmBack", "upperArmBack", "arm", capsule(0.075, 0.29, -0.12), DRESS),
        slot("lowerArmBack", "lowerArmBack", "arm", capsule(0.05, 0.27, -0.12), DARK),
        slot("handBack", "handBack", "hand", hand_shape()),
        slot("gut", "gut", "gut", gut),
        slot("gutTip", "gutTip", "gut", gut_tip),
        slot("torso", "body", "body", fan((0.0, 0.22), [(-0.14, 0.0), (0.12, 0.0), (0.15, 0.2), (0.11, 0.42), (0.02, 0.5), (-0.1, 0.47), (-0.19, 0.36), (-0.17, 0.1)]), DRESS),
        slot("shawl", "body", "shawl", fan((-0.02, 0.36), [(-0.2, 0.42), (-0.08, 0.52), (0.1, 0.5), (0.16, 0.36), (0.1, 0.22), (-0.02, 0.27), (-0.2, 0.2)]), SHAWL),
        slot("wound", "body", "wound", fan((0.0, 0.0), [(-0.16, 0.02), (-0.09, -0.035), (0.0, 0.015), (0.08, -0.04), (0.14, 0.01), (0.1, 0.045), (-0.12, 0.05)], BLOOD_WET)),
        slot("head", "head", "head", {"type": "ellipse", "width": 0.24, "height": 0.28, "y": 0.12}, DARK),
        slot("face", "head", "face", fan((0.07, 0.08), [(0.03, 0.2), (0.12, 0.16), (0.125, 0.05), (0.09, -0.01), (0.04, 0.0), (0.02, 0.1)], "#2A2220")),
        slot("eye", "head", "open", {"type": "ellipse", "width": 0.032, "height": 0.026, "x": 0.085, "y": 0.13, "color": EYE}),
        slot("mouth", "head", "open", {"type": "ellipse", "width": 0.032, "height": 0.05, "x": 0.095, "y": 0.04, "color": "#05040A"}),
        slot("hairTop", "head", "hair", fan((0.0, 0.16), [(-0.14, 0.1), (-0.1, 0.25), (0.02, 0.29), (0.12, 0.24), (0.14, 0.16), (0.06, 0.2), (-0.06, 0.19)]), HAIR),
        slot("upperArmFront", "upperArmFront", "arm", capsule(0.08, 0.29, -0.12), SHAWL),
        slot("lowerArmFront", "lowerArmFront", "arm", capsule(0.055, 0.27, -0.12), DARK),
        slot("thumbFront", "handFront", "thumb", thumb_shape()),
        slot("handFront", "handFront", "hand", hand_shape()),
        slot("lock", "lock", "hair", VEIL, HAIR),
    ]


def second_phase():
    # Hand over hand: one arm flings forward and slaps down while the other drags the body after it,
    # the chest heaving with each pull and the head jerking up to look ahead.
    d = 1.0
    steps = 20

    def interp(pairs, t):
        for (t0, v0), (t1, v1) in zip(pairs, pairs[1:]):
            if t0 <= t <= t1:
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0)
        return pairs[-1][1]

    def cycle(pairs, phase):
        out = [(d * i / steps, interp(pairs, (i / steps - phase) % 1.0)) for i in range(steps + 1)]
        out[-1] = (d, out[0][1])
        return keys(out, None)

    bones = {
        "body": {"rotate": keys([(0, 0), (0.3, -5), (0.5, 0), (0.8, -5), (1.0, 0)]),
                 "translate": move([(0, 0, 0), (0.3, 0.015, 0.035), (0.5, 0, 0), (0.8, 0.015, 0.035), (1.0, 0, 0)])},
        "neck": {"rotate": keys([(0, 0), (0.22, 6), (0.28, -8), (0.5, 0), (0.72, 6), (0.78, -8), (1.0, 0)])},
        "head": {"rotate": keys([(0, 0)]) + keys([(0.44, 0)], SNAP) + keys([(0.48, 18), (0.9, 10), (1.0, 0)])},
        "hair": {"rotate": wave(d, 0, 5, 0.2, 8, 2)},
        "hairTip": {"rotate": wave(d, 0, 7, 0.4, 8, 2)},
        "lock": {"rotate": wave(d, 0, 6, 0.1, 8, 2)},
        "gut": {"rotate": wave(d, 0, 6, 0.3, 8, 2)},
        "gutTip": {"rotate": wave(d, 0, 12, 0.5, 8, 2)},
        "upperArmFront": {"rotate": cycle(CRAWL_UPPER, 0.0)},
        "lowerArmFront": {"rotate": cycle(CRAWL_FORE, 0.0)},
        "handFront": {"rotate": cycle(CRAWL_HAND, 0.0)},
        "upperArmBack": {"rotate": cycle(CRAWL_UPPER, 0.5)},
        "lowerArmBack": {"rotate": cycle(CRAWL_FORE, 0.5)},
        "handBack": {"rotate": cycle(CRAWL_HAND, 0.5)},
    }
    slots = {"eye": {"attachment": [{"time": 0, "name": "open"}, {"time": 0.62, "name": None}, {"time": 0.68, "name": "open"}]}}
    return {"duration": d, "bones": bones, "slots": slots}


def granny_half():
    return {
        "name": "GrannyHalf",
        "defaultMix": 0.15,
        "bones": HALF_BONES,
        "slots": half_slots(),
        "animations": {"2nd phase": second_phase()},
    }


def write(name, data):
    with open(os.path.join(SKELETONS, name), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def main():
    write("Granny.json", granny())
    write("GrannyHalf.json", granny_half())


if __name__ == "__main__":
    main()
