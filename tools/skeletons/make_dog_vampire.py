#!/usr/bin/env python3
"""Writes the skeletons of the guard dog and the vampire into content/skeletons/:

Dog.json: a gaunt, near-black yard dog seen from the side, facing left, its ribs and spine showing, ears
torn, pale eyes and teeth. sleep: curled on the ground, breathing; sit: dropping onto its haunches; wake: the
head snapping up; idle: standing, ears twitching; run: a low, stretched gallop; barking: braced, the head
thrown forward on each bark; kill2: the lunge and the shaking bite; trot: the slow walk home.

Vampire.json: a tall, gaunt figure in a floor-long black cloak with a high collar, facing right, its face and
long hands chalk-white, eyes a dull red. idle: standing rigid, the head tilting as if listening; animation:
the slow stalking walk; run: bent forward, the cloak streaming; kill: the cloak flung open and the lunge.
"""
from make_ghosts import EASE, SNAP, SETTLE, wave, bob, keys, xy_keys, capsule, ellipse, polygon, write

# ---- the dog -----------------------------------------------------------------------------------

D_COAT = "#0C0C0D"
D_DARK = "#060607"
D_RIB = "#1B1A1A"
D_EYE = "#D9D2A8"
D_TOOTH = "#CFC8B6"
D_MOUTH = "#3A0F0E"

DOG_BONES = [
    {"name": "root"},
    {"name": "body", "parent": "root", "y": 0.62},
    {"name": "chest", "parent": "body", "x": -0.3},
    {"name": "hips", "parent": "body", "x": 0.32},
    {"name": "neck", "parent": "chest", "x": -0.12, "y": 0.1, "rotation": 35},
    {"name": "head", "parent": "neck", "x": 0.02, "y": 0.26, "rotation": -35},
    {"name": "jaw", "parent": "head", "x": -0.12, "y": -0.05},
    {"name": "ear", "parent": "head", "x": 0.05, "y": 0.09},
    {"name": "tail", "parent": "hips", "x": 0.16, "y": 0.08, "rotation": -30},
    {"name": "tailTip", "parent": "tail", "x": 0.2},
    {"name": "legFrontFar", "parent": "chest", "x": 0.04, "y": -0.06},
    {"name": "pawFrontFar", "parent": "legFrontFar", "y": -0.27},
    {"name": "legBackFar", "parent": "hips", "x": 0.02, "y": -0.04},
    {"name": "pawBackFar", "parent": "legBackFar", "y": -0.28},
    {"name": "legFrontNear", "parent": "chest", "x": -0.02, "y": -0.06},
    {"name": "pawFrontNear", "parent": "legFrontNear", "y": -0.27},
    {"name": "legBackNear", "parent": "hips", "x": 0.06, "y": -0.04},
    {"name": "pawBackNear", "parent": "legBackNear", "y": -0.28},
]


def leg(color):
    return capsule(0.075, 0.32, -0.13)


def paw(color, back=False):
    # A thin shank and a small forward-pointing foot.
    if back:
        return polygon([(-0.03, 0.02), (0.035, 0.02), (0.03, -0.24), (-0.07, -0.28), (-0.08, -0.3), (0.03, -0.31), (0.045, -0.26)])
    return polygon([(-0.03, 0.02), (0.03, 0.02), (0.02, -0.27), (-0.08, -0.28), (-0.09, -0.31), (0.03, -0.31)])


