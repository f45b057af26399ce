#!/usr/bin/env python3
"""Writes content/scenes/Stage03.json: the grandmother's house, warm brown going black. The player comes
in from the yard side: a crate on the porch landing has to be pushed off its edge into the sunken cellar
well below the high window, the only way up to the sill. Inside, the hall: Granny rolls past in her chair
and only a player hidden in the wardrobe lives through it. A key lies on the hall floor; carried to the
locked door it opens it. Past the door the long corridor: Granny rolls after the player, hurries, gets up
and runs for the iron door, which comes down and cuts her in half; her upper half drags on toward the way
out. Checkpoints stand before the wardrobe, past the locked door and past the cut; each respawn puts the
ghosts back through the save targets' respawn hooks.

The layout is the Tiled map content/maps/Stage03.tmx: the yard's depth layers, the floors, porch, well and
walls, the house's back wall with its windows, the lamps, doorways and doors, the woodshed, the crate, the
window's shutter and the well's plate that holds it open, the wardrobe and the key, the set dressing, the
checkpoints and the trigger volumes. This file writes the logic: the managers, cameras, the player, both
Grannies with their timers and resets, the way out and the memory.

Worth knowing before moving things in the map: a jump lifts the feet about 2 units, so from the landing
the window's sill (2.45 up) is out of reach and from the fallen crate (2 units tall, its top 1 above the
landing) it is not; the crate's Lid is a thin slab on the ground layer because the player's ground test
knows only that layer."""
import json
import os

import lookkit as look
import scenekit as kit
from scenekit import call, death_hooks, sound

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "Stage03.json")

# The porch's far end, where the memory lies for whoever turns back.
LEFT_END = -12.0
WINDOW_FLAG = "Stage03CameInByWindow"

# The hall.
HALL_DOOR_X = 16.0          # where the passing Granny rolls off into the dark
PASS_START_X = 34.6         # the dark doorway she comes out of
PASS_ROLL_TIME = 6.0

# The corridor and the chase.
GRANNY_START_X = 42.2
ROLL_END_X = 78.0
CUT_DOOR_X = 82.0           # the iron door that comes down on her
HALF_END_X = 100.0


def player():
    # The prefab's catch animation is repeated because a listed hook replaces the prefab's. A catch stops
    # both Grannies where they are, so nothing rolls on over the dark while the respawn waits.
    before = [
        call("Player/Figure", "SkeletonAnimation", "set_Loop", False),
        call("Player/Figure", "SkeletonAnimation", "set_AnimationName", "death_height"),
        call("Granny", "Granny", "StopMoving"),
        call("Granny/Sounds/Wheel", "AudioSource", "Stop"),
        call("Granny Passing", "Granny", "StopMoving"),
        call("Granny Passing/Sounds/Wheel", "AudioSource", "Stop"),
    ]
    return {"prefab": "Player", "transform": {"position": [-8, 0, 0]}, "components": [
        {"type": "PlayerDeadByTrigger", "onBeforeDeadEvent": before, "OnDeadTriggeredByObject": death_hooks(2.0)},
    ]}


def stage_flags():
    """The window's iron shutter hangs on a chain down to the plate in the well floor (both in the map): only
    the crate's weight holds it open. Coming in by the window marks a flag that the ending reads."""
    return [
        # Each visit starts without it, so only this visit's way in counts.
        {"name": "Stage Flags", "components": [{"type": "DeletePrefs", "deleteKey": [WINDOW_FLAG]}]},
    ]


