#!/usr/bin/env python3
"""Writes the pause panel (UIPause.json) and the how-to-play panel (UIHowTo.json).

The how-to panel draws the gauge, the gas bar, the warning marker and the quiet spot with the
same sprites and colours as in play, so what it explains is what the player sees.
Run: python3 content/UI/build_panels.py
"""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
ATLAS = "UI/PlayAtlas"
DOORMAT = "#B07A4A"   # the quiet spot's colour in the level scenes


class Panel:
    def __init__(self):
        self.objects, self.next_id = [], 1

    def add(self, name, parent, anchor=(0.5, 0.5), size=(0, 0), at=(0, 0), pivot=(0.5, 0.5), stretch=False, comps=(), active=True):
        rect = {"anchorMin": [0, 0] if stretch else list(anchor), "anchorMax": [1, 1] if stretch else list(anchor),
                "pivot": list(pivot), "sizeDelta": list(size), "anchoredPosition": list(at)}
        o = {"id": self.next_id, "name": name, "parent": parent, "ui": True, "layer": 5, "active": active,
             "rect": rect, "components": list(comps)}
        self.objects.append(o)
        self.next_id += 1
        return o["id"]

    def dump(self, name):
        lines = [json.dumps(o, separators=(", ", ": ")) for o in self.objects]
        with open(os.path.join(HERE, name), "w") as f:
            f.write('{ "objects": [\n  ' + ",\n  ".join(lines) + "\n] }\n")


def image(sprite=None, colour=None, sliced=False, fill=None, method="Horizontal", raycast=False):
    fields = {"RaycastTarget": raycast}
    if sprite:
        fields["Sprite"] = {"asset": ATLAS, "sprite": sprite}
    if colour:
        fields["Color"] = colour
    if sliced:
        fields["Type"] = "Sliced"
    if fill is not None:
        fields.update({"Type": "Filled", "FillMethod": method, "FillOrigin": 0, "FillAmount": fill})
    return {"type": "Image", "fields": fields}


def text(value, size, colour="#FFFFFF", align="MiddleCenter"):
    return {"type": "Text", "fields": {"Value": value, "FontSize": size, "Color": colour, "Alignment": align, "RaycastTarget": False}}


def button(p, parent, name, label, at, size=(300, 84)):
    b = p.add(name, parent, size=size, at=at, comps=[image("img_button", raycast=True), {"type": "Button"}])
    p.add("Label", b, stretch=True, comps=[text(label, 34)])
    return b


def pause():
    p = Panel()
    root = p.add("UIPause", None, stretch=True, comps=[{"type": "UIPause", "fields": {}}])
    # Catches every click behind the panel: nothing under it reacts while the game is held.
    p.add("Backdrop", root, stretch=True, comps=[image(colour="#0C1A2EB8", raycast=True)])
    box = p.add("Box", root, size=(520, 460), comps=[image("img_panel", sliced=True), {"type": "FitInside", "fields": {}}])
    p.add("Title", box, anchor=(0.5, 1), pivot=(0.5, 1), size=(480, 80), at=(0, -18), comps=[text("Paused", 54, "#FFE04A")])
    button(p, box, "btn_Resume", "Resume", (0, 70))
    button(p, box, "btn_HowTo", "How to play", (0, -30))
    button(p, box, "btn_Quit", "Quit", (0, -130))
    p.add("Keys", box, anchor=(0.5, 0), pivot=(0.5, 0), size=(480, 36), at=(0, 16), comps=[text("Esc: resume", 22, "#D8E4F0")])
    p.dump("UIPause.json")


def bar(p, parent, at, size, back, front, fill):
    b = p.add(front + "Back", parent, size=size, at=at, comps=[image(back)])
    p.add(front, b, stretch=True, comps=[image(front, fill=fill)])
    return b


def how_to():
    p = Panel()
    root = p.add("UIHowTo", None, stretch=True, comps=[{"type": "UIHowTo", "fields": {}}])
    p.add("Backdrop", root, stretch=True, comps=[image(colour="#0C1A2ED0", raycast=True)])
    # Wider than an upright window: it shrinks to fit rather than lose the ends of its lines.
    box = p.add("Box", root, size=(1080, 640), comps=[image("img_panel", sliced=True), {"type": "FitInside", "fields": {}}])
    p.add("Title", box, anchor=(0.5, 1), pivot=(0.5, 1), size=(800, 70), at=(0, -14), comps=[text("How to play", 48, "#FFE04A")])
    rows = [
        ("Gauge", "Stand still and the gauge under you fills; walking drains it. Full, you let gas out\n"
                  "(the gauge turns orange) and the gas bar falls. Fill it again meanwhile: a big release."),
        ("GasBar", "The gas bar rises all the time. Empty it to win the level.\n"
                   "Full (it turns red), you burst and lose."),
        ("Marker", "Whoever your gas reaches is alarmed: the marker fills as the face turns red.\n"
                   "Fully red and seeing you, they chase you. Caught, you lose."),
        ("QuietSpot", "The doormat is a quiet spot where nobody looks: stand there."),
    ]
    top = 180
    for i, (name, words) in enumerate(rows):
        y = top - i * 104
        row = p.add(name, box, size=(1020, 104), at=(0, y))
        pic = p.add("Picture", row, anchor=(0, 0.5), pivot=(0.5, 0.5), size=(260, 100), at=(150, 0))
        if name == "Gauge":
            bar(p, pic, (0, 20), (160, 28), "img_gaugebg", "img_lv", 0.6)
            bar(p, pic, (0, -22), (160, 28), "img_gaugebg", "img_jianbian", 0.6)
        elif name == "GasBar":
            bar(p, pic, (0, 20), (240, 20), "img_barbg", "jdt4", 0.45)
            bar(p, pic, (0, -20), (240, 20), "img_barbg", "jdt3", 0.94)
        elif name == "Marker":
            filling = p.add("Filling", pic, size=(60, 60), at=(-45, 0), comps=[image("img_fire", fill=0.5, method="Vertical")])
            p.add("Ring", filling, stretch=True, comps=[image("img_fire_ring")])
            p.add("Full", pic, size=(60, 60), at=(45, 0), comps=[image("img_fire")])
        else:
            p.add("Doormat", pic, size=(110, 70), comps=[image(colour=DOORMAT)])
        p.add("Words", row, anchor=(0, 0.5), pivot=(0, 0.5), size=(720, 100), at=(290, 0), comps=[text(words, 22, align="MiddleLeft")])
    p.add("Keys", box, anchor=(0.5, 0), pivot=(0.5, 0), size=(1000, 30), at=(0, 96),
          comps=[text("Drag anywhere, or arrow keys / WASD, to walk.   Esc: pause or quit.", 22, "#D8E4F0")])
    button(p, box, "btn_Back", "Back", (0, -262), size=(260, 72))
    p.dump("UIHowTo.json")


pause()
how_to()
