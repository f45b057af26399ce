#!/usr/bin/env python3
"""Writes the yard's sounds in content/sounds/, 8 kHz mono 8-bit like the other small sounds: the crawl (cloth
and knees shuffling over boards, a seamless loop), the slide (wet mud hissing under the body, a loop) and the
yard at night (crickets over a low wind, a loop)."""
import math
import os
import random
import wave

RATE = 8000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")


def write(name, samples):
    peak = max(abs(v) for v in samples) or 1.0
    data = bytearray(int(128 + 100 * max(-1.0, min(1.0, 0.85 * v / peak))) for v in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def looped_noise(frames, rng, smooth):
    """Noise smoothed over the loop twice, so the end flows into the start."""
    grain = [rng.uniform(-1, 1) for _ in range(frames)]
    out = [0.0] * frames
    v = 0.0
    for pass_number in range(2):
        for i in range(frames):
            v += smooth * (grain[i] - v)
            if pass_number == 1:
                out[i] = v
    return out


def crawl(seconds=1.0, seed=41):
    # Four soft touches a cycle (two hands, two knees), each a scuff of cloth, at the crawl animation's pace.
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    hiss = looped_noise(frames, rng, 0.35)
    low = looped_noise(frames, rng, 0.05)
    out = []
    for i in range(frames):
        t = i / frames
        env = 0.0
        for k, strength in enumerate((1.0, 0.7, 0.9, 0.6)):
            since = (t - k / 4) % 1.0
            env += strength * math.exp(-since / 0.05)
        out.append(env * (0.6 * (hiss[i] - low[i]) + 0.8 * low[i]))
    return out


def mud(seconds=1.5, seed=43):
    # A steady wet hiss with slow swells and small sucking pops.
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    hiss = looped_noise(frames, rng, 0.5)
    body = looped_noise(frames, rng, 0.08)
    pops = [(rng.randrange(frames), rng.uniform(0.4, 1.0)) for _ in range(5)]
    out = []
    for i in range(frames):
        t = i / frames
        swell = 0.7 + 0.3 * math.sin(2 * math.pi * 2 * t)
        pop = 0.0
        for at, s in pops:
            since = (i - at) % frames
            if since < 0.05 * RATE:
                pop += s * math.sin(2 * math.pi * 220 * since / RATE) * math.exp(-since / (0.01 * RATE))
        out.append(swell * (0.5 * hiss[i] + 1.2 * body[i]) + 0.6 * pop)
    return out


def night(seconds=4.0, seed=47):
    # Crickets: short chirps near 4 kHz can't be held at 8 kHz, so a shrill 2.9 kHz trill, in bursts of three,
    # over wind in the orchard's trees.
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    wind = looped_noise(frames, rng, 0.02)
    out = []
    for i in range(frames):
        t = i / RATE
        chirp = 0.0
        for offset, rate, gain in ((0.0, 1.0, 0.5), (0.37, 1.25, 0.3)):
            u = ((t + offset) * rate) % 1.0
            if u < 0.18:
                within = (u % 0.06) / 0.06
                chirp += gain * math.sin(2 * math.pi * 2900 * t) * math.sin(math.pi * within) ** 2
        gust = 0.6 + 0.4 * math.sin(2 * math.pi * t / seconds)
        out.append(0.35 * chirp + 3.0 * gust * wind[i])
    return out


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write("crawl_shuffle.wav", crawl())
    write("slide_mud.wav", mud())
    write("ambience_yard.wav", night())
