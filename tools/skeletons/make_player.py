#!/usr/bin/env python3
"""Writes content/skeletons/Player.json: the player's figure, a thin near-black child in a long coat with a
hood of hair, pale eyes and hands. Idle is a slow breath, walk a careful step, run a hunched dash; the
air and landing poses carry a jump from its crouch to the fall, and a drop from a soft dip to a heavy slam, a
roll back into the run, or a lifeless crumple. Ladders turn the figure's back to the viewer; boxes, hiding, holding
breath, carrying and noticing stay in the side view. Also writes content/skeletons/PlayerFrontHand.json, the front
forearm and hand alone, drawn over whatever the figure carries."""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "skeletons", "Player.json")
OUT_HAND = os.path.join(HERE, "..", "..", "content", "skeletons", "PlayerFrontHand.json")

DARK = "#0E0F12"
COAT = "#121317"
PALE = "#E4E0D2"
EASE = [0.42, 0, 0.58, 1]

BONES = [
    {"name": "root"},
    {"name": "hips", "parent": "root", "y": 0.86},
    {"name": "torso", "parent": "hips", "y": 0.04},
    {"name": "neck", "parent": "torso", "y": 0.56},
    {"name": "head", "parent": "neck", "y": 0.05},
    {"name": "hair", "parent": "head", "x": -0.04, "y": 0.2},
    {"name": "upperArmBack", "parent": "torso", "x": -0.02, "y": 0.5},
    {"name": "lowerArmBack", "parent": "upperArmBack", "y": -0.28},
    {"name": "thighBack", "parent": "hips", "x": -0.03, "y": -0.02},
    {"name": "shinBack", "parent": "thighBack", "y": -0.41},
    {"name": "thighFront", "parent": "hips", "x": 0.03, "y": -0.02},
    {"name": "shinFront", "parent": "thighFront", "y": -0.41},
    {"name": "upperArmFront", "parent": "torso", "x": 0.02, "y": 0.5},
    {"name": "lowerArmFront", "parent": "upperArmFront", "y": -0.28},
    # Where a carried object sits: in the front hand, a little toward the palm.
    {"name": "hand_point", "parent": "lowerArmFront", "x": 0.06, "y": -0.3},
]


def capsule(w, h, y, x=0.0):
    return {"type": "capsule", "width": w, "height": h, "x": x, "y": y}


FOOT = {"type": "polygon", "points": [[-0.05, -0.42], [0.13, -0.43], [0.13, -0.38], [0.02, -0.35], [-0.05, -0.37]]}

SLOTS = [
    {"name": "upperArmBack", "bone": "upperArmBack", "color": DARK, "attachment": "arm", "attachments": {"arm": capsule(0.09, 0.31, -0.13)}},
    {"name": "lowerArmBack", "bone": "lowerArmBack", "color": DARK, "attachment": "arm", "attachments": {"arm": capsule(0.08, 0.28, -0.12)}},
    {"name": "handBack", "bone": "lowerArmBack", "attachment": "hand",
     "attachments": {"hand": {"type": "ellipse", "width": 0.08, "height": 0.1, "y": -0.28, "color": PALE}}},
    {"name": "thighBack", "bone": "thighBack", "color": DARK, "attachment": "leg", "attachments": {"leg": capsule(0.13, 0.44, -0.2)}},
    {"name": "shinBack", "bone": "shinBack", "color": DARK, "attachment": "leg", "attachments": {"leg": capsule(0.11, 0.42, -0.19)}},
    {"name": "footBack", "bone": "shinBack", "color": DARK, "attachment": "foot", "attachments": {"foot": FOOT}},
    {"name": "coat", "bone": "torso", "color": COAT, "attachment": "coat",
     "attachments": {"coat": {"type": "polygon", "points": [[-0.17, 0.52], [0.15, 0.52], [0.2, -0.12], [0.16, -0.3], [-0.2, -0.3], [-0.22, -0.1]]}}},
    {"name": "torso", "bone": "torso", "color": COAT, "attachment": "body", "attachments": {"body": capsule(0.32, 0.62, 0.27)}},
    {"name": "hairBack", "bone": "hair", "color": DARK, "attachment": "hair",
     "attachments": {"hair": {"type": "polygon", "points": [[-0.13, 0.02], [0.1, 0.06], [0.06, -0.14], [-0.08, -0.42], [-0.18, -0.3]]}}},
    {"name": "head", "bone": "head", "color": DARK, "attachment": "head", "attachments": {"head": {"type": "ellipse", "width": 0.28, "height": 0.33, "y": 0.16}}},
    {"name": "fringe", "bone": "hair", "color": DARK, "attachment": "fringe",
     "attachments": {"fringe": {"type": "polygon", "points": [[-0.1, 0.05], [0.16, 0.02], [0.17, -0.08], [0.06, -0.04], [-0.06, -0.06]]}}},
    {"name": "eyeBack", "bone": "head", "attachment": "open", "attachments": {
        "open": {"type": "ellipse", "width": 0.032, "height": 0.046, "x": 0.05, "y": 0.17, "color": PALE},
        "closed": {"type": "rectangle", "width": 0.036, "height": 0.008, "x": 0.05, "y": 0.165, "color": PALE},
        "wide": {"type": "ellipse", "width": 0.044, "height": 0.066, "x": 0.05, "y": 0.175, "color": PALE}}},
    {"name": "eyeFront", "bone": "head", "attachment": "open", "attachments": {
        "open": {"type": "ellipse", "width": 0.038, "height": 0.052, "x": 0.105, "y": 0.17, "color": PALE},
        "closed": {"type": "rectangle", "width": 0.042, "height": 0.008, "x": 0.105, "y": 0.165, "color": PALE},
        "wide": {"type": "ellipse", "width": 0.052, "height": 0.072, "x": 0.108, "y": 0.175, "color": PALE}}},
    {"name": "thighFront", "bone": "thighFront", "color": DARK, "attachment": "leg", "attachments": {"leg": capsule(0.13, 0.44, -0.2)}},
    {"name": "shinFront", "bone": "shinFront", "color": DARK, "attachment": "leg", "attachments": {"leg": capsule(0.11, 0.42, -0.19)}},
    {"name": "footFront", "bone": "shinFront", "color": DARK, "attachment": "foot", "attachments": {"foot": FOOT}},
    {"name": "upperArmFront", "bone": "upperArmFront", "color": COAT, "attachment": "arm", "attachments": {"arm": capsule(0.1, 0.31, -0.13)}},
    {"name": "lowerArmFront", "bone": "lowerArmFront", "color": COAT, "attachment": "arm", "attachments": {"arm": capsule(0.09, 0.28, -0.12)}},
    {"name": "handFront", "bone": "lowerArmFront", "attachment": "hand",
     "attachments": {"hand": {"type": "ellipse", "width": 0.08, "height": 0.1, "y": -0.28, "color": PALE}}},
]


def wave(duration, base, amp, phase=0.0, samples=8, cycles=1):
    """Keys of a smooth loop: base + amp × sin over the duration, closing exactly on the first key."""
    keys = []
    for i in range(samples + 1):
        t = duration * i / samples
        v = base + amp * math.sin(2 * math.pi * (cycles * i / samples + phase))
        keys.append({"time": round(t, 4), "value": round(v, 3), "curve": EASE})
    keys[-1]["value"] = keys[0]["value"]
    return keys


def bob(duration, base, amp, cycles, phase=0.0, samples=8):
    keys = []
    for i in range(samples + 1):
        t = duration * i / samples
        y = base + amp * math.sin(2 * math.pi * (cycles * i / samples + phase))
        keys.append({"time": round(t, 4), "x": 0, "y": round(y, 4), "curve": EASE})
    keys[-1]["y"] = keys[0]["y"]
    return keys


def gait(duration, thigh, shin, shinLift, arm, forearm, lean, hipBob, headNod):
    """A two-step cycle: legs and arms in opposition, the hips rising twice."""
    return {
        "duration": duration,
        "bones": {
            "hips": {"translate": bob(duration, hipBob / 2, hipBob / 2, 2, 0.25)},
            "torso": {"rotate": wave(duration, lean, 1.5, 0.0, 8, 2)},
            "head": {"rotate": wave(duration, -lean * 0.4, headNod, 0.1, 8, 2)},
            "hair": {"rotate": wave(duration, 4 + lean * 0.5, 3, 0.3, 8, 2)},
            "thighFront": {"rotate": wave(duration, 0, thigh, 0.25)},
            "thighBack": {"rotate": wave(duration, 0, thigh, 0.75)},
            "shinFront": {"rotate": wave(duration, -shin, shinLift, 0.0)},
            "shinBack": {"rotate": wave(duration, -shin, shinLift, 0.5)},
            "upperArmFront": {"rotate": wave(duration, 0, arm, 0.75)},
            "upperArmBack": {"rotate": wave(duration, 0, arm, 0.25)},
            "lowerArmFront": {"rotate": wave(duration, forearm, forearm * 0.4, 0.75)},
            "lowerArmBack": {"rotate": wave(duration, forearm, forearm * 0.4, 0.25)},
        },
    }


def idle():
    d = 3.2
    return {
        "duration": d,
        "bones": {
            "hips": {"translate": bob(d, -0.006, 0.006, 1, 0.25)},
            "torso": {"rotate": wave(d, -1, 1.2, 0.0)},
            "head": {"rotate": wave(d, -3, 2.5, 0.15)},
            "hair": {"rotate": wave(d, 2, 2, 0.35)},
            "upperArmFront": {"rotate": wave(d, 3, 1.5, 0.1)},
            "upperArmBack": {"rotate": wave(d, -3, 1.5, 0.6)},
            "lowerArmFront": {"rotate": wave(d, 8, 2, 0.2)},
            "lowerArmBack": {"rotate": wave(d, 6, 2, 0.7)},
        },
        "slots": {
            name: {"attachment": [{"time": 0, "name": "open"}, {"time": 2.5, "name": "closed"}, {"time": 2.62, "name": "open"}]}
            for name in ("eyeFront", "eyeBack")
        },
    }


