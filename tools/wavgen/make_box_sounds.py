#!/usr/bin/env python3
"""Writes the crate's sounds in content/sounds/: a seamless loop of a wooden crate scraping over a floor,
8 kHz mono 8-bit like the other small sounds."""
import math
import os
import random
import wave

RATE = 8000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")


def write(name, samples):
    data = bytearray(int(128 + 100 * max(-1.0, min(1.0, v))) for v in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def scrape(name, seconds, judders, seed):
    """Wood dragged over a hard floor: a rough hiss that swells and catches in small judders (the crate
    sticking and slipping), each judder knocking the hollow box so it booms low for a moment.
    Every period fits the loop a whole number of times, and the filters run over the loop twice so the
    end flows into the start."""
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    # Where the crate catches: evenly spread with a little jitter, each with its own strength.
    catches = []
    for k in range(judders):
        at = (k + rng.uniform(-0.25, 0.25)) / judders
        catches.append((int(at * frames) % frames, rng.uniform(0.5, 1.0)))
    # The raw grain of the floor, the same on both passes.
    grain = [rng.uniform(-1, 1) for _ in range(frames)]

    out = [0.0] * frames
    low = 0.0
    band = 0.0
    boom = 0.0
    boom_speed = 0.0
    for pass_number in range(2):
        for i in range(frames):
            t = i / frames
            # Pressure: a slow swell twice per loop, plus the catch that happened most recently.
            pressure = 0.6 + 0.25 * math.sin(2 * math.pi * 2 * t)
            kick = 0.0
            for at, strength in catches:
                since = (i - at) % frames
                if since < 0.12 * RATE:
                    pressure += strength * 0.6 * math.exp(-since / (0.03 * RATE))
                if since == 0:
                    kick += strength
            # Two smoothings of the grain: a low rumble and a band that reads as the scratch itself.
            low += 0.08 * (grain[i] - low)
            band += 0.45 * (grain[i] - band)
            scratch = band - low
            # The hollow box: a damped resonance near 140 Hz struck at every catch.
            omega = 2 * math.pi * 140 / RATE
            boom_speed += kick * 0.35 - omega * omega * boom - 0.02 * boom_speed
            boom += boom_speed
            if pass_number == 1:
                out[i] = pressure * (0.9 * scratch + 1.4 * low) + 0.5 * boom
    peak = max(abs(v) for v in out) or 1.0
    write(name, [0.85 * v / peak for v in out])


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    # About one push step of the player per judder, at the pushing speed.
    scrape("box_scrape.wav", 1.2, 9, 29)
