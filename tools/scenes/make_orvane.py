#!/usr/bin/env python3
"""Writes the demo build's two menus: content/scenes/Orvane_MainMenu.json (the demo's title over the hospital
backdrop: Play starts the chosen stage, Select Stage, Quit; it shows which stage is chosen) and
content/scenes/Orvane_SelectStage.json (its stage list over the first three stages; a choice goes back to the
demo's menu). Both store their name as the demo's last scene, so a stage entered from either starts with
three lives. The demo's copies of the stages are written by the stage generators."""
import make_mainmenu as mm
import scenekit as kit
from make_mainmenu import button, call, fill, image, rect, text, ui, back_on_cancel, TEXT, TEXT_DIM, RED

MENU = "Orvane_MainMenu"
SELECT = "Orvane_SelectStage"
STAGES = [("Orvane_Stage01", "Stage 1", "The Corridor"), ("Orvane_Stage02", "Stage 2", "The Ward"),
          ("Orvane_Stage03", "Stage 3", "Granny's House")]


def backdrop():
    """The main menu's hospital on its hill in fog, its managers and its cover, without its menus."""
    keep = {"Fade Cover", "Look", "Main Camera", "Far Hills", "Fog Far", "Hospital", "Hill", "Fog Near", "Gate Lamp",
            "Ground", "Fence", "Motes", "Wind"}
    objects = [{"name": "Managers", "components": [
        {"type": "GameManager", "chapterNumber": 0, "stageNumber": 0, "stageName": "", "isLoadNormal": True, "waitTime": 2}]}]
    for o in mm.scene([])["objects"]:
        if o.get("name") in keep or o.get("prefab") == "FadeCover":
            objects.append(o)
    # Its own music: not the game's menu music object, which outlives its scene.
    objects.append({"name": "Music", "components": [
        {"type": "AudioSource", "clip": "sounds/menu_theme.wav", "outputAudioMixerGroup": "Music", "loop": True,
         "playOnAwake": True, "volume": 0.6}]})
    return objects


def header(title, subtitle):
    return [
        ui("Shade", [rect((0, 0), (0, 1), (0, 0), (1150, 0), pivot=(0, 0.5)), image([0.0, 0.0, 0.0, 0.2])]),
        ui("Title", [rect((0.5, 0.5), (0.5, 0.5), (-340, 330), (900, 190)), text(title, 150, [0.8, 0.86, 0.78, 1], align="MiddleLeft")]),
        ui("Title Rule", [rect((0.5, 0.5), (0.5, 0.5), (-570, 238), (440, 5)), image(RED)]),
        ui("Subtitle", [rect((0.5, 0.5), (0.5, 0.5), (-340, 190), (900, 60)), text(subtitle, 34, TEXT_DIM, align="MiddleLeft")]),
        ui("Hint", [rect((0.5, 0), (0.5, 0), (-340, 60), (900, 50)),
                    text("Arrows or stick to choose, Enter or A to confirm", 26, [0.5, 0.55, 0.5, 0.9], align="MiddleLeft")]),
    ]