def pose(duration, rotations, hips=None):
    """Keys of a one-shot move: each bone's rotation at the given times, the hips' height likewise."""
    bones = {}
    for bone, keys in rotations.items():
        bones[bone] = {"rotate": [{"time": t, "value": v, "curve": EASE} for t, v in keys]}
    if hips:
        bones["hips"] = {"translate": [{"time": t, "x": x, "y": y, "curve": EASE} for t, x, y in hips]}
    return {"duration": duration, "bones": bones}


def jump_up():
    # A short gather, then the body stretches up with the arms thrown forward.
    return pose(0.4, {
        "torso": [(0, -10), (0.08, -16), (0.22, 4), (0.4, 2)],
        "head": [(0, 4), (0.22, -6), (0.4, -4)],
        "hair": [(0, 4), (0.22, -14), (0.4, -10)],
        "thighFront": [(0, 30), (0.08, 40), (0.22, 10), (0.4, 38)],
        "shinFront": [(0, -40), (0.08, -55), (0.22, -8), (0.4, -50)],
        "thighBack": [(0, -10), (0.08, 12), (0.22, -14), (0.4, -6)],
        "shinBack": [(0, -20), (0.08, -40), (0.22, -6), (0.4, -24)],
        "upperArmFront": [(0, -20), (0.08, -30), (0.22, 120), (0.4, 100)],
        "upperArmBack": [(0, 20), (0.08, -20), (0.22, 95), (0.4, 80)],
        "lowerArmFront": [(0, 20), (0.22, 30), (0.4, 25)],
        "lowerArmBack": [(0, 20), (0.22, 35), (0.4, 30)],
    }, hips=[(0, 0, -0.05), (0.08, 0, -0.1), (0.22, 0, 0.03), (0.4, 0, 0.02)])


def fall():
    # Arms up and out, legs reaching for a floor that is not there; hair streams upward.
    d = 0.8
    return {"duration": d, "bones": {
        "torso": {"rotate": wave(d, 4, 2, 0.0)},
        "head": {"rotate": wave(d, 8, 2, 0.2)},
        "hair": {"rotate": wave(d, -28, 6, 0.1, 8, 2)},
        "thighFront": {"rotate": wave(d, 22, 6, 0.0)},
        "shinFront": {"rotate": wave(d, -30, 6, 0.3)},
        "thighBack": {"rotate": wave(d, -8, 6, 0.5)},
        "shinBack": {"rotate": wave(d, -18, 6, 0.8)},
        "upperArmFront": {"rotate": wave(d, 130, 10, 0.0, 8, 2)},
        "upperArmBack": {"rotate": wave(d, 110, 10, 0.5, 8, 2)},
        "lowerArmFront": {"rotate": wave(d, 20, 8, 0.2)},
        "lowerArmBack": {"rotate": wave(d, 25, 8, 0.7)},
    }}


def landing_soft():
    return pose(0.35, {
        "torso": [(0, 2), (0.08, -10), (0.35, -1)],
        "head": [(0, 6), (0.1, 4), (0.35, -3)],
        "thighFront": [(0, 30), (0.08, 34), (0.35, 0)],
        "shinFront": [(0, -30), (0.08, -58), (0.35, 0)],
        "thighBack": [(0, -6), (0.08, 26), (0.35, 0)],
        "shinBack": [(0, -18), (0.08, -50), (0.35, 0)],
        "upperArmFront": [(0, 90), (0.08, 30), (0.35, 3)],
        "upperArmBack": [(0, 80), (0.08, 20), (0.35, -3)],
        "lowerArmFront": [(0, 20), (0.35, 8)],
        "lowerArmBack": [(0, 20), (0.35, 6)],
    }, hips=[(0, 0, 0), (0.08, 0, -0.14), (0.35, 0, 0)])


def landing_heavy():
    # A slam onto one knee with a hand to the floor, held, then a slow, aching rise.
    return pose(0.9, {
        "torso": [(0, 0), (0.06, -34), (0.55, -30), (0.9, -2)],
        "head": [(0, 4), (0.06, 18), (0.55, 14), (0.9, -3)],
        "hair": [(0, -20), (0.06, 20), (0.9, 4)],
        "thighFront": [(0, 30), (0.06, 80), (0.55, 78), (0.9, 0)],
        "shinFront": [(0, -30), (0.06, -100), (0.55, -98), (0.9, 0)],
        "thighBack": [(0, -6), (0.06, -10), (0.55, -10), (0.9, 0)],
        "shinBack": [(0, -18), (0.06, -110), (0.55, -108), (0.9, 0)],
        "upperArmFront": [(0, 100), (0.06, -40), (0.55, -38), (0.9, 3)],
        "upperArmBack": [(0, 90), (0.06, 10), (0.55, 12), (0.9, -3)],
        "lowerArmFront": [(0, 20), (0.06, 10), (0.9, 8)],
        "lowerArmBack": [(0, 20), (0.06, 40), (0.9, 6)],
    }, hips=[(0, 0, 0), (0.06, 0, -0.42), (0.55, 0, -0.4), (0.9, 0, 0)])


def roll_out():
    # Low and tucked from the impact, pushing forward into the run's lean.
    return pose(0.6, {
        "torso": [(0, -40), (0.2, -36), (0.6, -14)],
        "head": [(0, 20), (0.2, 16), (0.6, 2)],
        "hair": [(0, 20), (0.6, 8)],
        "thighFront": [(0, 70), (0.2, 60), (0.4, 30), (0.6, 20)],
        "shinFront": [(0, -90), (0.2, -80), (0.6, -40)],
        "thighBack": [(0, -10), (0.2, -30), (0.4, -20), (0.6, -25)],
        "shinBack": [(0, -100), (0.2, -60), (0.6, -20)],
        "upperArmFront": [(0, -30), (0.3, 30), (0.6, -20)],
        "upperArmBack": [(0, 20), (0.3, -30), (0.6, 25)],
        "lowerArmFront": [(0, 20), (0.6, 40)],
        "lowerArmBack": [(0, 30), (0.6, 40)],
    }, hips=[(0, 0, -0.38), (0.2, 0, -0.3), (0.6, 0, 0)])


def death_height():
    # The legs give way, the body folds and falls flat on its back; the eyes close and it stays down.
    a = pose(1.4, {
        "torso": [(0, -20), (0.15, -40), (0.6, 95), (0.75, 88), (1.4, 90)],
        "head": [(0, 20), (0.6, -10), (0.75, 6), (1.4, 4)],
        "hair": [(0, 20), (0.6, -30), (0.8, 10), (1.4, 10)],
        "thighFront": [(0, 80), (0.6, 70), (0.8, 84), (1.4, 82)],
        "shinFront": [(0, -100), (0.6, -20), (0.8, -6), (1.4, -4)],
        "thighBack": [(0, -10), (0.6, 80), (0.8, 90), (1.4, 90)],
        "shinBack": [(0, -110), (0.6, -30), (0.8, -2), (1.4, 0)],
        "upperArmFront": [(0, -40), (0.6, 150), (0.8, 170), (1.4, 172)],
        "upperArmBack": [(0, 10), (0.6, 120), (0.8, 150), (1.4, 150)],
        "lowerArmFront": [(0, 10), (0.8, 4), (1.4, 2)],
        "lowerArmBack": [(0, 40), (0.8, 10), (1.4, 8)],
    }, hips=[(0, 0, -0.45), (0.6, 0, -0.7), (0.75, 0, -0.72), (1.4, 0, -0.72)])
    a["slots"] = {name: {"attachment": [{"time": 0, "name": "open"}, {"time": 0.7, "name": "closed"}]} for name in ("eyeFront", "eyeBack")}
    return a



# ---- Posing helpers for the newer moves: limbs placed by where the hand or foot should be. ----

ARM = (0.28, 0.28)   # shoulder to elbow, elbow to the centre of the hand
LEG = (0.41, 0.39)   # hip to knee, knee to the ankle
SHOULDER_Y = 0.5 + 0.04 + 0.86
HIP_Y = 0.86 - 0.02


def limb_dir(deg):
    r = math.radians(deg)
    return math.sin(r), -math.cos(r)


def ik(origin, target, lengths, prefer):
    """Two bones from origin reaching target: (upper's world angle, lower's angle relative to it), the bend
    taken on the side of prefer (a direction the middle joint should lean)."""
    l1, l2 = lengths
    dx, dy = target[0] - origin[0], target[1] - origin[1]
    d = math.hypot(dx, dy)
    d = min(max(d, abs(l1 - l2) + 1e-3, 0.05), l1 + l2 - 1e-4)
    phi = math.degrees(math.atan2(dx, -dy))
    a = math.degrees(math.acos(max(-1, min(1, (l1 * l1 + d * d - l2 * l2) / (2 * l1 * d)))))
    g = math.degrees(math.acos(max(-1, min(1, (l1 * l1 + l2 * l2 - d * d) / (2 * l1 * l2)))))
    best = None
    for sign in (1, -1):
        upper = phi + sign * a
        ex, ey = limb_dir(upper)
        score = ex * prefer[0] + ey * prefer[1]
        if best is None or score > best[0]:
            best = (score, upper, -sign * (180 - g))
    return best[1], best[2]


def shoulder(side, hips, torso):
    """World position of a shoulder (side -1 back, +1 front) with the hips moved and the torso turned."""
    r = math.radians(torso)
    lx, ly = 0.02 * side, 0.5
    tx, ty = hips[0], 0.86 + hips[1] + 0.04
    return tx + lx * math.cos(r) - ly * math.sin(r), ty + lx * math.sin(r) + ly * math.cos(r)


