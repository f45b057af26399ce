#!/usr/bin/env python3
"""Writes the title screen: content/scenes/MainMenu.json (build index 0) and its two menus,
content/prefabs/MainMenuPanel.json (title, the button column, the new-game question) and
content/prefabs/StageSelect.json (one entry per stage of content/build.json, in build order, each with its
number, name and a small picture in its stage's palette, and its question). The backdrop is the hospital on
its hill at night: layered silhouettes in fog, one failing lamp at the gate, fog banks that drift and a
camera that sways slowly, so the parallax keeps the picture breathing."""
import json
import os
import re

import scenekit as kit
from scenekit import shape

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "..", "content")

# What the list shows for each stage; a stage missing here shows its scene name.
STAGE_TITLES = {
    "Stage01": "The Corridor",
    "Stage02": "The Ward",
    "Stage03": "Granny's House",
    "Stage04": "The Yard",
    "Stage05": "The Orchard",
    "Stage06": "The Cellar",
}
ENTRY_WIDTH = 260  # the stage list's width per entry (StageSelection.widthIncrement)
VIEWPORT = (1400, 440)

TEXT = [0.86, 0.9, 0.84, 1]
TEXT_DIM = [0.6, 0.66, 0.6, 1]
RED = [0.55, 0.1, 0.1, 0.95]
# Buttons: dark glass at rest, the theme's deep red when focused, so the focus reads across a room.
COLORS = {"normalColor": [0.07, 0.085, 0.08, 0.82], "highlightedColor": [0.2, 0.24, 0.21, 0.92],
          "selectedColor": [0.55, 0.1, 0.1, 0.95], "pressedColor": [0.85, 0.22, 0.18, 1],
          "disabledColor": [0.05, 0.055, 0.055, 0.7]}


def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "anchorMin": list(anchor_min), "anchorMax": list(anchor_max), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def fill():
    return rect((0, 0), (1, 1))


def ui(name, components, children=None, active=None):
    o = {"name": name, "layer": "UI", "components": components}
    if children:
        o["children"] = children
    if active is not None:
        o["active"] = active
    return o


def image(color, raycast=False):
    return {"type": "Image", "color": color, "raycastTarget": raycast}


def text(value, size, color=TEXT, align="MiddleCenter", wrap=False):
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "wrap": wrap,
            "raycastTarget": False}


def button(name, label, pos, on_click, size=(460, 78), nav="Vertical", extra=None):
    b = {"type": "Button", "navigation": nav, "colors": COLORS, "onClick": on_click}
    if extra:
        b.update(extra)
    return ui(name, [rect((0.5, 0.5), (0.5, 0.5), pos, size), image([1, 1, 1, 1], raycast=True), b], [
        ui("Label", [rect((0, 0), (1, 1), (0, 0), (-56, 0)), text(label, 40, align="MiddleLeft")]),
        ui("Edge", [rect((0, 0), (0, 1), (0, 0), (6, 0), pivot=(0, 0.5)), image([0.55, 0.66, 0.56, 0.35])]),
    ])


def call(target, component, method, arg=None):
    return kit.call(target, component, method, arg)


def back_on_cancel(back_button):
    """Escape or the east button presses this panel's Back or No while it is the innermost one open."""
    return {"type": "BackOnCancel", "backButton": {"ref": back_button, "component": "Button"}}


# ---- the main menu panel ---------------------------------------------------------------------------

# The column of buttons, top to bottom; Continue exists only in its own group, shown when progress exists.
COLUMN_X, COLUMN_TOP, COLUMN_STEP = -560, 90, 94


