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

The layout is the Tiled map content/maps/Stage01.tmx: floors and pits, the ramp, the walls, the steps and
catwalks, the depth layers, the checkpoints, the trigger volumes, and the pieces of several parts (the
corridor wall, the doors, the lamps, the set dressing, the exit sign, the mud, the live wires, the torn
notice, the falling panel and the scare door). This file writes the logic the map does not hold: the
managers, the cameras, the player, the dialogue and clues, the way out and the memory."""
import json
import os

import scenekit as kit
from scenekit import death_hooks

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage01.json")

RIGHT_END = 86.0
# Pits in the floor: (left edge, right edge, bottom). A pit's bottom is a soft drop, jumpable out of.
PITS = [(6.5, 8.7, -1.5), (35.5, 37.1, -1.5)]
# Stepped blocks (left, right, top): the full-jump ledge and the stairwell.
LEDGE_TOP = 1.8
STEPS = [(42.0, 48.0, LEDGE_TOP), (48.0, 50.0, 3.3), (50.0, 52.0, 4.8), (52.0, 54.0, 6.3)]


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


SPAWN_X = -4.0
MEMORY_X = -8.6


def story():
    """The dialogue box and the information panel."""
    return [
        {"prefab": "DialogueBox"},
        {"prefab": "InformationPanel"},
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
        # The whole layout, from the floors to the set dressing and the pieces of several parts.
        {"map": "Stage01"},
        player(),
    ] + story() + clues() + [
        # The way out plays a short cutscene of the ward behind (a long press skips it), then the fade.
        kit.stage_exit(RIGHT_END - 1.2, delay=0.0, video="videos/stage01_exit.avi"),
        kit.video_panel(),
        # Behind the start, past the torn notice: a memory for whoever turns back.
    ] + kit.memory("memory_stage01", MEMORY_X, "videos/stage01_memory.avi", "assets/dialogues/Stage01_Memory") + [
        {"name": "Sounds", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_hum.wav", "outputAudioMixerGroup": "Ambience", "loop": True, "playOnAwake": True, "volume": 0.45, "pitch": 0.8}]},
        kit.pause_menu(),
    ]
    with open(OUT, "w") as f:
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")
    # The demo build's copy of this stage.
    kit.write_scene("Orvane_Stage01", kit.demo_stage(objects, "Orvane_Stage01", "Stage 1: The Corridor"))


if __name__ == "__main__":
    main()