def body(hips=(0, 0), torso=0.0, head=0.0, hair=0.0, hands=None, feet=None, arms=None, legs=None, elbows=None, knees=None):
    """One pose as bone rotations. hands / feet: world targets (back, front). Without elbows / knees the figure is
    seen from behind: elbows and knees bend outward and raised legs foreshorten; in the side view they give the
    direction each (back, front) elbow or knee leans. arms / legs: plain rotations (upper, lower) for (back, front)."""
    pose = {"hips": (hips[0], hips[1]), "torso": torso, "head": head, "hair": hair}
    if hands:
        for i, (side, name, target) in enumerate(((-1, "Back", hands[0]), (1, "Front", hands[1]))):
            if target is None:
                continue
            sx, sy = shoulder(side, hips, torso)
            if elbows:
                prefer = elbows[i]
            else:
                prefer = (math.copysign(1, target[0]) if abs(target[0]) > 1e-9 else 0.03 * side, -0.6)
            upper, lower = ik((sx, sy), target, ARM, prefer)
            pose["upperArm" + name] = upper - torso
            pose["lowerArm" + name] = lower
    if arms:
        for name, (u, l) in (("Back", arms[0]), ("Front", arms[1])):
            pose["upperArm" + name], pose["lowerArm" + name] = u, l
    if feet:
        for i, (side, name, target) in enumerate(((-1, "Back", feet[0]), (1, "Front", feet[1]))):
            hx, hy = hips[0] + 0.03 * side, HIP_Y + hips[1]
            if knees:
                upper, lower = ik((hx, hy), (target[0], target[1] + 0.04), LEG, knees[i])
                pose["thigh" + name], pose["shin" + name] = upper, lower
                continue
            # Seen from behind a raised knee comes toward the viewer: the leg foreshortens instead of
            # splaying all the way out to the side.
            lift = max(0.0, min(1.0, (target[1] - 0.05) / 0.4))
            k = 1 - 0.28 * lift
            upper, lower = ik((hx, hy), (target[0], target[1] + 0.04), (LEG[0] * k, LEG[1] * k), (side, 0.3))
            pose["thigh" + name], pose["shin" + name] = upper, lower
            pose["thigh" + name + ".scale"] = (1.0, k)
    if legs:
        for name, (u, l) in (("Back", legs[0]), ("Front", legs[1])):
            pose["thigh" + name], pose["shin" + name] = u, l
    return pose


def keyed(duration, poses, eyes=None, curve=EASE, extra=None):
    """A one-shot move from a list of (time, pose); bones a pose leaves out hold their setup."""
    bones = {}
    names = []
    for _, p in poses:
        for k in p:
            if k not in names:
                names.append(k)
    for name in names:
        keys = []
        last = None
        for t, p in poses:
            if name not in p and not name.endswith(".scale"):
                continue
            v = p.get(name, (1.0, 1.0))
            if name.endswith(".scale"):
                key = {"time": round(t, 4), "x": round(v[0], 3), "y": round(v[1], 3)}
            elif name == "hips":
                key = {"time": round(t, 4), "x": round(v[0], 4), "y": round(v[1], 4)}
            else:
                # Keys interpolate as plain numbers: keep each within a half turn of the one before.
                if last is not None:
                    v -= 360 * round((v - last) / 360)
                last = v
                key = {"time": round(t, 4), "value": round(v, 2)}
            if curve is not None:
                key["curve"] = curve
            keys.append(key)
        if name.endswith(".scale"):
            bones.setdefault(name[:-6], {})["scale"] = keys
        else:
            bones.setdefault(name, {})["translate" if name == "hips" else "rotate"] = keys
    anim = {"duration": duration, "bones": bones}
    if eyes:
        anim["slots"] = {slot: {"attachment": [attachment_key(t, n) for t, n in eyes]} for slot in ("eyeFront", "eyeBack")}
    if extra:
        for bone, tl in extra.items():
            bones.setdefault(bone, {}).update(tl)
    return anim


def attachment_key(t, name):
    """A key showing the named attachment, or nothing when name is None."""
    return {"time": t} if name is None else {"time": t, "name": name}


def sampled(duration, fn, samples, eyes=None):
    """A loop sampled from fn(u), u in 0..1, with straight segments so the motion is even; the last key repeats
    the first so it closes."""
    poses = [(duration * i / samples, fn((i % samples) / samples)) for i in range(samples + 1)]
    return keyed(duration, poses, eyes, curve=None)


def reversed_clip(anim):
    """The same keys played from the end to the start."""
    d = anim["duration"]
    out = {"duration": d, "bones": {}}
    for bone, tls in anim["bones"].items():
        out["bones"][bone] = {}
        for prop, keys in tls.items():
            rk = []
            for k in reversed(keys):
                nk = dict(k)
                nk["time"] = round(d - k["time"], 4)
                rk.append(nk)
            out["bones"][bone][prop] = rk
    if "slots" in anim:
        out["slots"] = anim["slots"]
    return out


def smooth(x):
    x = max(0.0, min(1.0, x))
    return x * x * (3 - 2 * x)


STAND = {"hips": (0, 0), "torso": -1, "head": -3, "hair": 2, "upperArmFront": 3, "upperArmBack": -3,
         "lowerArmFront": 8, "lowerArmBack": 6, "thighFront": 0, "shinFront": 0, "thighBack": 0, "shinBack": 0}
# ---- Ladders: the figure turns its back to the viewer on the rungs; the two pale hands carry the read. ----

RUNG_X = 0.2
LADDER_T = 0.64      # one full climbing cycle: each hand moves once (about 1.3 units at the climbing speed)
HAND_TOP, HAND_LOW = 1.98, 1.44
FOOT_TOP, FOOT_LOW = 0.46, 0.04


def ladder_hang(breath=0.0, sway=0.0):
    return body(hips=(0, 0.012 * breath), torso=0.8 * sway, head=2.5 * sway, hair=1.5 * sway,
                hands=((-RUNG_X, 1.94), (RUNG_X, 1.64)), feet=((-0.1, FOOT_TOP - 0.1), (0.1, FOOT_LOW + 0.06)))


def ladder_climb_pose(u):
    """u through one climbing cycle: the back hand holds and sinks while the front one reaches, then they swap;
    each foot steps with the hand of the other side."""
    def hand(phase, side):
        p = (u + phase) % 1.0
        if p < 0.5:   # holding a rung: the body rises past it
            y = HAND_TOP - (HAND_TOP - HAND_LOW) * (p / 0.5)
            x = RUNG_X * side
        else:         # a quick reach up and a little out, grabbing the next rung
            s = smooth((p - 0.5) / 0.42)
            y = HAND_LOW + (HAND_TOP - HAND_LOW) * s + 0.05 * math.sin(math.pi * s)
            x = side * (RUNG_X + 0.07 * math.sin(math.pi * s))
        return x, y

    def foot(phase, side):
        p = (u + phase) % 1.0
        if p < 0.5:
            y = FOOT_TOP - (FOOT_TOP - FOOT_LOW) * (p / 0.5)
            x = 0.1 * side
        else:
            s = smooth((p - 0.5) / 0.4)
            y = FOOT_LOW + (FOOT_TOP - FOOT_LOW) * s + 0.04 * math.sin(math.pi * s)
            x = side * (0.1 + 0.08 * math.sin(math.pi * s))
        return x, y

    sway = math.sin(2 * math.pi * u)
    return body(hips=(0.015 * sway, 0.02 * math.cos(4 * math.pi * u)), torso=3 * sway, head=5 * sway, hair=-4 * sway,
                hands=(hand(0.0, -1), hand(0.5, 1)), feet=(foot(0.5, -1), foot(0.0, 1)))


def ladder_up():
    return sampled(LADDER_T, ladder_climb_pose, 16, eyes=[(0, None)])


def ladder_down():
    a = reversed_clip(ladder_up())
    return a


def ladder_idle():
    d = 3.6
    poses = []
    n = 12
    for i in range(n + 1):
        u = (i % n) / n
        poses.append((d * i / n, ladder_hang(math.sin(2 * math.pi * u), math.sin(2 * math.pi * u + 1.2))))
    return keyed(d, poses, eyes=[(0, None)], curve=None)


def ladder_in():
    # Turn the back to the viewer, both hands up to a rung, then one foot onto the lowest rung.
    reach = body(hips=(0, -0.03), torso=2, head=4, hands=((-RUNG_X, 1.98), (RUNG_X, 1.98)), feet=((-0.1, 0), (0.1, 0)))
    grab = body(hips=(0, 0.02), torso=-1, head=1, hands=((-RUNG_X, 1.94), (RUNG_X, 1.90)), feet=((-0.11, 0.2), (0.1, 0.02)))
    turn = dict(STAND)
    turn.update({"torso": 3, "head": 10, "upperArmFront": 45, "upperArmBack": -35, "lowerArmFront": 40, "lowerArmBack": -30})
    lift = body(hips=(0, -0.02), torso=1, head=6, hands=((-0.24, 1.58), (0.24, 1.62)), feet=((-0.1, 0), (0.1, 0)))
    return keyed(0.8, [(0, STAND), (0.12, turn), (0.24, lift), (0.36, reach), (0.56, grab), (0.8, ladder_hang())],
                 eyes=[(0, "open"), (0.16, None)])


def ladder_out():
    # From the rungs over the edge: hands slam down on the platform, the front knee comes up, a heave onto the
    # front foot, and the figure rises into its stance facing the way it goes.
    hang = body(hands=((-RUNG_X, 1.96), (RUNG_X, 1.96)), feet=((-0.1, 0.3), (0.1, 0.04)))
    heave = {"hips": (0.05, -0.34), "torso": -42, "head": 24, "hair": 18,
             "upperArmFront": 40, "lowerArmFront": 20, "upperArmBack": 55, "lowerArmBack": 15,
             "thighFront": 88, "shinFront": -112, "thighBack": -12, "shinBack": -60}
    step = {"hips": (0.12, -0.14), "torso": -20, "head": 8, "hair": 10,
            "upperArmFront": 20, "lowerArmFront": 18, "upperArmBack": -25, "lowerArmBack": 10,
            "thighFront": 42, "shinFront": -40, "thighBack": -30, "shinBack": -50}
    end = dict(STAND)
    # Quick: the climb carries the figure over the edge in a fraction of a second and the stance takes over.
    return keyed(0.42, [(0, hang), (0.09, heave), (0.22, step), (0.42, end)], eyes=[(0, None), (0.07, "open")])