DOG_SLOTS = [
    {"name": "legBackFar", "bone": "legBackFar", "color": D_DARK, "attachment": "leg", "attachments": {"leg": capsule(0.1, 0.34, -0.12)}},
    {"name": "pawBackFar", "bone": "pawBackFar", "color": D_DARK, "attachment": "paw", "attachments": {"paw": paw(D_DARK, True)}},
    {"name": "legFrontFar", "bone": "legFrontFar", "color": D_DARK, "attachment": "leg", "attachments": {"leg": capsule(0.08, 0.32, -0.12)}},
    {"name": "pawFrontFar", "bone": "pawFrontFar", "color": D_DARK, "attachment": "paw", "attachments": {"paw": paw(D_DARK)}},
    {"name": "tail", "bone": "tail", "color": D_COAT, "attachment": "tail",
     "attachments": {"tail": polygon([(0, 0.03), (0.22, 0.02), (0.22, -0.015), (0, -0.03)])}},
    {"name": "tailTip", "bone": "tailTip", "color": D_COAT, "attachment": "tip",
     "attachments": {"tip": polygon([(0, 0.015), (0.16, -0.01), (0.0, -0.02)])}},
    # A deep chest and a waist pinched to nothing: a starved dog.
    {"name": "body", "bone": "body", "color": D_COAT, "attachment": "body",
     "attachments": {"body": polygon([(-0.5, 0.14), (-0.3, 0.2), (0.0, 0.15), (0.28, 0.16), (0.46, 0.12), (0.5, 0.0), (0.42, -0.12),
                                      (0.22, -0.08), (0.02, -0.05), (-0.22, -0.2), (-0.42, -0.18), (-0.52, -0.02)])}},
    {"name": "ribs", "bone": "body", "color": D_RIB, "attachment": "ribs",
     "attachments": {"ribs": polygon([(-0.3, 0.08), (-0.26, 0.09), (-0.24, -0.12), (-0.27, -0.13),
                                      (-0.2, 0.09), (-0.17, 0.09), (-0.17, -0.1), (-0.2, -0.11)])}},
    {"name": "neck", "bone": "neck", "color": D_COAT, "attachment": "neck",
     "attachments": {"neck": polygon([(-0.09, -0.05), (0.1, -0.08), (0.08, 0.3), (-0.08, 0.3)])}},
    {"name": "jaw", "bone": "jaw", "color": D_COAT, "attachment": "jaw",
     "attachments": {"jaw": polygon([(0.12, 0.02), (-0.2, -0.01), (-0.2, -0.04), (0.1, -0.07)])}},
    {"name": "mouth", "bone": "head", "color": D_MOUTH, "attachment": "mouth",
     "attachments": {"mouth": polygon([(-0.02, -0.04), (-0.3, -0.04), (-0.3, -0.06), (-0.04, -0.08)])}},
    {"name": "teeth", "bone": "head", "color": D_TOOTH, "attachment": "teeth",
     "attachments": {"teeth": polygon([(-0.3, -0.04), (-0.28, -0.075), (-0.26, -0.04), (-0.22, -0.04), (-0.2, -0.07),
                                       (-0.18, -0.04), (-0.12, -0.04), (-0.1, -0.065), (-0.08, -0.04)])}},
    {"name": "head", "bone": "head", "color": D_COAT, "attachment": "head",
     "attachments": {"head": polygon([(0.1, 0.08), (0.02, 0.12), (-0.12, 0.07), (-0.3, 0.0), (-0.33, -0.04), (-0.1, -0.05), (0.1, -0.06), (0.14, 0.0)])}},
    {"name": "ear", "bone": "ear", "color": D_DARK, "attachment": "ear",
     "attachments": {"ear": polygon([(-0.04, 0.0), (0.05, 0.0), (0.06, 0.12), (0.03, 0.09), (0.02, 0.15)])}},
    {"name": "eye", "bone": "head", "attachment": "eye", "attachments": {
        "eye": ellipse(0.045, 0.028, -0.08, 0.045, D_EYE),
        "shut": ellipse(0.045, 0.006, -0.08, 0.04, "#55524A")}},
    {"name": "legBackNear", "bone": "legBackNear", "color": D_COAT, "attachment": "leg", "attachments": {"leg": capsule(0.11, 0.34, -0.12)}},
    {"name": "pawBackNear", "bone": "pawBackNear", "color": D_COAT, "attachment": "paw", "attachments": {"paw": paw(D_COAT, True)}},
    {"name": "legFrontNear", "bone": "legFrontNear", "color": D_COAT, "attachment": "leg", "attachments": {"leg": capsule(0.085, 0.32, -0.12)}},
    {"name": "pawFrontNear", "bone": "pawFrontNear", "color": D_COAT, "attachment": "paw", "attachments": {"paw": paw(D_COAT)}},
]

