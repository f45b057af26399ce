#!/usr/bin/env python3
"""Writes content/scenes/Stage02.json: the hospital ward, reached from Stage 1's exit.

The ground-floor corridor past the entrance belongs to a patrolling ghost, so the way on is over its head:
a standing ladder up to a broken upper ward (a tall shelf beside it stops a jump off low down), a jump to a
hanging ladder, the attic, and a long ladder down beyond the partition that ends the ghost's corridor. Then
the east wing: a corridor lamp on a motion sensor, a pocong let loose from its alcove behind the player,
a red lamp that comes on as it starts to hop, and a jammed door that gives way after ten blows.

The layout is the Tiled map content/maps/Stage02.tmx: floors, walls, hatches, the attic, the depth layers,
the checkpoints, the trigger volumes, and the pieces of several parts (the ward walls, the emergency lamps,
the doors, the beds, the set dressing, the corridor lamps, the exit sign, the shelf, the jammed door and the
stairwell door) and the ladders. This file writes the logic the map does not hold: the managers, the
cameras, the player, the ghosts, the reveal, and the lamps the logic switches (the alcove lamp, the motion-sensor
lamp and the breaker's lamps, created after the ghosts as before so the stage's lights keep their order)."""
import json
import os

import lookkit as look
import scenekit as kit
from scenekit import call, death_hooks, shape, sound

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage02.json")
REVEAL_DIALOGUE = os.path.join(HERE, "..", "..", "content", "assets", "Stage02RevealDialogue.json")
# What the character thinks, looking down at the ghost's corridor for the first time.
REVEAL_LINES = [
    "Something is down there, pacing the corridor.",
    "If it sees me I'm finished. Stay up here, above it.",
]

LEFT_END, RIGHT_END = -10.0, 100.0
GHOST_START, GHOST_LEFT, GHOST_RIGHT = 22.0, 13.0, 12.5
POCONG_X = 37.8           # its corner by the partition, behind the player coming down the long ladder
BREAKER_X = 47.5          # the lever that brings the east wing's dead lamps back
JAMMED_DOOR_X = 80.0

SOLID = [0.045, 0.05, 0.048, 1]
TUBE = [0.85, 1.0, 0.88, 1]
LAMP = [0.72, 0.95, 0.78, 1]
RED = [0.95, 0.25, 0.18, 1]


def lamp(name, x, y, dead=False, flicker=None, intensity=1.2, radius=5.0, color=LAMP, active=True):
    glow = {"type": "Light2D", "color": color, "intensity": 0 if dead else intensity, "pointLightInnerRadius": 0.4, "pointLightOuterRadius": radius}
    bulb = {"name": "Tube", "components": [
        {"type": "ShapeRenderer", "size": [1.2, 0.09], "color": [0.25, 0.3, 0.26, 1] if dead else TUBE, "lit": dead, "sortingLayerName": "Background", "sortingOrder": 6},
        glow]}
    if flicker is not None:
        bulb["components"].append({"type": "LightFlicker", "baseIntensity": intensity, "wobble": 0.2, "dropoutsPerSecond": 1.2, "dropoutSeconds": 0.12, "seed": flicker})
    obj = {"name": name, "transform": {"position": [x, y, 0]}, "children": [shape("Housing", [0, 0.1, 0], [1.4, 0.12], SOLID, order=5), bulb]}
    if not active:
        obj["active"] = False
    return obj


def patrol_ghost():
    """The ghost of the ground-floor corridor: it walks its beat, follows the player it senses, and its
    touch kills. A respawn puts it back where it started."""
    return [
        {"name": "Ghost Start", "transform": {"position": [GHOST_START, 0, 0]}, "components": [
            {"type": "ChangePosObjCheckpoint", "targetObject": {"ref": "Patrol Ghost"}}]},
        {"prefab": "PatrolGhost", "name": "Patrol Ghost", "transform": {"position": [GHOST_START, 0, 0]}, "components": [
            # It hears a fall anywhere in its corridor.
            {"type": "BoxCollider", "size": [16, 3, 2]},
            {"type": "EnemyPatrolBehaviour", "leftMaxDistance": GHOST_LEFT, "rightMaxDistance": GHOST_RIGHT},
            {"type": "SaveTarget", "id": "patrol_ghost", "isSetActive": True, "isAfterInteractedNormal": True,
             "afterEventSetNormal": [call("Ghost Start", "ChangePosObjCheckpoint", "ChangePosition")]}],
         # Switched on by the reveal above: a colder, wider glow and a sting, so the ghost reads from up there.
         "children": [{"name": "Reveal Glow", "transform": {"position": [0, 1.6, -0.1]}, "components": [
             {"type": "Light2D", "color": [0.62, 0.85, 0.78, 1], "intensity": 1.1, "pointLightInnerRadius": 0.3, "pointLightOuterRadius": 4.2, "falloffIntensity": 0.4},
             {"type": "AudioSource", "clip": "sounds/sting_door.wav", "outputAudioMixerGroup": "Effects", "playOnAwake": True, "volume": 0.9, "pitch": 0.8}]}]},
    ]