def ladder_jump_off():
    # Gather low against the rungs, then a sudden push off to the side, arms flung, ending in the fall's pose.
    hold = body(hands=((-RUNG_X, 1.9), (RUNG_X, 1.9)), feet=((-0.1, 0.3), (0.1, 0.1)))
    gather = body(hips=(0, -0.16), torso=0, head=-4, hands=((-RUNG_X, 1.7), (RUNG_X, 1.72)), feet=((-0.1, 0.34), (0.1, 0.2)))
    push = {"hips": (0.1, 0.04), "torso": -16, "head": -6, "hair": -14,
            "upperArmFront": 125, "lowerArmFront": 30, "upperArmBack": 100, "lowerArmBack": 35,
            "thighFront": 12, "shinFront": -10, "thighBack": -30, "shinBack": -18}
    air = {"hips": (0, 0), "torso": 4, "head": 8, "hair": -28, "upperArmFront": 130, "upperArmBack": 110,
           "lowerArmFront": 20, "lowerArmBack": 25, "thighFront": 22, "shinFront": -30, "thighBack": -8, "shinBack": -18}
    return keyed(0.42, [(0, hold), (0.06, gather), (0.15, push), (0.42, air)], eyes=[(0, None), (0.11, "open")])


# ---- Ropes: seen from the side, both hands on the rope over the head, the legs wrapped round it below. ----

ROPE_HAND_HIGH, ROPE_HAND_LOW = 2.06, 1.78
ROPE_T = 0.7         # one hand-over-hand cycle on the rope
ROPE_ELBOWS = ((1, -0.2), (1, -0.2))
ROPE_KNEES = ((1, 0.1), (1, 0.3))


def rope_hang(breath=0.0, sway=0.0, kick=0.0):
    """Hanging below the hands: the body a little in front of the rope, the back leg hooked round it."""
    return body(hips=(0.04 + 0.02 * sway, 0.01 * breath), torso=-4 + 2 * sway, head=-8 + 3 * sway, hair=4 * sway,
                hands=((0.02, ROPE_HAND_HIGH), (0.04, ROPE_HAND_LOW)), elbows=ROPE_ELBOWS,
                feet=((-0.02 + 0.05 * kick, 0.36), (0.12 + 0.1 * kick, 0.12)), knees=ROPE_KNEES)


def rope_grab():
    # Caught out of the air: the arms snap up, the legs swing on under and hook the rope.
    reach = body(hips=(0.02, 0.04), torso=-10, head=-14, hands=((0.06, 2.1), (0.1, 2.02)), elbows=ROPE_ELBOWS,
                 feet=((-0.16, 0.12), (0.2, 0.0)), knees=ROPE_KNEES)
    swing = rope_hang(kick=1.2)
    return keyed(0.35, [(0, reach), (0.14, swing), (0.35, rope_hang())], eyes=[(0, "open")])


def rope_idle():
    d = 3.2
    n = 12
    poses = [(d * i / n, rope_hang(math.sin(2 * math.pi * (i % n) / n), math.sin(2 * math.pi * (i % n) / n + 1.3)))
             for i in range(n + 1)]
    return keyed(d, poses, eyes=[(0, "open"), (1.9, "closed"), (2.05, "open")], curve=None)


def rope_climb_pose(u):
    """One hand over the other: the lower hand lets go and reaches above the upper one, the legs draw up and
    grip again as the body is hauled up."""
    def hand(phase):
        p = (u + phase) % 1.0
        if p < 0.5:
            y = ROPE_HAND_HIGH - (ROPE_HAND_HIGH - ROPE_HAND_LOW) * (p / 0.5)
            x = 0.03
        else:
            s2 = smooth((p - 0.5) / 0.42)
            y = ROPE_HAND_LOW + (ROPE_HAND_HIGH - ROPE_HAND_LOW) * s2
            x = 0.03 + 0.08 * math.sin(math.pi * s2)
        return x, y

    draw = 0.5 - 0.5 * math.cos(4 * math.pi * u)
    return body(hips=(0.04, -0.02 + 0.05 * draw), torso=-5 + 3 * draw, head=-10 + 4 * draw, hair=-3 * draw,
                hands=(hand(0.0), hand(0.5)), elbows=ROPE_ELBOWS,
                feet=((-0.02, 0.36 + 0.16 * draw), (0.12, 0.12 + 0.2 * draw)), knees=ROPE_KNEES)


def rope_up():
    return sampled(ROPE_T, rope_climb_pose, 16, eyes=[(0, "open")])


def rope_down():
    return reversed_clip(rope_up())


def rope_swing():
    # Pumping the swing: the legs kick forward as the body leans back, then tuck as it leans in.
    d = 1.2

    def f(u):
        a = math.sin(2 * math.pi * u)
        return body(hips=(0.04 + 0.08 * a, 0.02 * abs(a)), torso=-4 - 10 * a, head=-8 - 6 * a, hair=-14 * a,
                    hands=((0.02, ROPE_HAND_HIGH), (0.04, ROPE_HAND_LOW)), elbows=ROPE_ELBOWS,
                    feet=((0.02 + 0.3 * a, 0.3 + 0.12 * a), (0.16 + 0.34 * a, 0.1 + 0.16 * a)), knees=ROPE_KNEES)
    return sampled(d, f, 16, eyes=[(0, "open")])


def rope_jump_out():
    # Let go with a shove of the legs: the arms fling forward and the body opens into the air pose.
    hold = rope_hang(kick=-0.6)
    shove = {"hips": (0.1, 0.06), "torso": -22, "head": -10, "hair": -20,
             "upperArmFront": 150, "lowerArmFront": 20, "upperArmBack": 120, "lowerArmBack": 30,
             "thighFront": 40, "shinFront": -20, "thighBack": -20, "shinBack": -30}
    air = {"hips": (0, 0), "torso": 4, "head": 8, "hair": -28, "upperArmFront": 130, "upperArmBack": 110,
           "lowerArmFront": 20, "lowerArmBack": 25, "thighFront": 22, "shinFront": -30, "thighBack": -8, "shinBack": -18}
    return keyed(0.4, [(0, hold), (0.08, shove), (0.4, air)], eyes=[(0, "open")])


# Climb-area ladders get on from above and step off at the foot too.

def ladder_in_top():
    # Standing over the ladder: turn the back to the viewer, crouch, a foot down onto a rung, hands to the top.
    crouch = body(hips=(0, -0.3), torso=6, head=10, hands=((-0.28, 0.9), (0.28, 0.92)), feet=((-0.1, 0), (0.1, 0)))
    step = body(hips=(0, -0.1), torso=2, head=6, hands=((-RUNG_X, 1.5), (RUNG_X, 1.56)), feet=((-0.1, 0.02), (0.1, 0.34)))
    return keyed(0.7, [(0, STAND), (0.18, crouch), (0.42, step), (0.7, ladder_hang())], eyes=[(0, "open"), (0.14, None)])


def ladder_out_bottom():
    # The last rung to the ground: a foot down, the hands let go, the figure turns back into its stance.
    reach = body(hips=(0, -0.06), torso=1, head=3, hands=((-RUNG_X, 1.7), (RUNG_X, 1.66)), feet=((-0.1, 0.0), (0.1, 0.24)))
    return keyed(0.4, [(0, ladder_hang()), (0.16, reach), (0.4, dict(STAND))], eyes=[(0, None), (0.24, "open")])


# ---- The side view: boxes, hiding, holding breath, carrying, noticing. ----

KNEES_FORWARD = ((1, 0.2), (1, 0.2))


def rot(x, y, deg):
    r = math.radians(deg)
    return x * math.cos(r) - y * math.sin(r), x * math.sin(r) + y * math.cos(r)


def head_point(hips, torso, head, local):
    """World position of a point given in the head's space (the mouth, say)."""
    nx, ny = rot(0, 0.56 + 0.05, torso)
    px, py = rot(local[0], local[1], torso + head)
    return hips[0] + nx + px, 0.86 + hips[1] + 0.04 + ny + py


MOUTH = (0.16, 0.07)


def stride(p, length, lift, offset=0.0, stance=0.55, backward=False):
    """A foot through one step cycle (phase p): planted and sliding back under the body for the stance, then
    lifted forward. backward: planted sliding forward, stepping back (walking backwards)."""
    p %= 1.0
    if p < stance:
        s = p / stance
        x, y = length / 2 - length * s, 0.0
    else:
        s = smooth((p - stance) / (1 - stance))
        x, y = -length / 2 + length * s, lift * math.sin(math.pi * s)
    if backward:
        x = -x
    return x + offset, y


# Boxes: hands flat on the box face in front, the body leaning into it or hanging back from it.
BOX_HANDS = ((0.54, 1.08), (0.57, 1.01))
PUSH_ELBOWS = ((-0.2, -1), (-0.2, -1))
PULL_HANDS = ((0.5, 1.02), (0.53, 0.96))


def push_lean(breath=0.0, heave=0.0):
    return body(hips=(-0.04, -0.07 + 0.008 * breath), torso=-24 - 2 * heave + 0.8 * breath, head=10 + 2 * heave, hair=8,
                hands=BOX_HANDS, elbows=PUSH_ELBOWS, feet=((-0.34, 0), (0.1, 0)), knees=KNEES_FORWARD)


def push_start():
    reach = dict(STAND)
    reach.update({"torso": -10, "head": 6, "upperArmFront": 60, "lowerArmFront": 30, "upperArmBack": 50, "lowerArmBack": 35})
    contact = body(hips=(-0.05, -0.1), torso=-28, head=12, hair=10, hands=BOX_HANDS, elbows=PUSH_ELBOWS,
                   feet=((-0.34, 0), (0.1, 0)), knees=KNEES_FORWARD)
    return keyed(0.45, [(0, STAND), (0.14, reach), (0.28, contact), (0.45, push_lean())])


def push_idle():
    d = 2.4
    return sampled(d, lambda u: push_lean(math.sin(2 * math.pi * u)), 12)