EYES_OPEN = {"eye": {"attachment": [{"time": 0, "name": "eye"}]}}


def dog_gait(d, swing, lift, body_bob, head_amp, stretch):
    """A gait cycle: near and far legs opposite, front and back half a beat apart."""
    legs = {}
    for name, phase in (("legFrontNear", 0.0), ("legFrontFar", 0.5), ("legBackNear", 0.25), ("legBackFar", 0.75)):
        legs[name] = {"rotate": wave(d, 0, swing, phase)}
        paw_name = "paw" + name[3:]
        legs[paw_name] = {"rotate": wave(d, lift, lift, phase + 0.2)}
    legs["body"] = {"translate": bob(d, 0.0, body_bob, 2, 0.1), "rotate": wave(d, 0, stretch, 0.0)}
    legs["neck"] = {"rotate": wave(d, -4, head_amp, 0.15)}
    legs["head"] = {"rotate": wave(d, 4, head_amp, 0.3)}
    legs["tail"] = {"rotate": wave(d, 10, 8, 0.4)}
    legs["tailTip"] = {"rotate": wave(d, 0, 12, 0.55)}
    legs["ear"] = {"rotate": wave(d, -20, 8, 0.6)}
    return legs


def dog_idle():
    d = 2.6
    return {"duration": d, "bones": {
        "body": {"translate": bob(d, 0, 0.012, 1)},
        "neck": {"rotate": wave(d, 0, 2, 0.1)},
        "head": {"rotate": keys([(0, 0), (1.2, -3), (1.5, 6, SETTLE), (2.6, 0)])},
        "ear": {"rotate": keys([(0, 0), (1.4, 0), (1.5, 25, SNAP), (1.7, 0, SETTLE), (2.6, 0)])},
        "tail": {"rotate": wave(d, -5, 4, 0.2)},
        "jaw": {"rotate": keys([(0, 0), (2.6, 0)])},
    }, "slots": EYES_OPEN}


def dog_sleep():
    # Lying on its side of the yard: everything folded down, only the ribs rising and falling.
    d = 3.2
    folded = {
        "body": {"translate": [{"time": 0, "x": 0, "y": -0.38}, {"time": 1.6, "x": 0, "y": -0.36, "curve": EASE}, {"time": 3.2, "x": 0, "y": -0.38}],
                 "scale": xy_keys([(0, 1, 1), (1.6, 1.0, 1.06), (3.2, 1, 1)])},
        "neck": {"rotate": keys([(0, -60), (3.2, -60)])},
        "head": {"rotate": keys([(0, 30), (1.6, 28), (3.2, 30)])},
        "ear": {"rotate": keys([(0, -50), (3.2, -50)])},
        "tail": {"rotate": keys([(0, -70), (3.2, -70)])},
        "legFrontNear": {"rotate": keys([(0, -80), (3.2, -80)])},
        "legFrontFar": {"rotate": keys([(0, -75), (3.2, -75)])},
        "pawFrontNear": {"rotate": keys([(0, 10), (3.2, 10)])},
        "pawFrontFar": {"rotate": keys([(0, 10), (3.2, 10)])},
        "legBackNear": {"rotate": keys([(0, -95), (3.2, -95)])},
        "legBackFar": {"rotate": keys([(0, -90), (3.2, -90)])},
        "pawBackNear": {"rotate": keys([(0, 150), (3.2, 150)])},
        "pawBackFar": {"rotate": keys([(0, 150), (3.2, 150)])},
    }
    return {"duration": d, "bones": folded, "slots": {"eye": {"attachment": [{"time": 0, "name": "shut"}]}}}