def main_menu_panel():
    at = lambda i: (COLUMN_X, COLUMN_TOP - i * COLUMN_STEP)
    menu = "Main Menu"
    question = "New Game Confirmation"
    buttons = [
        button("New Game", "New Game", at(1), [call(".", "MainMenu", "Play")]),
        # Select Stage and Settings open panels placed beside this one; the scene wires them.
        button("Select Stage", "Select Stage", at(2), []),
        button("Settings", "Settings", at(3), []),
        button("Gallery", "Gallery", at(4), []),
        button("Quit", "Quit", at(5), [call(".", "MainMenu", "Exit")]),
    ]
    continue_group = ui("Menu With Continue", [fill(), {"type": "CurrentSelectedWhenEnabled",
                        "onEnableSelectedObject": {"ref": "Menu With Continue/Continue", "component": "Button"}}], [
        button("Continue", "Continue", at(0), [call(".", "MainMenuProgress", "Continue")]),
    ], active=False)
    normal_group = ui("Menu Normal", [fill(), {"type": "CurrentSelectedWhenEnabled",
                      "onEnableSelectedObject": {"ref": "Buttons/New Game", "component": "Button"}}], active=False)
    confirm = ui(question, [fill(), image([0, 0, 0, 0.62], raycast=True),
                            {"type": "ConfirmationUI", "id": "new_game", "panelConfirmation": {"ref": question}},
                            {"type": "CurrentSelectedWhenEnabled",
                             "onEnableSelectedObject": {"ref": question + "/Box/No", "component": "Button"},
                             "onDisableSelectedObject": {"ref": "Buttons/New Game", "component": "Button"}},
                            back_on_cancel(question + "/Box/No")], [
        ui("Box", [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (980, 420)), image([0.03, 0.04, 0.035, 0.96])], [
            ui("Lip", [rect((0, 1), (1, 1), (0, 0), (0, 4), pivot=(0.5, 1)), image([0.55, 0.1, 0.1, 0.9])]),
            ui("Question", [rect((0, 1), (1, 1), (0, -60), (-120, 70), pivot=(0.5, 1)), text("Start a new game?", 56)]),
            ui("Warning", [rect((0, 1), (1, 1), (0, -150), (-140, 100), pivot=(0.5, 1)),
                           text("The stages you reached and your last checkpoint will be forgotten.", 34, TEXT_DIM, wrap=True)]),
            button("Yes", "Yes", (-190, -130), [call(".", "MainMenuProgress", "StartNewGame")], size=(300, 78), nav="Explicit",
                   extra={"selectOnRight": {"ref": question + "/Box/No", "component": "Button"}}),
            button("No", "No", (190, -130), [call(question, "ConfirmationUI", "ButtonNo"),
                                             call(question, "CurrentSelectedWhenEnabled", "SetSelectedObjectWhenDisabled")],
                   size=(300, 78), nav="Explicit", extra={"selectOnLeft": {"ref": question + "/Box/Yes", "component": "Button"}}),
        ]),
    ], active=False)
    return {
        "name": menu, "layer": "UI",
        "components": [
            {"type": "Canvas", "sortingOrder": 50},
            {"type": "MainMenu", "newGameConfirmationPanel": {"ref": question},
             "buttonContinue": {"ref": "Menu With Continue/Continue", "component": "Button"},
             "menuWithContinue": {"ref": "Menu With Continue"}, "menuNormal": {"ref": "Menu Normal"}},
            {"type": "MainMenuProgress", "loadDelay": 0.6},
        ],
        "children": [
            # A dark wash behind the column so the text reads over the fog.
            # Steps of dark, widest first, so the wash has no hard edge.
            ui("Shade", [rect((0, 0), (0, 1), (0, 0), (1250, 0), pivot=(0, 0.5)), image([0.0, 0.0, 0.0, 0.06])]),
            ui("Shade Mid", [rect((0, 0), (0, 1), (0, 0), (1050, 0), pivot=(0, 0.5)), image([0.0, 0.0, 0.0, 0.08])]),
            ui("Shade Near", [rect((0, 0), (0, 1), (0, 0), (850, 0), pivot=(0, 0.5)), image([0.0, 0.0, 0.0, 0.14])]),
            ui("Title", [rect((0.5, 0.5), (0.5, 0.5), (-340, 330), (900, 190)), text("VARKEL", 168, [0.8, 0.86, 0.78, 1], align="MiddleLeft")]),
            ui("Title Rule", [rect((0.5, 0.5), (0.5, 0.5), (-570, 232), (440, 5)), image(RED)]),
            ui("Tagline", [rect((0.5, 0.5), (0.5, 0.5), (-340, 180), (900, 60)),
                           text("Someone left a light on in the east wing.", 34, TEXT_DIM, align="MiddleLeft")]),
            ui("Hint", [rect((0.5, 0), (0.5, 0), (-340, 60), (900, 50)),
                        text("Arrows or stick to choose, Enter or A to confirm", 26, [0.5, 0.55, 0.5, 0.9], align="MiddleLeft")]),
            continue_group,
            normal_group,
            ui("Buttons", [fill()], buttons),
            confirm,
        ],
    }


# ---- the stage list ------------------------------------------------------------------------------------

def stage_look(scene):
    with open(os.path.join(CONTENT, "scenes", scene + ".json")) as f:
        objects = json.load(f)["objects"]
    for o in objects:
        for c in o.get("components", []):
            if c["type"] == "SceneLook":
                return c
    return {"skyTop": [0.03, 0.04, 0.06, 1], "skyBottom": [0.12, 0.14, 0.16, 1], "fogColor": [0.5, 0.55, 0.6, 1]}


def mix(a, b, t):
    return [round(a[i] + (b[i] - a[i]) * t, 3) for i in range(3)] + [1]


def picture(scene, index):
    """A little window onto the stage: its sky, its fog, its skyline in its own palette and one lamp."""
    look = stage_look(scene)
    top, bottom, fog = look["skyTop"], look["skyBottom"], look["fogColor"]
    dark = mix(top, [0, 0, 0, 1], 0.5)
    mid = mix(bottom, [0, 0, 0, 1], 0.45)
    lamp = mix(fog, [1, 0.95, 0.8, 1], 0.55)
    # Each stage gets its own skyline from its index, so the pictures differ at a glance.
    heights = [[150, 110, 170, 90], [120, 160, 100, 140], [90, 150, 130, 170], [140, 90, 160, 120]][index % 4]
    blocks = [ui(f"Block {i}", [rect((0, 0), (0, 0), (10 + i * 55, 0), (60 - 8 * (i % 2), h), pivot=(0, 0)), image(dark)])
              for i, h in enumerate(heights)]
    return ui("Picture", [rect((0.5, 1), (0.5, 1), (0, -14), (220, 200), pivot=(0.5, 1)), image(mix(top, bottom, 0.2))], [
        ui("Sky Low", [rect((0, 0), (1, 0.55), (0, 0), (0, 0)), image(mix(bottom, fog, 0.15))]),
        ui("Fog", [rect((0, 0), (1, 0), (0, 50), (0, 46), pivot=(0.5, 0)), image(mix(fog, bottom, 0.55)[:3] + [0.8])]),
        ui("Skyline", [fill()], blocks),
        ui("Lamp", [rect((0, 0), (0, 0), (30 + 55 * (index % 3), heights[index % 3] - 40), (14, 18)), image(lamp)]),
        ui("Ground", [rect((0, 0), (1, 0), (0, 0), (0, 26), pivot=(0.5, 0)), image(mid)]),
    ])