def pocong():
    """In its corner, wrapped and still, as the player comes down the long ladder. Once let loose it hops
    after the player until it touches them; a respawn switches it off and on, which puts it back, waiting."""
    return [
        {"prefab": "Pocong", "name": "Pocong", "transform": {"position": [POCONG_X, 0, 0]}, "components": [
            # Waiting: its touch volume is off until it is let loose, and it makes no sound.
            {"type": "BoxCollider", "enabled": False},
            {"type": "PocongBehaviour", "isNotChaseWhenEnabled": True, "speed": 3.2},
            {"type": "SaveTarget", "id": "pocong", "isSetActive": True, "isAfterInteractedNormal": True,
             "afterEventSetNormal": [
                 call("Pocong", "GameObject", "SetActive", False),
                 call("Pocong", "GameObject", "SetActive", True),
                 call("Pocong/Sounds/Hop", "AudioSource", "Stop"),
                 call("Alcove Lamp", "TimerEvent", "ResetEvent"),
                 call("Alcove Lamp/Lamp", "GameObject", "SetActive", False)]}],
         "overrides": [{"path": "Sounds/Hop", "components": [{"type": "AudioSource", "playOnAwake": False}]}]},
        # The red lamp over the alcove comes on as the pocong starts to hop.
        {"name": "Alcove Lamp", "transform": {"position": [POCONG_X, 3.6, 0]}, "components": [
            {"type": "TimerEvent", "isActive": False, "timer": 1.5,
             "OnEvent": [call("Alcove Lamp/Lamp", "GameObject", "SetActive", True), call("Alcove Lamp/Buzz", "AudioSource", "Play"),
                         call("Pocong/Sounds/Hop", "AudioSource", "Play")]}],
         "children": [lamp("Lamp", 0, 0, intensity=1.4, radius=4.5, color=RED, active=False),
                      sound("Buzz", "sounds/sting_door.wav", volume=0.8)]},
    ]


def dialogue_box():
    """The stage's dialogue box along the bottom of the screen: one typed line at a time, a mark once it is whole."""
    return {"name": "Dialogue Box", "layer": "UI", "active": False, "components": [
        {"type": "Canvas", "sortingOrder": 50},
        {"type": "CanvasGroup", "alpha": 1, "interactable": False, "blocksRaycasts": False},
        {"type": "DialogueHandler", "tmpText": {"ref": "Dialogue Box/Panel/Line", "component": "Text"},
         "nextMarker": {"ref": "Dialogue Box/Panel/Next"}}],
        "children": [{"name": "Panel", "layer": "UI", "components": [
            {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 48], "sizeDelta": [1040, 150]},
            {"type": "Image", "color": [0.02, 0.03, 0.025, 0.86], "raycastTarget": False}],
            "children": [
                {"name": "Edge", "layer": "UI", "components": [
                    {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 3]},
                    {"type": "Image", "color": [0.45, 0.6, 0.5, 0.6], "raycastTarget": False}]},
                {"name": "Line", "layer": "UI", "components": [
                    {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-96, -44]},
                    {"type": "Text", "text": "", "fontSize": 34, "alignment": "UpperLeft", "color": [0.82, 0.88, 0.83, 1], "raycastTarget": False}]},
                {"name": "Next", "layer": "UI", "active": False, "components": [
                    {"type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-30, 22], "sizeDelta": [16, 16]},
                    {"type": "Image", "color": [0.75, 0.85, 0.78, 0.9], "raycastTarget": False}]}]}]}


def ghost_reveal():
    """Up on the broken ward the view drops to the corridor below: the ghost pacing its beat, lit by its own
    cold glow, with a sting. The character says what they make of it, and the view comes back up."""
    return [
        dialogue_box(),
        {"name": "Reveal Camera", "active": False, "components": [
            {"type": "VirtualCamera", "priority": 30, "follow": {"ref": "Patrol Ghost", "component": "Transform"},
             "followOffset": [-1.0, 2.3, -10], "damping": [0.6, 0.4], "lensOrthographicSize": 4.2, "noiseAmplitude": 0.03, "noiseFrequency": 0.6}]},
    ]