def dog_sit():
    # From standing onto the haunches, then lying down: it ends as sleep begins.
    d = 0.8
    return {"duration": d, "bones": {
        "body": {"translate": xy_keys([(0, 0, 0), (0.4, 0, -0.14), (0.8, 0, -0.38)]), "rotate": keys([(0, 0), (0.4, 18), (0.8, 0)])},
        "hips": {"rotate": keys([(0, 0), (0.8, 0)])},
        "neck": {"rotate": keys([(0, 0), (0.4, -10), (0.8, -60)])},
        "head": {"rotate": keys([(0, 0), (0.4, -10), (0.8, 30)])},
        "legBackNear": {"rotate": keys([(0, 0), (0.4, -70), (0.8, -95)])},
        "legBackFar": {"rotate": keys([(0, 0), (0.4, -65), (0.8, -90)])},
        "pawBackNear": {"rotate": keys([(0, 0), (0.4, 120), (0.8, 150)])},
        "pawBackFar": {"rotate": keys([(0, 0), (0.4, 120), (0.8, 150)])},
        "legFrontNear": {"rotate": keys([(0, 0), (0.5, -10), (0.8, -80)])},
        "legFrontFar": {"rotate": keys([(0, 0), (0.5, -8), (0.8, -75)])},
        "tail": {"rotate": keys([(0, 0), (0.8, -70)])},
        "ear": {"rotate": keys([(0, 0), (0.8, -50)])},
    }, "slots": {"eye": {"attachment": [{"time": 0, "name": "eye"}, {"time": 0.7, "name": "shut"}]}}}


def dog_wake():
    # The head jerks up out of sleep, the ears stand, the lip curls.
    d = 0.6
    return {"duration": d, "bones": {
        "body": {"translate": xy_keys([(0, 0, -0.38), (0.15, 0, -0.37, SNAP), (0.6, 0, 0, SETTLE)])},
        "neck": {"rotate": keys([(0, -60), (0.12, -58, SNAP), (0.22, 10, SETTLE), (0.6, 0)])},
        "head": {"rotate": keys([(0, 30), (0.22, -5, SETTLE), (0.6, 0)])},
        "ear": {"rotate": keys([(0, -50), (0.2, 15, SETTLE), (0.6, 0)])},
        "jaw": {"rotate": keys([(0, 0), (0.3, 0), (0.4, -12), (0.6, -4)])},
        "legFrontNear": {"rotate": keys([(0, -80), (0.6, 0)])},
        "legFrontFar": {"rotate": keys([(0, -75), (0.6, 0)])},
        "legBackNear": {"rotate": keys([(0, -95), (0.6, 0)])},
        "legBackFar": {"rotate": keys([(0, -90), (0.6, 0)])},
        "pawBackNear": {"rotate": keys([(0, 150), (0.6, 0)])},
        "pawBackFar": {"rotate": keys([(0, 150), (0.6, 0)])},
        "tail": {"rotate": keys([(0, -70), (0.6, 0)])},
    }, "slots": {"eye": {"attachment": [{"time": 0, "name": "shut"}, {"time": 0.1, "name": "eye"}]}}}


def dog_run():
    bones = dog_gait(0.42, 42, 30, 0.06, 5, 5)
    bones["jaw"] = {"rotate": keys([(0, -14), (0.21, -8), (0.42, -14)])}
    return {"duration": 0.42, "bones": bones, "slots": EYES_OPEN}


def dog_trot():
    bones = dog_gait(0.9, 22, 14, 0.025, 3, 2)
    bones["neck"] = {"rotate": wave(0.9, -18, 3, 0.1)}
    bones["tail"] = {"rotate": wave(0.9, -35, 5, 0.4)}
    return {"duration": 0.9, "bones": bones, "slots": EYES_OPEN}