def entry(scene, index):
    number = index + 1
    slot = f"Stage {number:02d}"
    title = STAGE_TITLES.get(scene, scene)
    card = ui("Button", [rect((0, 0), (1, 1)), image([1, 1, 1, 0], raycast=True),
                         {"type": "Button", "interactable": False, "colors": COLORS,
                          "targetGraphic": {"ref": f"Viewport/Content/{slot}/Button/Plate", "component": "Image"},
                          "onClick": [call(f"Viewport/Content/{slot}", "StageSlot", "OnButtonClick")]}], [
        # Child 0 is the lock: it covers the picture until the stage is reached.
        ui("Lock", [rect((0.5, 1), (0.5, 1), (0, -14), (220, 200), pivot=(0.5, 1)), image([0.015, 0.018, 0.017, 0.88])], [
            ui("Shackle", [rect((0.5, 0.5), (0.5, 0.5), (0, 26), (44, 40)), image([0.42, 0.46, 0.42, 1])], [
                ui("Hole", [rect((0.5, 0), (0.5, 0), (0, 0), (26, 30), pivot=(0.5, 0)), image([0.015, 0.018, 0.017, 1])])]),
            ui("Body", [rect((0.5, 0.5), (0.5, 0.5), (0, -14), (70, 54)), image([0.42, 0.46, 0.42, 1])]),
            ui("Locked", [rect((0, 0), (1, 0), (0, 10), (0, 40), pivot=(0.5, 0)), text("Locked", 28, TEXT_DIM)]),
        ]),
        ui("Plate", [rect((0, 0), (1, 0), (0, 0), (0, 140), pivot=(0.5, 0)), image([1, 1, 1, 1])]),
        ui("Number", [rect((0, 0), (1, 0), (0, 82), (-20, 50), pivot=(0.5, 0)), text(f"Stage {number}", 34, TEXT)]),
        ui("Name", [rect((0, 0), (1, 0), (0, 18), (-20, 60), pivot=(0.5, 0)), text(title, 30, TEXT_DIM, wrap=True)]),
    ])
    return ui(slot, [rect((0, 0.5), (0, 0.5), (ENTRY_WIDTH * index + ENTRY_WIDTH / 2, 0), (ENTRY_WIDTH - 24, 380)),
                     {"type": "StageSlot", "stageName": scene}], [picture(scene, index), card])


def stage_select(scenes):
    n = len(scenes)
    question = "Stage Confirmation"
    width = ENTRY_WIDTH * n
    # A short list sits centred in a viewport of its own width; a long one scrolls in the full viewport.
    view = (min(VIEWPORT[0], width), VIEWPORT[1])
    handle = min(1.0, view[0] / width) if width else 1.0
    return {
        "name": "Stage Select", "layer": "UI", "active": False,
        "components": [
            {"type": "Canvas", "sortingOrder": 60},
            {"type": "StageSelection", "widthIncrement": ENTRY_WIDTH,
             "contentTransform": {"ref": "Viewport/Content", "component": "RectTransform"},
             "scrollbar": {"ref": "Scrollbar", "component": "Scrollbar"},
             "stages": [{"ref": f"Viewport/Content/Stage {i + 1:02d}/Button"} for i in range(n)],
             "contents": [{"ref": f"Viewport/Content/Stage {i + 1:02d}", "component": "StageSlot"} for i in range(n)]},
            {"type": "ScrollContent", "scrollbar": {"ref": "Scrollbar", "component": "Scrollbar"},
             "viewport": {"ref": "Viewport", "component": "RectTransform"},
             "content": {"ref": "Viewport/Content", "component": "RectTransform"}},
            {"type": "CurrentSelectedWhenEnabled"},
            back_on_cancel("Back"),
        ],
        "children": [
            ui("Shade", [fill(), image([0.0, 0.0, 0.0, 0.72], raycast=True)]),
            ui("Header", [rect((0.5, 0.5), (0.5, 0.5), (0, 330), (1400, 100)), text("Select Stage", 72)]),
            ui("Header Rule", [rect((0.5, 0.5), (0.5, 0.5), (0, 272), (300, 4)), image(RED)]),
            ui("Viewport", [rect((0.5, 0.5), (0.5, 0.5), (0, 20), view)], [
                ui("Content", [rect((0, 0), (0, 1), (0, 0), (width, 0), pivot=(0, 0.5))],
                   [entry(s, i) for i, s in enumerate(scenes)]),
            ]),
            ui("Scrollbar", [rect((0.5, 0.5), (0.5, 0.5), (0, -232), (view[0], 6)), image([0.12, 0.14, 0.13, 0.9]),
                             {"type": "Scrollbar", "navigation": "None", "size": round(handle, 4),
                              "handleRect": {"ref": "Scrollbar/Handle", "component": "RectTransform"}}], [
                ui("Handle", [rect((0, 0), (handle, 1)), image([0.32, 0.36, 0.33, 1])]),
            ]),
            # Back is wired by the scene, which knows the button to return to.
            button("Back", "Back", (0, -340), [call(".", "GameObject", "SetActive", False)], size=(300, 78), nav="Automatic"),
            ui(question, [fill(), {"type": "StageSelectConfirmationUI", "id": "stage",
                                   "panelConfirmation": {"ref": question + "/Panel"}}], [
                ui("Panel", [fill(), image([0, 0, 0, 0.6], raycast=True),
                             {"type": "CurrentSelectedWhenEnabled",
                              "onEnableSelectedObject": {"ref": question + "/Panel/Box/Yes", "component": "Button"}},
                             back_on_cancel(question + "/Panel/Box/No")], [
                    ui("Box", [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (900, 360)), image([0.03, 0.04, 0.035, 0.97])], [
                        ui("Lip", [rect((0, 1), (1, 1), (0, 0), (0, 4), pivot=(0.5, 1)), image(RED)]),
                        ui("Question", [rect((0, 1), (1, 1), (0, -70), (-120, 80), pivot=(0.5, 1)), text("Play this stage?", 54)]),
                        button("Yes", "Yes", (-180, -100), [call(question, "StageSelectConfirmationUI", "ButtonYes")], size=(300, 78),
                               nav="Explicit", extra={"selectOnRight": {"ref": question + "/Panel/Box/No", "component": "Button"}}),
                        button("No", "No", (180, -100), [call(question, "StageSelectConfirmationUI", "ButtonNo")], size=(300, 78),
                               nav="Explicit", extra={"selectOnLeft": {"ref": question + "/Panel/Box/Yes", "component": "Button"}}),
                    ]),
                ], active=False),
            ]),
        ],
    }


