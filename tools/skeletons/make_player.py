#!/usr/bin/env python3
"""Writes content/skeletons/Player.json: the player's figure, a thin near-black child in a long coat with a
hood of hair, pale eyes and hands. Idle is a slow breath, walk a careful step, run a hunched dash."""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "skeletons", "Player.json")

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
        "closed": {"type": "rectangle", "width": 0.036, "height": 0.008, "x": 0.05, "y": 0.165, "color": PALE}}},
    {"name": "eyeFront", "bone": "head", "attachment": "open", "attachments": {
        "open": {"type": "ellipse", "width": 0.038, "height": 0.052, "x": 0.105, "y": 0.17, "color": PALE},
        "closed": {"type": "rectangle", "width": 0.042, "height": 0.008, "x": 0.105, "y": 0.165, "color": PALE}}},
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
        },
        "mixes": [
            {"from": "idle", "to": "walk", "duration": 0.25},
            {"from": "walk", "to": "idle", "duration": 0.3},
            {"from": "walk", "to": "run", "duration": 0.2},
            {"from": "run", "to": "walk", "duration": 0.25},
            {"from": "idle", "to": "run", "duration": 0.18},
            {"from": "run", "to": "idle", "duration": 0.35},
        ],
    }
    with open(OUT, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
