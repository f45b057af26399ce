#!/usr/bin/env python3
"""Writes the memories' sounds in content/sounds/: memory_hum.wav, the soft hum a memory gives off (a seamless
two-second loop of a quiet major chord that shimmers), and memory_chime.wav, the bright chime when it is picked
up (a rising arpeggio of bell tones that rings out). 8 kHz mono 8-bit like the other small sounds."""
import math
import os
import wave

RATE = 8000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")


def write(name, samples):
    data = bytearray(int(128 + 110 * max(-1.0, min(1.0, v))) for v in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def hum(name, seconds):
    # Every partial makes whole cycles in the loop, so its end meets its start without a click.
    frames = int(RATE * seconds)
    cycles = [int(f * seconds) for f in (220.0, 277.0, 330.0)]
    out = []
    for i in range(frames):
        u = i / frames
        shimmer = 0.7 + 0.3 * math.sin(2 * math.pi * 2 * u)
        v = sum(math.sin(2 * math.pi * c * u) for c in cycles) / 3
        out.append(0.35 * shimmer * v)
    write(name, out)


def chime(name, seconds):
    frames = int(RATE * seconds)
    notes = [(0.0, 523.3), (0.12, 659.3), (0.24, 784.0), (0.36, 1046.5)]
    out = [0.0] * frames
    for start, freq in notes:
        first = int(start * RATE)
        for i in range(first, frames):
            t = (i - first) / RATE
            # A bell: the tone and an inharmonic partial, struck and dying away.
            env = math.exp(-t * 2.6) * min(1.0, t / 0.004)
            out[i] += 0.22 * env * (math.sin(2 * math.pi * freq * t) + 0.35 * math.sin(2 * math.pi * freq * 2.76 * t))
    write(name, out)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    hum("memory_hum.wav", 2.0)
    chime("memory_chime.wav", 2.0)
