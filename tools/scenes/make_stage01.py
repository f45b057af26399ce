#!/usr/bin/env python3
"""Writes content/scenes/Stage01.json: the first stretch of the hospital, a long corridor in sick
green-grey. Flat floor, a ramp to a raised platform whose rim drops back to the floor, a mud patch that
slows the walk, lamps that hum and one that fails, and walls at both ends. Then the jumps: a pit to jump
over, a low duct hung with live wires over a second pit (only a short jump clears it), a ledge that only a
full jump reaches, a stairwell up to a catwalk with a deadly shaft to jump across, and a way down in drops
of heavy, soft and heavy height. The stage around them: the managers and the fade cover, a checkpoint on
the platform before a ceiling piece that falls on a walker (a runner gets past), a checkpoint before the
stairwell, a door that bursts open as a scare with the jumpscare checkpoint after it, and the way out to the
next stage at the far end. The story and the lessons: the character's first thoughts where it wakes, a
clue before the first pit and one before the full-jump ledge, and a torn notice on the wall behind the
start for whoever looks back.

The layout (floors and pits, the ramp, the walls, the steps and catwalks, the depth layers, the checkpoints,
the single trigger volumes, and the pieces of several parts: the corridor wall, the doors, the lamps, the set
dressing, the exit sign, the mud and the live wires) is the Tiled map content/maps/Stage01.tmx; this file
writes what the map does not hold: the logic, the player, the story and the pieces the logic drives."""
import json
import os

import dressing
import lookkit as look
import scenekit as kit
from scenekit import shape, death_hooks

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage01.json")

RIGHT_END = 86.0
# Pits in the floor: (left edge, right edge, bottom). A pit's bottom is a soft drop, jumpable out of.
PITS = [(6.5, 8.7, -1.5), (35.5, 37.1, -1.5)]
# Stepped blocks (left, right, top): the full-jump ledge and the stairwell.
LEDGE_TOP = 1.8
STEPS = [(42.0, 48.0, LEDGE_TOP), (48.0, 50.0, 3.3), (50.0, 52.0, 4.8), (52.0, 54.0, 6.3)]
WALL_LOW = [0.085, 0.105, 0.09, 1]
TRIM = [0.16, 0.2, 0.17, 1]
DOOR = [0.04, 0.045, 0.043, 1]
PANE = [0.42, 0.55, 0.46, 1]


# Where a death sends the player: the respawn decision after the cover is fully dark, and the cover.
DEATH_WAIT = 2.0
HEIGHT_DEATH_WAIT = 3.0


def anim(name, loop):
    return [
        {"target": "Figure", "component": "SkeletonAnimation", "method": "set_Loop", "arg": loop},
        {"target": "Figure", "component": "SkeletonAnimation", "method": "set_AnimationName", "arg": name},
    ]


def player():
    # The prefab's hooks stay; the stage adds what a death does here. A hook listed again replaces the
    # prefab's, so the height death repeats its animation and dust.
    height_death = [{"target": "Player/" + c["target"], **{k: v for k, v in c.items() if k != "target"}}
                    for c in anim("death_height", False)]
    height_death.append({"target": "Player/Landing Dust", "component": "ParticleSystem", "method": "Emit", "arg": 24})
    return {"prefab": "Player", "transform": {"position": [SPAWN_X, 0, 0]}, "components": [
        {"type": "PlayerDeadByTrigger", "OnDeadTriggeredByObject": death_hooks(DEATH_WAIT)},
        {"type": "PlayerLanding", "OnDeadByHeight": height_death + death_hooks(HEIGHT_DEATH_WAIT)},
    ]}


DEBRIS_X, DEBRIS_Y, DEBRIS_FLOOR = 27.3, 4.2, 0.17


