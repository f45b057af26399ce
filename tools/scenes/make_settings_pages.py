#!/usr/bin/env python3
"""Writes the settings panel's own pages beside the volumes: content/prefabs/ControlsPage.json (every
character action remapped, keyboard and gamepad apart) and content/prefabs/AccessibilityPage.json
(captions and the assist options). Each page is a child of the settings panel's "Panel", hidden until its
button on the main page opens it; the panel's prefab sets which object is the main page and which button
gets the focus back."""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(HERE, "..", "..", "content")

# The volume page's look, so the pages read as one panel.
TEXT = [0.93, 0.92, 0.9, 1]
TEXT_DIM = [0.62, 0.64, 0.6, 0.9]
FRAME = [0.05, 0.05, 0.06, 1]
ROW = [0.075, 0.075, 0.085, 1]

KEYBOARD_ROWS = [("moveUp", "Up / climb"), ("moveDown", "Down / crouch"), ("moveLeft", "Left"), ("moveRight", "Right"),
                 ("jump", "Jump"), ("interact", "Interact"), ("holdBreath", "Hold breath"), ("pause", "Pause")]
GAMEPAD_ROWS = [("move", "Move"), ("jump", "Jump"), ("interact", "Interact"), ("holdBreath", "Hold breath"),
                ("pause", "Pause")]
ROW_TOP, ROW_STEP, ROW_SIZE = 215, 58, (540, 50)
COLUMN_X = {"Keyboard": -290, "Gamepad": 290}


def rect(pos=(0, 0), size=(0, 0), anchor=(0.5, 0.5)):
    return {"type": "RectTransform", "anchorMin": list(anchor), "anchorMax": list(anchor),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def fill():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}


def ui(name, components, children=None, active=None):
    o = {"name": name, "layer": "UI", "components": components}
    if children:
        o["children"] = children
    if active is not None:
        o["active"] = active
    return o


def text(value, size, color=TEXT, align="MiddleCenter", wrap=False):
    return {"type": "Text", "text": value, "fontSize": size, "alignment": align, "color": color, "wrap": wrap,
            "raycastTarget": False}


def call(target, component, method, arg=None):
    c = {"target": target, "component": component, "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def plain_button(name, label, pos, size, on_click, font=32):
    return ui(name, [rect(pos, size), {"type": "Image"}, {"type": "Button", "onClick": on_click}], [
        ui("Label", [rect((0, 0), size), text(label, font)]),
    ])


def control_row(device, slot, label, index):
    path = f"Frame/{device}/{slot}"
    w, h = ROW_SIZE
    return ui(slot, [
        rect((0, ROW_TOP - index * ROW_STEP), ROW_SIZE),
        {"type": "Image"},
        {"type": "Button", "onClick": [call(path, "ControlRow", "Rebind")]},
        {"type": "ControlRow", "page": {"ref": ".", "component": "ControlsPage"}, "device": device, "slot": slot,
         "value": {"ref": path + "/Value", "component": "Text"}},
    ], [
        ui("Label", [rect((-w / 4 + 10, 0), (w / 2 - 20, h)), text(label, 28, align="MiddleLeft")]),
        ui("Value", [rect((w / 4 - 10, 0), (w / 2 - 20, h)), text("", 28, align="MiddleRight")]),
    ])


def controls_page():
    columns = []
    for device, rows in (("Keyboard", KEYBOARD_ROWS), ("Gamepad", GAMEPAD_ROWS)):
        columns.append(ui(device, [rect((COLUMN_X[device], 0), (ROW_SIZE[0], 620))], [
            ui("Header", [rect((0, ROW_TOP + 58), (ROW_SIZE[0], 40)), text(device, 30, TEXT_DIM)]),
        ] + [control_row(device, slot, label, i) for i, (slot, label) in enumerate(rows)]))
    frame = ui("Frame", [rect((0, 0), (1180, 820)), {"type": "Image", "color": FRAME}], [
        ui("Title", [rect((0, 350), (1100, 70)), text("Controls", 48)]),
    ] + columns + [
        ui("Status", [rect((0, -250), (1100, 44)), text("", 28, TEXT)]),
        plain_button("Reset", "Reset to defaults", (-190, -318), (340, 62), [call(".", "ControlsPage", "ResetToDefaults")]),
        plain_button("Back", "Back", (190, -318), (340, 62), [call(".", "SettingsPage", "Close")]),
        ui("Hint", [rect((0, -380), (1100, 34)),
                    text("Enter chooses, then press the new key or button    Esc cancels    a key in use swaps", 22, TEXT_DIM)]),
    ])
    return ui("Controls", [
        fill(),
        {"type": "SettingsPage", "firstSelected": {"ref": "Frame/Keyboard/jump", "component": "Button"}},
        {"type": "ControlsPage", "status": {"ref": "Frame/Status", "component": "Text"}},
    ], [frame])


def option_toggle(name, label, option, y):
    return ui(name, [rect((0, y), (900, 56)), {"type": "Image", "color": ROW, "raycastTarget": False}], [
        ui("Label", [rect((-60, 0), (740, 56)), text(label, 30, align="MiddleLeft")]),
        ui("Toggle", [rect((400, 0), (46, 46)), {"type": "Image"},
                      {"type": "Toggle", "graphic": {"ref": f"Frame/{name}/Toggle/Check", "component": "Image"}},
                      {"type": "OptionToggle", "option": option}], [
            ui("Check", [{"type": "RectTransform", "sizeDelta": [26, 26]},
                         {"type": "Image", "color": [0.9, 0.9, 0.86, 1], "raycastTarget": False}]),
        ]),
    ])


def accessibility_page():
    frame = ui("Frame", [rect((0, 0), (980, 700)), {"type": "Image", "color": FRAME}], [
        ui("Title", [rect((0, 290), (900, 70)), text("Accessibility", 48)]),
        option_toggle("Captions", "Captions for sounds", "captions", 190),
        ui("Captions Note", [rect((0, 145), (900, 34)),
                             text("Sounds you hear show as words at the bottom, with the side they come from.", 22, TEXT_DIM)]),
        ui("Assist Header", [rect((0, 75), (900, 44)), text("Assist", 32, align="MiddleLeft")]),
        ui("Assist Note", [rect((0, 35), (900, 34)),
                           text("These change the game from the way it was meant to be played.", 22, TEXT_DIM, align="MiddleLeft")]),
        option_toggle("Slower Ghosts", "Ghosts and chases at 80 % speed", "assistSlowerGhosts", -25),
        option_toggle("Longer Breath", "Longer breath", "assistLongerBreath", -90),
        option_toggle("No Fall Death", "No death from a long fall", "assistNoFallDeath", -155),
        plain_button("Back", "Back", (0, -245), (320, 66), [call(".", "SettingsPage", "Close")], font=34),
        ui("Hint", [rect((0, -318), (940, 36)), text("Up/Down choose    Enter turns on or off", 22, TEXT_DIM)]),
    ])
    return ui("Accessibility", [
        fill(),
        {"type": "SettingsPage", "firstSelected": {"ref": "Frame/Captions/Toggle", "component": "Toggle"}},
    ], [frame])


def write(path, data):
    with open(os.path.join(CONTENT, path), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def main():
    write(os.path.join("prefabs", "ControlsPage.json"), controls_page())
    write(os.path.join("prefabs", "AccessibilityPage.json"), accessibility_page())


if __name__ == "__main__":
    main()
