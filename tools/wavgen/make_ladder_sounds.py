#!/usr/bin/env python3
"""Writes content/sounds/ladder_climb.wav: a seamless 8 kHz mono 8-bit loop of hands and boots on metal rungs."""
import math
import os
import random
import wave

RATE = 8000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")

# Partials of a hollow steel rung: inharmonic, so it rings like a pipe rather than a note.
RUNG_PARTIALS = ((310.0, 1.0, 22.0), (847.0, 0.55, 30.0), (1523.0, 0.3, 42.0), (2291.0, 0.15, 55.0))


def rung_loop(name, seconds, grips, seed):
    """One climbing cycle: each grip is a dull knock of the hand or boot and the short ring of the rung."""
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    out = [0.0] * frames
    for k in range(grips):
        # Hands and boots do not land on a metronome; the boot steps are the heavier ones.
        start = int(frames * k / grips) + rng.randint(0, int(0.03 * RATE))
        weight = 0.75 if k % 2 == 0 else 1.0
        detune = rng.uniform(0.97, 1.03)
        low = 0.0
        for i in range(int(0.3 * RATE)):
            t = i / RATE
            ring = sum(a * math.sin(2 * math.pi * f * detune * t) * math.exp(-t * d) for f, a, d in RUNG_PARTIALS)
            low += 0.4 * (rng.uniform(-1, 1) - low)
            knock = low * math.exp(-t * 90) + math.sin(2 * math.pi * 90 * t) * math.exp(-t * 35)
            out[(start + i) % frames] += weight * (0.35 * ring + 0.55 * knock)
    peak = max(1e-6, max(abs(v) for v in out))
    data = bytearray(int(128 + 100 * v / peak) for v in out)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    # Four grips a cycle, two hands and two boots, at the pace of climbing two units a second.
    rung_loop("ladder_climb.wav", 1.0, 4, 29)