def hall():
    objs = []
    # She comes out of the kitchen facing left, rolls the length of the hall and is gone into the parlour.
    # The wardrobe in the map takes her kill trigger away while the player hides in it: the hidden player's
    # capsule stays where it stood, and a kill trigger catches a hidden player like any other (some ghosts do
    # grab one). Its hooks repeat the prefab's door hooks, because the map's list replaces them.
    objs.append({"prefab": "Granny", "name": "Granny Passing", "active": False,
                 "transform": {"position": [PASS_START_X, 0, 0.05], "rotation": [0, 180, 0]},
                 "components": [{"type": "Granny", "sequence2MoveTime": PASS_ROLL_TIME, "sequence2MoveTarget": HALL_DOOR_X,
                                 "sequence3WaitTime": 30, "sequence4MoveTime": 1, "sequence4MoveTarget": HALL_DOOR_X,
                                 "sequence6MoveTime": 1, "sequence6MoveTarget": HALL_DOOR_X}]})
    objs.append({"name": "Granny Passing Start", "transform": {"position": [PASS_START_X, 0, 0.05]}})
    # Once she has rolled through the parlour door she is gone. A timer the respawn can reset, so a wait
    # left over from a death never cuts a later pass short.
    objs.append({"name": "Pass Timer", "components": [
        {"type": "TimerEvent", "timer": PASS_ROLL_TIME + 0.1,
         "OnEvent": [
             call("Granny Passing/Sounds/Wheel", "AudioSource", "Stop"),
             call("Granny Passing", "Granny", "StopMoving"),
             call("Granny Passing", "GameObject", "SetActive", False)]}]})
    # A death in the hall: she goes back to the kitchen door, unseen, and waits for the player again.
    objs.append({"name": "Hall Reset", "components": [
        {"type": "SaveTarget", "id": "granny_passing", "isSetActive": True, "isNeedToSaveTransform": False, "isAfterInteractedNormal": True,
         "afterEventSetNormal": [
             call("Granny Passing", "Granny", "StopMoving"),
             call("Granny Passing", "Granny", "SetPosition", {"ref": "Granny Passing Start"}),
             call("Granny Passing", "Granny", "Sequence1"),
             call("Granny Passing/Sounds/Wheel", "AudioSource", "Stop"),
             call("Granny Passing/Kill Trigger", "GameObject", "SetActive", True),
             call("Granny Passing", "GameObject", "SetActive", False),
             call("Pass Timer", "TimerEvent", "ResetEvent"),
             call("Pass Trip", "GameObject", "SetActive", True)]}]})
    return objs


def chase():
    objs = [
        # Granny waits unseen in the dark doorway behind the player; the trip brings her out after them. The
        # iron door that comes down on her is the map's.
        {"prefab": "Granny", "active": False, "transform": {"position": [GRANNY_START_X, 0, 0.05]},
         "components": [{"type": "Granny", "sequence2MoveTime": 12, "sequence2MoveTarget": ROLL_END_X, "sequence3WaitTime": 0.6,
                         "sequence4MoveTime": 0.8, "sequence4MoveTarget": CUT_DOOR_X,
                         "doorAnimator": {"ref": "Granny Door", "component": "Animator"},
                         "sequence6MoveTime": 7, "sequence6MoveTarget": HALF_END_X}]},
        {"name": "Granny Start", "transform": {"position": [GRANNY_START_X, 0, 0.05]}},
        {"name": "Half Start", "transform": {"position": [CUT_DOOR_X, 0, 0.05]}},
        # The creak ends as the hurried roll does and she gets up.
        {"name": "Creak Timer", "components": [
            {"type": "TimerEvent", "timer": 6.0, "OnEvent": [call("Granny/Sounds/Wheel", "AudioSource", "Stop")]}]},
        # A death before the cut: she is back, seated and unseen, in the doorway; the trips wait again.
        {"name": "Chase Reset", "components": [
            {"type": "SaveTarget", "id": "granny_chase", "isSetActive": True, "isNeedToSaveTransform": False, "isAfterInteractedNormal": True,
             "afterEventSetNormal": [
                 call("Granny", "Granny", "StopMoving"),
                 call("Granny", "Granny", "SetPosition", {"ref": "Granny Start"}),
                 call("Granny", "Granny", "Sequence1"),
                 call("Granny", "Granny", "RearmRun"),
                 call("Granny/Sounds/Wheel", "AudioSource", "Stop"),
                 call("Granny/Wheel Chair", "GameObject", "SetActive", False),
                 call("Granny", "GameObject", "SetActive", False),
                 call("Chase Trip", "GameObject", "SetActive", True),
                 call("Speed Trip", "GameObject", "SetActive", True),
                 call("Creak Timer", "TimerEvent", "ResetEvent")]}]},
        # A death past the cut: the upper half starts again from the door.
        {"name": "Cut Reset", "active": False, "components": [
            {"type": "SaveTarget", "id": "granny_half", "isSetActive": True, "isNeedToSaveTransform": False, "isAfterInteractedNormal": True,
             "afterEventSetNormal": [
                 call("Granny", "Granny", "StopMoving"),
                 call("Granny", "Granny", "SetPosition", {"ref": "Half Start"}),
                 call("Granny", "Granny", "Sequence6Checkpoint", 1.0)]}]},
    ]
    return objs


