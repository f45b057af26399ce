#!/usr/bin/env python3
"""Writes the sounds of the two simplest ghosts in content/sounds/, 8 kHz mono 8-bit like the others:

ghost_moan.wav   a seamless loop of slow, wet breathing under a low moan that swells on each breath out
pocong_hop.wav   one hop of the pocong's jump, as a loop of the same length: a cloth rustle as it springs,
                 a soft, heavy thud where it lands
ghost_catch.wav  the sting of a catch: a hit of noise and a shrill, beating cluster that rings away
"""
import math
import os
import random
import wave

RATE = 8000
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "sounds")

# The pocong skeleton's jump: 0.7 s a hop, touching down at 0.56 s.
HOP_SECONDS = 0.7
HOP_LANDING = 0.56
HOP_SPRING = 0.06


def write(name, samples):
    peak = max(1e-6, max(abs(v) for v in samples))
    scale = min(1.0, 0.95 / peak)
    data = bytearray(int(128 + 110 * max(-1.0, min(1.0, v * scale))) for v in samples)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(1)
        w.setframerate(RATE)
        w.writeframes(bytes(data))


def smooth_noise(rng, frames, amount):
    """White noise through a one-pole low pass: the smaller the amount, the darker the hiss."""
    out = []
    low = 0.0
    for _ in range(frames):
        low += amount * (rng.uniform(-1, 1) - low)
        out.append(low)
    return out


def moan(name, seconds, breaths, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    hiss = smooth_noise(rng, frames, 0.25)
    # Loop the hiss: cross-fade its tail into its head, so the seam does not click.
    fade = int(0.2 * RATE)
    for i in range(fade):
        a = i / fade
        hiss[i] = hiss[i] * a + hiss[frames - fade + i] * (1 - a)
    out = []
    phase = 0.0
    for i in range(frames):
        t = i / frames
        # Each breath: in (quiet hiss) then out (the hiss and the voice swell together).
        b = (t * breaths) % 1.0
        breath_out = max(0.0, math.sin(2 * math.pi * (b - 0.35) / 1.3)) if b > 0.35 else 0.0
        breath_in = 0.35 * math.sin(math.pi * b / 0.35) if b <= 0.35 else 0.0
        # The voice sinks a little on each breath out and wavers slowly; every rate is whole per loop.
        freq = 92 + 10 * math.sin(2 * math.pi * t * breaths) - 8 * breath_out + 1.5 * math.sin(2 * math.pi * t * 23)
        phase += 2 * math.pi * freq / RATE
        voice = math.sin(phase) + 0.45 * math.sin(2 * phase + 0.4) + 0.2 * math.sin(3 * phase + 1.1)
        out.append(0.55 * breath_out * voice + 0.5 * (breath_in + 0.7 * breath_out) * hiss[i])
    # The phase need not close; fade the voice's last few milliseconds into its first.
    edge = int(0.03 * RATE)
    for i in range(edge):
        a = i / edge
        out[frames - edge + i] = out[frames - edge + i] * (1 - a) + out[i] * a
    write(name, out)


def hop(name, seed):
    rng = random.Random(seed)
    frames = int(RATE * HOP_SECONDS)
    out = [0.0] * frames
    # The spring: a short rustle of cloth.
    rustle = smooth_noise(rng, int(0.12 * RATE), 0.6)
    start = int(HOP_SPRING * RATE)
    for i, v in enumerate(rustle):
        env = math.sin(math.pi * i / len(rustle))
        out[(start + i) % frames] += 0.25 * env * v
    # The landing: a low, soft body falling on earth, with a dull slap of cloth over it.
    start = int(HOP_LANDING * RATE)
    slap = smooth_noise(rng, int(0.2 * RATE), 0.3)
    for i in range(int(0.2 * RATE)):
        t = i / RATE
        thud = math.sin(2 * math.pi * (48 + 40 * math.exp(-t * 25)) * t) * math.exp(-t * 22)
        out[(start + i) % frames] += 0.9 * thud + 0.45 * slap[i] * math.exp(-t * 40)
    write(name, out)


def sting(name, seconds, seed):
    rng = random.Random(seed)
    frames = int(RATE * seconds)
    # A minor second and a tritone high up, beating against each other.
    freqs = [622.0, 659.0, 880.0, 932.0, 1245.0]
    hit = smooth_noise(rng, frames, 0.8)
    out = []
    for i in range(frames):
        t = i / RATE
        attack = min(1.0, t / 0.008)
        ring = math.exp(-t * 2.2)
        tone = sum(math.sin(2 * math.pi * f * t * (1 - 0.02 * t)) for f in freqs) / len(freqs)
        # A low drop under it: the floor falling away.
        drop = math.sin(2 * math.pi * (70 - 25 * min(1.0, t)) * t) * math.exp(-t * 1.5)
        out.append(attack * (0.8 * ring * tone + 0.5 * drop) + hit[i] * math.exp(-t * 18))
    write(name, out)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    # Two breaths, as slow as the patrolling ghost's idle.
    moan("ghost_moan.wav", 4.4, 2, 31)
    hop("pocong_hop.wav", 37)
    sting("ghost_catch.wav", 1.6, 41)