def dog_barking():
    # Braced on its front legs, head thrown forward and up with each bark, twice a second.
    d = 0.5
    return {"duration": d, "bones": {
        "body": {"translate": xy_keys([(0, 0, -0.02), (0.1, -0.03, 0.02, SETTLE), (0.5, 0, -0.02)]), "rotate": keys([(0, -6), (0.1, -9), (0.5, -6)])},
        "neck": {"rotate": keys([(0, 12), (0.08, 28, SETTLE), (0.3, 14), (0.5, 12)])},
        "head": {"rotate": keys([(0, -6), (0.08, -18, SETTLE), (0.3, -8), (0.5, -6)])},
        "jaw": {"rotate": keys([(0, -4), (0.06, -32, SETTLE), (0.22, -6), (0.5, -4)])},
        "ear": {"rotate": keys([(0, -30), (0.1, -40), (0.5, -30)])},
        "legFrontNear": {"rotate": keys([(0, -14), (0.5, -14)])},
        "legFrontFar": {"rotate": keys([(0, -10), (0.5, -10)])},
        "legBackNear": {"rotate": keys([(0, 12), (0.5, 12)])},
        "legBackFar": {"rotate": keys([(0, 8), (0.5, 8)])},
        "tail": {"rotate": keys([(0, 25), (0.1, 35), (0.5, 25)])},
    }, "slots": EYES_OPEN}


def dog_kill():
    # The lunge up at the throat, then the bite held and shaken; it ends on the body.
    d = 1.4
    return {"duration": d, "bones": {
        "body": {"translate": xy_keys([(0, 0, 0), (0.15, -0.1, 0.05, SNAP), (0.3, -0.35, 0.45, SETTLE), (0.7, -0.3, 0.4), (1.1, -0.25, 0.1), (1.4, -0.2, 0.0)]),
                 "rotate": keys([(0, 0), (0.3, -35, SETTLE), (0.7, -30), (1.1, -10), (1.4, -5)])},
        "neck": {"rotate": keys([(0, 0), (0.3, 25), (0.45, 10), (0.6, 30), (0.75, 8), (0.9, 28), (1.4, 10)])},
        "head": {"rotate": keys([(0, 0), (0.3, -10), (0.45, 12), (0.6, -12), (0.75, 14), (0.9, -10), (1.4, 0)])},
        "jaw": {"rotate": keys([(0, -5), (0.2, -40, SNAP), (0.3, -6, SETTLE), (1.4, -6)])},
        "legFrontNear": {"rotate": keys([(0, 0), (0.3, -70), (1.1, -40), (1.4, -10)])},
        "legFrontFar": {"rotate": keys([(0, 0), (0.3, -60), (1.1, -35), (1.4, -5)])},
        "legBackNear": {"rotate": keys([(0, 0), (0.3, 30), (1.4, 10)])},
        "legBackFar": {"rotate": keys([(0, 0), (0.3, 25), (1.4, 8)])},
        "tail": {"rotate": keys([(0, 0), (0.3, 30), (1.4, 10)])},
        "ear": {"rotate": keys([(0, 0), (0.3, -45), (1.4, -30)])},
    }, "slots": EYES_OPEN}


def dog():
    return {
        "name": "Dog",
        "defaultMix": 0.15,
        "bones": DOG_BONES,
        "slots": DOG_SLOTS,
        "animations": {"idle": dog_idle(), "sleep": dog_sleep(), "sit": dog_sit(), "wake": dog_wake(), "run": dog_run(),
                       "barking": dog_barking(), "kill2": dog_kill(), "trot": dog_trot()},
        "mixes": [
            {"from": "sleep", "to": "run", "duration": 0.3},
            {"from": "run", "to": "barking", "duration": 0.1},
            {"from": "barking", "to": "run", "duration": 0.1},
            {"from": "run", "to": "kill2", "duration": 0.05},
            {"from": "sit", "to": "sleep", "duration": 0.2},
        ],
    }


# ---- the vampire -------------------------------------------------------------------------------

V_CLOAK = "#09080B"
V_LINING = "#3B0A10"
V_PALE = "#D9D6CF"
V_SHADE = "#A8A49E"
V_EYE = "#B3261E"
V_HAIR = "#050506"