def motion_lamp():
    """A corridor lamp on a motion sensor: whoever passes switches it on, from either side, and it goes
    out again a few seconds after the last movement."""
    return [
        lamp("Sensor Lamp", 58.0, 3.7, dead=True),
        {"name": "Sensor Lamp Light", "active": False, "transform": {"position": [58.0, 3.7, 0]}, "components": [
            {"type": "Light2D", "color": LAMP, "intensity": 1.3, "pointLightInnerRadius": 0.4, "pointLightOuterRadius": 5.5}],
         "children": [shape("Lit Tube", [0, 0, -0.01], [1.2, 0.09], TUBE, order=7, lit=False)]},
        {"name": "Motion Sensor", "layer": "Trigger", "transform": {"position": [58.0, 1.2, 0]}, "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [0.8, 2.4, 4]},
            {"type": "TriggerEventByDirection", "tagTarget": "Player", "timer": 4.0,
             "EventEnterFromLeft": [call("Sensor Lamp Light", "GameObject", "SetActive", True), call("Motion Sensor/Click", "AudioSource", "Play")],
             "EventEnterFromRight": [call("Sensor Lamp Light", "GameObject", "SetActive", True), call("Motion Sensor/Click", "AudioSource", "Play")],
             "EventReset": [call("Sensor Lamp Light", "GameObject", "SetActive", False), call("Motion Sensor/Click", "AudioSource", "Play")]}],
         "children": [sound("Click", "sounds/ui_click.wav", volume=0.5, pitch=0.6),
                      shape("Sensor", [0, 2.2, 0.3], [0.18, 0.1], [0.3, 0.1, 0.08, 1], layer="Background", order=6, lit=False)]},
    ]


def breaker_lever():
    """Past the long ladder the east wing is dark: a lever on the wall brings two dead lamps back (and pulled
    again, takes them away). The prompt names the key of the device in use."""
    dark = [lamp("Dead", x, 3.7, dead=True) | {"name": f"Dead {i}"} for i, x in enumerate((51.5, 55.0))]
    lit = [lamp("Lit", x, 3.7, flicker=11 + i, intensity=1.0) | {"name": f"Lit {i}"} for i, x in enumerate((51.5, 55.0))]
    power_on = [call("Breaker Lamps/Dead", "GameObject", "SetActive", False), call("Breaker Lamps/Lit", "GameObject", "SetActive", True),
                call("Breaker Lever/Clunk", "AudioSource", "Play")]
    power_off = [call("Breaker Lamps/Dead", "GameObject", "SetActive", True), call("Breaker Lamps/Lit", "GameObject", "SetActive", False),
                 call("Breaker Lever/Clunk", "AudioSource", "Play")]
    return [
        {"name": "Breaker Lamps", "children": [{"name": "Dead", "children": dark}, {"name": "Lit", "active": False, "children": lit}]},
        {"prefab": "WallLever", "name": "Breaker Lever", "transform": {"position": [BREAKER_X, 0, 0.4]},
         "components": [{"type": "TriggerSwitchOnOff", "switchDelay": 0.6, "OnSwitchInteractionOn": power_on, "OnSwitchInteractionOff": power_off}],
         "children": [sound("Clunk", "sounds/ui_click.wav", volume=0.8, pitch=0.45)]},
    ]


def jammed_door():
    """The last door sticks: ten blows and it gives (the door itself is in the map). The prompt shows while
    the player stands at it."""
    x = JAMMED_DOOR_X
    return [
        {"name": "Door Blows", "components": [
            {"type": "ClickCountEvent", "maxCount": 10, "disableObject": [{"ref": "Jammed Door"}, {"ref": "Door Prompt"}],
             "OnEventTriggered": [call("Door Blows/Give", "AudioSource", "Play")]}],
         "children": [sound("Bang", "sounds/debris_crash.wav", volume=0.7, pitch=1.4),
                      sound("Give", "sounds/ceiling_creak.wav", volume=0.9)]},
        {"name": "Door Prompt", "layer": "Trigger", "transform": {"position": [x - 1.1, 1.2, 0]}, "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [1.6, 2.4, 4]},
            {"type": "InteractPrompt", "prompt": {"ref": "Door Prompt/Prompt"}, "button": {"ref": "Door Prompt/Prompt/Hit", "component": "Button"},
             "label": {"ref": "Door Prompt/Prompt/Hit/Label", "component": "Text"}, "labelFormat": "The door is jammed. Force it  [{key}]"}],
         "children": [
             {"name": "Prompt", "layer": "UI", "components": [{"type": "Canvas", "sortingOrder": 10}], "children": [
                 {"name": "Hit", "layer": "UI", "components": [
                     {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 150], "sizeDelta": [520, 70]},
                     {"type": "Image", "color": [0.04, 0.05, 0.045, 0.8]},
                     {"type": "Button", "onClick": [call("Door Blows", "ClickCountEvent", "ButtonAddCount"), call("Door Blows/Bang", "AudioSource", "Play")]}],
                  "children": [{"name": "Label", "layer": "UI", "components": [
                      {"type": "Text", "text": "The door is jammed. Force it  [E]", "fontSize": 30, "color": [0.8, 0.85, 0.8, 1]}]}]}]}]},
    ]


