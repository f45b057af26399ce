#!/usr/bin/env python3
"""Writes the menu's scripted inputs in content/replays/: Menu_NewGame.json (a fresh install: New Game,
focused from the start, is confirmed with Enter and Stage 1's full replay follows from the first frame of
the stage) Menu_StageSelect.json (down to Select Stage, open it), Menu_Gallery.json (down to Gallery, open it) and Menu_Idle.json (nothing pressed)."""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
REPLAYS = os.path.join(HERE, "..", "..", "content", "replays")

# Enter goes down before this frame; the stage is entered at the end of that frame, so the stage's
# frame 0 is the menu's frame PRESS + 1.
PRESS = 20
STAGE_START = PRESS + 1


def write(name, events):
    with open(os.path.join(REPLAYS, name), "w") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(e) for e in events) + ("\n" if events else "") + "]\n")


def main():
    with open(os.path.join(REPLAYS, "Stage01_full.json")) as f:
        stage = json.load(f)
    events = [{"frame": PRESS, "key": "enter", "down": True}, {"frame": PRESS + 1, "key": "enter", "down": False}]
    events += [dict(e, frame=e["frame"] + STAGE_START) for e in stage]
    write("Menu_NewGame.json", events)
    # Nothing pressed: the title screen as it waits.
    write("Menu_Idle.json", [])
    # With progress Continue is focused first: two steps down reach Select Stage.
    write("Menu_StageSelect.json", [
        {"frame": 20, "key": "downArrow", "down": True}, {"frame": 22, "key": "downArrow", "down": False},
        {"frame": 30, "key": "downArrow", "down": True}, {"frame": 32, "key": "downArrow", "down": False},
        {"frame": 40, "key": "enter", "down": True}, {"frame": 42, "key": "enter", "down": False}])
    # On a fresh install New Game is focused: three steps down reach Gallery, open it.
    write("Menu_Gallery.json", [
        {"frame": 20, "key": "downArrow", "down": True}, {"frame": 22, "key": "downArrow", "down": False},
        {"frame": 30, "key": "downArrow", "down": True}, {"frame": 32, "key": "downArrow", "down": False},
        {"frame": 40, "key": "downArrow", "down": True}, {"frame": 42, "key": "downArrow", "down": False},
        {"frame": 50, "key": "enter", "down": True}, {"frame": 52, "key": "enter", "down": False}])


if __name__ == "__main__":
    main()
