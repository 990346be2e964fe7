#!/usr/bin/env python3
"""Writes the five level scenes (Level1.json .. Level5.json) from the layouts below.

Coordinates: x right, z away from the camera, y up; the floor top is y = 0.
Run: python3 content/Scenes/build_levels.py
"""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
WALL_LAYER, WALL_HEIGHT = 10, 1.8
CAMERA_OFFSET = (0, 15, -9)


class Scene:
    def __init__(self):
        self.objects, self.next_id = [], 1

    def add(self, name, parent=None, **kw):
        o = {"id": self.next_id, "name": name, "parent": parent}
        o.update(kw)
        self.objects.append(o)
        self.next_id += 1
        return o["id"]

    def dump(self, path):
        lines = [json.dumps(o, separators=(", ", ": ")) for o in self.objects]
        with open(path, "w") as f:
            f.write('{ "objects": [\n  ' + ",\n  ".join(lines) + "\n] }\n")


def mat(name, colour):
    return {"name": name, "color": colour}


def cube(colour_name, colour, collider=True, trigger=False):
    comps = [{"type": "MeshRenderer", "fields": {"Primitive": "Cube", "SharedMaterial": mat(colour_name, colour)}}]
    if collider:
        comps.append({"type": "BoxCollider", "fields": {"IsTrigger": trigger}})
    return comps


