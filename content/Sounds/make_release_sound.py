#!/usr/bin/env python3
"""Writes Release.wav: the soft, falling puff heard when the player lets gas out.

Low-passed noise under a falling low tone, fading in fast and out slowly; 16-bit mono PCM.
Standard library only, the same output every run. Run from anywhere:
python3 content/Sounds/make_release_sound.py
"""
import math, os, random, struct

HERE = os.path.dirname(os.path.abspath(__file__))
RATE, SECONDS = 22050, 0.7


def samples():
    rng = random.Random(7)
    n = int(RATE * SECONDS)
    low = 0.0
    phase = 0.0
    for i in range(n):
        t = i / RATE
        envelope = min(1.0, t / 0.03) * math.exp(-4.5 * t)
        low += 0.08 * (rng.uniform(-1.0, 1.0) - low)  # one-pole low-pass: a breathy hiss, not a click
        phase += 2 * math.pi * (140.0 - 80.0 * t / SECONDS) / RATE
        yield envelope * (0.75 * low * 4.0 + 0.25 * math.sin(phase))


def main():
    data = b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 20000)) for s in samples())
    fmt = struct.pack("<HHIIHH", 1, 1, RATE, RATE * 2, 2, 16)
    body = b"WAVE" + b"fmt " + struct.pack("<I", len(fmt)) + fmt + b"data" + struct.pack("<I", len(data)) + data
    with open(os.path.join(HERE, "Release.wav"), "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", len(body)) + body)


if __name__ == "__main__":
    main()