# ---- the gallery ---------------------------------------------------------------------------------------

# One entry per memory, in the order the memories are collected: the file's first n entries open the first n.
MEMORIES = [("stage01_memory", "The Corridor"), ("stage02_memory", "The Ward"), ("stage03_memory", "Granny's House")]
STILLS_PER_MEMORY = 3
GALLERY = "Gallery"
VIDEO = "Gallery Video"


def still(clip, k):
    return {"path": f"sprites/gallery/{clip}_{k}.png", "pixelsPerUnit": 100}


def link(path):
    return {"ref": path, "component": "Button"}


# Panels lie over the menu, whose buttons stay live beneath: every link inside a panel is spelled out, so the
# arrows never wander out from under it.
def gallery_entry(i, clip, title):
    path = f"{GALLERY}/Entries/Memory {i + 1}"
    viewer = f"{GALLERY}/Viewer {i + 1}"
    links = {"selectOnDown": link(f"{GALLERY}/Reset" if i < 2 else f"{GALLERY}/Back")}
    if i > 0:
        links["selectOnLeft"] = link(f"{GALLERY}/Entries/Memory {i}")
    if i < len(MEMORIES) - 1:
        links["selectOnRight"] = link(f"{GALLERY}/Entries/Memory {i + 2}")
    card = button(f"Memory {i + 1}", "", ((i - 1) * 470, 40), [
        call(viewer + "/Pictures", "Gallery", "set_GalleryNumb", 0),
        call(viewer, "GameObject", "SetActive", True)], size=(420, 330), nav="Explicit",
        extra=dict(links, interactable=False))
    card["children"] = [
        ui("Picture", [rect((0.5, 1), (0.5, 1), (0, -16), (388, 218), pivot=(0.5, 1)),
                       dict(image([1, 1, 1, 1]), sprite=still(clip, 1))]),
        ui("Number", [rect((0, 0), (1, 0), (0, 52), (-24, 44), pivot=(0.5, 0)), text(f"Memory {i + 1}", 34)]),
        ui("Name", [rect((0, 0), (1, 0), (0, 12), (-24, 40), pivot=(0.5, 0)), text(title, 28, TEXT_DIM)]),
        # Over the picture until the memory is found.
        ui("Lock", [rect((0.5, 1), (0.5, 1), (0, -16), (388, 218), pivot=(0.5, 1)), image([0.015, 0.018, 0.017, 1])], [
            ui("Shackle", [rect((0.5, 0.5), (0.5, 0.5), (0, 26), (44, 40)), image([0.42, 0.46, 0.42, 1])], [
                ui("Hole", [rect((0.5, 0), (0.5, 0), (0, 0), (26, 30), pivot=(0.5, 0)), image([0.015, 0.018, 0.017, 1])])]),
            ui("Body", [rect((0.5, 0.5), (0.5, 0.5), (0, -14), (70, 54)), image([0.42, 0.46, 0.42, 1])]),
            ui("Not Found", [rect((0, 0), (1, 0), (0, 8), (0, 36), pivot=(0.5, 0)), text("Not yet found", 26, TEXT_DIM)]),
        ]),
    ]
    return card, path


