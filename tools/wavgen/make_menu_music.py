#!/usr/bin/env python3
"""Writes content/sounds/menu_theme.wav: the title screen's loop, a low minor drone with a music box
figure above it and a breath of wind, 8 kHz mono 8-bit so it stays small."""
import math
import os
import random
import wave

RATE = 8000
SECONDS = 4.8
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds", "menu_theme.wav")

# A minor; the figure's notes in Hz with their start beat (eight beats loop; the clip stays under 5 s).
DRONE = [55.0, 82.41, 110.0]
FIGURE = [(0, 440.0), (1, 523.25), (2, 493.88), (3, 329.63), (5, 349.23), (6, 415.3)]
BEAT = SECONDS / 8


def main():
    rng = random.Random(21)
    frames = int(RATE * SECONDS)
    out = [0.0] * frames
    wind = 0.0
    for i in range(frames):
        t = i / RATE
        # The drone swells and falls once per loop, so the loop point is soft.
        swell = 0.55 + 0.45 * math.sin(2 * math.pi * t / SECONDS) ** 2
        d = sum(math.sin(2 * math.pi * f * t + k) / (k + 1) for k, f in enumerate(DRONE))
        wind += 0.02 * (rng.uniform(-1, 1) - wind)
        out[i] = 0.28 * swell * d + 0.5 * wind
    for beat, freq in FIGURE:
        start = int(beat * BEAT * RATE)
        for j in range(int(2.4 * RATE)):
            t = j / RATE
            env = math.exp(-t * 2.2) * min(1.0, t / 0.004)
            s = math.sin(2 * math.pi * freq * t) + 0.25 * math.sin(4 * math.pi * freq * t)
            out[(start + j) % frames] += 0.22 * env * s
    peak = max(abs(v) for v in out) or 1.0
    data = bytes(int(128 + 110 * v / peak) for v in out)
    with wave.open(OUT, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(data)


if __name__ == "__main__":
    main()