def build(n, size, player, walls, loose, npcs, floor="#A8D08D", wall="#E6DCC8", hint=None, spinner=None, hideout=None, route=None):
    s = Scene()
    hw, hd = size[0] / 2, size[1] / 2
    s.add("Directional Light", position=[0, 10, 0], rotation=[52, -35, 0],
          components=[{"type": "Light", "fields": {"Color": "#FFF6E8", "Intensity": 1.0, "Ambient": "#8A95A8"}}])
    cam = [player[0] + CAMERA_OFFSET[0], CAMERA_OFFSET[1], player[1] + CAMERA_OFFSET[2]]
    s.add("Main Camera", tag="MainCamera", position=cam, rotation=[58, 0, 0],
          components=[{"type": "Camera", "fields": {"FieldOfView": 55, "BackgroundColor": "#8FC8F0", "FarClipPlane": 200}},
                      {"type": "CameraCtrl", "fields": {"IsRun": True, "FrameArena": True}}])
    s.add("Ground", position=[0, -0.1, 0], scale=[size[0] + 2, 0.2, size[1] + 2],
          components=cube("Ground", floor))
    root = s.add("Wall", position=[0, 0, 0])
    t = 0.4
    border = [((0, hd + t / 2), (size[0] + 2 * t, t)), ((0, -hd - t / 2), (size[0] + 2 * t, t)),
              ((hw + t / 2, 0), (t, size[1])), ((-hw - t / 2, 0), (t, size[1]))]
    for i, ((x, z), (w, d)) in enumerate(border + walls):
        s.add(f"Wall{i}", root, layer=WALL_LAYER, position=[x, WALL_HEIGHT / 2, z], scale=[w, WALL_HEIGHT, d],
              components=cube("Wall", wall))
    loose_root = s.add("KeJiaoHu", position=[0, 0, 0])
    for i, (kind, x, z) in enumerate(loose):
        if kind == "box":
            s.add(f"Box{i}", loose_root, position=[x, 0.3, z], scale=[0.6, 0.6, 0.6],
                  components=cube("Crate", "#C8955A") + [{"type": "Rigidbody", "fields": {"Mass": 0.6}}])
        else:
            # Red stays for alarm (the red faces, the warning markers).
            colour = ["#A07CFF", "#4AA8FF", "#FFD23A"][i % 3]
            s.add(f"Ball{i}", loose_root, position=[x, 0.35, z], scale=[0.7, 0.7, 0.7],
                  components=[{"type": "MeshRenderer", "fields": {"Primitive": "Sphere", "SharedMaterial": mat("Ball", colour)}},
                              {"type": "SphereCollider", "fields": {"Radius": 0.5}},
                              {"type": "Rigidbody", "fields": {"Mass": 0.3}}])
    if hideout:
        # A doormat where nobody looks: the quiet spot of the level (tests stand the player here).
        hx, hz = hideout
        s.add("Hideout", position=[hx, 0.01, hz], scale=[1.6, 0.02, 1.6],
              components=cube("Doormat", "#B07A4A", collider=False))
    if route:
        # The way the route autoplayer walks from the start to the quiet spot, point by point.
        s.add("BotRoute", position=[0, 0, 0],
              components=[{"type": "BotRoute", "fields": {"Points": [[x, 0, z] for x, z in route]}}])
    s.add("Player", template="Prefabs/Player", position=[player[0], 0, player[1]], rotation=[0, player[2], 0])
    for k, npc in enumerate(npcs):
        kind = npc["kind"]
        name = f"{kind}{k + 1}"
        fields = dict(npc.get("fields", {}))
        if "path" in npc:
            path_root = s.add(f"Path_{name}", position=[0, 0, 0])
            for j, point in enumerate(npc["path"]):
                x, z, walk, wait = point
                s.add(f"P{j}", path_root, position=[x, 0, z],
                      components=[{"type": "PathCtrl", "fields": {"WakeTime": walk, "WaitTime": wait}}])
            fields["Path"] = {"ref": path_root}
            fields["IsReturn"] = npc.get("back", True)
        x, z, yaw = npc["at"]
        s.add(name, template=f"Prefabs/NPC_{kind}", position=[x, 0, z], rotation=[0, yaw, 0],
              components=[{"type": kind, "fields": fields}])
    if spinner:
        x, z = spinner
        pole = s.add("Spinner", position=[x, 0, z])
        s.add("Pole", pole, position=[0, 1.2, 0], scale=[0.15, 2.4, 0.15], components=cube("Pole", "#7A6A5A", collider=False))
        blades = s.add("Blades", pole, position=[0, 2.4, 0], components=[{"type": "Rotate", "fields": {}}])
        s.add("BladeA", blades, scale=[1.8, 0.12, 0.3], components=cube("Blade", "#FF7AB8", collider=False))
        s.add("BladeB", blades, scale=[0.3, 0.12, 1.8], components=cube("Blade", "#7AD8FF", collider=False))
    if hint:
        canvas = s.add("HintCanvas", ui=True, layer=5,
                       rect={"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [1280, 720], "anchoredPosition": [0, 0]},
                       components=[{"type": "Canvas", "fields": {"RenderMode": "ScreenSpaceOverlay", "SortingOrder": 50}},
                                   {"type": "CanvasScaler", "fields": {"UiScaleMode": "ScaleWithScreenSize", "ReferenceResolution": [1280, 720], "MatchWidthOrHeight": 0.5}},
                                   {"type": "ControlsHint", "fields": {}}])
        box = s.add("HintBox", canvas, ui=True, layer=5,
                    rect={"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "sizeDelta": [940, 104], "anchoredPosition": [0, 16]},
                    components=[{"type": "Image", "fields": {"Sprite": {"asset": "UI/PlayAtlas", "sprite": "img_panel"}, "Type": "Sliced", "RaycastTarget": False, "Color": [1, 1, 1, 0.85]}},
                                {"type": "FitInside", "fields": {}}])
        s.add("Hint", box, ui=True, layer=5,
              rect={"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "sizeDelta": [-30, -10], "anchoredPosition": [0, 0]},
              components=[{"type": "Text", "fields": {"Value": hint, "FontSize": 22, "Color": "#FFFFFF", "Alignment": "MiddleCenter", "RaycastTarget": False}}])
    s.dump(os.path.join(HERE, f"Level{n}.json"))


HINT = ("Drag anywhere (or arrow keys / WASD) to walk. Stand still to fill the gauge and let the gas out.\n"
        "Empty the gas bar to win - but anyone who smells you and sees you will chase you!\n"
        "Esc: pause, how to play, quit.")

# Level 1: a sheltered room to stand in; the big release reaches the guard behind its wall
# (who falls, but cannot see you; it stands off the player's line so it falls across the view), two walkers far away.
build(1, (22, 22), (-7.5, -4.6, 180), hideout=(-7.5, -4.6), route=[(-7.5, -4.6)],
      walls=[((-7.5, -2.5), (7, 0.4)), ((-2.5, -8.0), (0.4, 6))],
      loose=[("box", -9.5, -4.5), ("box", -4.5, -9.5), ("ball", -5, -4.5), ("box", 4, -2), ("ball", 7, -8)],
      npcs=[{"kind": "Pass", "at": (2, 6, 90), "path": [(9, 6, 3.5, 1.0), (2, 6, 3.5, 1.0)]},
            {"kind": "Pass", "at": (4, -6, 0), "path": [(4, 2, 4, 0), (9, 2, 3, 0), (9, -6, 4, 0), (4, -6, 3, 0)], "back": False},
            {"kind": "ZhanLi", "at": (-5.5, -1.0, 0)}],
      hint=HINT, spinner=(8, 9))

# Level 2 on: the player starts in the open, watched now and then; the doormat of the
# sheltered room is the quiet spot.
# Level 2: a friend who greets, a patrol that crosses the start.
build(2, (24, 22), (3, -5, 180), hideout=(-8, -7), route=[(-2, -4.5), (-8, -7)],
      walls=[((-8.0, -2.5), (8, 0.4)), ((-3.0, -8.5), (0.4, 5)), ((4, 3), (0.4, 8))],
      loose=[("box", -10, -9), ("ball", -6, -4.5), ("box", 1, -6), ("ball", 8, 6), ("box", 9, -8)],
      npcs=[{"kind": "Pass", "at": (0, 6, 90), "path": [(0, 8, 3, 0.5), (10, 8, 4, 0.5)]},
            {"kind": "Friend", "at": (8, -3, 270), "path": [(8, -3, 3, 1.0), (8, 5, 3, 1.0)]},
            {"kind": "Pass", "at": (1, -1, 0), "path": [(1, -1, 3, 0), (1, 9, 4, 1.0)]},
            {"kind": "ZhanLi", "at": (-8, 7, 180)}],
      floor="#B5D49A", spinner=(-10, 9))

# Level 3: a fan who runs up for a hug; more guards.
build(3, (26, 24), (2, -2, 180), hideout=(-9, -8), route=[(-3, -5), (-9, -8)],
      walls=[((-9.0, -3.5), (8, 0.4)), ((-4.0, -9.5), (0.4, 5)), ((2, 2), (6, 0.4)), ((6, -6), (0.4, 6))],
      loose=[("box", -11, -10), ("ball", -7, -5.5), ("box", 0, -8), ("ball", 9, 7), ("box", 3, 4), ("ball", -2, 8)],
      npcs=[{"kind": "Fans", "at": (8, 8, 180), "path": [(8, 8, 3, 1.0), (8, 0, 3, 1.0)], "fields": {"TriggerNum": 1}},
            {"kind": "Pass", "at": (-2, 9, 90), "path": [(-2, 9, 3, 0), (10, 9, 5, 0.5)]},
            {"kind": "Friend", "at": (0, -3, 90), "path": [(0, -3, 2, 1.5), (4, -3, 2, 1.5)]},
            {"kind": "ZhanLi", "at": (-9, 8, 180)},
            {"kind": "ZhanLi", "at": (10, -9, 0)}],
      floor="#C2D8A0", spinner=(11, 10))

# Level 4: the boss who wants a word, with a fan and patrols.
build(4, (28, 24), (2, -5, 180), hideout=(-10, -8), route=[(-4, -5.5), (-10, -8)],
      walls=[((-10.0, -3.5), (8, 0.4)), ((-5.0, -9.5), (0.4, 5)), ((0, 3), (0.4, 10)), ((7, -4), (6, 0.4))],
      loose=[("box", -12, -10), ("ball", -8, -5.5), ("box", 3, -8), ("ball", 10, 7), ("box", -3, 6), ("ball", 5, 1)],
      npcs=[{"kind": "Boss", "at": (7, 7, 270), "path": [(7, 7, 3, 2.0), (1.5, 7, 3, 2.0)], "fields": {"TriggerNum": 1}},
            {"kind": "Fans", "at": (11.5, -9, 0), "path": [(11.5, -9, 3, 1.0), (11.5, 2, 4, 1.0)], "fields": {"TriggerNum": 1}},
            {"kind": "Pass", "at": (-3, -6, 0), "path": [(-3, -6, 3, 0.5), (-3, 1, 3, 0.5)]},
            {"kind": "Friend", "at": (4, -1, 90), "path": [(4, -1, 2, 1.0), (11, -1, 3, 1.0)]},
            {"kind": "ZhanLi", "at": (-10, 8, 180)}],
      floor="#D0D8A8", spinner=(-12, 10))

# Level 5: everyone at once, a busy square.
build(5, (30, 26), (0, -4, 180), hideout=(-11, -9), route=[(-5, -6), (-11, -9)],
      walls=[((-11.0, -4.5), (8, 0.4)), ((-6.0, -10.5), (0.4, 5)), ((1, 4), (0.4, 10)), ((8, -5), (8, 0.4)), ((-6, 6), (6, 0.4))],
      loose=[("box", -13, -11), ("ball", -9, -6.5), ("box", 4, -9), ("ball", 11, 8), ("box", -2, 9), ("ball", 6, 2), ("box", -9, 2)],
      npcs=[{"kind": "Boss", "at": (8, 8, 270), "path": [(8, 8, 3, 2.0), (3, 8, 2, 2.0)], "fields": {"TriggerNum": 1}},
            {"kind": "Fans", "at": (13, -10, 0), "path": [(13, -10, 3, 1.0), (13, 1, 4, 1.0)], "fields": {"TriggerNum": 2}},
            {"kind": "Fans", "at": (-12, 10, 90), "path": [(-12, 10, 3, 1.0), (-3, 10, 3, 1.0)], "fields": {"TriggerNum": 1}},
            {"kind": "Pass", "at": (-2, -7, 0), "path": [(-2, -7, 3, 0.5), (-2, 2, 3, 0.5)]},
            {"kind": "Pass", "at": (4, 11, 90), "path": [(4, 11, 3, 0), (13, 11, 3, 0), (13, 5, 2, 0), (4, 5, 3, 0)], "back": False},
            {"kind": "Friend", "at": (5, -2, 90), "path": [(5, -2, 2, 1.0), (13, -2, 3, 1.0)]},
            {"kind": "ZhanLi", "at": (-12, 2, 90)},
            {"kind": "ZhanLi", "at": (-4, 12, 180)}],
      floor="#DCD6A8", spinner=(14, 12))