VAMPIRE_BONES = [
    {"name": "root"},
    {"name": "hips", "parent": "root", "y": 1.05},
    {"name": "torso", "parent": "hips", "y": 0.05},
    {"name": "neck", "parent": "torso", "y": 0.82},
    {"name": "head", "parent": "neck", "y": 0.08},
    {"name": "cloakBack", "parent": "torso", "x": -0.1, "y": 0.78},
    {"name": "cloakHem", "parent": "hips", "x": -0.05, "y": -0.5},
    {"name": "thighBack", "parent": "hips", "x": -0.03},
    {"name": "shinBack", "parent": "thighBack", "y": -0.52},
    {"name": "thighFront", "parent": "hips", "x": 0.03},
    {"name": "shinFront", "parent": "thighFront", "y": -0.52},
    {"name": "armBack", "parent": "torso", "x": -0.02, "y": 0.74, "rotation": -6},
    {"name": "forearmBack", "parent": "armBack", "y": -0.42},
    {"name": "handBack", "parent": "forearmBack", "y": -0.4},
    {"name": "armFront", "parent": "torso", "x": 0.04, "y": 0.74, "rotation": 6},
    {"name": "forearmFront", "parent": "armFront", "y": -0.42},
    {"name": "handFront", "parent": "forearmFront", "y": -0.4},
]


def claw(color):
    # Long bony fingers, curled, with pointed nails.
    return polygon([(-0.045, 0.03), (0.05, 0.03), (0.06, -0.1), (0.09, -0.26), (0.07, -0.28), (0.035, -0.14), (0.02, -0.3),
                    (0.0, -0.3), (-0.005, -0.15), (-0.03, -0.27), (-0.05, -0.26), (-0.05, -0.1)], color)


VAMPIRE_SLOTS = [
    {"name": "cloakBack", "bone": "cloakBack", "color": V_CLOAK, "attachment": "cloak",
     "attachments": {"cloak": polygon([(0.05, 0.05), (0.12, -0.2), (0.1, -0.9), (0.05, -1.7), (-0.25, -1.72), (-0.32, -1.2), (-0.2, -0.5), (-0.08, 0.0)])}},
    {"name": "lining", "bone": "cloakBack", "color": V_LINING, "attachment": "lining",
     "attachments": {"lining": polygon([(0.06, -0.1), (0.09, -0.9), (0.03, -1.6), (-0.05, -1.6), (-0.02, -0.9), (0.0, -0.2)])}},
    {"name": "thighBack", "bone": "thighBack", "color": V_CLOAK, "attachment": "leg", "attachments": {"leg": capsule(0.1, 0.56, -0.25)}},
    {"name": "shinBack", "bone": "shinBack", "color": V_CLOAK, "attachment": "leg", "attachments": {"leg": capsule(0.085, 0.56, -0.25)}},
    {"name": "armBack", "bone": "armBack", "color": V_CLOAK, "attachment": "arm", "attachments": {"arm": capsule(0.08, 0.46, -0.2)}},
    {"name": "forearmBack", "bone": "forearmBack", "color": V_CLOAK, "attachment": "arm", "attachments": {"arm": capsule(0.07, 0.44, -0.19)}},
    {"name": "handBack", "bone": "handBack", "attachment": "hand", "attachments": {"hand": claw(V_SHADE)}},
    {"name": "thighFront", "bone": "thighFront", "color": V_CLOAK, "attachment": "leg", "attachments": {"leg": capsule(0.11, 0.56, -0.25)}},
    {"name": "shinFront", "bone": "shinFront", "color": V_CLOAK, "attachment": "leg", "attachments": {"leg": capsule(0.09, 0.56, -0.25)}},
    {"name": "body", "bone": "torso", "color": V_CLOAK, "attachment": "body",
     "attachments": {"body": polygon([(-0.13, 0.84), (0.12, 0.84), (0.16, 0.7), (0.14, 0.3), (0.12, -0.1), (-0.16, -0.1), (-0.17, 0.3), (-0.18, 0.7)])}},
    {"name": "cloakHem", "bone": "cloakHem", "color": V_CLOAK, "attachment": "hem",
     "attachments": {"hem": polygon([(-0.14, 0.5), (0.14, 0.5), (0.22, -0.2), (0.26, -0.55), (0.1, -0.5), (-0.05, -0.57), (-0.22, -0.52), (-0.2, -0.2)])}},
    {"name": "neck", "bone": "neck", "color": V_SHADE, "attachment": "neck", "attachments": {"neck": capsule(0.07, 0.14, 0.02)}},
    {"name": "face", "bone": "head", "color": V_PALE, "attachment": "face",
     "attachments": {"face": polygon([(-0.08, 0.32), (0.06, 0.33), (0.11, 0.24), (0.13, 0.14), (0.1, 0.04), (0.06, -0.04), (0.0, -0.06), (-0.07, 0.02), (-0.1, 0.16)])}},
    {"name": "hair", "bone": "head", "color": V_HAIR, "attachment": "hair",
     "attachments": {"hair": polygon([(-0.11, 0.18), (-0.1, 0.32), (-0.02, 0.37), (0.08, 0.35), (0.12, 0.27), (0.06, 0.3), (0.02, 0.25), (-0.04, 0.3), (-0.07, 0.2)])}},
    {"name": "cheek", "bone": "head", "color": V_SHADE, "attachment": "hollow",
     "attachments": {"hollow": polygon([(0.02, 0.1), (0.08, 0.1), (0.06, 0.03), (0.01, 0.04)])}},
    {"name": "eye", "bone": "head", "attachment": "eye", "attachments": {
        "eye": ellipse(0.035, 0.02, 0.075, 0.19, V_EYE),
        "wide": ellipse(0.045, 0.032, 0.075, 0.19, "#E0392C")}},
    {"name": "mouth", "bone": "head", "attachment": "shut", "attachments": {
        "shut": polygon([(0.03, 0.04), (0.09, 0.045), (0.09, 0.035), (0.03, 0.03)], "#2A0B0C"),
        "fangs": polygon([(0.02, 0.06), (0.1, 0.06), (0.1, -0.01), (0.085, 0.0), (0.078, 0.03), (0.07, 0.0), (0.04, 0.0), (0.033, 0.03), (0.025, -0.01)], "#1A0506")}},
    # The high collar stands up behind the head.
    {"name": "collar", "bone": "neck", "color": V_CLOAK, "attachment": "collar",
     "attachments": {"collar": polygon([(-0.05, -0.05), (-0.2, 0.32), (-0.12, 0.42), (-0.02, 0.12), (0.04, -0.05)])}},
    {"name": "armFront", "bone": "armFront", "color": V_CLOAK, "attachment": "arm", "attachments": {"arm": capsule(0.09, 0.46, -0.2)}},
    {"name": "forearmFront", "bone": "forearmFront", "color": V_CLOAK, "attachment": "arm", "attachments": {"arm": capsule(0.08, 0.44, -0.19)}},
    {"name": "handFront", "bone": "handFront", "attachment": "hand", "attachments": {"hand": claw(V_PALE)}},
]


