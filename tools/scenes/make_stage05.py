#!/usr/bin/env python3
"""Writes content/scenes/Stage05.json, the logic of Stage 5, the orchard and the barn. Its layout is the map
content/maps/Stage05.tmx (edited in Tiled): the orchard with a rope over a ditch, the barn with a ladder that
hangs out of reach over a hay bale, the hayloft and a row of swing ropes across the loft to its far side,
where a hatch leads down to the cellar (Stage 6)."""
import scenekit as kit
from scenekit import call, death_hooks

START_X = -9.0
EXIT_X, LOFT_Y = 51.0, 9.5
# The far side of the loft is a hay mow, its top a ledge caught from the last rope.
MOW_Y = 13.85


def clue(name, x, y, width, dialogue, interval=2.6):
    """A bubble that shows while the player stands before what it teaches; its lines run by themselves."""
    return {"prefab": "ClueBubble", "name": name, "transform": {"position": [x, y, 0]}, "components": [
        {"type": "BoxCollider", "size": [width, 2.4, 4]},
        {"type": "TriggerClue",
         "onShowEvent": [call(name, "TriggerClueDialogue", "ResetDialogue"), call(name, "TriggerClueDialogue", "UpdateDialogue")]},
        {"type": "TriggerClueDialogue", "dialogueTriggerState": "Auto", "dialogue": dialogue,
         "triggerClue": {"ref": name, "component": "TriggerClue"},
         "dialogueText": {"ref": name + "/Bubble/Panel/Text", "component": "Text"}, "updateInterval": interval, "pressTimeOff": 0.5}]}


def player():
    figure = "Player/Figure"
    before = [call(figure, "SkeletonAnimation", "set_Loop", False), call(figure, "SkeletonAnimation", "set_AnimationName", "death_height"),
              call("Player", "PlayerClimbsTheRope", "EventResetPlayerDeadOnRope"),
              call("Player", "PlayerClimbsTheLadder", "EventPlayerDeadOnLadder")]
    return {"prefab": "Player", "transform": {"position": [START_X, 0, 0]}, "components": [
        {"type": "PlayerClimbsTheCliff", "enabled": True},
        {"type": "PlayerDeadByTrigger", "onBeforeDeadEvent": before, "OnDeadTriggeredByObject": death_hooks(2.0)},
        {"type": "PlayerLanding", "OnDeadByHeight": [
            call(figure, "SkeletonAnimation", "set_Loop", False),
            call(figure, "SkeletonAnimation", "set_AnimationName", "death_height"),
            call("Player/Landing Dust", "ParticleSystem", "Emit", 24)] + death_hooks(3.0)},
    ]}


def main():
    # The yard's moonlit blue, colder: less of the house's brown, a paler fog over the orchard.
    look = {"ambient": [0.11, 0.14, 0.19, 1], "skyTop": [0.012, 0.02, 0.04, 1], "skyBottom": [0.06, 0.08, 0.12, 1],
            "fogColor": [0.34, 0.42, 0.56, 1], "fogDensity": 0.45}
    objects = kit.stage_frame(look, START_X, managers={"chapterNumber": 2, "stageNumber": 5, "stageName": "Stage05"})
    objects += [
        {"map": "Stage05"},
        player(),
        {"name": "Opening Thoughts", "layer": "Trigger", "transform": {"position": [START_X + 1.5, 1.2, 0]}, "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [1.2, 2.4, 4]},
            {"type": "TriggerDialogue", "handler": {"ref": "Dialogue Canvas/Dialogue Box", "component": "DialogueHandler"},
             "dialogue": "assets/dialogues/Stage05_Opening", "isTriggerOnce": True}]},
        clue("Clue Rope", 6.5, 0, 2.6, "assets/dialogues/Stage05_RopeClue"),
        clue("Clue Ladder", 18.6, 0, 1.6, "assets/dialogues/Stage05_LadderClue"),
        clue("Clue Swing", 28.4, LOFT_Y, 2.4, "assets/dialogues/Stage05_SwingClue"),
        {"name": "Hatch", "transform": {"position": [EXIT_X, MOW_Y, 0.3]}, "children": [
            kit.shape("Hatch Frame", [0, 0.04, 0], [1.6, 0.1], [0.09, 0.1, 0.12, 1], layer="Default", order=3),
            kit.shape("Hatch Hole", [0, 0.02, 0], [1.3, 0.06], [0.0, 0.0, 0.0, 1], layer="Default", order=4),
            kit.shape("Hatch Lid", [-0.9, 0.55, 0], [0.1, 1.1], [0.14, 0.13, 0.12, 1], layer="Default", order=4, rot=-12)]},
        dict(kit.stage_exit(EXIT_X, MOW_Y + 1.2, delay=0.8), components=[
            {"type": "BoxCollider", "isTrigger": True, "size": [1.2, 2.4, 4]},
            {"type": "TriggerNextScene", "delayNextScene": 0.8, "specificScene": "Stage06",
             "canvasScreenTransition": {"ref": "Fade Cover", "component": "ScreenTransition"}}]),
        kit.sound("Sounds", "sounds/ambience_hum.wav", volume=0.3, loop=True, play=True, group="Ambience", pitch=0.6),
        {"prefab": "DialogueBox"},
        kit.pause_menu(),
    ]
    kit.write_scene("Stage05", objects)


if __name__ == "__main__":
    main()
