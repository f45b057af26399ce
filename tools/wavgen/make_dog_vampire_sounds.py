#!/usr/bin/env python3
"""Writes the guard dog's and the vampire's sounds in content/sounds/, 8 kHz mono 8-bit like the others:

dog_growl.wav        a low, rattling growl, a seamless loop (the dog cornered, or woken)
dog_bark.wav         one hoarse bark, the length of the skeleton's barking cycle (0.5 s), for a loop
dog_chase.wav        a loop of the chase: paws thudding on packed earth under panting and snarls
vampire_breath.wav   a seamless loop of slow, rasping breaths through the teeth, the wandering vampire
vampire_shriek.wav   the sting when it hears you: a rising, hissing shriek over a low boom
"""
import math
import os
import random

from make_ghost_sounds import RATE, write, smooth_noise


def loop_fade(samples, seconds=0.15):
    """Cross-fades the tail into the head, so a loop does not click at its seam."""
    n = len(samples)
    fade = int(seconds * RATE)
    out = samples[:n - fade]
    for i in range(fade):
        a = i / fade
        out[i] = samples[i] * a + samples[n - fade + i] * (1 - a)
    return out


def growl(seconds, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    rasp = smooth_noise(rng, frames, 0.35)
    out = []
    phase = 0.0
    for i in range(frames):
        t = i / RATE
        # A throat pulsing about 28 times a second, its pitch wandering slowly.
        freq = 70 + 12 * math.sin(2 * math.pi * 0.7 * t)
        phase += 2 * math.pi * freq / RATE
        pulse = 0.5 + 0.5 * math.sin(2 * math.pi * 28 * t)
        swell = 0.6 + 0.4 * math.sin(2 * math.pi * t / seconds * 2)
        v = (0.55 * math.sin(phase) + 0.35 * math.sin(2 * phase + 0.4) + 0.6 * rasp[i]) * pulse * swell
        out.append(v)
    return loop_fade(out)


def bark(seconds, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    noise = smooth_noise(rng, frames, 0.6)
    out = []
    phase = 0.0
    for i in range(frames):
        t = i / RATE
        # A sharp attack, a falling pitch, gone within a quarter second; the rest of the cycle is quiet.
        env = min(1.0, t / 0.008) * math.exp(-t / 0.07) if t < 0.3 else 0.0
        freq = 520 - 900 * t
        phase += 2 * math.pi * max(180, freq) / RATE
        v = env * (0.6 * math.sin(phase) + 0.3 * math.sin(2.03 * phase) + 0.5 * noise[i])
        out.append(v)
    return out


def chase(seconds, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    pant = smooth_noise(rng, frames, 0.45)
    thud = smooth_noise(rng, frames, 0.05)
    out = [0.0] * frames
    # Paws: four in a gallop cycle of 0.42 s, matching the run.
    cycle = 0.42
    for c in range(int(seconds / cycle) + 1):
        for offset in (0.0, 0.06, 0.21, 0.27):
            start = int((c * cycle + offset) * RATE)
            for j in range(int(0.06 * RATE)):
                k = start + j
                if k < frames:
                    out[k] += 1.6 * thud[k] * math.exp(-j / (0.012 * RATE))
    for i in range(frames):
        t = i / RATE
        # Panting twice a cycle, and a snarl now and then.
        breath = max(0.0, math.sin(2 * math.pi * t / (cycle / 2))) ** 2
        snarl = 0.5 * math.sin(2 * math.pi * 95 * t) * max(0.0, math.sin(2 * math.pi * t / seconds * 3)) ** 6
        out[i] += 0.45 * pant[i] * breath + snarl
    return loop_fade(out)


def breath(seconds, breaths, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    hiss = smooth_noise(rng, frames, 0.5)
    low = smooth_noise(rng, frames, 0.08)
    out = []
    for i in range(frames):
        t = i / frames
        b = (t * breaths) % 1.0
        # In: short and sharp through the teeth; out: long and low.
        if b < 0.3:
            env = math.sin(math.pi * b / 0.3) * 0.8
            v = env * hiss[i]
        elif b < 0.85:
            env = math.sin(math.pi * (b - 0.3) / 0.55) * 0.6
            v = env * (0.6 * low[i] + 0.3 * hiss[i])
        else:
            v = 0.0
        out.append(v)
    return loop_fade(out, 0.2)


def shriek(seconds, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    hiss = smooth_noise(rng, frames, 0.85)
    out = []
    ph1 = ph2 = ph3 = 0.0
    for i in range(frames):
        t = i / RATE
        env = min(1.0, t / 0.03) * math.exp(-max(0.0, t - 0.4) / 0.35)
        f = 600 + 1400 * min(1.0, t / 0.35)
        ph1 += 2 * math.pi * f / RATE
        ph2 += 2 * math.pi * f * 1.06 / RATE
        ph3 += 2 * math.pi * 48 / RATE
        boom = 0.8 * math.sin(ph3) * math.exp(-t / 0.25)
        v = env * (0.35 * math.sin(ph1) + 0.3 * math.sin(ph2) + 0.45 * hiss[i]) + boom
        out.append(v)
    return out


def main():
    write("dog_growl.wav", growl(2.4, 61))
    write("dog_bark.wav", bark(0.5, 62))
    write("dog_chase.wav", chase(0.42 * 6 + 0.15, 63))
    write("vampire_breath.wav", breath(4.8, 2, 64))
    write("vampire_shriek.wav", shriek(1.4, 65))


if __name__ == "__main__":
    main()