def vampire_idle():
    # Rigid; the head tilts slowly one way, listening, and snaps back.
    d = 4.0
    return {"duration": d, "bones": {
        "hips": {"translate": bob(d, 0, 0.008, 1)},
        "head": {"rotate": keys([(0, 0), (1.8, -12), (2.8, -14), (2.9, 3, SETTLE), (4.0, 0)])},
        "neck": {"rotate": keys([(0, 0), (1.8, -4), (2.9, 1, SETTLE), (4.0, 0)])},
        "cloakBack": {"rotate": wave(d, 0, 1.5, 0.2)},
        "cloakHem": {"rotate": wave(d, 0, 1.5, 0.4)},
        "armFront": {"rotate": wave(d, 4, 1.5, 0.1)},
        "forearmFront": {"rotate": wave(d, 10, 3, 0.3)},
        "handFront": {"rotate": keys([(0, 20), (2.8, 25), (2.9, 45, SETTLE), (4.0, 20)])},
        "armBack": {"rotate": wave(d, -2, 1.5, 0.6)},
        "forearmBack": {"rotate": wave(d, 8, 2, 0.7)},
    }, "slots": {"eye": {"attachment": [{"time": 0, "name": "eye"}, {"time": 2.9, "name": "wide"}, {"time": 3.4, "name": "eye"}]}}}