def gallery_viewer(i, clip, title):
    """One memory's pictures, paged with previous and next, and its clip."""
    viewer = f"{GALLERY}/Viewer {i + 1}"
    components = [
        fill(), image([0.0, 0.0, 0.0, 0.97], raycast=True),
        {"type": "CurrentSelectedWhenEnabled", "onEnableSelectedObject": {"ref": viewer + "/Play", "component": "Button"},
         "onDisableSelectedObject": {"ref": f"{GALLERY}/Entries/Memory {i + 1}", "component": "Button"}},
        back_on_cancel(viewer + "/Back"),
        {"type": "GalleryVideoEntry", "player": {"ref": VIDEO + " Player", "component": "PlayVideoGallery"},
         "videoClip": f"videos/{clip}.avi", "bgm": "sounds/memory_hum.wav"},
    ]
    return ui(f"Viewer {i + 1}", components, [
        ui("Title", [rect((0.5, 0.5), (0.5, 0.5), (0, 440), (1400, 80)), text(f"Memory {i + 1}: {title}", 56)]),
        ui("Pictures", [rect((0.5, 0.5), (0.5, 0.5), (0, 60), (1120, 630)), image([0.02, 0.02, 0.02, 1]),
                        {"type": "Gallery", "imageUI": {"ref": viewer + "/Pictures/Picture", "component": "Image"},
                         "imageGallery": [still(clip, k + 1) for k in range(STILLS_PER_MEMORY)],
                         "buttonPrev": {"ref": viewer + "/Previous"}, "buttonNext": {"ref": viewer + "/Next"}}], [
            ui("Picture", [rect((0, 0), (1, 1), (0, 0), (-16, -16)), image([1, 1, 1, 1])]),
        ]),
        button("Previous", "  <", (-680, 60), [call(viewer + "/Pictures", "Gallery", "ButtonPreviousImage")], size=(110, 110),
               nav="Explicit", extra={"selectOnRight": link(viewer + "/Next"), "selectOnDown": link(viewer + "/Play")}),
        # Up from the bottom row finds whichever of the two shows.
        button("Next", "  >", (680, 60), [call(viewer + "/Pictures", "Gallery", "ButtonNextImage")], size=(110, 110),
               nav="Explicit", extra={"selectOnLeft": link(viewer + "/Previous"), "selectOnDown": link(viewer + "/Back"),
                                      "selectOnUp": link(viewer + "/Previous")}),
        button("Play", "Play the memory", (-200, -360), [call(viewer, "GalleryVideoEntry", "Play")], size=(420, 78),
               nav="Explicit", extra={"selectOnRight": link(viewer + "/Back"), "selectOnLeft": link(viewer + "/Previous"),
                                      "selectOnUp": link(viewer + "/Next")}),
        button("Back", "Back", (200, -360), [call(viewer, "GameObject", "SetActive", False),
                                             call(viewer, "CurrentSelectedWhenEnabled", "SetSelectedObjectWhenDisabled")],
               size=(300, 78), nav="Explicit", extra={"selectOnLeft": link(viewer + "/Play"), "selectOnRight": link(viewer + "/Next"),
                                                      "selectOnUp": link(viewer + "/Next")}),
    ], active=False)


def gallery():
    """The gallery over the menu: the memories found so far, each opening its pictures and its clip, and a
    way to make every memory show again in its stage (the gallery keeps them)."""
    entries, paths = zip(*(gallery_entry(i, c, t) for i, (c, t) in enumerate(MEMORIES)))
    question = "Reset Confirmation"
    q = f"{GALLERY}/{question}"
    return ui(GALLERY, [
        {"type": "Canvas", "sortingOrder": 60},
        {"type": "UnlockGalleryMemory", "memoryCutscene": [{"ref": p, "component": "Button"} for p in paths],
         "memoryLock": [{"ref": p + "/Lock"} for p in paths]},
        {"type": "CurrentSelectedWhenEnabled", "onEnableSelectedObject": {"ref": f"{GALLERY}/Back", "component": "Button"},
         "onDisableSelectedObject": {"ref": "Main Menu/Buttons/Gallery", "component": "Button"}},
        back_on_cancel(f"{GALLERY}/Back"),
    ], [
        ui("Shade", [fill(), image([0.0, 0.0, 0.0, 0.88], raycast=True)]),
        ui("Header", [rect((0.5, 0.5), (0.5, 0.5), (0, 360), (1400, 100)), text("Memories", 72)]),
        ui("Header Rule", [rect((0.5, 0.5), (0.5, 0.5), (0, 302), (300, 4)), image(RED)]),
        ui("Entries", [fill()], list(entries)),
        ui("Hint", [rect((0.5, 0.5), (0.5, 0.5), (0, -220), (1400, 50)),
                    text("Memories lie where the stages begin. Look behind you.", 30, TEXT_DIM)]),
        button("Reset", "Reset memories", (-240, -340), [call(q, "GameObject", "SetActive", True)], size=(420, 78),
               nav="Explicit", extra={"selectOnRight": link(f"{GALLERY}/Back"), "selectOnUp": link(f"{GALLERY}/Entries/Memory 1")}),
        button("Back", "Back", (240, -340), [call(GALLERY, "GameObject", "SetActive", False),
                                            call(GALLERY, "CurrentSelectedWhenEnabled", "SetSelectedObjectWhenDisabled")],
               size=(300, 78), nav="Explicit", extra={"selectOnLeft": link(f"{GALLERY}/Reset"), "selectOnUp": link(f"{GALLERY}/Entries/Memory 1")}),
    ] + [gallery_viewer(i, c, t) for i, (c, t) in enumerate(MEMORIES)] + [
        ui(question, [fill(), image([0, 0, 0, 0.62], raycast=True),
                      {"type": "ConfirmationUI", "id": "reset_memories", "panelConfirmation": {"ref": q}},
                      {"type": "CurrentSelectedWhenEnabled", "onEnableSelectedObject": {"ref": q + "/Box/No", "component": "Button"},
                       "onDisableSelectedObject": {"ref": f"{GALLERY}/Reset", "component": "Button"}},
                      back_on_cancel(q + "/Box/No")], [
            ui("Box", [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (980, 420)), image([0.03, 0.04, 0.035, 0.96])], [
                ui("Lip", [rect((0, 1), (1, 1), (0, 0), (0, 4), pivot=(0.5, 1)), image(RED)]),
                ui("Question", [rect((0, 1), (1, 1), (0, -60), (-120, 70), pivot=(0.5, 1)), text("Reset memories?", 56)]),
                ui("Warning", [rect((0, 1), (1, 1), (0, -150), (-140, 100), pivot=(0.5, 1)),
                               text("Every memory will lie in its stage again. The gallery keeps what you found.", 34, TEXT_DIM, wrap=True)]),
                button("Yes", "Yes", (-190, -130), [call("Memory Store", "MemorySaveLoad", "ResetIsInteractedState"),
                                                    call(q, "ConfirmationUI", "ButtonYes"),
                                                    call(q, "CurrentSelectedWhenEnabled", "SetSelectedObjectWhenDisabled")],
                       size=(300, 78), nav="Explicit", extra={"selectOnRight": {"ref": q + "/Box/No", "component": "Button"}}),
                button("No", "No", (190, -130), [call(q, "ConfirmationUI", "ButtonNo"),
                                                 call(q, "CurrentSelectedWhenEnabled", "SetSelectedObjectWhenDisabled")],
                       size=(300, 78), nav="Explicit", extra={"selectOnLeft": {"ref": q + "/Box/Yes", "component": "Button"}}),
            ]),
        ], active=False),
    ], active=False)