def push_walk_pose(u):
    heave = math.cos(4 * math.pi * u)
    return body(hips=(-0.06, -0.09 + 0.025 * heave), torso=-27 - 2 * heave, head=12 + 2 * heave, hair=9 + 3 * heave,
                hands=BOX_HANDS, elbows=PUSH_ELBOWS,
                feet=(stride(u + 0.5, 0.6, 0.1, -0.12), stride(u, 0.6, 0.1, -0.12)), knees=KNEES_FORWARD)


def push_loop():
    # Paced to the box's crawl (about 1.3 units a second): each foot pushes back 0.6 per step.
    return sampled(0.9, push_walk_pose, 16)


def push_end():
    off = dict(STAND)
    off.update({"torso": -8, "head": 2, "upperArmFront": 30, "lowerArmFront": 25, "upperArmBack": 20, "lowerArmBack": 20})
    return keyed(0.4, [(0, push_lean()), (0.16, off), (0.4, STAND)])


def pull_lean(breath=0.0):
    return body(hips=(-0.1, -0.1 + 0.008 * breath), torso=12 + 0.8 * breath, head=-8, hair=-2,
                hands=PULL_HANDS, elbows=((0, -1), (0, -1)), feet=((-0.26, 0), (0.16, 0)), knees=KNEES_FORWARD)


def pull_idle():
    return sampled(2.4, lambda u: pull_lean(math.sin(2 * math.pi * u)), 12)


def pull_walk_pose(u):
    tug = math.cos(4 * math.pi * u)
    return body(hips=(-0.12, -0.1 + 0.022 * tug), torso=15 + 3 * tug, head=-9 - 2 * tug, hair=-4 + 2 * tug,
                hands=PULL_HANDS, elbows=((0, -1), (0, -1)),
                feet=(stride(u + 0.5, 0.5, 0.09, -0.04, backward=True), stride(u, 0.5, 0.09, -0.04, backward=True)),
                knees=KNEES_FORWARD)


def pull_loop():
    return sampled(0.8, pull_walk_pose, 16)


def pull_end():
    off = dict(STAND)
    off.update({"torso": 3, "head": -4, "upperArmFront": 35, "lowerArmFront": 25, "upperArmBack": 25, "lowerArmBack": 20})
    return keyed(0.4, [(0, pull_lean()), (0.16, off), (0.4, STAND)])


# Hiding: folded small, arms round the knees.
def crouch(breath=0.0, look=0.0, hips_y=-0.5):
    return body(hips=(-0.06, hips_y + 0.004 * breath), torso=-30 + 0.6 * breath, head=14 + 6 * look, hair=18,
                hands=((0.32, 0.45), (0.36, 0.42)), elbows=((0.2, -1), (0.2, -1)),
                feet=((-0.1, 0), (0.06, 0)), knees=KNEES_FORWARD)


def hide_in():
    drop = body(hips=(-0.02, -0.22), torso=-14, head=6, hair=8, arms=((10, 30), (20, 40)),
                feet=((-0.1, 0), (0.06, 0)), knees=KNEES_FORWARD)
    return keyed(0.5, [(0, STAND), (0.12, drop), (0.3, crouch(hips_y=-0.55)), (0.5, crouch())])


def hide_idle():
    d = 4.0
    a = sampled(d, lambda u: crouch(math.sin(2 * math.pi * u), 0.15 * math.sin(2 * math.pi * u + 0.8)), 8)
    a["slots"] = {n: {"attachment": [{"time": 0, "name": "open"}, {"time": 2.9, "name": "closed"}, {"time": 3.1, "name": "open"}]}
                  for n in ("eyeFront", "eyeBack")}
    return a


def hide_out():
    peek = crouch(look=1.0, hips_y=-0.46)
    rise = body(hips=(-0.02, -0.16), torso=-12, head=4, hair=6, arms=((5, 20), (12, 25)),
                feet=((-0.1, 0), (0.06, 0)), knees=KNEES_FORWARD)
    return keyed(0.7, [(0, crouch()), (0.2, peek), (0.45, rise), (0.7, STAND)])


# Holding breath: the front hand pressed over the mouth, the shoulders drawn up.
def breath_pose(hips=(0, -0.02), torso=-6, head=-5, tremble=0.0, back_arm=(-8, 14), feet=None):
    torso += 0.5 * tremble
    head += 0.8 * tremble
    hand = head_point(hips, torso, head, MOUTH)
    p = body(hips=hips, torso=torso, head=head, hair=4, hands=(None, hand), elbows=((0, -1), (0.25, -1)),
             feet=feet or ((-0.07, 0), (0.06, 0)), knees=KNEES_FORWARD)
    p["upperArmBack"], p["lowerArmBack"] = back_arm
    return p


def hold_breath_idle():
    d = 3.0
    return sampled(d, lambda u: breath_pose(hips=(0, -0.02 + 0.004 * math.sin(2 * math.pi * u)),
                                               tremble=math.sin(6 * math.pi * u)), 12)


def hold_breath_move():
    # Long, low, careful steps: the creep still covers more than a unit a second.
    d = 0.9

    def f(u):
        bobbing = math.cos(4 * math.pi * u)
        return breath_pose(hips=(0, -0.12 + 0.015 * bobbing), torso=-12, head=-2 - bobbing,
                           back_arm=(-8 + 8 * math.sin(2 * math.pi * u), 18),
                           feet=(stride(u + 0.5, 0.56, 0.07, 0.02, 0.6), stride(u, 0.56, 0.07, 0.02, 0.6)))
    return sampled(d, f, 16)


# Carrying: the front hand holds the thing before the chest; hand_point rides in that hand.
CARRY_HAND = (0.33, 1.08)
CARRY_ELBOW = ((0, -1), (-0.5, -1))


def carry(hips=(0, 0), torso=1.0, head=-5, hair=2, back_arm=(-3, 6), feet=((-0.02, 0), (0.03, 0)), hand=CARRY_HAND):
    p = body(hips=hips, torso=torso, head=head, hair=hair, hands=(None, hand), elbows=CARRY_ELBOW, feet=feet, knees=KNEES_FORWARD)
    p["upperArmBack"], p["lowerArmBack"] = back_arm
    return p


def take_apple():
    bend = body(hips=(-0.08, -0.34), torso=-48, head=22, hair=22, hands=((0.36, 0.2), (0.44, 0.1)),
                elbows=((0.3, -1), (0.3, -1)), feet=((-0.08, 0), (0.06, 0)), knees=KNEES_FORWARD)
    grip = body(hips=(-0.08, -0.36), torso=-50, head=24, hair=24, hands=((0.34, 0.22), (0.43, 0.08)),
                elbows=((0.3, -1), (0.3, -1)), feet=((-0.08, 0), (0.06, 0)), knees=KNEES_FORWARD)
    rise = carry(hips=(-0.03, -0.1), torso=-14, head=4, back_arm=(10, 20), hand=(0.34, 0.85))
    return keyed(0.6, [(0, STAND), (0.18, bend), (0.28, grip), (0.46, rise), (0.6, carry())])


def idle_carry():
    d = 3.2
    return sampled(d, lambda u: carry(hips=(0, -0.006 + 0.006 * math.sin(2 * math.pi * u)),
                                        torso=1 + 1.0 * math.sin(2 * math.pi * u),
                                        head=-5 + 2 * math.sin(2 * math.pi * u + 0.9),
                                        hand=(CARRY_HAND[0], CARRY_HAND[1] + 0.006 * math.sin(2 * math.pi * u))), 12)


def walk_carry():
    # At the carrying pace, about 1.4 units a second.
    d = 0.9

    def f(u):
        bobbing = math.cos(4 * math.pi * u)
        return carry(hips=(0, 0.015 + 0.015 * bobbing), torso=2 + bobbing, head=-5 - bobbing, hair=4 + 2 * bobbing,
                     back_arm=(12 * math.sin(2 * math.pi * u + math.pi), 8),
                     feet=(stride(u + 0.5, 0.6, 0.1, 0.0), stride(u, 0.6, 0.1, 0.0)),
                     hand=(CARRY_HAND[0], CARRY_HAND[1] + 0.012 * bobbing))
    return sampled(d, f, 16)


def notice():
    # A start: the head snaps toward what was seen, the shoulders jerk up, the eyes go wide; then a slow settle.
    start = dict(STAND)
    start.update({"hips": (-0.05, 0.05), "torso": 8, "head": -14, "neck": 10, "hair": -10,
                  "upperArmFront": 25, "lowerArmFront": 55, "upperArmBack": 15, "lowerArmBack": 45})
    held = dict(start)
    held.update({"hips": (-0.02, 0.0), "torso": 4, "head": -12, "neck": 8, "hair": 6,
                 "upperArmFront": 18, "lowerArmFront": 45, "upperArmBack": 10, "lowerArmBack": 35})
    settle = dict(STAND)
    settle.update({"head": -8, "neck": 4})
    a = keyed(1.0, [(0, STAND | {"neck": 0}), (0.06, start), (0.45, held), (1.0, settle)])
    a["slots"] = {n: {"attachment": [{"time": 0, "name": "open"}, {"time": 0.04, "name": "wide"}, {"time": 0.7, "name": "open"}]}
                  for n in ("eyeFront", "eyeBack")}
    return a


def pick_memory():
    # The memory lies on the floor ahead: a slow kneel, both hands close round it, the figure rises cradling it
    # at the chest and lifts it to the face, head bowed over the glow, as the light flares.
    feet = ((-0.1, 0), (0.1, 0))
    kneel = body(hips=(-0.1, -0.42), torso=-52, head=26, hair=26, hands=((0.42, 0.12), (0.5, 0.06)),
                 elbows=((0.3, -1), (0.3, -1)), feet=feet, knees=KNEES_FORWARD)
    cup = body(hips=(-0.1, -0.44), torso=-50, head=30, hair=28, hands=((0.46, 0.08), (0.48, 0.08)),
               elbows=((0.3, -1), (0.3, -1)), feet=feet, knees=KNEES_FORWARD)
    rise = body(hips=(-0.04, -0.14), torso=-16, head=16, hair=10, hands=((0.26, 0.95), (0.3, 0.95)),
                elbows=((0, -1), (0, -1)), feet=feet, knees=KNEES_FORWARD)
    hold = body(hips=(0, -0.02), torso=-4, head=22, hair=6, hands=((0.24, 1.3), (0.27, 1.32)),
                elbows=((0, -1), (0, -1)), feet=feet, knees=KNEES_FORWARD)
    stare = body(hips=(0, -0.03), torso=-6, head=26, hair=8, hands=((0.23, 1.36), (0.26, 1.38)),
                 elbows=((0, -1), (0, -1)), feet=feet, knees=KNEES_FORWARD)
    return keyed(2.5, [(0, STAND), (0.55, kneel), (0.8, cup), (1.4, rise), (1.9, hold), (2.5, stare)],
                 eyes=[(0, "open"), (0.7, "closed"), (0.85, "open"), (1.9, "wide")])


