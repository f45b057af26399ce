#!/usr/bin/env python3
"""Writes the logic of Stage 4, the grandmother's yard at night: content/scenes/Stage04.json. Its layout (the
house, the shed, the old well, the stone wall, the porch, the muddy bank and the orchard, the checkpoints and
the volumes) is the Tiled map content/maps/Stage04.tmx; this file adds what the map does not hold: the
managers, the look of the night, the camera, the way out into the orchard's gate and the sounds."""
import json
import os

import dressing
import lookkit as look
import scenekit as kit

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage04.json")

START_X = -8.0
# The orchard's gate, at the far end of the fence; the orchard floor is 4 below the yard.
GATE_X = 66.4
ORCHARD_Y = -4.0
# The guard dog's strip of yard, in front of the shed to just past its roof's edge: it sleeps by the fence's
# near end and barks at the corner below the roof's edge while the player is up on it.
DOG_HOME_X = -3.4
DOG_CORNER_X = 0.6
DOG_TERRITORY = (0.0, 3.0)

# Moonlit blue over the house's brown: a cold sky, a fog that is the night's own colour.
LOOK = {"ambient": [0.2, 0.23, 0.34, 1], "skyTop": [0.01, 0.015, 0.04, 1], "skyBottom": [0.1, 0.13, 0.22, 1],
        "fogColor": [0.32, 0.38, 0.55, 1], "fogDensity": 0.35}


def dog():
    """The guard dog and its pieces. Its catch shows its panel; the panel coming up is the death and the respawn."""
    left, right = DOG_TERRITORY
    caught = [
        kit.call("Player", "PlayerBaseState", "set_IsPlayerLock", True),
        kit.call("Player", "PlayerBaseState", "set_IsDead", True),
    ] + kit.death_hooks(2.0)
    return [
        {"name": "Dog Home", "transform": {"position": [DOG_HOME_X, 0, 0]}},
        {"prefab": "Dog", "transform": {"position": [DOG_HOME_X, 0, 0]}, "components": [
            {"type": "Dog", "pointIdleDog": {"ref": "Dog Home"}, "heightPosCheck": 1.2,
             "CanvasDeadByDog": {"ref": "Canvas Dead By Dog"}}]},
        {"prefab": "DogTerritory", "transform": {"position": [(left + right) / 2, 2.5, 0]}, "components": [
            {"type": "BoxCollider", "size": [right - left, 5, 4]},
            {"type": "TriggerAreaDog", "dog": {"ref": "Dog", "component": "Dog"}},
            {"type": "TriggerEvents", "CompareNameObject": "Player",
             "OnTriggerEventsEnter": [kit.call("Dog/Sounds/Growl", "AudioSource", "Play"),
                                      kit.call("Dog Camera", "GameObject", "SetActive", True)],
             "OnTriggerEventsExit": [kit.call("Dog/Sounds/Growl", "AudioSource", "Stop"),
                                     kit.call("Dog Camera", "GameObject", "SetActive", False)]}]},
        # Up on the roof the usual framing loses the dog below the frame: in its yard the view sits lower.
        {"name": "Dog Camera", "active": False, "components": [
            {"type": "VirtualCamera", "priority": 20, "follow": {"ref": "Player", "component": "Transform"},
             "followOffset": [0.5, 0.6, -10], "damping": [0.5, 0.35], "lensOrthographicSize": 5}]},
        {"prefab": "CornerDog", "transform": {"position": [DOG_CORNER_X, 0, 0]}},
        {"prefab": "CanvasDeadByDog", "components": [{"type": "EnableEvents", "OnEnableEvents": caught}]},
    ]


# The yard's dark under the moon; furniture nearer the dog's strip stays out of its way.
MOON = [0.78, 0.84, 1.0, 1]
FAR = [0.42, 0.48, 0.62, 1]


def yard_dressing():
    """What a player sees in the yard besides the ground: the back of the house, the well's winch and
    stones, the washing line, the tools and the overgrown grass, the orchard's trees. Drawing only."""
    p = dressing.prop
    c = [
        # The back of the house, over the map's wall: clapboard, the gable, the lit kitchen window.
        p("House Back", "yard/house_back.svg", -16.5, 0.0, anchor="bottom_left", layer="Background", order=3),
        dressing.glow("House Back Windows", "yard/house_back.svg", -10.0, 7.0, layer="Background", order=4),
        p("Woodpile", "yard/woodpile.svg", -13.2, 0.0, order=1),
        # The well: its winch over the mouth, stones either side, their caps lit so the mouth's edge reads.
        p("Well Winch", "yard/well_winch.svg", 12.72, 0.0, order=2),
        p("Well Stones West", "yard/well_stones.svg", 10.7, 0.0, order=3),
        p("Well Stones East", "yard/well_stones.svg", 14.75, 0.0, order=3, flip=True),
        p("Wheelbarrow", "yard/wheelbarrow.svg", 8.4, 0.0, order=1),
        p("Garden Tools", "yard/garden_tools.svg", 16.6, 0.0, order=1),
        p("Washing Line", "yard/washing_line.svg", 21.3, 0.0, layer="Background", order=5, scale=0.8),
    ]
    for i, (x, flip) in enumerate(((-14.6, False), (-9.6, True), (7.6, False), (15.6, True), (20.4, False), (33.6, True),
                                   (35.2, False), (48.4, True), (53.8, False), (59.6, True), (64.2, False))):
        y = ORCHARD_Y if x > 46 else 0.0
        c.append(p(f"Grass Tuft {i}", "yard/grass_tuft.svg", x, y, layer="Foreground", order=1, flip=flip))
    for i, x in enumerate((49.6, 56.4, 62.0)):
        c.append(p(f"Apple Tree {i}", "barn/apple_tree.svg", x, ORCHARD_Y, layer="Background", order=6, flip=i % 2 == 1, color=[0.7, 0.75, 0.85, 1]))
    depth = look.sprite_depth("Near Orchard", 0.55, look.sprite_row(
        "Near Tree", "barn/apple_tree.svg", -20.0, 60.0, -1.5, 6.5, FAR, "Far", 4, seed=4, scales=(0.9, 1.4)))
    return [dressing.dressing(c), depth]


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
    ] + dog() + yard_dressing() + [
        {"name": "Sounds", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_yard.wav", "outputAudioMixerGroup": "Ambience", "loop": True, "playOnAwake": True, "volume": 0.4}]},
        kit.pause_menu(),
    ]
    with open(OUT, "w") as f:
        json.dump({"$schema": "../schema/scene.schema.json", "objects": objects}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