def gallery_video():
    """The full-screen player for a memory's clip, over the gallery; it closes by itself at the clip's end."""
    return [
        ui(VIDEO, [{"type": "Canvas", "sortingOrder": 120}, {"type": "VideoPlayer"},
                   {"type": "AudioSource", "outputAudioMixerGroup": "Music", "playOnAwake": False, "loop": True, "volume": 0.35},
                   {"type": "CurrentSelectedWhenEnabled", "onEnableSelectedObject": {"ref": VIDEO + "/Close", "component": "Button"}},
                   back_on_cancel(VIDEO + "/Close")], [
            ui("Background", [fill(), image([0, 0, 0, 1], raycast=True)]),
            ui("Video Image", [fill(), {"type": "RawImage", "raycastTarget": False, "preserveAspect": True}]),
            button("Close", "Close", (760, -460), [call(VIDEO + " Player", "PlayVideoGallery", "ButtonCloseVideo")],
                   size=(260, 70), nav="None"),
        ], active=False),
        {"name": VIDEO + " Player", "components": [
            {"type": "PlayVideoGallery", "videoPlayer": {"ref": VIDEO, "component": "VideoPlayer"},
             "audioMenu": [{"ref": "Music", "component": "AudioSource"}, {"ref": "Wind", "component": "AudioSource"}]}]},
    ]


# ---- the scene -------------------------------------------------------------------------------------------

SKY_DARK = [0.05, 0.065, 0.06, 1]
BUILDING = [0.035, 0.045, 0.04, 1]
BUILDING_LIT = [0.06, 0.075, 0.066, 1]
WINDOW_DARK = [0.09, 0.11, 0.1, 1]
FOG = [0.62, 0.72, 0.64, 0.1]


def hospital():
    """The hospital on its hill: a long main block with two wings, a water tower and a chimney."""
    parts = [
        shape("Main Block", [2.5, 1.9, 0], [7.2, 3.4], BUILDING, layer="Background", order=1),
        shape("Roof Lip", [2.5, 3.62, 0], [7.5, 0.1], BUILDING_LIT, layer="Background", order=2),
        shape("East Wing", [7.1, 1.4, 0], [2.6, 2.4], BUILDING, layer="Background", order=1),
        shape("East Roof", [7.1, 2.85, 0], [2.9, 0.5], BUILDING, layer="Background", order=1, kind="Triangle"),
        shape("West Wing", [-2.0, 1.2, 0], [2.2, 2.0], BUILDING, layer="Background", order=1),
        shape("West Roof", [-2.0, 2.45, 0], [2.5, 0.5], BUILDING, layer="Background", order=1, kind="Triangle"),
        shape("Tower", [3.4, 4.5, 0], [1.1, 1.9], BUILDING, layer="Background", order=1),
        shape("Tower Cap", [3.4, 5.72, 0], [1.5, 0.6], BUILDING, layer="Background", order=1, kind="Triangle"),
        shape("Chimney", [0.3, 4.1, 0], [0.38, 1.2], BUILDING, layer="Background", order=1),
        shape("Entrance", [2.5, 0.75, 0], [1.1, 1.1], [0.02, 0.025, 0.022, 1], layer="Background", order=3),
        shape("Canopy", [2.5, 1.38, 0], [1.7, 0.12], BUILDING_LIT, layer="Background", order=3),
    ]
    windows = []
    for row, y in enumerate([1.4, 2.3, 3.1]):
        for col in range(9):
            x = -0.6 + col * 0.78
            if row == 0 and 2.0 < x < 3.1:
                continue
            windows.append(shape(f"Window {row}-{col}", [x, y, 0], [0.34, 0.46], WINDOW_DARK, layer="Background", order=2))
    for col in range(3):
        windows.append(shape(f"Wing Window {col}", [6.3 + col * 0.78, 1.6, 0], [0.34, 0.46], WINDOW_DARK, layer="Background", order=2))
    # The one window on: the light someone left in the east wing, failing now and then.
    lit = {"name": "Lit Window", "transform": {"position": [7.08, 1.6, 0]}, "components": [
        {"type": "ShapeRenderer", "size": [0.34, 0.46], "color": [0.62, 0.78, 0.6, 1], "lit": False,
         "sortingLayerName": "Background", "sortingOrder": 3},
        {"type": "Light2D", "color": [0.55, 0.85, 0.6, 1], "intensity": 0.9, "pointLightInnerRadius": 0.1, "pointLightOuterRadius": 1.6},
        {"type": "LightFlicker", "baseIntensity": 0.9, "wobble": 0.25, "dropoutsPerSecond": 0.5, "dropoutSeconds": 0.2, "seed": 19}]}
    return {"name": "Hospital", "transform": {"position": [3.2, -2.0, 12], "scale": [0.8, 0.8, 1]},
            "components": [{"type": "ParallaxLayer", "factor": 0.55, "verticalFactor": 0.6}],
            "children": parts + windows + [lit]}


