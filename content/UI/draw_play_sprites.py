#!/usr/bin/env python3
"""Draws the play HUD's sprites into one atlas (PlayAtlas.png + PlayAtlas.atlas.json).

Standard library only: shapes are signed-distance fields, written with zlib + struct.
Run from anywhere: python3 content/UI/draw_play_sprites.py
"""
import json, math, os

from pngwrite import png

HERE = os.path.dirname(os.path.abspath(__file__))



def clamp(v, a=0.0, b=1.0):
    return a if v < a else b if v > b else v


def mix(c1, c2, t):
    return tuple(c1[i] + (c2[i] - c1[i]) * t for i in range(4))


def over(dst, src):
    a = src[3] + dst[3] * (1 - src[3])
    if a <= 0:
        return (0, 0, 0, 0)
    return tuple((src[i] * src[3] + dst[i] * dst[3] * (1 - src[3])) / a for i in range(3)) + (a,)


def rbox(x, y, w, h, r):
    """Signed distance to a rounded box centred in a w x h sprite."""
    qx = abs(x - w / 2) - (w / 2 - r)
    qy = abs(y - h / 2) - (h / 2 - r)
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def seg(x, y, a, b):
    """Distance to the segment a-b."""
    bx, by = b[0] - a[0], b[1] - a[1]
    t = clamp(((x - a[0]) * bx + (y - a[1]) * by) / (bx * bx + by * by))
    return math.hypot(x - a[0] - bx * t, y - a[1] - by * t)


def cov(d):
    return clamp(0.5 - d)


def hexc(s, a=1.0):
    s = s.lstrip("#")
    return (int(s[0:2], 16) / 255, int(s[2:4], 16) / 255, int(s[4:6], 16) / 255, a)


def sprite(w, h, fn):
    out = []
    for y in range(h):
        for x in range(w):
            c = fn(x + 0.5, y + 0.5)
            out.append(tuple(int(round(clamp(v) * 255)) for v in c))
    return (w, h, out)


def bar(w, h, top, bottom, outline=None):
    def fn(x, y):
        d = rbox(x, y, w, h, h / 2)
        t = y / h
        c = mix(top, bottom, t)
        # a soft highlight along the top third
        if t < 0.35:
            c = mix(c, (1, 1, 1, 1), 0.25 * (1 - t / 0.35))
        col = (c[0], c[1], c[2], cov(d))
        if outline:
            ring = cov(abs(d + 1.5) - 1.5)
            col = over(col, (outline[0], outline[1], outline[2], ring * cov(d)))
        return col
    return sprite(w, h, fn)


def gradient_bar(w, h, stops):
    def fn(x, y):
        d = rbox(x, y, w, h, h / 2)
        t = x / w
        for i in range(len(stops) - 1):
            if t <= stops[i + 1][0]:
                a, b = stops[i], stops[i + 1]
                c = mix(a[1], b[1], (t - a[0]) / (b[0] - a[0]))
                break
        else:
            c = stops[-1][1]
        if y / h < 0.35:
            c = mix(c, (1, 1, 1, 1), 0.3 * (1 - y / h / 0.35))
        return (c[0], c[1], c[2], cov(d))
    return sprite(w, h, fn)


def marker(s):
    red = hexc("#E8241C")
    def fn(x, y):
        d = circle(x, y, s / 2, s / 2, s / 2 - 2)
        col = (red[0], red[1], red[2], cov(d))
        col = over(col, (1, 1, 1, cov(abs(d + 2) - 2) * cov(d)))
        # exclamation mark: bar and dot (image y runs downwards)
        bar_d = rbox(x - (s / 2 - 5), y - s * 0.2, 10, s * 0.4, 5)
        dot_d = circle(x, y, s / 2, s * 0.76, 5.5)
        mark = cov(min(bar_d, dot_d))
        return over(col, (1, 1, 1, mark))
    return sprite(s, s, fn)


def marker_ring(s):
    """The marker's outline and a faint "!" on top of the filling marker, so it reads whole while it fills."""
    def fn(x, y):
        d = circle(x, y, s / 2, s / 2, s / 2 - 2)
        col = (1, 1, 1, 0.22 * cov(d))
        col = over(col, (1, 1, 1, cov(abs(d + 2) - 2) * cov(d)))
        bar_d = rbox(x - (s / 2 - 5), y - s * 0.2, 10, s * 0.4, 5)
        dot_d = circle(x, y, s / 2, s * 0.76, 5.5)
        return over(col, (1, 1, 1, 0.55 * cov(min(bar_d, dot_d))))
    return sprite(s, s, fn)


def arrow(s, turn=0.0):
    """A red arrow with a white edge: where an off-screen chaser is. It points right (+x), turned
    `turn` degrees anticlockwise (image y runs downwards, so the turn goes against it)."""
    red = hexc("#E8241C")
    def rot(p):
        t = math.radians(turn)
        x, y = p[0] - s / 2, p[1] - s / 2
        return (s / 2 + x * math.cos(t) + y * math.sin(t), s / 2 - x * math.sin(t) + y * math.cos(t))
    a, b, c = rot((s * 0.92, s / 2)), rot((s * 0.14, s * 0.12)), rot((s * 0.14, s * 0.88))
    def fn(x, y):
        edge = min(seg(x, y, a, b), seg(x, y, b, c), seg(x, y, c, a))
        def side(p, q):
            return (q[0] - p[0]) * (y - p[1]) - (q[1] - p[1]) * (x - p[0])
        s1, s2, s3 = side(a, b), side(b, c), side(c, a)
        inside = (s1 >= 0 and s2 >= 0 and s3 >= 0) or (s1 <= 0 and s2 <= 0 and s3 <= 0)
        d = -edge if inside else edge
        col = (red[0], red[1], red[2], cov(d))
        return over(col, (1, 1, 1, cov(abs(d + 2.5) - 2.5) * cov(d)))
    return sprite(s, s, fn)


