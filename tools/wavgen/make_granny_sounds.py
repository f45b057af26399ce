#!/usr/bin/env python3
"""Writes Granny's sounds in content/sounds/: the wheelchair's creaking loop, her shriek, the heavy door's
slam and the wet sting of the cut. Mono 8-bit at 16 kHz, made from noise and a few oscillators."""
import math
import os
import random
import wave

RATE = 16000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")


def write(name, samples, gain=1.0):
    peak = max(1e-6, max(abs(v) for v in samples))
    scale = gain / peak
    data = bytearray(int(128 + 120 * max(-1.0, min(1.0, v * scale))) for v in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def lowpass(samples, k):
    out, y = [], 0.0
    for v in samples:
        y += k * (v - y)
        out.append(y)
    return out


def creak(length, base, rng):
    """A dry wooden creak: a rasping pulse train whose pitch bends as the joint takes the weight."""
    out = []
    phase = 0.0
    for i in range(int(length * RATE)):
        p = i / (length * RATE)
        f = base * (1.0 + 0.35 * math.sin(math.pi * p)) * (1.0 + 0.03 * rng.uniform(-1, 1))
        phase += f / RATE
        pulse = 1.0 if (phase % 1.0) < 0.12 else 0.0
        env = math.sin(math.pi * p) ** 0.7
        out.append(env * (pulse - 0.12))
    return out


def wheel_loop(name, seconds, seed):
    """One turn of the big wheel: two creaks of the axle and a faint grit of the tyre on the floorboards."""
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    out = [0.0] * frames
    grit = lowpass([rng.uniform(-1, 1) for _ in range(frames)], 0.08)
    for i in range(frames):
        # The tyre's hiss swells with each push, so the loop has a pulse.
        out[i] += 0.18 * grit[i] * (0.6 + 0.4 * math.sin(2 * math.pi * i / frames) ** 2)
    for start, length, base in ((0.05, 0.38, 62.0), (0.62, 0.3, 85.0)):
        c = creak(length, base, rng)
        s = int(start * RATE)
        for i, v in enumerate(c):
            out[(s + i) % frames] += 0.9 * v
    write(name, lowpass(out, 0.5), 0.8)


def shriek(name, seconds, seed):
    """A rising, cracking scream: a bright saw with a nervous vibrato under breathy noise."""
    rng = random.Random(seed)
    out = []
    phase = 0.0
    frames = int(RATE * seconds)
    air = lowpass([rng.uniform(-1, 1) for _ in range(frames)], 0.6)
    for i in range(frames):
        t = i / RATE
        p = t / seconds
        f = 700 + 900 * min(1.0, p * 3) + 40 * math.sin(2 * math.pi * 9 * t) + 60 * rng.uniform(-1, 1)
        phase += f / RATE
        saw = 2.0 * (phase % 1.0) - 1.0
        # A second, slightly off voice makes it crack.
        rough = math.sin(2 * math.pi * phase * 1.51)
        env = min(1.0, t / 0.04) * (1.0 - p) ** 0.6
        out.append(env * (0.6 * saw + 0.3 * rough + 0.35 * air[i]))
    write(name, out, 0.9)


def slam(name, seconds, seed):
    """A heavy wooden door hitting its sill: a deep boom, a crack on impact and a short rattle after."""
    rng = random.Random(seed)
    out = []
    noise = lowpass([rng.uniform(-1, 1) for _ in range(int(RATE * seconds))], 0.25)
    for i in range(int(RATE * seconds)):
        t = i / RATE
        boom = math.sin(2 * math.pi * (48 + 60 * math.exp(-t * 18)) * t) * math.exp(-t * 6)
        crack = noise[i] * math.exp(-t * 60)
        rattle = noise[i] * 0.25 * math.exp(-((t - 0.18) ** 2) / 0.004) * (0.5 + 0.5 * math.sin(2 * math.pi * 31 * t))
        out.append(1.0 * boom + 0.9 * crack + rattle)
    write(name, out, 1.0)


def wet_cut(name, seconds, seed):
    """The cut's sting: a blade-bright hiss, a wet tearing gurgle and a low, falling tone under both."""
    rng = random.Random(seed)
    out = []
    frames = int(RATE * seconds)
    hiss = [rng.uniform(-1, 1) for _ in range(frames)]
    wet = lowpass([rng.uniform(-1, 1) for _ in range(frames)], 0.05)
    for i in range(frames):
        t = i / RATE
        blade = hiss[i] * math.exp(-t * 25)
        # Bubbles: the slow noise, gated by a stutter that slows down.
        gate = 0.5 + 0.5 * math.sin(2 * math.pi * (22 - 12 * min(1.0, t)) * t)
        gurgle = wet[i] * 6.0 * gate * math.exp(-t * 3.5) * min(1.0, t / 0.05)
        drone = math.sin(2 * math.pi * (120 - 70 * min(1.0, t / seconds)) * t) * 0.5 * math.exp(-t * 1.2)
        out.append(0.7 * blade + 0.8 * gurgle + drone)
    write(name, out, 0.95)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    # One loop is one cycle of the wheelchair's move animation.
    wheel_loop("granny_wheel_creak.wav", 1.2, 3)
    shriek("granny_shriek.wav", 1.1, 5)
    slam("granny_door_slam.wav", 0.8, 8)
    wet_cut("granny_cut.wav", 1.4, 13)