def fog_bank(name, y, z, width, phase, period, amp, factor, order):
    return {"name": name, "transform": {"position": [0, y, z]},
            "components": [{"type": "ParallaxLayer", "factor": factor, "verticalFactor": factor}],
            "children": [{"name": "Drift", "components": [{"type": "SlowDrift", "amplitude": [amp, 0.08], "period": period, "phase": phase}],
                          "children": [
                              shape(f"Puff {i}", [x, dy, 0], [w, h], FOG, layer="Foreground" if order > 5 else "Background",
                                    order=order, kind="Ellipse", lit=False)
                              for i, (x, dy, w, h) in enumerate([(-9, 0, 9, 1.6), (-2, 0.3, 11, 2.0), (6, -0.1, 10, 1.7), (13, 0.2, 9, 1.5), (-5, -0.5, 7, 1.1), (3, 0.6, 6, 1.0), (10, -0.4, 8, 1.2)][:width])]}]}


def gate_lamp():
    """The failing lamp at the gate: the flickering light in front of it all."""
    return {"name": "Gate Lamp", "transform": {"position": [0.9, -4.2, 2]}, "children": [
        shape("Post", [0, 1.6, 0], [0.12, 3.2], [0.02, 0.022, 0.021, 1], layer="Default", order=4),
        shape("Arm", [0.32, 3.15, 0], [0.7, 0.08], [0.02, 0.022, 0.021, 1], layer="Default", order=4),
        shape("Hood", [0.62, 3.05, 0], [0.42, 0.2], [0.02, 0.022, 0.021, 1], layer="Default", order=5, kind="Triangle", rot=180),
        {"name": "Bulb", "transform": {"position": [0.62, 2.9, 0]}, "components": [
            {"type": "ShapeRenderer", "shape": "Ellipse", "size": [0.18, 0.14], "color": [0.95, 0.92, 0.72, 1], "lit": False,
             "sortingLayerName": "Default", "sortingOrder": 6},
            {"type": "Light2D", "color": [0.95, 0.88, 0.62, 1], "intensity": 1.3, "pointLightInnerRadius": 0.3, "pointLightOuterRadius": 4.5},
            {"type": "LightFlicker", "baseIntensity": 1.3, "wobble": 0.3, "dropoutsPerSecond": 0.9, "dropoutSeconds": 0.15, "seed": 3}]},
    ]}


def fence():
    posts = [shape(f"Post {i}", [-8.8 + i * 0.62, -3.9, 0], [0.07, 1.3], [0.015, 0.018, 0.016, 1], layer="Foreground", order=1)
             for i in range(30)]
    spikes = [shape(f"Spike {i}", [-8.8 + i * 0.62, -3.16, 0], [0.16, 0.2], [0.015, 0.018, 0.016, 1], layer="Foreground", order=1, kind="Triangle")
              for i in range(30)]
    rails = [shape("Rail High", [0.2, -3.5, 0], [19, 0.06], [0.015, 0.018, 0.016, 1], layer="Foreground", order=1),
             shape("Rail Low", [0.2, -4.2, 0], [19, 0.06], [0.015, 0.018, 0.016, 1], layer="Foreground", order=1)]
    return {"name": "Fence", "transform": {"position": [0, 0, -1]},
            "components": [{"type": "ParallaxLayer", "factor": -0.15, "verticalFactor": 0.0}],
            "children": posts + spikes + rails}