def debris():
    """A ceiling panel over the corridor past the platform. It creaks and lets go as the player steps off
    the rim, and comes down where a player who keeps going will be: the creak is the warning to stop."""
    return [
        {"name": "Falling Panel", "transform": {"position": [DEBRIS_X, DEBRIS_Y, 0]}, "components": [
            {"type": "FallingDebris", "floorY": DEBRIS_FLOOR, "gravity": 22,
             "killObject": {"ref": "Falling Panel/Kill Trigger"},
             "OnDrop": [{"target": "Falling Panel/Creak", "component": "AudioSource", "method": "Play"}],
             "OnLanded": [
                 {"target": "Falling Panel/Crash", "component": "AudioSource", "method": "Play"},
                 {"target": "Falling Panel/Rubble Dust", "component": "ParticleSystem", "method": "Emit", "arg": 26}]},
            # A death after the checkpoint puts the panel back up, so the next try meets it again.
            {"type": "SaveTarget", "id": "ceiling_panel", "isSetActive": True, "isNeedToSaveTransform": False,
             "isAfterInteractedNormal": True,
             "afterEventSetNormal": [{"target": "Falling Panel", "component": "FallingDebris", "method": "ResetDebris"}]},
        ], "children": [
            shape("Slab", [0, 0, 0], [1.5, 0.34], [0.1, 0.115, 0.105, 1], layer="Default", order=5),
            shape("Slab Edge", [0, 0.15, 0], [1.5, 0.05], [0.3, 0.34, 0.3, 1], layer="Default", order=6, lit=False),
            shape("Slab Underside", [0, -0.15, 0], [1.5, 0.04], [0.24, 0.27, 0.24, 1], layer="Default", order=6, lit=False),
            shape("Rebar", [0.45, -0.18, 0], [0.04, 0.3], [0.3, 0.22, 0.16, 1], layer="Default", order=6, rot=12),
            {"prefab": "KillTrigger", "components": [{"type": "BoxCollider", "size": [1.2, 0.4, 4]}]},
            {"name": "Creak", "components": [
                {"type": "AudioSource", "clip": "sounds/ceiling_creak.wav", "outputAudioMixerGroup": "Effects", "playOnAwake": False, "volume": 0.85}]},
            {"name": "Crash", "components": [
                {"type": "AudioSource", "clip": "sounds/debris_crash.wav", "outputAudioMixerGroup": "Effects", "playOnAwake": False, "volume": 0.9}]},
            {"name": "Rubble Dust", "transform": {"position": [0, -0.1, -0.2]}, "components": [
                {"type": "ParticleSystem", "playOnAwake": False, "looping": False, "rateOverTime": 0, "startLifetime": 1.1, "startSpeed": 1.6,
                 "startSize": 0.09, "shapeAngle": 70, "shapeRadius": 0.7, "gravityModifier": 0.3,
                 "startColor": [0.55, 0.6, 0.55, 0.6], "endColor": [0.5, 0.55, 0.5, 0], "sortingLayerName": "Foreground", "randomSeed": 21}]},
        ]},
    ]


SCARE_DOOR_X = 79.0


def scare_door():
    """Door 105 bursts open as the player reaches it: two pale eyes in the dark room behind. The jumpscare
    checkpoint just past it writes the stage with the door open."""
    hinge = SCARE_DOOR_X - 0.65
    return [
        {"name": "Scare Door", "transform": {"position": [SCARE_DOOR_X, 0, 0]}, "children": [
            shape("Frame", [0, 1.35, 0], [1.6, 2.8], WALL_LOW, order=2),
            shape("Dark Room", [0, 1.3, 0], [1.3, 2.6], [0.004, 0.005, 0.004, 1], order=3, lit=False),
            {"name": "Eyes", "active": False, "transform": {"position": [0.15, 1.75, 0]}, "children": [
                shape("Eye L", [-0.1, 0, 0], [0.07, 0.035], [0.85, 0.9, 0.8, 1], order=4, kind="Ellipse", lit=False),
                shape("Eye R", [0.1, 0.01, 0], [0.07, 0.035], [0.85, 0.9, 0.8, 1], order=4, kind="Ellipse", lit=False)]},
            {"name": "Number", "transform": {"position": [0, 2.95, 0]}, "components": [
                {"type": "WorldText", "text": "105", "size": 0.22, "color": [0.5, 0.58, 0.5, 0.7], "sortingLayerName": "Background", "sortingOrder": 5}]},
        ]},
        {"name": "Scare Leaf", "transform": {"position": [hinge, 0, -0.01]}, "components": [
            {"type": "DoorSlam", "openAngle": 78, "openTime": 0.16, "saveTarget": {"ref": "Scare Leaf", "component": "SaveTarget"},
             "OnSlam": [
                 {"target": "Scare Door/Eyes", "component": "GameObject", "method": "SetActive", "arg": True},
                 {"target": "Scare Leaf/Sting", "component": "AudioSource", "method": "Play"}]},
            {"type": "SaveTarget", "id": "door_105", "isSetActive": True, "isNeedToSaveTransform": True,
             "thisTransform": {"ref": "Scare Leaf", "component": "Transform"},
             "afterEventSetJumpscare": [{"target": "Scare Leaf", "component": "DoorSlam", "method": "SetOpen"}]},
        ], "children": [
            shape("Leaf", [0.65, 1.3, 0], [1.3, 2.6], DOOR, order=4),
            shape("Pane", [0.9, 1.9, 0], [0.36, 0.5], PANE, order=5, lit=False),
            shape("Handle", [0.2, 1.2, 0], [0.12, 0.05], TRIM, order=5),
            {"name": "Sting", "components": [
                {"type": "AudioSource", "clip": "sounds/sting_door.wav", "outputAudioMixerGroup": "Effects", "playOnAwake": False, "volume": 1}]},
        ]},
    ]