def stride(d, swing, knee, lean, bob_amp, arm, cloak):
    return {
        "hips": {"translate": bob(d, 0, bob_amp, 2, 0.25)},
        "torso": {"rotate": wave(d, -lean, 1.5, 0.0, 8, 2)},
        "thighFront": {"rotate": wave(d, 0, swing, 0.0)},
        "thighBack": {"rotate": wave(d, 0, swing, 0.5)},
        "shinFront": {"rotate": wave(d, -knee, knee, 0.15)},
        "shinBack": {"rotate": wave(d, -knee, knee, 0.65)},
        "armFront": {"rotate": wave(d, arm[0], arm[1], 0.5)},
        "armBack": {"rotate": wave(d, arm[0], arm[1], 0.0)},
        "forearmFront": {"rotate": wave(d, 25, 6, 0.6)},
        "forearmBack": {"rotate": wave(d, 20, 6, 0.1)},
        "handFront": {"rotate": wave(d, 30, 8, 0.7)},
        "cloakBack": {"rotate": wave(d, cloak, cloak * 0.4, 0.3, 8, 2)},
        "cloakHem": {"rotate": wave(d, cloak * 0.5, cloak * 0.3, 0.4, 8, 2)},
        "head": {"rotate": wave(d, lean * 0.3, 2, 0.2, 8, 2)},
    }


def vampire_walk():
    return {"duration": 2.0, "bones": stride(2.0, 18, 18, 4, 0.02, (10, 6), 6)}


def vampire_run():
    bones = stride(0.6, 40, 40, 22, 0.05, (40, 30), 30)
    return {"duration": 0.6, "bones": bones,
            "slots": {"eye": {"attachment": [{"time": 0, "name": "wide"}]}, "mouth": {"attachment": [{"time": 0, "name": "fangs"}]}}}


def vampire_kill():
    # The cloak flung wide, both claws up, the lunge and the bite.
    d = 1.2
    return {"duration": d, "bones": {
        "hips": {"translate": xy_keys([(0, 0, 0), (0.25, -0.05, -0.05, SNAP), (0.45, 0.35, 0.05, SETTLE), (1.2, 0.3, -0.05)])},
        "torso": {"rotate": keys([(0, 0), (0.25, 8), (0.45, -25, SETTLE), (1.2, -30)])},
        "head": {"rotate": keys([(0, 0), (0.25, 10), (0.45, -20, SETTLE), (0.8, -28), (1.2, -25)])},
        "cloakBack": {"rotate": keys([(0, 0), (0.25, 40, SETTLE), (0.6, 55), (1.2, 30)])},
        "armFront": {"rotate": keys([(0, 0), (0.25, 120, SETTLE), (0.45, 80), (1.2, 70)])},
        "armBack": {"rotate": keys([(0, 0), (0.25, 110, SETTLE), (0.45, 70), (1.2, 60)])},
        "forearmFront": {"rotate": keys([(0, 10), (0.25, 30), (1.2, 40)])},
        "forearmBack": {"rotate": keys([(0, 10), (0.25, 30), (1.2, 40)])},
        "thighFront": {"rotate": keys([(0, 0), (0.45, 30), (1.2, 25)])},
        "thighBack": {"rotate": keys([(0, 0), (0.45, -25), (1.2, -20)])},
    }, "slots": {"eye": {"attachment": [{"time": 0, "name": "wide"}]},
                 "mouth": {"attachment": [{"time": 0, "name": "shut"}, {"time": 0.2, "name": "fangs"}]}}}


def vampire():
    return {
        "name": "Vampire",
        "defaultMix": 0.3,
        "bones": VAMPIRE_BONES,
        "slots": VAMPIRE_SLOTS,
        "animations": {"idle": vampire_idle(), "animation": vampire_walk(), "run": vampire_run(), "kill": vampire_kill()},
        "mixes": [{"from": "animation", "to": "run", "duration": 0.12}, {"from": "idle", "to": "run", "duration": 0.12}],
    }


def main():
    write("Dog", dog())
    write("Vampire", vampire())


if __name__ == "__main__":
    main()
