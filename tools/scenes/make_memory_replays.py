#!/usr/bin/env python3
"""Writes content/replays/Stage01_memory.json: Stage 1 from its start, the first thoughts read past, a run back
left past the torn notice (read past too) into the memory behind the start; the pick-up plays out by itself and
its closing lines are read past at the end."""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
REPLAYS = os.path.join(HERE, "..", "..", "content", "replays")


def taps(key, first, last, every=3):
    events = []
    for f in range(first, last, every):
        events += [{"frame": f, "key": key, "down": True}, {"frame": f + 1, "key": key, "down": False}]
    return events


def main():
    events = taps("e", 2, 19)                                  # the first thoughts
    events.append({"frame": 30, "key": "a", "down": True})     # back left, running
    events += taps("e", 60, 130)                               # the notice on the way
    events.append({"frame": 200, "key": "a", "down": False})   # long since held by the pick-up
    events += taps("e", 780, 840)                              # the memory's closing lines
    events.sort(key=lambda e: e["frame"])
    with open(os.path.join(REPLAYS, "Stage01_memory.json"), "w") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(e) for e in events) + "\n]\n")


if __name__ == "__main__":
    main()
