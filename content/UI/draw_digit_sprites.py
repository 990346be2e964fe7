#!/usr/bin/env python3
"""Draws the ten digit sprites of the number widgets into one atlas (Digits.png + Digits.atlas.json).

Seven-segment digits, standard library only (zlib + struct). Run: python3 content/UI/draw_digit_sprites.py
"""
import json, os

from pngwrite import png

HERE = os.path.dirname(os.path.abspath(__file__))
W, H, GAP = 32, 48, 2
FILL = (255, 210, 63, 255)
EDGE = (60, 30, 10, 255)

# Segments a..g as rectangles (x0, y0, x1, y1) in a 32x48 cell, y downwards.
SEG = {
    "a": (7, 3, 25, 9), "b": (23, 6, 29, 23), "c": (23, 25, 29, 42), "d": (7, 39, 25, 45),
    "e": (3, 25, 9, 42), "f": (3, 6, 9, 23), "g": (7, 21, 25, 27),
}
DIGITS = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"]



def main():
    width = 10 * W + 9 * GAP
    px = [(0, 0, 0, 0)] * (width * H)
    sprites = []
    for d, segs in enumerate(DIGITS):
        ox = d * (W + GAP)
        for s in segs:
            x0, y0, x1, y1 = SEG[s]
            for y in range(y0 - 1, y1 + 1):
                for x in range(x0 - 1, x1 + 1):
                    inner = x0 <= x < x1 and y0 <= y < y1
                    i = y * width + ox + x
                    if inner:
                        px[i] = FILL
                    elif px[i] != FILL:
                        px[i] = EDGE
        sprites.append({"name": str(d), "rect": [ox, 0, W, H], "pivot": [0.5, 0.5]})
    png(os.path.join(HERE, "Digits.png"), width, H, px)
    with open(os.path.join(HERE, "Digits.atlas.json"), "w") as f:
        json.dump({"texture": "UI/Digits", "sprites": sprites}, f, indent=1)


if __name__ == "__main__":
    main()
