"""Draws the promotion pictures the server ships (run from this folder; output is committed)."""
import math, os, sys
sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "..", "..", "content", "UI"))
from pngwrite import png

W, H = 240, 120


def picture(name, top, bottom, shape):
    px = []
    for y in range(H):
        t = y / (H - 1)
        base = tuple(int(top[i] * (1 - t) + bottom[i] * t) for i in range(3))
        for x in range(W):
            c = shape(x, y, base)
            border = x < 3 or y < 3 or x >= W - 3 or y >= H - 3
            px.append((255, 255, 255, 255) if border else (*c, 255))
    png(os.path.join("Img", name), W, H, px)


def bubbles(x, y, base):
    for cx, cy, r in ((60, 60, 34), (130, 40, 22), (180, 80, 28), (110, 92, 14)):
        d = math.hypot(x - cx, y - cy)
        if d < r - 3: return (min(255, base[0] + 90), min(255, base[1] + 110), 255)
        if d < r: return (255, 255, 255)
    return base


def hills(x, y, base):
    for peak, h, col in ((70, 70, (240, 240, 250)), (170, 55, (255, 230, 200))):
        if y > H - h + abs(x - peak) * 0.9: return col
    if math.hypot(x - 200, y - 30) < 14: return (255, 240, 120)
    return base


def maze(x, y, base):
    cell = 20
    gx, gy = x // cell, y // cell
    wall = (x % cell < 4 and (gx * 7 + gy * 3) % 5 != 0) or (y % cell < 4 and (gx * 5 + gy) % 4 != 0)
    return (40, 90, 40) if wall else base


os.makedirs("Img", exist_ok=True)
picture("bubble_drop.png", (60, 120, 230), (20, 50, 140), bubbles)
picture("sky_hopper.png", (250, 160, 70), (200, 80, 60), hills)
picture("moss_maze.png", (150, 220, 120), (90, 170, 80), maze)
