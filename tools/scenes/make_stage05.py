#!/usr/bin/env python3
"""Writes content/scenes/Stage05.json, the logic of Stage 5, the orchard and the barn. Its layout is the map
content/maps/Stage05.tmx (edited in Tiled): the orchard with a rope over a ditch, the barn with a ladder that
hangs out of reach over a hay bale, the hayloft and a row of swing ropes across the loft to its far side,
where a hatch leads down to the cellar (Stage 6)."""
import dressing
import lookkit as look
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


# Furniture along the loft and the hay stands back in the barn's dark, so the ropes and the runner read.
BACK = [0.75, 0.78, 0.85, 1]


def barn_dressing():
    """The orchard's trees and grass, the barn's trusses, hay, sacks, a cart wheel and the lantern. Drawing only."""
    p = dressing.prop
    c = [
        # The bale and the stack the player climbs, drawn as hay over their boxes.
        p("Hay Bale", "barn/hay_bale.svg", 20.3, 0.0, order=3),
        p("Hay Stack Low", "barn/hay_bale.svg", 21.7, 0.0, order=3, flip=True),
        p("Hay Stack High", "barn/hay_bale.svg", 21.7, 1.1, order=3),
        p("Cart Wheel", "barn/cart_wheel.svg", 15.6, 0.0, layer="Background", order=5, color=BACK),
        p("Sacks", "barn/sacks.svg", 17.2, 0.0, layer="Background", order=5, color=BACK),
        p("Sacks Loft", "barn/sacks.svg", 28.6, 9.5, layer="Background", order=5, color=BACK, flip=True),
        p("Bales Mow", "barn/hay_bale.svg", 48.8, 13.85, layer="Background", order=5, color=BACK),
        p("Lantern", "barn/lantern.svg", 21.5, 5.6, anchor="top", order=2),
        dressing.glow("Lantern Flame", "barn/lantern.svg", 21.5, 5.6, anchor="top", order=3),
        p("Wheelbarrow", "yard/wheelbarrow.svg", -7.6, 0.0, order=1, flip=True),
        p("Cobweb Barn", "shared/cobweb.svg", 18.5, 15.3, anchor="top_left", layer="Background", order=6),
        p("Cobweb Mow", "shared/cobweb_right.svg", 53.5, 15.3, anchor="top_right", layer="Background", order=6),
    ]
    # The mow's face: bales stacked to just under its top, so its edge still reads as the ledge it is.
    for row in range(4):
        for col in range(8):
            x = 42.75 + col * 1.42 + (0.3 if row % 2 else 0.0)
            if x < 53.4:
                c.append(p(f"Mow Bale {row}.{col}", "barn/hay_bale.svg", x, 9.0 + row * 1.1, order=3, flip=(row + col) % 2 == 1,
                           color=[0.8 + 0.05 * ((row + col) % 3), 0.8, 0.78, 1]))
    for i, x in enumerate((22.0, 29.0, 36.0, 43.0, 50.0)):
        c.append(p(f"Truss {i}", "barn/truss.svg", x, 15.8, anchor="top", layer="Background", order=4, color=BACK))
    for i, x in enumerate((-11.0, -4.2, 3.4)):
        c.append(p(f"Apple Tree {i}", "barn/apple_tree.svg", x, 0.0, layer="Background", order=2, flip=i % 2 == 1, color=[0.7, 0.75, 0.85, 1]))
    for i, x in enumerate((-12.4, -6.0, -1.0, 1.8, 6.8, 14.6)):
        c.append(p(f"Grass Tuft {i}", "yard/grass_tuft.svg", x, 0.0, layer="Foreground", order=1, flip=i % 2 == 1))
    depth = look.sprite_depth("Near Orchard", 0.55, look.sprite_row(
        "Near Tree", "barn/apple_tree.svg", -22.0, 16.0, -1.5, 6.0, [0.42, 0.48, 0.62, 1], "Far", 4, seed=5, scales=(0.9, 1.4)))
    return [dressing.dressing(c), depth]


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
    ] + barn_dressing() + [
        kit.pause_menu(),
    ]
    kit.write_scene("Stage05", objects)


if __name__ == "__main__":
    main()