def dizzy_loop():
    # Left reeling: the front hand pressed to the brow, knees soft, the whole figure swaying in a slow circle.
    d = 2.4

    def f(u):
        a = 2 * math.pi * u
        sway = math.sin(a)
        bob = math.cos(2 * a)
        return body(hips=(0.03 * sway, -0.07 + 0.015 * bob), torso=-8 + 5 * sway, head=14 + 8 * math.sin(a + 0.8),
                    hair=6 + 6 * math.sin(a + 1.4), hands=((0.1 + 0.03 * sway, 0.62), (0.16, 1.48 + 0.01 * bob)),
                    elbows=((0.2, -1), (1, 0.3)), feet=((-0.1, 0), (0.1, 0)), knees=KNEES_FORWARD)
    return sampled(d, f, 16, eyes=[(0, "closed"), (1.1, "open"), (1.5, "closed")])
# ---- Ledges: side on to the face, both pale hands over the edge (the top is 1.5 above the feet, 0.5 ahead). ----

EDGE = (0.47, 1.5)
HANG_KNEES = ((1, -0.1), (1, -0.3))


def ledge_hang_pose(breath=0.0, sway=0.0):
    # Hung at full stretch from the edge, the feet dangling a little below where the character stands.
    return body(hips=(0.15 + 0.01 * sway, -0.4 + 0.008 * breath), torso=-6 + 1.5 * sway, head=-12 + 2 * sway, hair=-6 * sway,
                hands=((EDGE[0] - 0.05, EDGE[1] + 0.02), (EDGE[0] + 0.02, EDGE[1])), elbows=((1, -0.4), (1, -0.4)),
                feet=((0.1 - 0.03 * sway, -0.42), (0.22 + 0.03 * sway, -0.48)), knees=HANG_KNEES)


def ledge_catch():
    # Hands slap onto the edge, the body swings in under them and settles.
    reach = {"hips": (0, 0), "torso": 2, "head": -8, "hair": -24, "upperArmFront": 150, "upperArmBack": 140,
             "lowerArmFront": 10, "lowerArmBack": 12, "thighFront": 25, "shinFront": -35, "thighBack": -10, "shinBack": -20}
    swing = body(hips=(0.16, -0.36), torso=-14, head=-14, hair=10, hands=((EDGE[0] - 0.05, EDGE[1] + 0.02), EDGE),
                 elbows=((1, -0.4), (1, -0.4)), feet=((0.18, -0.32), (0.28, -0.4)), knees=HANG_KNEES)
    back = ledge_hang_pose(sway=-1.0)
    return keyed(0.45, [(0, reach), (0.06, ledge_hang_pose()), (0.18, swing), (0.32, back), (0.45, ledge_hang_pose())],
                 eyes=[(0, "wide"), (0.3, "open")])


def ledge_hang():
    d = 3.0
    n = 12
    poses = [(d * i / n, ledge_hang_pose(math.sin(2 * math.pi * (i % n) / n), math.sin(2 * math.pi * (i % n) / n + 1.1)))
             for i in range(n + 1)]
    a = keyed(d, poses, curve=None)
    a["slots"] = {n2: {"attachment": [{"time": 0, "name": "open"}, {"time": 2.2, "name": "closed"}, {"time": 2.35, "name": "open"}]}
                  for n2 in ("eyeFront", "eyeBack")}
    return a


def ledge_climb():
    # The character's position rises 1.6 and moves 1 forward in about 0.38 s, from 0.1 s in: the hands stay on the
    # edge while the figure heaves up, gets a knee over and rises onto the top.
    pull = body(hips=(0.1, -0.18), torso=-18, head=-4, hair=-8, hands=((EDGE[0] - 0.05, EDGE[1] - 0.02), (EDGE[0] + 0.02, EDGE[1] - 0.04)),
                elbows=((0, -1), (0, -1)), feet=((0.1, -0.15), (0.22, -0.2)), knees=HANG_KNEES)
    # 0.25 s: the position has come about 0.75 up and 0.45 on: the edge is at (0.02, 0.75) from the feet.
    heave = body(hips=(-0.05, -0.1), torso=-40, head=20, hair=14, hands=((0.0, 0.78), (0.06, 0.76)), elbows=((-0.3, 1), (-0.3, 1)),
                 feet=((-0.2, 0.1), (0.05, 0.5)), knees=((1, 0.3), (1, 0.6)))
    # 0.4 s: nearly up: a knee on the top, the hands pushing off beside it.
    knee = {"hips": (0.05, -0.34), "torso": -36, "head": 22, "hair": 16,
            "upperArmFront": 30, "lowerArmFront": 25, "upperArmBack": 45, "lowerArmBack": 15,
            "thighFront": 88, "shinFront": -112, "thighBack": -12, "shinBack": -60}
    rise = {"hips": (0.06, -0.12), "torso": -16, "head": 6, "hair": 8,
            "upperArmFront": 18, "lowerArmFront": 16, "upperArmBack": -20, "lowerArmBack": 10,
            "thighFront": 40, "shinFront": -38, "thighBack": -26, "shinBack": -44}
    return keyed(0.7, [(0, ledge_hang_pose()), (0.1, pull), (0.25, heave), (0.4, knee), (0.52, rise), (0.7, dict(STAND))],
                 eyes=[(0, "open")])


def ledge_let_go():
    # The fingers open, the arms stay up as the figure drops away from the edge into the fall's pose.
    open_hands = body(hips=(0.1, -0.3), torso=-4, head=-14, hair=-10, hands=((EDGE[0] - 0.12, EDGE[1] + 0.05), (EDGE[0] - 0.05, EDGE[1] + 0.06)),
                      elbows=((1, -0.4), (1, -0.4)), feet=((0.02, -0.3), (0.14, -0.36)), knees=HANG_KNEES)
    drop = {"hips": (0.04, -0.1), "torso": 2, "head": 4, "hair": -26, "upperArmFront": 150, "upperArmBack": 135,
            "lowerArmFront": 14, "lowerArmBack": 18, "thighFront": 20, "shinFront": -28, "thighBack": -8, "shinBack": -18}
    air = {"hips": (0, 0), "torso": 4, "head": 8, "hair": -28, "upperArmFront": 130, "upperArmBack": 110,
           "lowerArmFront": 20, "lowerArmBack": 25, "thighFront": 22, "shinFront": -30, "thighBack": -8, "shinBack": -18}
    return keyed(0.4, [(0, ledge_hang_pose()), (0.06, open_hands), (0.2, drop), (0.4, air)], eyes=[(0, "open"), (0.05, "wide")])


# ---- Crawling: on hands and knees, the head up and watching ahead; the whole figure under 1.5 high. ----

CRAWL_HIPS_Y = -0.38
CRAWL_KNEES = ((1, -0.4), (1, -0.4))
CRAWL_ELBOWS = ((-0.2, -1), (-0.2, -1))


def crawl_pose(hand_back=(0.5, 0.02), hand_front=(0.58, 0.02), foot_back=(-0.42, 0.06), foot_front=(-0.34, 0.06),
               hips=(0.0, CRAWL_HIPS_Y), torso=-72, head=62, hair=40):
    return body(hips=hips, torso=torso, head=head, hair=hair, hands=(hand_back, hand_front), elbows=CRAWL_ELBOWS,
                feet=(foot_back, foot_front), knees=CRAWL_KNEES)


def crouch_down():
    kneel = body(hips=(-0.05, -0.3), torso=-30, head=20, hair=16, arms=((20, 30), (30, 40)),
                 feet=((-0.32, 0.05), (0.1, 0)), knees=((1, -0.2), (1, 0.5)))
    hands = crawl_pose(hips=(-0.02, CRAWL_HIPS_Y + 0.05), torso=-60, head=50, hand_back=(0.42, 0.04), hand_front=(0.5, 0.06))
    return keyed(0.4, [(0, STAND), (0.14, kneel), (0.28, hands), (0.4, crawl_pose())], eyes=[(0, "open")])


def crouch_idle():
    d = 3.4

    def f(u):
        b = math.sin(2 * math.pi * u)
        look = math.sin(2 * math.pi * u + 0.9)
        return crawl_pose(hips=(0.0, CRAWL_HIPS_Y + 0.01 * b), torso=-72 + 1.5 * b, head=62 + 5 * look, hair=40 + 3 * b)
    a = sampled(d, f, 12)
    a["slots"] = {n: {"attachment": [{"time": 0, "name": "open"}, {"time": 2.6, "name": "closed"}, {"time": 2.75, "name": "open"}]}
                  for n in ("eyeFront", "eyeBack")}
    return a


def crawl():
    # Slow, at about 1.4 units a second: each hand moves with the knee of the other side.
    d = 1.0
    reach = 0.34

    def limb(p, home, lift):
        # Planted and sliding back for most of the cycle, a quick lifted move forward for the rest.
        if p < 0.65:
            x = home + reach / 2 - reach * (p / 0.65)
            y = 0.0
        else:
            s = smooth((p - 0.65) / 0.35)
            x = home - reach / 2 + reach * s
            y = lift * math.sin(math.pi * s)
        return x, y

    def f(u):
        hb = limb(u % 1.0, 0.5, 0.08)
        hf = limb((u + 0.5) % 1.0, 0.58, 0.08)
        fb = limb((u + 0.5) % 1.0, -0.42, 0.05)
        ff = limb(u % 1.0, -0.34, 0.05)
        sway = math.sin(2 * math.pi * u)
        return crawl_pose(hand_back=(hb[0], hb[1] + 0.02), hand_front=(hf[0], hf[1] + 0.02),
                          foot_back=(fb[0], fb[1] + 0.06), foot_front=(ff[0], ff[1] + 0.06),
                          hips=(0.02 * sway, CRAWL_HIPS_Y + 0.02 * math.cos(4 * math.pi * u)), torso=-72 + 2 * sway,
                          head=62 - 3 * sway, hair=40 + 4 * sway)
    return sampled(d, f, 16)