def scene(scenes):
    look = {"ambient": [0.12, 0.15, 0.13, 1], "skyTop": [0.012, 0.02, 0.018, 1], "skyBottom": [0.1, 0.13, 0.115, 1],
            "fogColor": [0.5, 0.6, 0.52, 1], "fogDensity": 0.45}
    objects = [
        {"prefab": "Managers", "components": [
            {"type": "GameManager", "chapterNumber": 0, "stageNumber": 0, "stageName": "MainMenu"},
            {"type": "SaveManager", "isPersistent": False}]},
        # The memory file: the gallery opens its first entries by it, and its reset button rewrites it.
        {"name": "Memory Store", "components": [{"type": "MemorySaveLoad"}]},
        {"prefab": "FadeCover"},
        {"name": "Look", "components": [dict({"type": "SceneLook"}, **look)]},
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -10]},
         "components": [{"type": "Camera", "orthographicSize": 5},
                        {"type": "SlowDrift", "amplitude": [1.4, 0.12], "period": 48}]},
        {"name": "Far Hills", "transform": {"position": [0, -2.4, 30]},
         "components": [{"type": "ParallaxLayer", "factor": 0.85, "verticalFactor": 0.9}], "children": [
            shape("Hill A", [-6, 0, 0], [16, 3.2], [0.05, 0.065, 0.058, 1], layer="Far", kind="Ellipse"),
            shape("Hill B", [9, -0.3, 0], [18, 2.6], [0.045, 0.06, 0.053, 1], layer="Far", kind="Ellipse"),
            shape("Pines", [-10, 1.3, 0], [1.0, 2.0], [0.04, 0.052, 0.046, 1], layer="Far", order=1, kind="Triangle"),
            shape("Pines B", [-8.9, 1.1, 0], [0.9, 1.7], [0.04, 0.052, 0.046, 1], layer="Far", order=1, kind="Triangle"),
            shape("Pines C", [12, 0.9, 0], [1.0, 1.9], [0.04, 0.052, 0.046, 1], layer="Far", order=1, kind="Triangle"),
         ]},
        fog_bank("Fog Far", -1.6, 20, 7, 0.0, 70, 2.5, 0.7, 0),
        hospital(),
        {"name": "Hill", "transform": {"position": [3.5, -4.6, 8]},
         "components": [{"type": "ParallaxLayer", "factor": 0.4, "verticalFactor": 0.5}], "children": [
            shape("Slope", [0, 0, 0], [22, 4.6], [0.025, 0.032, 0.028, 1], layer="Background", order=4, kind="Ellipse"),
            shape("Path", [1.3, 1.6, 0], [0.6, 1.8], [0.05, 0.06, 0.055, 1], layer="Background", order=5, kind="Triangle"),
         ]},
        fog_bank("Fog Near", -3.0, 6, 7, 0.4, 55, 3.0, 0.3, 6),
        gate_lamp(),
        {"name": "Ground", "transform": {"position": [0, -5.2, 0]}, "children": [
            shape("Earth", [0, 0, 0], [40, 2.2], [0.012, 0.015, 0.013, 1], layer="Foreground", order=0)]},
        fence(),
        {"name": "Motes", "transform": {"position": [0, -1, 0]}, "components": [
            {"type": "ParticleSystem", "rateOverTime": 3, "startLifetime": 9, "startSpeed": 0.1, "startSize": 0.05,
             "shapeAngle": 90, "shapeRadius": 9, "startColor": [0.75, 0.85, 0.75, 0.3], "endColor": [0.75, 0.85, 0.75, 0],
             "lit": False, "sortingLayerName": "Foreground", "randomSeed": 8}]},
        {"name": "Music", "components": [
            {"type": "AudioSource", "clip": "sounds/menu_theme.wav", "outputAudioMixerGroup": "Music", "loop": True,
             "playOnAwake": False, "volume": 0.7},
            {"type": "SingletonAudio", "audio": {"ref": "Music", "component": "AudioSource"}}]},
        {"name": "Wind", "components": [
            {"type": "AudioSource", "clip": "sounds/ambience_hum.wav", "outputAudioMixerGroup": "Ambience", "loop": True,
             "playOnAwake": True, "volume": 0.25, "pitch": 0.5}]},
        {"prefab": "MainMenuPanel", "name": "Main Menu",
         "components": [{"type": "MainMenuProgress",
                         "stageSelection": {"ref": "Stage Select", "component": "StageSelection"},
                         "screenTransition": {"ref": "Fade Cover", "component": "ScreenTransition"}}],
         "overrides": [
             {"path": "Buttons/Select Stage", "components": [{"type": "Button", "onClick": [
                 {"target": "Stage Select", "component": "GameObject", "method": "SetActive", "arg": True}]}]},
             {"path": "Buttons/Settings", "components": [{"type": "Button", "onClick": [
                 {"target": "Settings/Panel", "component": "SettingsPanel", "method": "Open"}]}]},
             {"path": "Buttons/Gallery", "components": [{"type": "Button", "onClick": [
                 {"target": GALLERY, "component": "GameObject", "method": "SetActive", "arg": True}]}]},
         ]},
        {"prefab": "StageSelect", "name": "Stage Select", "active": False,
         "components": [{"type": "StageSelection", "saveManager": {"ref": "Managers", "component": "SaveManager"}},
                        {"type": "CurrentSelectedWhenEnabled",
                         "onDisableSelectedObject": {"ref": "Main Menu/Buttons/Select Stage", "component": "Button"}}],
         "overrides": [
             {"path": "Back", "components": [{"type": "Button", "onClick": [
                 {"target": "Stage Select", "component": "GameObject", "method": "SetActive", "arg": False},
                 {"target": "Stage Select", "component": "CurrentSelectedWhenEnabled", "method": "SetSelectedObjectWhenDisabled"}]}]},
         ]},
        {"prefab": "SettingsPanel", "name": "Settings",
         "overrides": [
             # The pause menu steps back through its own sub-panel rule; here Cancel presses Back.
             {"path": "Panel", "components": [{"type": "SettingsPanel", "onClosed": [
                 {"target": "Main Menu/Buttons/Settings", "component": "Button", "method": "Select"}]},
                 back_on_cancel("Settings/Panel/Frame/Back")]},
             # A settings page opened over the volumes steps back to them first.
             {"path": "Panel/Controls", "components": [back_on_cancel("Settings/Panel/Controls/Frame/Back")]},
             {"path": "Panel/Accessibility", "components": [back_on_cancel("Settings/Panel/Accessibility/Frame/Back")]},
             {"path": "Panel/Display", "components": [back_on_cancel("Settings/Panel/Display/Frame/Back")]},
             {"path": "Panel/Display/Calibration", "components": [back_on_cancel("Settings/Panel/Display/Calibration/Done")]},
         ]},
        gallery(),
        # A fresh install asks about flashing once, over everything else.
        {"prefab": "PhotosensitiveQuestion"},
    ] + gallery_video()
    return {"objects": objects}


def write(path, data):
    with open(os.path.join(CONTENT, path), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def main():
    with open(os.path.join(CONTENT, "build.json")) as f:
        build = json.load(f)["scenes"]
    scenes = [s for s in build if re.fullmatch(r"Stage\d+[a-z]?", s)]
    write(os.path.join("prefabs", "MainMenuPanel.json"), main_menu_panel())
    write(os.path.join("prefabs", "StageSelect.json"), stage_select(scenes))
    write(os.path.join("scenes", "MainMenu.json"), scene(scenes))


if __name__ == "__main__":
    main()
