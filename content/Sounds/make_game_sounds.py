#!/usr/bin/env python3
"""Writes the game's music and interface sounds, 16-bit mono PCM at 22050 Hz:

- Music.wav: a light 16-second loop (four bars each of C, A minor, F and G at 120 beats per
  minute): a plucked triangle arpeggio over a soft bass; every note ends inside its beat, so
  the loop joins without a click.
- Click.wav: a short wooden tick for buttons.
- Win.wav: a rising major arpeggio with a bright last chord.
- Lose.wav: two falling "wah" tones, the second lower and longer.

Standard library only, the same output every run. Run from anywhere:
python3 content/Sounds/make_game_sounds.py
"""
import math, os, random, struct

HERE = os.path.dirname(os.path.abspath(__file__))
RATE = 22050


def note(n):
    """Frequency of MIDI note n."""
    return 440.0 * 2 ** ((n - 69) / 12)


def triangle(phase):
    x = (phase / (2 * math.pi)) % 1.0
    return 4 * abs(x - 0.5) - 1


def pluck(buf, start, seconds, freq, gain, decay=6.0, wave=triangle):
    """Adds a plucked tone: fast attack, exponential decay, a short fade at the end."""
    n = int(seconds * RATE)
    s0 = int(start * RATE)
    for i in range(n):
        if s0 + i >= len(buf):
            break
        t = i / RATE
        env = min(1.0, t / 0.005) * math.exp(-decay * t) * min(1.0, (n - i) / (0.01 * RATE))
        buf[s0 + i] += gain * env * wave(2 * math.pi * freq * t)


def write(name, buf, peak=0.8):
    top = max(1e-9, max(abs(s) for s in buf))
    scale = peak / top  # every sound peaks where it is told to
    data = b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * scale)) * 32767)) for s in buf)
    fmt = struct.pack("<HHIIHH", 1, 1, RATE, RATE * 2, 2, 16)
    body = b"WAVE" + b"fmt " + struct.pack("<I", len(fmt)) + fmt + b"data" + struct.pack("<I", len(data)) + data
    with open(os.path.join(HERE, name), "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", len(body)) + body)


def music():
    beat = 0.5  # 120 beats per minute
    chords = [(48, [60, 64, 67, 72]), (45, [57, 60, 64, 69]), (41, [53, 57, 60, 65]), (43, [55, 59, 62, 67])]
    pattern = [0, 1, 2, 3, 2, 1, 2, 3]  # eighth notes over the chord tones
    buf = [0.0] * int(16.0 * RATE)
    bar = 4 * beat
    for c, (bass, tones) in enumerate(chords):
        for rep in range(2):
            t0 = (c * 2 + rep) * bar
            for b in range(4):
                pluck(buf, t0 + b * beat, beat * 0.95, note(bass), 0.35, decay=3.0, wave=math.sin)
            for k, idx in enumerate(pattern):
                up = 12 if rep == 1 and k in (3, 7) else 0
                pluck(buf, t0 + k * beat / 2, beat / 2 * 0.95, note(tones[idx] + up), 0.22, decay=7.0)
    write("Music.wav", buf, peak=0.6)


def click():
    rng = random.Random(3)
    n = int(0.05 * RATE)
    buf = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / 0.001) * math.exp(-90 * t)
        buf.append(env * (0.6 * math.sin(2 * math.pi * 1800 * t) + 0.4 * rng.uniform(-1, 1)))
    write("Click.wav", buf, peak=0.7)


def win():
    buf = [0.0] * int(1.3 * RATE)
    for k, n in enumerate([72, 76, 79]):
        pluck(buf, k * 0.11, 0.3, note(n), 0.5, decay=5.0)
    for n in [72, 76, 79, 84]:
        pluck(buf, 0.36, 0.9, note(n), 0.3, decay=3.0)
        pluck(buf, 0.36, 0.9, note(n) * 2, 0.06, decay=4.0, wave=math.sin)
    write("Win.wav", buf)


def lose():
    buf = [0.0] * int(1.4 * RATE)
    for start, length, f0, f1 in [(0.0, 0.45, note(62), note(60)), (0.5, 0.85, note(59), note(53))]:
        n = int(length * RATE)
        s0 = int(start * RATE)
        phase = 0.0
        for i in range(n):
            t = i / RATE
            f = f0 + (f1 - f0) * (t / length)
            phase += 2 * math.pi * f / RATE
            wah = 0.6 + 0.4 * math.sin(2 * math.pi * 5 * t)  # a muted-trumpet wobble
            env = min(1.0, t / 0.02) * min(1.0, (n - i) / (0.08 * RATE))
            buf[s0 + i] += 0.5 * env * wah * (triangle(phase) * 0.7 + 0.3 * math.sin(phase * 2))
    write("Lose.wav", buf, peak=0.7)


def main():
    music()
    click()
    win()
    lose()


if __name__ == "__main__":
    main()