SPAWN_X = -4.0
NOTICE_X = -7.0
MEMORY_X = -8.6


def story():
    """The dialogue box and the information panel, the first thoughts where the character wakes, and the
    torn notice pinned to the wall behind the start."""
    notice_text = ("NOTICE TO ALL STAFF\n"
                   "Ward 3 is closed until further notice. Patients are not to be left alone after the lights "
                   "go out. If a patient asks who is standing at the end of the corridor, do not look. Tell them "
                   "it is the night nur")
    return [
        {"prefab": "DialogueBox"},
        {"prefab": "InformationPanel"},
        {"name": "Torn Notice", "transform": {"position": [NOTICE_X, 1.55, 0.5]}, "children": [
            shape("Paper", [0, 0, 0], [0.42, 0.5], [0.36, 0.35, 0.28, 1], order=3),
            shape("Torn Corner", [0.13, -0.2, 0], [0.2, 0.16], WALL_LOW, order=4, rot=-28),
            shape("Cross", [0, 0.15, 0], [0.08, 0.08], [0.35, 0.08, 0.07, 1], order=4),
            shape("Pin", [0, 0.24, 0], [0.04, 0.04], [0.6, 0.6, 0.55, 1], order=5, kind="Ellipse", lit=False)]},
    ]


def clue(name, x, width, dialogue, interval):
    """A bubble that shows while the player stands before what it teaches; its lines run by themselves."""
    return {"prefab": "ClueBubble", "name": name, "transform": {"position": [x, 0, 0]}, "components": [
        {"type": "BoxCollider", "size": [width, 2.4, 4]},
        {"type": "TriggerClue",
         "onShowEvent": [kit.call(name, "TriggerClueDialogue", "ResetDialogue"), kit.call(name, "TriggerClueDialogue", "UpdateDialogue")]},
        {"type": "TriggerClueDialogue", "dialogueTriggerState": "Auto", "dialogue": dialogue,
         "triggerClue": {"ref": name, "component": "TriggerClue"},
         "dialogueText": {"ref": name + "/Bubble/Panel/Text", "component": "Text"}, "updateInterval": interval, "pressTimeOff": 0.5}]}


def clues():
    return [
        clue("Clue Jump", PITS[0][0] - 1.3, 2.2, "assets/dialogues/Stage01_PitClue", 2.5),
        clue("Clue Ledge", STEPS[0][0] - 2.4, 3.0, "assets/dialogues/Stage01_LedgeClue", 3.0),
    ]


def main():
    objects = kit.stage_frame(
        {"ambient": [0.15, 0.19, 0.16, 1], "skyTop": [0.02, 0.035, 0.03, 1], "skyBottom": [0.1, 0.13, 0.11, 1],
         "fogColor": [0.48, 0.58, 0.5, 1], "fogDensity": 0.42}, -4) + [
        # The layout: floors, pits, the ramp, walls, steps, the depth layers and the dressing that is not grouped.
        {"map": "Stage01"},
        # The map cannot scale a drawing, so the small cobweb over the scare door stays here.
        dressing.prop("Cobweb Door", "shared/cobweb_right.svg", 80.0, 2.9, anchor="top_right", layer="Background", order=5, scale=0.6),
        player(),
    ] + story() + clues() + debris() + scare_door() + [
        # The way out plays a short cutscene of the ward behind (a long press skips it), then the fade.
        kit.stage_exit(RIGHT_END - 1.2, delay=0.0, video="videos/stage01_exit.avi"),
        kit.video_panel(),
        # Behind the start, past the torn notice: a memory for whoever turns back.
    ] + kit.memory("memory_stage01", MEMORY_X, "videos/stage01_memory.avi", "assets/dialogues/Stage01_Memory") + [
        {"name": "Sounds", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_hum.wav", "outputAudioMixerGroup": "Ambience", "loop": True, "playOnAwake": True, "volume": 0.45, "pitch": 0.8}]},
        kit.pause_menu(),
    ]
    look.dress(objects, "hospital")
    with open(OUT, "w") as f:
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")
    # The demo build's copy of this stage.
    kit.write_scene("Orvane_Stage01", kit.demo_stage(objects, "Orvane_Stage01", "Stage 1: The Corridor"))


if __name__ == "__main__":
    main()