def stand_up():
    kneel = body(hips=(-0.05, -0.28), torso=-26, head=14, hair=12, arms=((10, 25), (20, 30)),
                 feet=((-0.32, 0.05), (0.1, 0)), knees=((1, -0.2), (1, 0.5)))
    rise = body(hips=(-0.02, -0.1), torso=-10, head=2, hair=6, arms=((0, 12), (8, 14)),
                feet=((-0.1, 0), (0.06, 0)), knees=KNEES_FORWARD)
    return keyed(0.5, [(0, crawl_pose()), (0.18, kneel), (0.36, rise), (0.5, dict(STAND))])


# ---- Sliding: sat back on the mud, the front leg out, a hand trailing behind; a push off for the jump. ----

def slide_pose(shake=0.0):
    return body(hips=(-0.08, -0.5 + 0.01 * shake), torso=18 + 1.5 * shake, head=-16 - 2 * shake, hair=-22 + 4 * shake,
                hands=((-0.42, 0.1), (0.3, 0.78)), elbows=((-0.5, -1), (0.4, -1)),
                feet=((0.08, 0.02), (0.6 + 0.01 * shake, 0.04)), knees=((0.3, 1), (0.3, 1)))


def slide():
    d = 0.48
    a = sampled(d, lambda u: slide_pose(math.sin(4 * math.pi * u)), 8)
    a["slots"] = {n: {"attachment": [{"time": 0, "name": "wide"}]} for n in ("eyeFront", "eyeBack")}
    return a


def slide_jump():
    push = body(hips=(0.0, -0.3), torso=-10, head=-4, hair=-10, hands=((-0.3, 0.4), (0.2, 0.9)), elbows=((-0.5, -1), (0.4, -1)),
                feet=((-0.12, 0.02), (0.2, 0.02)), knees=KNEES_FORWARD)
    spring = {"hips": (0.08, 0.04), "torso": -14, "head": -8, "hair": -16,
              "upperArmFront": 125, "lowerArmFront": 30, "upperArmBack": 100, "lowerArmBack": 35,
              "thighFront": 34, "shinFront": -40, "thighBack": -26, "shinBack": -16}
    air = {"hips": (0, 0), "torso": 4, "head": 8, "hair": -28, "upperArmFront": 130, "upperArmBack": 110,
           "lowerArmFront": 20, "lowerArmBack": 25, "thighFront": 22, "shinFront": -30, "thighBack": -8, "shinBack": -18}
    return keyed(0.5, [(0, slide_pose()), (0.06, push), (0.16, spring), (0.5, air)], eyes=[(0, "wide"), (0.3, "open")])


def move_mixes():
    m = []

    def add(froms, tos, d):
        for a in froms:
            for b in tos:
                if a != b:
                    m.append((a, b, d))

    stances = ["idle", "walk", "run"]
    airs = ["jump_up", "fall", "ladder_jump_off", "slide_jump"]
    # A catch snaps; the hang and the climb cross slowly; letting go drops at once into the fall.
    add(airs, ["ledge_catch"], 0.04)
    add(["ledge_catch"], ["ledge_hang"], 0.25)
    add(["ledge_catch", "ledge_hang"], ["ledge_climb"], 0.1)
    add(["ledge_catch", "ledge_hang"], ["ledge_let_go"], 0.05)
    add(["ledge_let_go"], ["fall"], 0.2)
    add(["ledge_let_go"], ["landing_soft", "landing_heavy", "roll_out", "death_height"], 0.04)
    add(["ledge_let_go"], stances, 0.15)
    add(["ledge_climb"], stances, 0.25)
    add(["ledge_climb"], ["jump_up", "fall"], 0.12)
    # Crawling: the drop to the knees is quick, the crawl and its rest cross over a few steps.
    add(stances + ["landing_soft", "fall"], ["crouch_down"], 0.1)
    add(["crouch_down"], ["crouch_idle", "crawl"], 0.2)
    add(["crouch_idle"], ["crawl"], 0.25)
    add(["crawl"], ["crouch_idle"], 0.3)
    add(["crouch_down", "crouch_idle", "crawl"], ["stand_up"], 0.15)
    add(["stand_up"], stances, 0.25)
    add(["crouch_idle", "crawl"], ["death_height"], 0.06)
    # Sliding: the feet go from under the figure at once; the jump off springs, the fall takes over slowly.
    add(stances + ["fall", "landing_soft", "jump_up"], ["slide"], 0.06)
    add(["slide"], ["slide_jump"], 0.04)
    add(["slide_jump"], ["fall"], 0.25)
    add(["slide"], stances, 0.25)
    add(["slide", "slide_jump"], ["landing_soft", "landing_heavy", "roll_out", "death_height"], 0.04)
    return [{"from": a, "to": b, "duration": d} for a, b, d in m]


def ladder_mixes():
    m = [("idle", "ladder_in", 0.15), ("walk", "ladder_in", 0.2), ("run", "ladder_in", 0.2),
         ("ladder_in", "ladder_idle", 0.25), ("ladder_in", "ladder_up", 0.15), ("ladder_in", "ladder_down", 0.15),
         ("ladder_idle", "ladder_up", 0.15), ("ladder_idle", "ladder_down", 0.15),
         ("ladder_up", "ladder_idle", 0.2), ("ladder_down", "ladder_idle", 0.2),
         ("ladder_up", "ladder_down", 0.2), ("ladder_down", "ladder_up", 0.2),
         # Caught by the ladder mid-air: the grab snaps.
         ("jump_up", "ladder_idle", 0.08), ("fall", "ladder_idle", 0.08), ("jump_up", "ladder_in", 0.08), ("fall", "ladder_in", 0.08),
         ("ladder_up", "ladder_out", 0.08), ("ladder_idle", "ladder_out", 0.1), ("ladder_down", "ladder_out", 0.1),
         ("ladder_out", "idle", 0.3), ("ladder_out", "walk", 0.25), ("ladder_out", "run", 0.2),
         # Stepping off at the foot turns back into the stance.
         ("ladder_down", "idle", 0.3), ("ladder_idle", "idle", 0.3), ("ladder_up", "idle", 0.3), ("ladder_in", "idle", 0.25),
         ("ladder_down", "walk", 0.25), ("ladder_idle", "walk", 0.25),
         ("ladder_idle", "ladder_jump_off", 0.04), ("ladder_up", "ladder_jump_off", 0.04), ("ladder_down", "ladder_jump_off", 0.04),
         ("ladder_in", "ladder_jump_off", 0.04),
         ("ladder_jump_off", "jump_up", 0.12), ("ladder_jump_off", "fall", 0.2),
         ("ladder_jump_off", "idle", 0.2), ("ladder_jump_off", "walk", 0.15), ("ladder_jump_off", "run", 0.15)]
    # Climb-area ladders: on from the platform above, off at the foot.
    m += [("idle", "ladder_in_top", 0.15), ("walk", "ladder_in_top", 0.2), ("run", "ladder_in_top", 0.2),
          ("ladder_in_top", "ladder_idle", 0.2), ("ladder_in_top", "ladder_down", 0.15), ("ladder_in_top", "ladder_up", 0.15),
          ("ladder_down", "ladder_out_bottom", 0.1), ("ladder_idle", "ladder_out_bottom", 0.1),
          ("ladder_out_bottom", "idle", 0.25), ("ladder_out_bottom", "walk", 0.2), ("ladder_out_bottom", "fall", 0.2)]
    return [{"from": a, "to": b, "duration": d} for a, b, d in m]


def rope_mixes():
    m = [("jump_up", "rope_grab", 0.04), ("fall", "rope_grab", 0.04), ("ladder_jump_off", "rope_grab", 0.04),
         ("rope_jump_out", "rope_grab", 0.04), ("jump_up", "rope_idle", 0.06), ("fall", "rope_idle", 0.06),
         ("rope_jump_out", "rope_idle", 0.06),
         ("rope_grab", "rope_idle", 0.2), ("rope_grab", "rope_swing", 0.2), ("rope_grab", "rope_up", 0.15), ("rope_grab", "rope_down", 0.15),
         ("rope_idle", "rope_swing", 0.25), ("rope_swing", "rope_idle", 0.35),
         ("rope_idle", "rope_up", 0.15), ("rope_idle", "rope_down", 0.15), ("rope_up", "rope_idle", 0.2), ("rope_down", "rope_idle", 0.2),
         ("rope_up", "rope_down", 0.2), ("rope_down", "rope_up", 0.2), ("rope_swing", "rope_up", 0.2), ("rope_swing", "rope_down", 0.2),
         ("rope_up", "rope_swing", 0.2), ("rope_down", "rope_swing", 0.2),
         ("rope_idle", "rope_jump_out", 0.04), ("rope_swing", "rope_jump_out", 0.04), ("rope_up", "rope_jump_out", 0.04),
         ("rope_down", "rope_jump_out", 0.04), ("rope_grab", "rope_jump_out", 0.04),
         ("rope_jump_out", "jump_up", 0.12), ("rope_jump_out", "fall", 0.25),
         ("rope_jump_out", "idle", 0.2), ("rope_jump_out", "walk", 0.15), ("rope_jump_out", "run", 0.15),
         ("rope_idle", "idle", 0.3), ("rope_idle", "fall", 0.2), ("rope_swing", "fall", 0.2)]
    return [{"from": a, "to": b, "duration": d} for a, b, d in m]