def stairwell_door(x):
    """The way out through the stairwell door under the exit sign (the door is in the map), opened with
    Interact while standing at it."""
    exit_ = kit.door_exit(x)
    exit_["components"].append(
        {"type": "TriggerEvents", "CompareNameObject": "Player",
         "OnTriggerEventsEnter": [call("Stage Exit/Hint", "GameObject", "SetActive", True)],
         "OnTriggerEventsExit": [call("Stage Exit/Hint", "GameObject", "SetActive", False)]})
    exit_["components"][1]["onChangeSceneEvent"].append(call("Stage Exit/Hint", "GameObject", "SetActive", False))
    exit_["children"] = [
        {"name": "Hint", "layer": "UI", "active": False, "components": [{"type": "Canvas", "sortingOrder": 10}], "children": [
            {"name": "Box", "layer": "UI", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 150], "sizeDelta": [420, 70]},
                {"type": "Image", "color": [0.04, 0.05, 0.045, 0.8]}],
             "children": [{"name": "Label", "layer": "UI", "components": [
                 {"type": "Text", "text": "The stairwell door  [E]", "fontSize": 30, "color": [0.8, 0.85, 0.8, 1]},
                 {"type": "BoundKeyLabel", "labelFormat": "The stairwell door  [{key}]"}]}]}]}]
    return [exit_]


def player():
    return {"prefab": "Player", "transform": {"position": [-6, 0, 0]}, "components": [
        {"type": "PlayerDeadByTrigger", "OnDeadTriggeredByObject": death_hooks(2.0)},
        {"type": "PlayerLanding", "OnDeadByHeight": [
            call("Player/Figure", "SkeletonAnimation", "set_Loop", False),
            call("Player/Figure", "SkeletonAnimation", "set_AnimationName", "death_height"),
            call("Player/Landing Dust", "ParticleSystem", "Emit", 24)] + death_hooks(3.0)},
    ]}


def main():
    objects = kit.stage_frame(
        {"ambient": [0.14, 0.18, 0.15, 1], "skyTop": [0.02, 0.03, 0.025, 1], "skyBottom": [0.09, 0.12, 0.1, 1],
         "fogColor": [0.45, 0.55, 0.47, 1], "fogDensity": 0.42},
        -4, follow_offset=(1.5, 2.75), lens=5.5, managers={"stageNumber": 2, "stageName": "Stage02"}, threat="Patrol Ghost", threat_range=(11, 6)) + [
        # The whole layout, from the floors to the set dressing, the pieces of several parts and the ladders.
        {"map": "Stage02"},
    ] + patrol_ghost() + ghost_reveal() + pocong() + motion_lamp() + breaker_lever() + jammed_door() + stairwell_door(RIGHT_END - 1.5) + [
        player(),
        kit.video_panel(),
        # In the dark corner behind the entrance: a memory for whoever turns back.
    ] + kit.memory("memory_stage02", LEFT_END + 1.4, "videos/stage02_memory.avi", "assets/dialogues/Stage02_Memory", handler="Dialogue Box") + [
        sound("Ambience", "sounds/ambience_hum.wav", volume=0.4, loop=True, play=True, group="Ambience", pitch=0.75),
        kit.pause_menu(),
    ]
    look.dress(look.recolour_cold(objects), "ward")
    with open(OUT, "w") as f:
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")
    # The demo build's copy of this stage.
    kit.write_scene("Orvane_Stage02", kit.demo_stage(objects, "Orvane_Stage02", "Stage 2: The Ward"))
    with open(REVEAL_DIALOGUE, "w") as f:
        json.dump({"type": "Dialogue", "dialogues": REVEAL_LINES}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