def end_sequence():
    """The way out, as a list of events: at the back door the player stops, Granny's door slams somewhere
    behind, a line says so; Interact (or a tap) lets them out."""
    line = "Somewhere behind, her door slams shut. The back door gives.  [E]"
    events = [
        {"eventTrigger": "Automatic", "duration": 1.2, "OnEventTimeline": [
            call("Player", "PlayerBaseState", "SetPlayerLock", True),
            call("Exit Sequence/Granny Door Slam", "AudioSource", "Play")]},
        {"eventTrigger": "Automatic", "duration": 0.0, "OnEventTimeline": [
            call("Exit Sequence/Line", "GameObject", "SetActive", True)]},
        {"eventTrigger": "InteractInput", "duration": 0.3, "OnEventTimeline": [
            call("Exit Sequence/Line", "GameObject", "SetActive", False),
            call("Exit Sequence/Back Door Opens", "AudioSource", "Play")]},
        {"eventTrigger": "Automatic", "duration": 0.0, "OnEventTimeline": [
            call("Stage Exit", "TriggerNextScene", "NextScene")]},
    ]
    return [
        # Reaching the back door starts the list once.
        {"name": "Exit Sequence", "components": [
            {"type": "TimelineEventManager", "isActive": False,
             "inputTouchControl": {"ref": "Player/Touch Controls", "component": "InputTouchControl"},
             "evenTimelines": events}],
         "children": [
             sound("Granny Door Slam", "sounds/granny_door_slam.wav", volume=0.8, pitch=0.85),
             sound("Back Door Opens", "sounds/sting_door.wav", volume=0.6, pitch=0.7),
             {"name": "Line", "layer": "UI", "active": False, "components": [{"type": "Canvas", "sortingOrder": 10}], "children": [
                 {"name": "Box", "layer": "UI", "components": [
                     {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 150], "sizeDelta": [900, 70]},
                     {"type": "Image", "color": [0.05, 0.035, 0.025, 0.82]}],
                  "children": [{"name": "Label", "layer": "UI", "components": [
                      {"type": "Text", "text": line, "fontSize": 30, "color": [0.88, 0.8, 0.7, 1]},
                      {"type": "BoundKeyLabel", "labelFormat": line.replace("[E]", "[{key}]")}]}]}]}]},
        # Only the list asks it to: the next stage after the fade.
        {"name": "Stage Exit", "components": [
            {"type": "TriggerNextScene", "delayNextScene": 0.3,
             "canvasScreenTransition": {"ref": "Fade Cover", "component": "ScreenTransition"}}]},
    ]


def main():
    objects = [
        {"prefab": "Managers", "components": [{"type": "GameManager", "chapterNumber": 2, "stageNumber": 3, "stageName": "Stage03"}]},
        {"prefab": "FadeCover"},
        {"name": "Look", "components": [
            {"type": "SceneLook", "ambient": [0.2, 0.14, 0.09, 1], "skyTop": [0.02, 0.012, 0.008, 1], "skyBottom": [0.16, 0.09, 0.05, 1],
             "fogColor": [0.5, 0.34, 0.22, 1], "fogDensity": 0.4}]},
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [-8, 2, -10]},
         "components": [{"type": "Camera", "orthographicSize": 5}, {"type": "CameraBrain"}]},
        {"name": "Follow Camera", "components": [
            {"type": "VirtualCamera", "priority": 10, "follow": {"ref": "Player", "component": "Transform"},
             "followOffset": [1.5, 2.5, -10], "damping": [0.5, 0.35], "lensOrthographicSize": 5,
             # Granny in her chase stays in frame behind the running player.
             "threat": {"ref": "Granny", "component": "Transform"}, "threatWeight": 0.45}]},
        # The layout: the yard's depth layers, the floors and walls, the house's back wall, the lamps, the
        # doors and doorways, the woodshed, the crate, the shutter and the well's plate, the wardrobe, the key and
        # the set dressing.
        {"map": "Stage03"},
    ] + stage_flags() + hall() + chase() + [
        player(),
    ] + end_sequence() + [
        {"prefab": "DialogueBox"},
        kit.video_panel(),
        # At the far end of the porch, past the woodshed: a memory for whoever turns back.
    ] + kit.memory("memory_stage03", LEFT_END + 1.4, "videos/stage03_memory.avi", "assets/dialogues/Stage03_Memory") + [
        {"name": "Sounds", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_hum.wav", "outputAudioMixerGroup": "Ambience", "loop": True, "playOnAwake": True, "volume": 0.35, "pitch": 0.55}]},
        kit.pause_menu(),
    ]
    look.dress(objects, "house")
    with open(OUT, "w") as f:
        json.dump({"objects": objects}, f, indent=1)
        f.write("\n")
    # The demo build's copy of this stage.
    kit.write_scene("Orvane_Stage03", kit.demo_stage(objects, "Orvane_Stage03", "Stage 3: Granny's House", next_scene=kit.DEMO_MENU))


if __name__ == "__main__":
    main()
