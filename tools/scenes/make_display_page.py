#!/usr/bin/env python3
"""Writes the display settings: content/prefabs/DisplayPage.json (the settings' display page with its
brightness calibration screen; the settings panel holds one, hidden) and content/prefabs/PhotosensitiveQuestion.json
(the question a fresh install asks over the title screen). Every row is one selectable the width of the page,
so a click anywhere on it works as well as Enter or the pad's south button."""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
PREFABS = os.path.join(HERE, "..", "..", "content", "prefabs")

TEXT = [0.93, 0.92, 0.9, 1]
TEXT_DIM = [0.62, 0.64, 0.6, 0.9]
FRAME = [0.05, 0.05, 0.06, 1]
# Rows: dark at rest, the theme's deep red when focused, as on the title screen.
COLORS = {"normalColor": [0.075, 0.075, 0.085, 1], "highlightedColor": [0.2, 0.2, 0.23, 1],
          "selectedColor": [0.45, 0.09, 0.09, 1], "pressedColor": [0.7, 0.18, 0.15, 1],
          "disabledColor": [0.05, 0.055, 0.055, 0.7]}
# The calibration symbol: barely above black. At the intended brightness it is only just made out.
SYMBOL = [0.032, 0.032, 0.034, 1]


def rect(pos=(0, 0), size=(0, 0), anchor_min=(0.5, 0.5), anchor_max=(0.5, 0.5)):
    return {"type": "RectTransform", "anchorMin": list(anchor_min), "anchorMax": list(anchor_max),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def fill():
    return rect(anchor_min=(0, 0), anchor_max=(1, 1))


def ui(name, components, children=None, active=None):
    o = {"name": name, "layer": "UI", "components": components}
    if children:
        o["children"] = children
    if active is not None:
        o["active"] = active
    return o


def image(color, raycast=False):
    return {"type": "Image", "color": color, "raycastTarget": raycast}


def text(value, size, color=TEXT, align="MiddleLeft", wrap=False):
    return {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "wrap": wrap,
            "raycastTarget": False}


def ref(path, component):
    return {"ref": path, "component": component}


def nav(up=None, down=None, left=None, right=None):
    n = {"navigation": "Explicit"}
    for key, target in (("selectOnUp", up), ("selectOnDown", down), ("selectOnLeft", left), ("selectOnRight", right)):
        if target:
            n[key] = ref(*target)
    return n


def button(name, label, pos, size, on_click, navigation, font=34):
    return ui(name, [rect(pos, size), image([1, 1, 1, 1], raycast=True),
                     dict({"type": "Button", "colors": COLORS, "onClick": on_click}, **navigation)], [
        ui("Label", [rect(size=size), text(label, font, align="MiddleCenter")]),
    ])


def call(target, component, method):
    return {"target": target, "component": component, "method": method}


# ---- the display page ------------------------------------------------------------------------------

FRAME_PATH = "Frame"
ROWS = ["Fullscreen", "Vertical Sync", "Brightness", "Readable Ledges", "Photosensitive"]
ROW_Y = {"Fullscreen": 190, "Vertical Sync": 110, "Brightness": 30, "Readable Ledges": -50, "Photosensitive": -130}
LABELS = {"Fullscreen": "Fullscreen", "Vertical Sync": "Vertical sync", "Brightness": "Brightness",
          "Readable Ledges": "Readable ledges", "Photosensitive": "Photosensitive mode"}


def row_path(name):
    return f"{FRAME_PATH}/{name}"


def row_nav(i):
    """Up and down through the rows and Back, round in a ring."""
    order = [(row_path(r), "Button" if r == "Brightness" else "Toggle") for r in ROWS] + [(row_path("Back"), "Button")]
    return nav(up=order[i - 1], down=order[(i + 1) % len(order)])


def toggle_row(i, name):
    path = row_path(name)
    return ui(name, [rect((0, ROW_Y[name]), (880, 66)), image([1, 1, 1, 1], raycast=True),
                     dict({"type": "Toggle", "colors": COLORS, "graphic": ref(path + "/Box/Check", "Image")}, **row_nav(i))], [
        ui("Label", [rect((-110, 0), (620, 50)), text(LABELS[name], 32)]),
        ui("Box", [rect((380, 0), (46, 46)), image([0.16, 0.16, 0.18, 1])], [
            ui("Check", [rect(size=(26, 26)), image([0.9, 0.9, 0.86, 1])]),
        ]),
    ])


def brightness_row(i):
    name = "Brightness"
    return ui(name, [rect((0, ROW_Y[name]), (880, 66)), image([1, 1, 1, 1], raycast=True),
                     dict({"type": "Button", "colors": COLORS, "onClick": [call(".", "DisplaySettingsPage", "OpenCalibration")]},
                          **row_nav(i))], [
        ui("Label", [rect((-110, 0), (620, 50)), text("Brightness", 32)]),
        ui("Value", [rect((330, 0), (160, 50)), text("100", 32, align="MiddleRight")]),
    ])


def calibration():
    base = "Calibration"
    slider = base + "/Slider"
    done = base + "/Done"
    reset = base + "/Reset"
    bar = lambda n, p, s: ui(n, [rect(p, s), image(SYMBOL)])
    # A lantern-like mark: a ring of four bars round a small filled square, large enough to find in the dark.
    symbol = ui("Symbol", [rect((0, 120), (260, 260))], [
        bar("Top", (0, 115), (260, 30)), bar("Bottom", (0, -115), (260, 30)),
        bar("Left", (-115, 0), (30, 200)), bar("Right", (115, 0), (30, 200)),
        bar("Core", (0, 0), (90, 90)),
    ])
    return ui(base, [fill(), image([0, 0, 0, 1], raycast=True),
                     {"type": "BrightnessCalibration", "slider": ref(slider, "Slider"), "valueLabel": ref(base + "/Value", "Text"),
                      "firstSelected": ref(slider, "Slider"),
                      # Back on the page, the focus returns to the row that opened the screen.
                      "onClosed": [call(row_path("Brightness"), "Button", "Select")]}], [
        symbol,
        ui("Instruction", [rect((0, -90), (1400, 60)),
                           text("Raise the brightness until the symbol is just visible.", 36, [0.5, 0.5, 0.48, 1], align="MiddleCenter")]),
        ui("Slider", [rect((0, -180), (620, 30)), image([0.14, 0.14, 0.15, 1], raycast=True),
                      dict({"type": "Slider", "colors": COLORS, "minValue": 10, "maxValue": 50, "wholeNumbers": True, "value": 20,
                            "fillRect": {"ref": slider + "/Fill"}, "handleRect": {"ref": slider + "/Handle"}},
                           **nav(up=(done, "Button"), down=(done, "Button")))], [
            ui("Fill", [{"type": "RectTransform", "sizeDelta": [0, -12]}, image([0.42, 0.43, 0.4, 1])]),
            ui("Handle", [{"type": "RectTransform", "sizeDelta": [18, 46]}, image([0.7, 0.7, 0.67, 1])]),
        ]),
        ui("Value", [rect((400, -180), (120, 50)), text("100", 32, [0.5, 0.5, 0.48, 1], align="MiddleLeft")]),
        button("Reset", "Reset", (-170, -280), (280, 66), [call(base, "BrightnessCalibration", "ResetBrightness")],
               nav(up=(slider, "Slider"), down=(slider, "Slider"), right=(done, "Button"))),
        button("Done", "Done", (170, -280), (280, 66), [call(base, "BrightnessCalibration", "Close")],
               nav(up=(slider, "Slider"), down=(slider, "Slider"), left=(reset, "Button"))),
        ui("Hint", [rect((0, -370), (1400, 36)),
                    text("Left/Right adjust    Down, then Done to keep it", 22, [0.4, 0.41, 0.38, 0.9], align="MiddleCenter")]),
    ], active=False)


def display_page():
    toggles = {name: ref(row_path(name), "Toggle") for name in ROWS if name != "Brightness"}
    rows = [brightness_row(i) if name == "Brightness" else toggle_row(i, name) for i, name in enumerate(ROWS)]
    back = button("Back", "Back", (0, -245), (320, 66), [call(".", "DisplaySettingsPage", "Close")],
                  nav(up=(row_path(ROWS[-1]), "Toggle"), down=(row_path(ROWS[0]), "Toggle")))
    return {
        "name": "Display Page", "layer": "UI",
        "components": [
            fill(), image([0, 0, 0, 0.5], raycast=True),
            {"type": "DisplaySettingsPage",
             "fullscreenToggle": toggles["Fullscreen"], "vSyncToggle": toggles["Vertical Sync"],
             "readableLedgesToggle": toggles["Readable Ledges"], "photosensitiveToggle": toggles["Photosensitive"],
             "brightnessValue": ref(row_path("Brightness") + "/Value", "Text"),
             "calibration": ref("Calibration", "BrightnessCalibration"),
             "firstSelected": toggles["Fullscreen"]},
        ],
        "children": [
            ui(FRAME_PATH, [rect((0, 0), (980, 700)), image(FRAME)], [
                ui("Title", [rect((0, 290), (900, 70)), text("Display", 48, align="MiddleCenter")]),
                *rows,
                ui("Note", [rect((0, -185), (880, 40)),
                            text("Photosensitive mode: steady lights, soft and rare flashes, no camera shake or grain.", 22, TEXT_DIM,
                                 align="MiddleCenter")]),
                back,
                ui("Hint", [rect((0, -318), (940, 36)), text("Up/Down choose    Enter changes", 22, TEXT_DIM, align="MiddleCenter")]),
            ]),
            calibration(),
        ],
    }


# ---- the first-start question ------------------------------------------------------------------------

def photosensitive_question():
    panel = "Panel"
    on = panel + "/Box/On"
    off = panel + "/Box/Off"
    return {
        "name": "Photosensitive Question", "layer": "UI",
        "components": [
            {"type": "Canvas", "sortingOrder": 98},
            {"type": "PhotosensitiveQuestion", "panel": {"ref": panel},
             "buttonOn": ref(on, "Button"), "buttonOff": ref(off, "Button")},
        ],
        "children": [
            ui(panel, [fill(), image([0, 0, 0, 0.86], raycast=True)], [
                ui("Box", [rect((0, 0), (1120, 470)), image([0.03, 0.04, 0.035, 0.98])], [
                    ui("Lip", [rect((0, 233), (1120, 4)), image([0.55, 0.1, 0.1, 0.9])]),
                    ui("Question", [rect((0, 160), (1000, 70)), text("Before you start", 52, align="MiddleCenter")]),
                    ui("Detail", [rect((0, 50), (980, 130)),
                                  text("This game has flickering lights, sudden flashes and camera shake. Photosensitive mode keeps "
                                       "lights steady, softens flashes and stills the camera. You can change it later in "
                                       "Settings, Display.", 30, TEXT_DIM, align="MiddleCenter", wrap=True)]),
                    button("On", "Photosensitive mode", (-250, -130), (440, 78), [call(".", "PhotosensitiveQuestion", "AnswerOn")],
                           nav(right=(off, "Button")), font=32),
                    button("Off", "Play as made", (250, -130), (440, 78), [call(".", "PhotosensitiveQuestion", "AnswerOff")],
                           nav(left=(on, "Button")), font=32),
                ]),
            ], active=False),
        ],
    }


def write(name, data):
    with open(os.path.join(PREFABS, name + ".json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def main():
    write("DisplayPage", display_page())
    write("PhotosensitiveQuestion", photosensitive_question())


if __name__ == "__main__":
    main()
