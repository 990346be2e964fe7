"""Draws the house ad pictures (content/AD/Pictures/*.png): simple shapes, no text (the ad view writes the words)."""
import math, os, sys
sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "UI"))
from pngwrite import png

HERE = os.path.join(os.path.dirname(__file__), "Pictures")


def lerp(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(len(a)))


def picture(name, w, h, top, bottom, shapes):
    px = []
    for y in range(h):
        sky = lerp(top, bottom, y / (h - 1))
        for x in range(w):
            c = sky + (255,)
            for s in shapes:
                c = s(x, y, c)
            px.append(c)
    png(os.path.join(HERE, name), w, h, px)


def disc(cx, cy, r, col):
    def f(x, y, c):
        d = math.hypot(x - cx, y - cy)
        if d > r + 1: return c
        a = max(0.0, min(1.0, r + 0.5 - d))
        return lerp(c, col + (255,), a)
    return f


def rect(x0, y0, x1, y1, col):
    return lambda x, y, c: col + (255,) if x0 <= x < x1 and y0 <= y < y1 else c


# Full-screen promotion: a green puff cloud over a sunny park.
cloud = [disc(300 + dx, 230 + dy, r, (150, 220, 120)) for dx, dy, r in [(-90, 20, 70), (0, -20, 95), (95, 15, 75), (40, 50, 70), (-40, 55, 65)]]
picture("Promo_PuffParty.png", 600, 400, (120, 190, 255), (255, 230, 170),
        [disc(520, 70, 40, (255, 220, 60)), rect(0, 330, 600, 400, (90, 170, 80))] + cloud
        + [disc(270, 210, 10, (30, 40, 30)), disc(330, 210, 10, (30, 40, 30))])

# Rewarded promotion: a treasure of golden coins on purple.
coins = [disc(150 + 70 * i, 250 - 30 * (i % 2), 42, (250, 200, 40)) for i in range(5)]
inner = [disc(150 + 70 * i, 250 - 30 * (i % 2), 28, (255, 230, 110)) for i in range(5)]
picture("Promo_CoinRain.png", 600, 400, (70, 40, 120), (160, 80, 170),
        [disc(80 + 53 * k % 560, 40 + 37 * k % 150, 5, (255, 255, 200)) for k in range(14)] + coins + inner)

# Banner strip: a wide stripe with three bubbles.
picture("Banner_Bubbles.png", 640, 100, (40, 150, 200), (20, 90, 160),
        [disc(60, 50, 32, (200, 240, 255)), disc(120, 35, 18, (170, 225, 255)), disc(160, 62, 12, (150, 210, 250))])