def action_mixes():
    m = []

    def add(froms, tos, d):
        for a in froms:
            for b in tos:
                if a != b:
                    m.append((a, b, d))

    stances = ["idle", "idle1", "walk", "run"]
    # idle1 is idle under another name: crossing between them or to the others matches idle's own times.
    add(["idle"], ["idle1"], 0.2)
    add(["idle1"], ["idle"], 0.2)
    add(["idle1"], ["walk"], 0.25)
    add(["walk"], ["idle1"], 0.3)
    add(["idle1"], ["run"], 0.18)
    add(["run"], ["idle1"], 0.35)
    add(["idle1"], ["jump_up"], 0.06)
    add(["idle1"], ["fall"], 0.2)
    add(["fall", "landing_soft", "landing_heavy", "roll_out", "ladder_out"], ["idle1"], 0.25)
    # Boxes: the grab is quick, the lean carries through the changes of direction.
    add(stances, ["push_start"], 0.1)
    add(["push_start"], ["push_idle", "push_loop"], 0.12)
    add(["push_start"], ["pull_idle", "pull_loop"], 0.2)
    add(["push_idle"], ["push_loop"], 0.2)
    add(["push_loop"], ["push_idle"], 0.25)
    add(["pull_idle"], ["pull_loop"], 0.2)
    add(["pull_loop"], ["pull_idle"], 0.25)
    add(["push_idle", "push_loop"], ["pull_idle", "pull_loop"], 0.25)
    add(["pull_idle", "pull_loop"], ["push_idle", "push_loop"], 0.25)
    add(["push_start", "push_idle", "push_loop"], ["push_end"], 0.08)
    add(["pull_idle", "pull_loop"], ["pull_end"], 0.08)
    add(["push_start", "push_idle", "push_loop"], ["pull_end"], 0.12)
    add(["pull_idle", "pull_loop"], ["push_end"], 0.12)
    add(["push_end", "pull_end"], stances, 0.2)
    add(["push_start", "push_idle", "push_loop", "pull_idle", "pull_loop"], stances, 0.25)
    add(["push_start", "push_idle", "push_loop", "pull_idle", "pull_loop"], ["fall"], 0.15)
    # Hiding: a sudden duck, a slow unfolding.
    add(stances + ["hold_breath_idle", "hold_breath_move"], ["hide_in"], 0.08)
    add(["hide_in"], ["hide_idle"], 0.3)
    add(["hide_in", "hide_idle"], ["hide_out"], 0.2)
    add(["hide_out"], stances, 0.25)
    add(["hide_idle", "hide_in"], stances, 0.3)
    # Holding breath: the hand goes up to the mouth fast, comes down slowly.
    add(stances, ["hold_breath_idle", "hold_breath_move"], 0.12)
    add(["hold_breath_idle"], ["hold_breath_move"], 0.25)
    add(["hold_breath_move"], ["hold_breath_idle"], 0.3)
    add(["hold_breath_idle", "hold_breath_move"], stances, 0.35)
    add(["hide_out"], ["hold_breath_idle", "hold_breath_move"], 0.2)
    # Carrying: the bend starts at once; the carrying loops cross slowly so the held thing does not jump.
    add(stances, ["take apple back"], 0.08)
    add(["take apple back"], ["idle apple back", "walk apple back"], 0.15)
    add(["idle apple back"], ["walk apple back"], 0.25)
    add(["walk apple back"], ["idle apple back"], 0.3)
    add(["take apple back", "idle apple back", "walk apple back"], stances, 0.25)
    # Noticing: the start snaps in; the settle back is slow.
    add(stances, ["notice"], 0.04)
    add(["notice"], stances, 0.4)
    # Memories: the kneel starts slowly from the stance; the dizzy sway blends in from the held pose.
    add(["idle1", "walk"], ["pick memory"], 0.25)
    add(["pick memory"], ["dizzy loop"], 0.5)
    add(["dizzy loop"], stances, 0.4)
    return [{"from": a, "to": b, "duration": d} for a, b, d in m]


def main():
    data = {
        "name": "Player",
        "defaultMix": 0.15,
        "bones": BONES,
        "slots": SLOTS,
        "animations": {
            "idle": idle(),
            "walk": gait(1.1, 22, 14, 14, 14, 8, -4, 0.03, 1.5),
            "run": gait(0.62, 40, 34, 32, 34, 40, -14, 0.06, 2.5),
            "jump_up": jump_up(),
            "fall": fall(),
            "landing_soft": landing_soft(),
            "landing_heavy": landing_heavy(),
            "roll_out": roll_out(),
            "death_height": death_height(),
            "ladder_in": ladder_in(),
            "ladder_idle": ladder_idle(),
            "ladder_up": ladder_up(),
            "ladder_down": ladder_down(),
            "ladder_out": ladder_out(),
            "ladder_jump_off": ladder_jump_off(),
            "ladder_in_top": ladder_in_top(),
            "ladder_out_bottom": ladder_out_bottom(),
            "rope_grab": rope_grab(),
            "rope_idle": rope_idle(),
            "rope_up": rope_up(),
            "rope_down": rope_down(),
            "rope_swing": rope_swing(),
            "rope_jump_out": rope_jump_out(),
            "push_start": push_start(),
            "push_idle": push_idle(),
            "push_loop": push_loop(),
            "push_end": push_end(),
            "pull_idle": pull_idle(),
            "pull_loop": pull_loop(),
            "pull_end": pull_end(),
            "hide_in": hide_in(),
            "hide_idle": hide_idle(),
            "hide_out": hide_out(),
            "hold_breath_idle": hold_breath_idle(),
            "hold_breath_move": hold_breath_move(),
            "take apple back": take_apple(),
            "idle apple back": idle_carry(),
            "walk apple back": walk_carry(),
            # The name the game returns to after carrying and in its scripted moments: the same stance as idle.
            "idle1": idle(),
            "notice": notice(),
            "pick memory": pick_memory(),
            "dizzy loop": dizzy_loop(),
            "ledge_catch": ledge_catch(),
            "ledge_hang": ledge_hang(),
            "ledge_climb": ledge_climb(),
            "ledge_let_go": ledge_let_go(),
            "crouch_down": crouch_down(),
            "crouch_idle": crouch_idle(),
            "crawl": crawl(),
            "stand_up": stand_up(),
            "slide": slide(),
            "slide_jump": slide_jump(),
        },
        "mixes": [
            {"from": "idle", "to": "walk", "duration": 0.25},
            {"from": "walk", "to": "idle", "duration": 0.3},
            {"from": "walk", "to": "run", "duration": 0.2},
            {"from": "run", "to": "walk", "duration": 0.25},
            {"from": "idle", "to": "run", "duration": 0.18},
            {"from": "run", "to": "idle", "duration": 0.35},
            # The air: a quick gather into the jump, a long blend from the stretch into the fall.
            {"from": "idle", "to": "jump_up", "duration": 0.06},
            {"from": "walk", "to": "jump_up", "duration": 0.06},
            {"from": "run", "to": "jump_up", "duration": 0.06},
            {"from": "jump_up", "to": "fall", "duration": 0.3},
            {"from": "idle", "to": "fall", "duration": 0.2},
            {"from": "walk", "to": "fall", "duration": 0.2},
            {"from": "run", "to": "fall", "duration": 0.2},
            # Touchdowns snap: the impact must read.
            {"from": "fall", "to": "landing_soft", "duration": 0.04},
            {"from": "fall", "to": "landing_heavy", "duration": 0.02},
            {"from": "fall", "to": "roll_out", "duration": 0.03},
            {"from": "fall", "to": "death_height", "duration": 0.02},
            {"from": "fall", "to": "idle", "duration": 0.12},
            {"from": "fall", "to": "walk", "duration": 0.12},
            {"from": "fall", "to": "run", "duration": 0.1},
            {"from": "jump_up", "to": "idle", "duration": 0.1},
            {"from": "landing_soft", "to": "idle", "duration": 0.2},
            {"from": "landing_soft", "to": "walk", "duration": 0.15},
            {"from": "landing_soft", "to": "run", "duration": 0.12},
            {"from": "landing_soft", "to": "jump_up", "duration": 0.05},
            {"from": "landing_heavy", "to": "idle", "duration": 0.3},
            {"from": "landing_heavy", "to": "walk", "duration": 0.25},
            {"from": "roll_out", "to": "run", "duration": 0.2},
            {"from": "roll_out", "to": "idle", "duration": 0.25},
            {"from": "roll_out", "to": "jump_up", "duration": 0.06},
        ] + ladder_mixes() + rope_mixes() + action_mixes() + move_mixes(),
    }
    write(OUT, data)
    write(OUT_HAND, front_hand(data))


def write(path, data):
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


HAND_BONES = ("root", "hips", "torso", "upperArmFront", "lowerArmFront", "hand_point")
HAND_SLOTS = ("lowerArmFront", "handFront")
HAND_CLIPS = {"take apple front": "take apple back", "idle apple front": "idle apple back", "walk apple front": "walk apple back"}


def front_hand(player):
    """The front forearm and hand alone, drawn over a carried object: the character's own bones and keys, so the
    two skeletons line up when they stand at the same place and play their clips together."""
    bones = [b for b in player["bones"] if b["name"] in HAND_BONES]
    slots = [sl for sl in player["slots"] if sl["name"] in HAND_SLOTS]
    anims = {}
    for name, source in HAND_CLIPS.items():
        src = player["animations"][source]
        anims[name] = {"duration": src["duration"],
                       "bones": {b: tl for b, tl in src["bones"].items() if b in HAND_BONES}}
    mixes = []
    for m in player["mixes"]:
        pair = [k for k, v in HAND_CLIPS.items() if v == m["from"]], [k for k, v in HAND_CLIPS.items() if v == m["to"]]
        if pair[0] and pair[1]:
            mixes.append({"from": pair[0][0], "to": pair[1][0], "duration": m["duration"]})
    return {"name": "PlayerFrontHand", "defaultMix": player["defaultMix"], "bones": bones, "slots": slots,
            "animations": anims, "mixes": mixes}


if __name__ == "__main__":
    main()