def demo_menu():
    canvas = "Demo Menu"
    x = -560
    buttons = [
        button("Play", "Play", (x, 60), [call("Demo Exit", "TriggerNextScene", "NextSpecificScene")]),
        button("Select Stage", "Select Stage", (x, -36), [call("Managers", "GameManager", "GoToSpesificScene", SELECT)]),
        button("Quit", "Quit", (x, -132), [call(canvas, "MainMenu", "Exit")]),
    ]
    return [
        # The way into the chosen stage: the chooser points it at the stage when the menu starts.
        {"name": "Demo Exit", "components": [
            {"type": "TriggerNextScene", "delayNextScene": 0.2,
             "canvasScreenTransition": {"ref": "Fade Cover", "component": "ScreenTransition"}}]},
        ui(canvas, [{"type": "Canvas", "sortingOrder": 50}, {"type": "MainMenu"},
                    {"type": "SetStage", "triggerNextScene": {"ref": "Demo Exit", "component": "TriggerNextScene"},
                     "lifeData": kit.DEMO_LIFE},
                    chosen_title(canvas),
                    {"type": "SetLastStage"},
                    {"type": "CurrentSelectedWhenEnabled", "onEnableSelectedObject": {"ref": canvas + "/Buttons/Play", "component": "Button"}}],
           header("VARKEL", "Demo: three stages, three lives.") + [
               ui("Chosen", [rect((0.5, 0.5), (0.5, 0.5), (-340, 130), (900, 44))], [
                   ui("Label", [rect((0, 0), (0.3, 1)), text("Chosen stage:", 28, TEXT_DIM, align="MiddleLeft")]),
                   ui("Stage", [rect((0.3, 0), (1, 1)), text("", 28, TEXT, align="MiddleLeft")]),
               ]),
               ui("Buttons", [fill()], buttons),
           ]),
    ]


def chosen_title(canvas):
    # The chosen stage by its title; the chooser itself writes no text (its scene name is no sight for a player).
    return {"type": "ChosenStageTitle", "lifeData": kit.DEMO_LIFE, "label": {"ref": canvas + "/Chosen/Stage", "component": "Text"},
            "scenes": [scene for scene, _, _ in STAGES], "titles": [f"{number}: {title}" for _, number, title in STAGES]}


def stage_list():
    canvas = "Demo Stages"
    cards = []
    for i, (scene, number, title) in enumerate(STAGES):
        b = button(number, "", ((i - 1) * 420, 20), [
            call(canvas, "SetStage", "SetLifeDataStage", scene),
            call(canvas, "SetStage", "UpdateText"),
            call(canvas, "ChosenStageTitle", "Refresh"),
            call("Managers", "GameManager", "GoToSpesificScene", MENU)], size=(380, 300), nav="Automatic")
        b["children"] = [
            ui("Number", [rect((0, 0.5), (1, 0.5), (0, 40), (-30, 60)), text(number, 48)]),
            ui("Name", [rect((0, 0.5), (1, 0.5), (0, -30), (-30, 50)), text(title, 32, TEXT_DIM)]),
        ]
        cards.append(b)
    return [ui(canvas, [{"type": "Canvas", "sortingOrder": 50},
                        {"type": "SetStage", "lifeData": kit.DEMO_LIFE},
                        chosen_title(canvas),
                        {"type": "SetLastStage"},
                        {"type": "CurrentSelectedWhenEnabled", "onEnableSelectedObject": {"ref": canvas + "/Stages/Stage 1", "component": "Button"}},
                        back_on_cancel(canvas + "/Back")], [
        ui("Shade", [fill(), image([0.0, 0.0, 0.0, 0.7])]),
        ui("Header", [rect((0.5, 0.5), (0.5, 0.5), (0, 340), (1400, 100)), text("Select Stage", 72)]),
        ui("Header Rule", [rect((0.5, 0.5), (0.5, 0.5), (0, 282), (300, 4)), image(RED)]),
        ui("Chosen", [rect((0.5, 0.5), (0.5, 0.5), (0, -210), (900, 44))], [
            ui("Label", [rect((0, 0), (0.45, 1)), text("Chosen stage:", 28, TEXT_DIM, align="MiddleRight")]),
            ui("Stage", [rect((0.47, 0), (1, 1)), text("", 28, TEXT, align="MiddleLeft")]),
        ]),
        ui("Stages", [fill()], cards),
        button("Back", "Back", (0, -340), [call("Managers", "GameManager", "GoToSpesificScene", MENU)], size=(300, 78), nav="Automatic"),
    ])]


def main():
    kit.write_scene(MENU, backdrop() + demo_menu())
    kit.write_scene(SELECT, backdrop() + stage_list())


if __name__ == "__main__":
    main()
