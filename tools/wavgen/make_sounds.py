#!/usr/bin/env python3
"""Writes the small test sounds in content/sounds/: short 8 kHz mono 8-bit tones, a few kilobytes each."""
import math
import os
import wave

RATE = 8000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")


def tone(name, seconds, freq, fade=True):
    frames = int(RATE * seconds)
    data = bytearray()
    for i in range(frames):
        env = 1.0
        if fade:
            env = min(1.0, i / (0.01 * RATE), (frames - i) / (0.05 * RATE))
        # A soft square-ish tone: the base and a third harmonic.
        s = math.sin(2 * math.pi * freq * i / RATE) + 0.3 * math.sin(6 * math.pi * freq * i / RATE)
        data.append(int(128 + 90 * env * s / 1.3))
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    tone("ui_click.wav", 0.125, 880.0)
    tone("ambience_hum.wav", 1.0, 110.0, fade=False)
