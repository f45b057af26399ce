#!/usr/bin/env python3
"""Writes docs/look/<Stage>_contact.jpg: each stage at ten moments of its full replay, played under a virtual
screen by the game itself, tiled five by two with the frame number under each. The sheets are the look's
reference: regenerate them after a change to how a stage looks and compare.

Needs xvfb-run and Pillow (Debian: python3-pil). Run from anywhere: python3 tools/look/make_contact_sheets.py
[Stage01 Stage02 ...]; the game is built first."""
import json
import os
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

try:
    from PIL import Image, ImageDraw
except ImportError:
    sys.exit("make_contact_sheets: Pillow is needed (Debian: apt-get install python3-pil)")

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "docs", "look")
STAGES = {"Stage01": "Stage01_full.json", "Stage02": "Stage02_full.json", "Stage03": "Stage03_full.json",
          "Stage04": "Stage04_full.json", "Stage05": "Stage05_full.json", "Stage06": "Stage06_full.json"}
MOMENTS = 10
COLUMNS = 5
TILE = (384, 216)
LABEL = 22


def moments(replay):
    """Ten frames spread over the replay, from just after the cover clears to its last input (after it the
    next stage is loading)."""
    with open(os.path.join(ROOT, "content", "replays", replay)) as f:
        events = json.load(f)
    last = max(e["frame"] for e in events)
    first = 90
    return [round(first + (last - first) * i / (MOMENTS - 1)) for i in range(MOMENTS)]


def shoot(scene, replay, frame, folder):
    """The frame as the game draws it; a moment under the dark cover (a death, a load) moves on a little."""
    for attempt in range(8):
        png, dark = shoot_once(scene, replay, frame + 45 * attempt, folder)
        if not dark:
            break
    return png, frame + 45 * attempt


def shoot_once(scene, replay, frame, folder):
    png = os.path.join(folder, f"{scene}_{frame:05d}.png")
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "dotnet", "run", "--no-build", "--project",
           os.path.join(ROOT, "src", "Varkel.Desktop"), "--", "--scene", scene, "--frames", str(frame), "--fixed-step",
           "--input", os.path.join(ROOT, "content", "replays", replay), "--screenshot", png,
           "--data-dir", os.path.join(folder, f"data_{scene}_{frame}")]
    result = subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    flat = "one flat colour" in result.stderr
    if (result.returncode != 0 and not flat) or not os.path.exists(png):
        raise RuntimeError(f"{scene} frame {frame}: the game did not save a screenshot: {result.stderr.strip()[-400:]}")
    with Image.open(png) as im:
        # Under the cover a frame is all but black; a dark stage never comes near this.
        dark = flat or sum(im.convert("L").resize((64, 36)).getdata()) / (64 * 36) < 8
    return png, dark


def sheet(scene, shots, frames):
    rows = (len(shots) + COLUMNS - 1) // COLUMNS
    out = Image.new("RGB", (TILE[0] * COLUMNS, (TILE[1] + LABEL) * rows), (8, 8, 8))
    draw = ImageDraw.Draw(out)
    for i, (png, frame) in enumerate(zip(shots, frames)):
        x, y = (i % COLUMNS) * TILE[0], (i // COLUMNS) * (TILE[1] + LABEL)
        with Image.open(png) as im:
            out.paste(im.convert("RGB").resize(TILE, Image.LANCZOS), (x, y))
        draw.text((x + 6, y + TILE[1] + 4), f"{scene}  frame {frame}  ({frame / 60:.1f} s)", fill=(200, 200, 190))
    path = os.path.join(OUT, f"{scene}_contact.jpg")
    out.save(path, quality=88)
    return path


def main(names):
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Varkel.Desktop"), "-v", "q", "-nologo"], check=True,
                   stdout=subprocess.DEVNULL)
    os.makedirs(OUT, exist_ok=True)
    with tempfile.TemporaryDirectory() as folder, ThreadPoolExecutor(max_workers=4) as pool:
        for scene in names:
            frames = moments(STAGES[scene])
            taken = list(pool.map(lambda f: shoot(scene, STAGES[scene], f, folder), frames))
            print(sheet(scene, [png for png, _ in taken], [frame for _, frame in taken]))


if __name__ == "__main__":
    chosen = sys.argv[1:] or list(STAGES)
    unknown = [s for s in chosen if s not in STAGES]
    if unknown:
        sys.exit(f"make_contact_sheets: no full replay for {', '.join(unknown)}; the stages are {', '.join(STAGES)}")
    main(chosen)