def disc(s, fill, ring, ring_w):
    def fn(x, y):
        d = circle(x, y, s / 2, s / 2, s / 2 - 1)
        col = (fill[0], fill[1], fill[2], fill[3] * cov(d))
        r = cov(abs(d + ring_w / 2) - ring_w / 2) * cov(d)
        return over(col, (ring[0], ring[1], ring[2], ring[3] * r))
    return sprite(s, s, fn)


def panel(w, h, fill, edge):
    def fn(x, y):
        d = rbox(x, y, w, h, 24)
        c = mix(fill, mix(fill, (0, 0, 0, 1), 0.25), y / h)
        col = (c[0], c[1], c[2], fill[3] * cov(d))
        return over(col, (edge[0], edge[1], edge[2], cov(abs(d + 3) - 3) * cov(d)))
    return sprite(w, h, fn)


def face(s, strained):
    skin = hexc("#FFD54A")
    def fn(x, y):
        d = circle(x, y, s / 2, s / 2, s / 2 - 2)
        col = (skin[0], skin[1], skin[2], cov(d))
        col = over(col, (0.55, 0.35, 0.05, cov(abs(d + 1.5) - 1.5) * cov(d)))
        if strained:
            # squeezed eyes, "> <", and a wavy mouth
            for sx in (-1, 1):
                ex, ey = s / 2 + sx * s * 0.2, s * 0.4
                tip = (ex - sx * s * 0.07, ey)
                for k in (-1, 1):
                    end_ = (ex + sx * s * 0.07, ey + k * s * 0.08)
                    col = over(col, (0.2, 0.1, 0.0, cov(seg(x, y, tip, end_) - 2.2)))
            my = s * 0.7 + math.sin((x - s / 2) / s * 18) * s * 0.03
            if abs(x - s / 2) < s * 0.22:
                col = over(col, (0.2, 0.1, 0.0, cov(abs(y - my) - 2.2)))
        else:
            for sx in (-1, 1):
                col = over(col, (0.2, 0.1, 0.0, cov(circle(x, y, s / 2 + sx * s * 0.18, s * 0.4, s * 0.06))))
            dm = abs(circle(x, y, s / 2, s * 0.55, s * 0.2)) - 2.2
            if y > s * 0.6:
                col = over(col, (0.2, 0.1, 0.0, cov(dm)))
        return col
    return sprite(s, s, fn)


SPRITES = {
    "img_lv": bar(160, 28, hexc("#7CE35A"), hexc("#2E9E2A")),
    "img_jianbian": gradient_bar(160, 28, [(0, hexc("#FFE04A")), (0.5, hexc("#FF9A2E")), (1, hexc("#B84DFF"))]),
    "jdt4": bar(480, 40, hexc("#D8E86A"), hexc("#8FB12A")),
    "jdt3": bar(480, 40, hexc("#FF6B5A"), hexc("#C41E16")),
    "img_barbg": bar(480, 40, hexc("#3A3A48", 0.85), hexc("#22222C", 0.85), outline=hexc("#FFFFFF")),
    "img_gaugebg": bar(160, 28, hexc("#3A3A48", 0.8), hexc("#22222C", 0.8), outline=hexc("#FFFFFF")),
    "img_fire": marker(64),
    "img_joybase": disc(200, (1, 1, 1, 0.18), (1, 1, 1, 0.7), 5),
    "img_joyknob": disc(90, (1, 1, 1, 0.75), hexc("#5A6CFF"), 6),
    "img_button": panel(300, 96, hexc("#FF8A2E"), hexc("#FFFFFF")),
    "img_panel": panel(640, 380, hexc("#2A3050", 0.92), hexc("#FFFFFF")),
    "img_face": face(64, False),
    "img_face_strained": face(64, True),
    "img_fire_ring": marker_ring(64),
    "img_arrow": arrow(64),
    "img_arrow_diag": arrow(64, 45),
}


BORDERS = {"img_panel": [28, 28, 28, 28], "img_button": [28, 28, 28, 28]}


def main():
    # simple shelf packing into one texture
    width, pad = 1024, 2
    x = y = shelf = 0
    placed = {}
    for name, (w, h, _) in SPRITES.items():
        if x + w + pad > width:
            x, y, shelf = 0, y + shelf + pad, 0
        placed[name] = (x, y)
        x += w + pad
        shelf = max(shelf, h)
    height = y + shelf
    px = [(0, 0, 0, 0)] * (width * height)
    for name, (w, h, data) in SPRITES.items():
        ox, oy = placed[name]
        for j in range(h):
            for i in range(w):
                px[(oy + j) * width + ox + i] = data[j * w + i]
    png(os.path.join(HERE, "PlayAtlas.png"), width, height, px)
    # rects in pixels from the texture's top-left corner; borders (left, bottom, right, top) for nine-slicing
    lines = []
    for name, (w, h, _) in SPRITES.items():
        ox, oy = placed[name]
        entry = {"name": name, "rect": [ox, oy, w, h]}
        if name in BORDERS:
            entry["border"] = BORDERS[name]
        lines.append(json.dumps(entry))
    with open(os.path.join(HERE, "PlayAtlas.atlas.json"), "w") as f:
        f.write('{ "texture": "PlayAtlas.png", "sprites": [\n  ' + ",\n  ".join(lines) + " ] }\n")


if __name__ == "__main__":
    main()
