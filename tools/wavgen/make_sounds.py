#!/usr/bin/env python3
"""Writes the small sounds in content/sounds/: short 8 kHz mono 8-bit tones and footstep loops, a few kilobytes each."""
import math
import os
import random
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


def footsteps(name, seconds, steps, weight, seed):
    """A seamless loop of soft steps on a hard floor: a low thud under a short scuff of filtered noise."""
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    out = [0.0] * frames
    for k in range(steps):
        start = int(frames * k / steps)
        low = 0.0
        for i in range(int(0.16 * RATE)):
            t = i / RATE
            # The noise is smoothed so it reads as a scuff rather than a hiss.
            low += 0.35 * (rng.uniform(-1, 1) - low)
            thud = math.sin(2 * math.pi * (70 + 40 * math.exp(-t * 30)) * t) * math.exp(-t * 28)
            scuff = low * math.exp(-t * 45)
            out[(start + i) % frames] += weight * (0.8 * thud + 0.6 * scuff)
    data = bytearray(int(128 + 100 * max(-1.0, min(1.0, v))) for v in out)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def write(name, samples):
    data = bytearray(int(128 + 110 * max(-1.0, min(1.0, v))) for v in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def crash(name, seconds, seed):
    """Something heavy hitting the floor: a deep thud, a burst of rubble noise and a few late rattles."""
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    out = [0.0] * frames
    low = 0.0
    for i in range(frames):
        t = i / RATE
        low += 0.5 * (rng.uniform(-1, 1) - low)
        thud = math.sin(2 * math.pi * (45 + 60 * math.exp(-t * 20)) * t) * math.exp(-t * 9)
        out[i] = 0.9 * thud + 0.7 * low * math.exp(-t * 7)
    for k in range(6):
        start = int(frames * (0.15 + 0.12 * k + rng.uniform(0, 0.05)))
        for i in range(min(int(0.05 * RATE), frames - start)):
            out[start + i] += 0.35 * math.exp(-k * 0.3) * rng.uniform(-1, 1) * math.exp(-i / RATE * 80)
    write(name, out)


def sting(name, seconds, base):
    """The scare: a dissonant cluster that stabs in at once and rings away, with a scrape of noise on top."""
    rng = random.Random(int(base))
    frames = int(RATE * seconds)
    out = []
    for i in range(frames):
        t = i / RATE
        env = min(1.0, i / (0.004 * RATE)) * math.exp(-t * 2.6)
        tone_sum = sum(math.sin(2 * math.pi * base * r * t + r) for r in (1.0, 1.06, 1.5, 2.13))
        out.append(env * (0.22 * tone_sum + 0.25 * rng.uniform(-1, 1) * math.exp(-t * 6)))
    write(name, out)


def creak(name, seconds, seed):
    """A ceiling giving way: a slow grinding groan that rises, under a trickle of grit."""
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    out, phase, grit = [], 0.0, 0.0
    for i in range(frames):
        t = i / RATE
        freq = 38 + 30 * t / seconds + 6 * math.sin(2 * math.pi * 7 * t)
        phase += freq / RATE
        saw = 2 * (phase % 1.0) - 1
        grit += 0.6 * (rng.uniform(-1, 1) - grit)
        env = min(1.0, i / (0.05 * RATE), (frames - i) / (0.08 * RATE))
        out.append(env * (0.55 * saw * (0.6 + 0.4 * math.sin(2 * math.pi * 11 * t)) + 0.25 * grit))
    write(name, out)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    tone("ui_click.wav", 0.125, 880.0)
    tone("ambience_hum.wav", 1.0, 110.0, fade=False)
    # One loop is one walk or run cycle of the player's skeleton: two steps.
    footsteps("footsteps_walk.wav", 1.1, 2, 0.55, 7)
    footsteps("footsteps_run.wav", 0.62, 2, 0.8, 11)
    # One push off the floor, and the thud of a body coming down on it.
    footsteps("jump_takeoff.wav", 0.2, 1, 0.6, 13)
    footsteps("landing_thud.wav", 0.35, 1, 1.0, 17)
    # Stage props: the falling ceiling piece and the door's scare.
    creak("ceiling_creak.wav", 0.7, 29)
    crash("debris_crash.wav", 0.9, 23)
    sting("sting_door.wav", 1.6, 311.0)
