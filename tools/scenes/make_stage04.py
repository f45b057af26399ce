#!/usr/bin/env python3
"""Writes the logic of Stage 4, the grandmother's yard at night: content/scenes/Stage04.json. Its layout (the
house, the shed, the old well, the stone wall, the porch, the muddy bank and the orchard, the checkpoints and
the volumes) is the Tiled map content/maps/Stage04.tmx; this file adds what the map does not hold: the
managers, the look of the night, the camera, the way out into the orchard's gate and the sounds."""
import json
import os

import scenekit as kit

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage04.json")

START_X = -8.0
# The orchard's gate, at the far end of the fence; the orchard floor is 4 below the yard.
GATE_X = 66.4
ORCHARD_Y = -4.0

# Moonlit blue over the house's brown: a cold sky, a fog that is the night's own colour.
LOOK = {"ambient": [0.2, 0.23, 0.34, 1], "skyTop": [0.01, 0.015, 0.04, 1], "skyBottom": [0.1, 0.13, 0.22, 1],
        "fogColor": [0.32, 0.38, 0.55, 1], "fogDensity": 0.35}


def main():
    objects = kit.stage_frame(LOOK, START_X, managers={"chapterNumber": 2, "stageNumber": 4, "stageName": "Stage04"}) + [
        {"map": "Stage04"},
        # The player comes out of the back door; ledges are this stage's to teach, so they are switched on here.
        # The ground test is a narrower sphere than the shipped one: that one reaches past the capsule's side
        # and takes a face the character jumps against for ground, so no jump at a ledge would ever be airborne.
        {"prefab": "Player", "transform": {"position": [START_X, 0, 0]}, "components": [
            {"type": "PlayerBaseState", "groundCheckCenter": [0, 0.28, 0], "groundRadius": 0.38},
            {"type": "PlayerClimbsTheCliff", "enabled": True},
            {"type": "PlayerDeadByTrigger", "OnDeadTriggeredByObject": kit.death_hooks(2.0)}]},
        kit.stage_exit(GATE_X, y=ORCHARD_Y + 1.2, delay=0.8),
        {"name": "Sounds", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_yard.wav", "outputAudioMixerGroup": "Ambience", "loop": True, "playOnAwake": True, "volume": 0.4}]},
        kit.pause_menu(),
    ]
    with open(OUT, "w") as f:
        json.dump({"$schema": "../schema/scene.schema.json", "objects": objects}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
