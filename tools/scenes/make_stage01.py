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

The layout (floors and pits, the ramp, the walls, the steps and catwalks, the depth layers, the checkpoints and
the single trigger volumes) is the Tiled map
content/maps/Stage01.tmx; this file writes what the map does not hold: the logic, the player, and the pieces
built of several parts (doors, lamps, the corridor wall, the props, the wires)."""
import json
import os

import dressing
import lookkit as look
import scenekit as kit
from scenekit import shape, death_hooks

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage01.json")

LEFT_END, RIGHT_END = -10.0, 86.0
# Pits in the floor: (left edge, right edge, bottom). A pit's bottom is a soft drop, jumpable out of.
PITS = [(6.5, 8.7, -1.5), (35.5, 37.1, -1.5)]
# The duct over the second pit: the wires hang this low, so a full jump touches them and a short one does not.
DUCT = (34.0, 38.6)
WIRES_BOTTOM = 3.1
# Stepped blocks (left, right, top): the full-jump ledge and the stairwell.
LEDGE_TOP = 1.8
STEPS = [(42.0, 48.0, LEDGE_TOP), (48.0, 50.0, 3.3), (50.0, 52.0, 4.8), (52.0, 54.0, 6.3)]
WALL = [0.11, 0.14, 0.12, 1]
WALL_LOW = [0.085, 0.105, 0.09, 1]
TRIM = [0.16, 0.2, 0.17, 1]
SOLID = [0.045, 0.05, 0.048, 1]
DOOR = [0.04, 0.045, 0.043, 1]
PANE = [0.42, 0.55, 0.46, 1]
TUBE = [0.85, 1.0, 0.88, 1]
LAMP = [0.72, 0.95, 0.78, 1]
# Windows onto the courtyard along the corridor (centre, width), clear of the doors.
CORRIDOR_WINDOWS = [(-3.0, 2.0), (6.2, 2.0), (14.5, 2.2), (21.5, 2.2), (30.5, 2.0), (39.0, 2.0), (47.5, 2.4), (56.0, 2.4), (64.0, 2.4)]


def door(i, x):
    return {"name": f"Door {i}", "transform": {"position": [x, 0, 0]}, "children": [
        shape("Frame", [0, 1.35, 0], [1.6, 2.8], WALL_LOW, order=2),
        shape("Leaf", [0, 1.3, 0], [1.3, 2.6], DOOR, order=3),
        shape("Pane", [0.25, 1.9, 0], [0.36, 0.5], PANE, order=4, lit=False),
        shape("Handle", [-0.45, 1.2, 0], [0.12, 0.05], TRIM, order=4),
        {"name": "Number", "transform": {"position": [0, 2.95, 0]}, "components": [
            {"type": "WorldText", "text": str(101 + i), "size": 0.22, "color": [0.5, 0.58, 0.5, 0.7], "sortingLayerName": "Background", "sortingOrder": 5}]},
    ]}


def lamp(i, x, flicker=False, dead=False):
    glow = {"type": "Light2D", "color": LAMP, "intensity": 0 if dead else 1.25, "pointLightInnerRadius": 0.4, "pointLightOuterRadius": 5.2}
    bulb = {"name": "Tube", "transform": {"position": [0, 0, 0]}, "components": [
        {"type": "ShapeRenderer", "size": [1.3, 0.09], "color": [0.25, 0.3, 0.26, 1] if dead else TUBE, "lit": dead, "sortingLayerName": "Background", "sortingOrder": 6},
        glow,
    ]}
    if flicker:
        bulb["components"].append({"type": "LightFlicker", "baseIntensity": 1.25, "wobble": 0.2, "dropoutsPerSecond": 1.4, "dropoutSeconds": 0.12, "seed": 11 + i})
    return {"name": f"Lamp {i}", "transform": {"position": [x, 4.05, 0]}, "children": [
        shape("Housing", [0, 0.1, 0], [1.5, 0.12], SOLID, order=5),
        bulb,
    ]}


def live_wires():
    """The wires sagging under the duct over the second pit."""
    a, b = DUCT
    return {"name": "Live Wires", "transform": {"position": [(a + b) / 2, WIRES_BOTTOM + 0.12, 0]}, "children": [
        shape(f"Wire {i}", [round(-1.9 + 0.42 * i, 3), 0.0 - 0.05 * (i % 3), 0], [0.045, 0.3 + 0.08 * (i % 3)], [0.62, 0.66, 0.34, 1], layer="Default", order=4, lit=False)
        for i in range(10)
    ] + [
        # Each wire's stripped end glows where it arcs.
        shape(f"Wire End {i}", [round(-1.9 + 0.42 * i, 3), round(-0.15 - 0.09 * (i % 3), 3), 0], [0.09, 0.09], [1.0, 0.95, 0.65, 1], layer="Default", order=5, kind="Ellipse", lit=False)
        for i in range(0, 10, 3)
    ] + [
        {"name": "Sparks", "transform": {"position": [0, -0.1, 0]}, "components": [
            {"type": "ParticleSystem", "rateOverTime": 14, "startLifetime": 0.35, "startSpeed": 1.6, "startSize": 0.06, "shapeAngle": 60, "shapeRadius": 2, "gravityModifier": 0.6,
             "startColor": [1.0, 0.95, 0.6, 1], "endColor": [1.0, 0.6, 0.2, 0], "lit": False, "sortingLayerName": "Default", "sortingOrder": 5, "randomSeed": 9}]},
        # The arcing throws a jittering light on the duct and the floor; it dips about once a second, never in bursts.
        {"name": "Glow", "components": [{"type": "Light2D", "color": [0.9, 0.95, 0.55, 1], "intensity": 1.1, "pointLightInnerRadius": 0.3, "pointLightOuterRadius": 3.4},
                                        {"type": "LightFlicker", "baseIntensity": 1.1, "wobble": 0.35, "dropoutsPerSecond": 1.2, "dropoutSeconds": 0.1, "seed": 31}]},
        # Touching them kills: the player's death trigger knows this name and tag.
        {"name": "Kill Trigger", "tag": "Kill", "layer": "Trigger", "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [b - a - 0.4, 0.3, 4]}]},
    ]}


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
        {"name": "Corridor Wall", "transform": {"position": [0, 0, 4]},
         "components": [{"type": "ParallaxLayer", "factor": 0.0, "verticalFactor": 0.0}],
         "children": [
         ] + look.windowed_wall("Upper Wall", 17 - (RIGHT_END - LEFT_END + 8) / 2, 17 + (RIGHT_END - LEFT_END + 8) / 2, 2.0, 4.6, 2.3, 4.0, CORRIDOR_WINDOWS, WALL, SOLID) + [
             shape("Lower Wall", [17, 0.95, 0], [RIGHT_END - LEFT_END + 8, 1.9], WALL_LOW, order=0),
             shape("Rail", [17, 1.9, 0], [RIGHT_END - LEFT_END + 8, 0.08], TRIM, order=1),
             shape("Skirting", [17, 0.1, 0], [RIGHT_END - LEFT_END + 8, 0.2], SOLID, order=1),
             shape("Ceiling", [17, 6.3, 0], [RIGHT_END - LEFT_END + 8, 3.8], SOLID, order=1),
         ]},
        {"name": "Doors", "children": [door(i, x) for i, x in enumerate([-6.5, 2.5, 10.0, 26.5])]},
        {"name": "Lamps", "children": [
            lamp(0, -6), lamp(1, 1.5, flicker=True), lamp(2, 9), lamp(3, 17, dead=True), lamp(4, 24), lamp(5, 32, flicker=True), lamp(6, 42),
            lamp(7, 76), lamp(8, 82, flicker=True)]},
        dressing.stage01(),
        # The sign's box takes the room's light; its face and word glow over it.
        {"name": "Exit Sign", "transform": {"position": [84, 3.4, 0]}, "children": [dressing.glow("Glow", "hospital/exit_sign.svg", 0, 0, order=2)], "components": [
            {"type": "SpriteRenderer", "sprite": "art/hospital/exit_sign.svg", "sortingLayerName": "Default", "sortingOrder": 1},
            {"type": "Light2D", "color": [0.4, 0.9, 0.5, 1], "intensity": 0.7, "pointLightInnerRadius": 0.2, "pointLightOuterRadius": 2.2}]},
        {"name": "Mud", "transform": {"position": [31, 0, 0]}, "children": [
            shape("Puddle", [0, 0.02, 0], [3.2, 0.08], [0.12, 0.11, 0.07, 1], layer="Default", order=4),
            {"name": "Volume", "layer": "Trigger", "transform": {"position": [0, 0.6, 0]}, "components": [
                {"type": "BoxCollider", "isTrigger": True, "size": [3, 1.2, 4]},
                {"type": "TriggerEvents", "CompareNameObject": "Player",
                 "OnTriggerEventsEnter": [
                     {"target": "Player", "component": "PlayerMovement", "method": "EventSetSpeedWalk", "arg": 1.5},
                     {"target": "Player", "component": "PlayerMovement", "method": "EventSetSpeedRun", "arg": 2.2}],
                 "OnTriggerEventsExit": [
                     {"target": "Player", "component": "PlayerMovement", "method": "EventResetSpeedMovement"}]}]},
        ]},
        live_wires(),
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
