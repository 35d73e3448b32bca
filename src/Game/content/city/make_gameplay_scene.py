#!/usr/bin/env python3
"""Writes content/scenes/GamePlay.scene.json: the city, the seven levels, the player's bodies and the HUD.

The level layout lives here as data (markers, volumes, cut scenes) so positions stay consistent
with the street map. Run it after changing the map or a level:

    python3 src/Game/content/city/make_gameplay_scene.py
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "scenes", "GamePlay.scene.json")

TILE = 20.0
MAP = [
    "~~~~~~~~~~~~~",
    "~~~~~~~~~~~~~",
    "WQWQWQQWQWQWQ",
    ".............",
    ".#.#.#.P.#.#.",
    ".............",
    ".#.#.PPP.#.#.",
    ".#.#.PPP.#.#.",
    ".............",
    ".#.#.#.#.#.#.",
    ".............",
]
ROWS, COLS = len(MAP), len(MAP[0])
LEVELS = 7
VEHICLES = 3
INTRO = [30, 0, 54, 20, 40, 23, 20]
VEHICLE_NAMES = ["hatchback", "sports car", "pickup"]
# Collider footprints of the three vehicles (width, length), from their bodies.
VEHICLE_SIZE = [(1.7, 3.6), (1.9, 4.3), (2.0, 5.0)]


def tile(c, r, y=0.0):
    """Centre of a map tile in the world (row 0 is north, +Z)."""
    return [(c - COLS / 2 + 0.5) * TILE, y, (ROWS / 2 - r - 0.5) * TILE]


def obj(name, pos=None, rot=None, comps=None, children=None, active=None, tag=None, scale=None):
    o = {"name": name}
    if tag is not None:
        o["tag"] = tag
    if active is not None:
        o["active"] = active
    if pos is not None:
        o["position"] = [round(v, 3) for v in pos]
    if rot is not None:
        o["rotation"] = [round(v, 3) for v in rot]
    if scale is not None:
        o["scale"] = scale
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def shape(kind, size, color, offset=None, static=False, material=None):
    s = {"type": "ShapeRenderer", "Shape": kind, "Size": size, "Color": color}
    if offset:
        s["Offset"] = offset
    if static:
        s["IsStatic"] = True
    if material:
        s["Material"] = material
    return s


def marker(name, pos, yaw):
    return obj(name, pos=pos, rot=[0, yaw, 0])


def volume(name, tag, pos, size):
    return obj(name, pos=pos, tag=tag, comps=[{"type": "Collider", "IsTrigger": True, "Size": size}])


def widget(kind, anchor, offsets, **fields):
    w = {"type": kind, "Anchor": anchor, "Offsets": offsets}
    w.update(fields)
    return w


def label(text, size=24, color="#ffffff", anchor=(0, 0, 1, 1), offsets=(0, 0, 0, 0), **more):
    return widget("Label", list(anchor), list(offsets), Text=text, FontSize=size, Color=color, **more)


def handler(method, target="/GM"):
    return {"target": target, "method": "GamePlay." + method}


# ---------- props ----------

def person(name, pos, yaw, shirt, active=None, track=None):
    comps = [track] if track else None
    return obj(name, pos=pos, rot=[0, yaw, 0], active=active, comps=comps, children=[
        obj("Legs", pos=[0, 0.45, 0], comps=[shape("Box", [0.45, 0.9, 0.3], "#2d3142")]),
        obj("Torso", pos=[0, 1.25, 0], comps=[shape("Box", [0.55, 0.7, 0.32], shirt)]),
        obj("Head", pos=[0, 1.8, 0], comps=[shape("Sphere", [0.34, 0.34, 0.34], "#e0b08a")]),
    ])


def prop_car(name, pos, yaw, color, track=None, length=4.2):
    comps = [track] if track else None
    return obj(name, pos=pos, rot=[0, yaw, 0], comps=comps, children=[
        obj("Body", pos=[0, 0.6, 0], comps=[shape("Box", [1.8, 0.6, length], color)]),
        obj("Cabin", pos=[0, 1.15, -0.2], comps=[shape("Box", [1.6, 0.55, length * 0.5], "#2a3b55")]),
        obj("WheelF", pos=[0, 0.35, length * 0.32], rot=[0, 0, 90], comps=[shape("Cylinder", [0.7, 1.9, 0.7], "#1c1c1f")]),
        obj("WheelR", pos=[0, 0.35, -length * 0.32], rot=[0, 0, 90], comps=[shape("Cylinder", [0.7, 1.9, 0.7], "#1c1c1f")]),
    ])


def crate(name, pos, color="#8a6a3c"):
    return obj(name, pos=pos, comps=[shape("Box", [1.2, 1.2, 1.2], color)])


def track(points, seconds, look_at=None, text=None, delay=0.0, loop=False):
    t = {"type": "CutSceneTrack", "Points": points, "Seconds": seconds}
    if delay:
        t["Delay"] = delay
    if loop:
        t["Loop"] = True
    if look_at:
        t["LookAt"] = look_at
    if text:
        t["Caption"] = "/Canvas/Hud/Caption"
        t["Text"] = text
    return t


def cut_scene(root_path, name, seconds, cam_points, focus, text, props=(), active=None, extra_paths=()):
    """A camera (priority 20) along a path of markers, looking at a focus marker, with a caption."""
    path = root_path + "/" + name
    markers = [marker("P%d" % i, p, 0) for i, p in enumerate(cam_points)]
    children = [
        obj("Path", children=markers),
        obj("Focus", pos=focus),
        obj("Camera", pos=cam_points[0], comps=[
            {"type": "Camera", "Priority": 20, "FieldOfView": 55},
            track(["%s/Path/P%d" % (path, i) for i in range(len(cam_points))], seconds, look_at=path + "/Focus", text=text),
        ]),
    ]
    children.extend(props)
    return obj(name, active=active, children=children)


def moving(root_path, name, points, seconds, make, delay=0.0, loop=False):
    """A prop driven along markers of its own."""
    marks = obj(name + "Path", children=[marker("M%d" % i, p, yaw) for i, (p, yaw) in enumerate(points)])
    prop = make(track(["%s/M%d" % (root_path + "/" + name + "Path", i) for i in range(len(points))], seconds, delay=delay, loop=loop))
    return [marks, prop]


def around(centre, radius, height, start_deg, end_deg, steps):
    pts = []
    for i in range(steps):
        a = math.radians(start_deg + (end_deg - start_deg) * i / max(1, steps - 1))
        pts.append([centre[0] + math.sin(a) * radius, height, centre[2] + math.cos(a) * radius])
    return pts


# ---------- the levels ----------

def yaw_to(a, b):
    return math.degrees(math.atan2(b[0] - a[0], b[2] - a[2]))


def water_fail():
    return volume("HarbourWater", "Fail", [0, 0, 92], [COLS * TILE + 20, 4, 44])


# Per level: start marker (vehicle), mid marker, end marker, character marker, shooter marker.
L = {}
L[0] = dict(start=(tile(0, 10), 0), cut=(tile(0, 5, 0) , 0), end=(tile(4, 3), 90), tpc=(tile(1, 10), 0), tps=(tile(4, 3), 0),
            route=[("Mid", "MidTrigger", tile(0, 6)), ("DropOff", "EndTrigger", tile(4, 3))])
L[1] = dict(start=([80, 0, -42], 0), cut=(tile(10, 5), 0), end=([100, 0, 44], 0), tpc=([86, 0, -54], -90), tps=([96, 0, 46], 0),
            route=[])
L[2] = dict(start=([-120, 0, 20], 180), cut=(tile(0, 5), 0), end=(tile(6, 8), 90), tpc=([-115, 0, 16], 0), tps=(tile(6, 8), 0),
            route=[("Car", "CarSit", [-115.5, 0, 20.5]), ("DropOff", "EndTrigger", tile(6, 8))])
L[3] = dict(start=(tile(12, 10), 0), cut=([40, 0, 0], -90), end=([46, 0, 0], -90), tpc=(tile(12, 9), 0), tps=([48, 0, 3], -90),
            route=[("Ambush", "EndAnimTrigger", [50, 0, 0])])
L[4] = dict(start=(tile(4, 10), 90), cut=([120, 0, -12], 0), end=(tile(2, 3), -90), tpc=(tile(4, 9), 0), tps=(tile(2, 3), 0),
            route=[("Mid", "MidTrigger", [120, 0, -22]), ("Quay", "EndTrigger", tile(2, 3))])
L[5] = dict(start=(tile(6, 10), 0), cut=(tile(6, 5), 0), end=(tile(6, 5), 0), tpc=(tile(6, 5), 0), tps=([0, 0, 4], 180),
            route=[])
L[6] = dict(start=(tile(0, 8), 90), cut=(tile(6, 8), 0), end=([120, 0, 34], 0), tpc=(tile(0, 9), 0), tps=(tile(12, 3), 0),
            route=[("Finish", "EndTrigger", [120, 0, 30])])

ENEMIES = {
    1: [[80, 0, 58], [118, 0, 58]],
    3: [[28, 0, 6], [30, 0, -8]],
    5: [[-14, 0, -26], [14, 0, -26], [0, 0, -44], [-32, 0, -12], [32, 0, -12], [0, 0, -58]],
}

INTRO_TEXT = {
    0: "Quillmar Couriers, first shift. | Your car waits on the south side of town. | The parcel goes to the harbour road. | Follow the beacon.",
    2: "A client calls from the west side. | He wants a parcel moved, no questions asked. | Your car is parked on the corner. | Walk to it and get in. | Deliver to the south road, then keep your head down.",
    3: "A tip: someone is waiting at the east crossing. | Drive there. Carefully.",
    4: "The harbour master needs crates moved across town. | It's a long drive: east, then north along the river road. | Drop them at the west quay.",
    5: "Word got out. They're waiting in the park. | Six of them. Stay behind the trees.",
    6: "One last run. | Across the south side and up to the east harbour. | Finish it.",
}

CHARACTER_TEXT = "The contact waits in the alley. | \"The goods are at the east warehouse.\" | \"Take the car in the lock-up. Don't be followed.\" | \"Two of them will be waiting. Be ready.\""

END_ANIM_TEXT = {
    1: "The warehouse doors are open. | Two smugglers step out from the sheds. | They have seen you. Take cover.",
    3: "Ambush! Two gunmen block the crossing.",
}

CLOSING_TEXT = {
    2: "Parcel delivered. The client pays in cash.",
    4: "The harbour master signs for the crates. | \"One more job,\" he says. \"The big one.\"",
}

LEVEL3_CLOSING = "The crossing is quiet again. | The police take it from here."

MID_TEXT = {
    0: "A van pulls out ahead: the {v} waits for it to pass.",
    4: "A call: the buyer moved the meeting to the west quay. Turn the {v} around.",
}


def level(n):
    d = L[n]
    root = "/Levels/Level%d" % n
    children = []

    # Intro cut scene (level 1 has none: its cut scene object is the character scene, hidden until met).
    if n == 1:
        focus = [84, 1.5, -56]
        intro = cut_scene(root, "Intro", 44, around(focus, 9, 4, -60, 240, 6), focus, CHARACTER_TEXT, active=False, props=[
            person("Contact", [82, 0, -57], 90, "#7a2e2e"),
            person("Courier", [85.5, 0, -57], -90, "#2e5c7a"),
            prop_car("Parked", [74, 0, -48], 0, "#55585e"),
        ])
    else:
        secs = INTRO[n]
        sx, _, sz = d["start"][0]
        flight = [[sx - 60, 60, sz - 80], [sx - 20, 40, sz - 40], [sx, 14, sz - 18]]
        if n in (0, 4, 6):
            flight = [[-130, 70, 110], [0, 55, 60], [sx - 30, 25, sz - 30], [sx, 8, sz - 14]]
        props = []
        props += moving(root + "/Intro", "Van", [(tile(2, 10), 0), (tile(2, 5), 0), (tile(2, 3), 0)], secs * 0.8,
                        lambda t: prop_car("Van", tile(2, 10), 0, "#d0d0d0", track=t, length=5))
        props += moving(root + "/Intro", "Walker", [([-6, 0, -22], 90), ([6, 0, -22], 90), ([6, 0, -34], 180)], secs * 0.9,
                        lambda t: person("Walker", [-6, 0, -22], 90, "#3f7a3a", track=t))
        focus = [sx, 1, sz]
        ir = root + "/Intro"
        if n == 2:
            props.append(person("Client", [-112, 0, 26], 200, "#6a4a8a"))
            props += moving(ir, "Sedan", [([-124, 0, 30], 0), ([-124, 0, 90], 0)], secs * 0.5,
                            lambda t: prop_car("Sedan", [-124, 0, 30], 0, "#202020", track=t), delay=secs * 0.3)
        elif n == 3:
            focus = [38, 1, 0]
            flight = [[sx - 10, 45, sz - 30], [90, 30, -20], [60, 12, -6]]
            props += [person("Lookout%d" % i, ENEMIES[3][i], 90, "#4a4a4a") for i in range(2)]
            props.append(prop_car("DarkCar", [34, 0, 7], 95, "#1a1a1a"))
        elif n == 4:
            props += moving(ir, "Lorry", [(tile(4, 10), 90), (tile(12, 10), 90), (tile(12, 3), 0)], secs * 0.9,
                            lambda t: prop_car("Lorry", tile(4, 10), 90, "#c8c8c8", track=t, length=7))
        elif n == 5:
            focus = [0, 1, -30]
            flight = [[0, 50, 40], [-30, 25, 10], [-18, 9, -8]]
            for i, p in enumerate(ENEMIES[5]):
                props += moving(ir, "Gunman%d" % i, [([p[0] - 2, 0, p[2]], 90), ([p[0] + 2, 0, p[2]], -90), ([p[0] - 2, 0, p[2]], 90)], 4 + i * 0.5,
                                lambda t, i=i, p=p: person("Gunman%d" % i, p, 90, "#4a4a4a", track=t), loop=True)
        elif n == 6:
            props += moving(ir, "Patrol", [(tile(12, 8), -90), (tile(6, 8), -90), (tile(0, 8), -90)], secs,
                            lambda t: prop_car("Patrol", tile(12, 8), -90, "#2c4fa0", track=t))
        intro = cut_scene(root, "Intro", secs, flight, focus, INTRO_TEXT[n], props=props)
    children.append(intro)
    if n == 1:
        # Met on foot before anything else is switched on, so it sits outside the level's items.
        children.append(volume("Contact", "Character", [88, 0, -60], [4, 4, 4]))

    children.append(marker("StartPos", *d["start"]))
    # Level 3's CutSeenPos is also its closing scene: a marker that holds a cut scene.
    if n == 3:
        cpos = d["cut"][0]
        closing = cut_scene(root, "CutPos", 19, around(cpos, 14, 6, 0, 180, 5), [cpos[0], 1, cpos[2]], LEVEL3_CLOSING, props=[
            prop_car("Police", [32, 0, 8], 200, "#2c4fa0"),
            prop_car("Police2", [34, 0, -10], 330, "#2c4fa0"),
            person("Officer", [36, 0, 2], -90, "#1f2f5a"),
        ])
        closing["position"] = [round(v, 3) for v in cpos]
        closing["rotation"] = [0, d["cut"][1], 0]
        closing["active"] = False
        # children placed relative to the marker: undo the marker's transform by building them in world terms
        closing = world_children(closing)
        children.append(closing)
    else:
        children.append(marker("CutPos", *d["cut"]))
    children.append(marker("EndPos", *d["end"]))

    # Play content: the route's volumes in the order the player meets them, then the rest.
    items = []
    for name, tag, pos in d["route"]:
        size = [4, 4, 4] if tag in ("CarSit", "Character") else [16, 4, 16]
        items.append(volume(name, tag, pos, size))
    if n == 1:
        items.append(volume("Car", "CarSit", [80, 0, -47], [4, 4, 4]))
        items.append(volume("Warehouse", "EndAnimTrigger", [100, 0, 40], [16, 4, 10]))
        items.append(obj("LockUp", pos=[80, 0.03, -42], comps=[shape("Box", [4, 0.05, 6], "#e0e0e0")]))
    # Every level can be lost in the harbour.
    items.append(water_fail())
    if n == 2:
        items.append(obj("Bay", pos=[-120, 0.03, 20], comps=[shape("Box", [3, 0.05, 6], "#e0e0e0")]))
    if n in (0, 4, 6):
        items.append(obj("Cones", children=[obj("Cone%d" % i, pos=[d["end"][0][0] + (i - 1) * 4, 0, d["end"][0][2] + 9], comps=[shape("Cone", [0.6, 1, 0.6], "#f28c28")]) for i in range(3)]))
    children.append(obj("Items", active=False, children=items))

    children.append(marker("TpcPos", *d["tpc"]))

    # End animation (levels 1 and 3, before the shooting) and closing animation (levels 2 and 4).
    if n in END_ANIM_TEXT:
        secs = 10 if n == 3 else 40
        ep = d["end"][0]
        props = [person("Gunman%d" % i, [ENEMIES[n][i][0], 0, ENEMIES[n][i][2]], yaw_to(ENEMIES[n][i], ep), "#4a4a4a") for i in range(len(ENEMIES[n]))]
        # Frame the car and the gunmen together.
        mid = [(ep[0] + sum(e[0] for e in ENEMIES[n]) / len(ENEMIES[n])) / 2, 1, (ep[2] + sum(e[2] for e in ENEMIES[n]) / len(ENEMIES[n])) / 2]
        end_anim = cut_scene(root, "EndAnim", secs, around(mid, 22, 9, -60, 60, 4), mid, END_ANIM_TEXT[n], props=props, active=False)
    elif n in CLOSING_TEXT:
        secs = 15 if n == 2 else 28
        ep = d["end"][0]
        props = [prop_car("Client", [ep[0] + 6, 0, ep[2] + 5], -90, "#202020"), person("Buyer", [ep[0] + 3, 0, ep[2] + 2], 180, "#6a4a8a")]
        if n == 4:
            props += [crate("Crate%d" % i, [ep[0] - 4 + i * 1.5, 0.6, ep[2] + 6]) for i in range(4)]
        props.append(prop_car("YourCar", [ep[0], 0, ep[2]], d["end"][1], "#a03030"))
        end_anim = cut_scene(root, "EndAnim", secs, around(ep, 12, 5, 200, 380, 5), [ep[0], 1, ep[2]], CLOSING_TEXT[n], props=props, active=False)
    else:
        end_anim = obj("EndAnim", active=False)
    children.append(end_anim)

    enemies = []
    for i, p in enumerate(ENEMIES.get(n, [])):
        enemies.append(enemy("Enemy%d" % i, p, n))
    children.append(obj("Enemies", active=False, children=enemies))
    children.append(marker("TpsPos", *d["tps"]))
    return obj("Level%d" % n, active=False, children=children)


def world_children(o):
    """Turns a cut scene built in world positions into children of a moved marker."""
    px, py, pz = o["position"]
    yaw = math.radians(o["rotation"][1])
    cos, sin = math.cos(yaw), math.sin(yaw)

    def local(p):
        dx, dy, dz = p[0] - px, p[1] - py, p[2] - pz
        # inverse of the yaw turn
        return [round(dx * cos - dz * sin, 3), round(dy, 3), round(dx * sin + dz * cos, 3)]

    for ch in o.get("children", []):
        if "position" in ch:
            ch["position"] = local(ch["position"])
        if "rotation" in ch:
            ch["rotation"] = [ch["rotation"][0], round(ch["rotation"][1] - o["rotation"][1], 3), ch["rotation"][2]]
        for g in ch.get("children", []) if ch["name"] == "Path" else []:
            g["position"] = local(g["position"])
    return o


def enemy(name, pos, n):
    # The kit builds the figure (limbs and a health bar); the body is a solid the shots and the car meet.
    return obj(name, pos=pos, rot=[0, 180, 0], comps=[
        {"type": "RigidBody", "Drag": 0, "Mass": 0.8},
        {"type": "Collider", "Shape": "Circle", "Size": [0.8, 1.8, 0.8]},
        {"type": "AudioSource", "Clip": "shot"},
        # Six at once in the park would shred a first-time player at the kit's default aim, so that
        # crowd hits softer and misses more; the pairs of levels 1 and 3 hit a little softer too.
        {"type": "Enemy", "AwareDistance": 50 if n == 5 else 45,
         "Damage": 3.5 if n == 5 else 5.5, "Accuracy": 0.33 if n == 5 else 0.4},
    ])


# ---------- the player's bodies ----------

def vehicles():
    bodies = json.load(open(os.path.join(HERE, "vehicle_bodies.json")))
    out = []
    for v in range(VEHICLES):
        parts = bodies["Vehicle%d" % v]
        body_color = parts[0]["components"][0]["Color"] if v < 2 else parts[1]["components"][0]["Color"]
        for p in parts:
            for c in p.get("components", []):
                if c.get("Color") == body_color:
                    c["Material"] = "paint_vehicle%d" % v
                    c["Color"] = "#ffffffff"
        w, l = VEHICLE_SIZE[v]
        handling = [
            {"TopSpeed": 26, "Acceleration": 9, "Grip": 7, "TurnRate": 66, "SteerFadeSpeed": 7.5},
            {"TopSpeed": 34, "Acceleration": 12, "Grip": 8, "TurnRate": 70, "SteerFadeSpeed": 8.5},
            {"TopSpeed": 24, "Acceleration": 7.5, "Grip": 6, "TurnRate": 58, "SteerFadeSpeed": 7, "BrakeDeceleration": 18},
        ][v]
        comps = [
            {"type": "RigidBody", "Mass": [1.0, 0.9, 1.4][v]},
            dict({"type": "Vehicle"}, **handling),
            {"type": "Collider", "Size": [w, 1.4, l]},
            {"type": "Player", "Gm": "/GM"},
            {"type": "ChngTexture", "CarTextures": ["paint_vehicle%d_level%d" % (v, n) for n in range(LEVELS)], "CarMaterial": "paint_vehicle%d" % v},
        ]
        out.append(obj("Vehicle%d" % v, pos=tile(0, 10), active=False, tag="Player", comps=comps, children=parts))
    return obj("Vehicles", children=out)


def cut_seen():
    holders = []
    for v in range(VEHICLES):
        root = "/CutSeen/Vehicle%d" % v
        cuts = []
        for n in range(LEVELS):
            if n in MID_TEXT:
                cpos = L[n]["cut"][0]
                yaw = math.radians(L[n]["cut"][1])
                fwd = [math.sin(yaw), 0, math.cos(yaw)]
                dist = 7 + v * 1.5
                pts = [[cpos[0] - fwd[0] * dist + fwd[2] * 4, 3.5, cpos[2] - fwd[2] * dist - fwd[0] * 4],
                       [cpos[0] + fwd[2] * dist, 2.5, cpos[2] - fwd[0] * dist],
                       [cpos[0] + fwd[0] * dist * 1.6, 4, cpos[2] + fwd[2] * dist * 1.6]]
                props = moving(root + "/Cut%d" % n, "Truck", [([cpos[0] - fwd[2] * 30 + fwd[0] * 14, 0, cpos[2] + fwd[0] * 30 + fwd[2] * 14], L[n]["cut"][1] + 90),
                                                               ([cpos[0] + fwd[2] * 30 + fwd[0] * 14, 0, cpos[2] - fwd[0] * 30 + fwd[2] * 14], L[n]["cut"][1] + 90)], 12,
                               lambda t: prop_car("Truck", cpos, 0, "#c8c8c8", track=t, length=6))
                cuts.append(cut_scene(root, "Cut%d" % n, 13, pts, [cpos[0], 1, cpos[2]], MID_TEXT[n].format(v=VEHICLE_NAMES[v]), props=props, active=False))
            else:
                cuts.append(obj("Cut%d" % n, active=False))
        holders.append(obj("Vehicle%d" % v, children=cuts))
    return obj("CutSeen", children=holders)


def tpc():
    return obj("Tpc", active=False, comps=[{"type": "Tpc"}], children=[
        obj("Body", pos=[100, 0, -60], rot=[0, -90, 0], tag="Player", comps=[
            {"type": "RigidBody", "Drag": 0},
            {"type": "Collider", "Shape": "Circle", "Size": [0.7, 1.8, 0.7]},
            {"type": "Player", "Gm": "/GM"},
        ]),
        obj("Camera", pos=[100, 2.6, -56], comps=[{"type": "Camera", "Priority": 10, "FieldOfView": 60}]),
        obj("Backpack", pos=[100, 1.3, -60], comps=[shape("Box", [0.45, 0.5, 0.25], "#c8a040")]),
    ])


HUD_PARTS = ["CrossHair", "HB", "HitMarker", "BulletCount", "TPS_JS", "TPS_PI", "TPS_WI", "PW", "Radar"]


def tps():
    hud_switch = {"type": "TPS_Player"}
    kit = {"type": "Tps"}
    for part in HUD_PARTS:
        hud_switch[part] = "/Canvas/ShooterHud/" + part
    return obj("Tps", active=False, comps=[kit, hud_switch, {"type": "AudioSource", "Clip": "shot"}], children=[
        obj("Body", pos=[0, 0, 4], tag="Player", comps=[
            {"type": "RigidBody", "Drag": 0},
            {"type": "Collider", "Shape": "Circle", "Size": [0.8, 1.8, 0.8]},
            {"type": "Player", "Gm": "/GM"},
        ], children=[
            # A shaped body keeps the kit from adding its own torso and head; it adds the limbs.
            obj("Torso", pos=[0, 1.15, 0], comps=[shape("Box", [0.5, 0.65, 0.3], "#3a5a3a")]),
            obj("Head", pos=[0, 1.68, 0], comps=[shape("Sphere", [0.3, 0.3, 0.3], "#e0b08a")]),
            obj("Gun", pos=[0.3, 1.3, 0.4], comps=[shape("Box", [0.1, 0.12, 0.6], "#151515")]),
        ]),
        obj("Camera", pos=[0.8, 2.2, 1], comps=[{"type": "Camera", "Priority": 10, "FieldOfView": 60}]),
    ])


# ---------- the screen ----------

def hud():
    c = []
    hud_children = [
        obj("Caption", active=False, comps=[widget("Label", [0, 1, 1, 1], [140, -120, -140, -70], Text="", FontSize=30, Color="#ffffff", Shadow=True)]),
        # The arrow: a shaft turned toward the goal and a diamond head that rides on its tip.
        obj("Arrow", active=False, comps=[widget("Panel", [0.5, 0, 0.5, 0], [-7, 80, 7, 130], Color="#ffd23ce6", Roundness=0.4, BlocksPointer=False)],
            children=[obj("Head", comps=[widget("Panel", [0.5, 0.5, 0.5, 0.5], [-12, -12, 12, 12], Color="#ffd23c", BlocksPointer=False)])]),
        obj("Pause", active=False, comps=[widget("Button", [1, 0, 1, 0], [-90, 200, -20, 260], OnClick=handler("Pause"), Color="#2b3550")],
            children=[obj("Text", comps=[label("II", 30)])]),
        obj("Horn", comps=[widget("Button", [1, 0, 1, 0], [-190, 200, -100, 260], OnClick=handler("HornBtn"), Color="#2b3550")],
            children=[obj("Text", comps=[label("Horn", 22)])]),
        obj("MusicOn", comps=[widget("Button", [0, 0, 0, 0], [20, 20, 120, 60], OnClick=handler("MusicOn"), Color="#2b3550")],
            children=[obj("Text", comps=[label("Music on", 18)])]),
        obj("MusicOff", comps=[widget("Button", [0, 0, 0, 0], [130, 20, 230, 60], OnClick=handler("MusicOff"), Color="#2b3550")],
            children=[obj("Text", comps=[label("Music off", 18)])]),
        obj("Controls", comps=[widget("Button", [0, 0, 0, 0], [240, 20, 360, 60], OnClick=handler("CntrlChg"), Color="#2b3550")],
            children=[obj("Text", comps=[label("Controls", 18)])]),
    ]
    c.append(obj("Hud", children=hud_children))
    c.append(obj("VehicleCntrl", active=False, comps=[{"type": "VehicleCntrl"}]))
    c.append(obj("ShooterHud", comps=[{
        "type": "ShooterHud", "CrossHair": "/Canvas/ShooterHud/CrossHair", "HitMarker": "/Canvas/ShooterHud/HitMarker",
        "BulletCount": "/Canvas/ShooterHud/BulletCount", "Health": "/Canvas/ShooterHud/HB", "Radar": "/Canvas/ShooterHud/Radar",
    }], children=[obj(n, active=False) for n in HUD_PARTS]))
    c.append(obj("Instruction", children=[
        obj("Panel", active=False, comps=[widget("Panel", [0.5, 0.5, 0.5, 0.5], [-320, -150, 320, 150], Color="#141a2ef0", Roundness=0.08)], children=[
            obj("Title", comps=[label("How to drive", 34, anchor=(0, 0, 1, 0), offsets=(0, 20, 0, 70))]),
            obj("Body", comps=[label("W / Up to drive, S / Down to brake, A D to steer, Space for the handbrake, or use the on-screen controls (right mouse button is the gas). Follow the yellow beacon and the arrow at the top of the screen.", 22,
                                     anchor=(0, 0, 1, 1), offsets=(40, 80, -40, -90), Wrap=True)]),
            obj("Ok", comps=[widget("Button", [0.5, 1, 0.5, 1], [-80, -80, 80, -25], OnClick=handler("InstruOk"), Color="#3aa05a")],
                children=[obj("Text", comps=[label("OK", 26)])]),
        ]),
    ]))
    c.append(obj("Skip", active=False, comps=[widget("Button", [1, 1, 1, 1], [-200, -90, -30, -30], OnClick=handler("StrtSkip"), Color="#3478dc")],
                 children=[obj("Text", comps=[label("Skip", 26)])]))
    c.append(obj("Skip2", active=False, comps=[widget("Button", [1, 1, 1, 1], [-200, -90, -30, -30], OnClick=handler("StrtSkip2"), Color="#3478dc")],
                 children=[obj("Text", comps=[label("Skip", 26)])]))
    c.append(obj("Net", active=False, comps=[widget("Panel", [0.5, 0, 0.5, 0], [-260, 90, 260, 150], Color="#7a2020e6", Roundness=0.3)],
                 children=[obj("Text", comps=[label("Skipping needs a network connection.", 24)])]))

    def panel(name, title, color, buttons, note=None):
        kids = [obj("Title", comps=[label(title, 44, anchor=(0, 0, 1, 0), offsets=(0, 30, 0, 100))])]
        if note:
            kids.append(obj("Note", comps=[label(note, 26, anchor=(0, 0, 1, 0), offsets=(0, 110, 0, 150), color="#ffd23c")]))
        for i, (bname, text, method) in enumerate(buttons):
            x = (i - (len(buttons) - 1) / 2) * 190
            kids.append(obj(bname, comps=[widget("Button", [0.5, 1, 0.5, 1], [x - 80, -110, x + 80, -50], OnClick=handler(method), Color="#3478dc")],
                            children=[obj("Text", comps=[label(text, 24)])]))
        return obj(name, active=False, comps=[widget("Panel", [0, 0, 1, 1], [0, 0, 0, 0], Color=color)], children=[
            obj("Box", comps=[widget("Panel", [0.5, 0.5, 0.5, 0.5], [-340, -170, 340, 170], Color="#141a2ef0", Roundness=0.08)], children=kids)])

    c.append(panel("PauPan", "Paused", "#00000080", [("Resume", "Resume", "resume"), ("Restart", "Restart", "Restrt"), ("Home", "Home", "home")]))
    c.append(panel("LvlCom", "Mission complete", "#00000080", [("Next", "Next", "Next"), ("Restart", "Replay", "Restrt"), ("Home", "Home", "home")], note="+1000 coins"))
    c.append(panel("LvlFail", "Mission failed", "#30000080", [("Restart", "Retry", "Restrt"), ("Home", "Home", "home")]))
    c.append(obj("Loading", active=False, comps=[widget("Panel", [0, 0, 1, 1], [0, 0, 0, 0], Color="#0b0f1a")],
                 children=[obj("Text", comps=[label("Loading...", 40)])]))
    return obj("Canvas", children=c)


def game_controller():
    per = lambda sub: ["/Levels/Level%d/%s" % (n, sub) for n in range(LEVELS)]
    return obj("GM", comps=[{
        "type": "GamePlay",
        "Levels": ["/Levels/Level%d" % n for n in range(LEVELS)],
        "Players": ["/Vehicles/Vehicle%d" % v for v in range(VEHICLES)],
        "CutSeen": ["/CutSeen/Vehicle%d" % v for v in range(VEHICLES)],
        "LvlStrtAnim": per("Intro"),
        "LvlStrtPos": per("StartPos"),
        "CutSeenPos": per("CutPos"),
        "LvlEndPos": per("EndPos"),
        "LvlItems": per("Items"),
        "TpcPos": per("TpcPos"),
        "LvlEndAnim": per("EndAnim"),
        "Enemy": per("Enemies"),
        "TpsPos": per("TpsPos"),
        "VehicleCam": "/VehicleCam",
        "VehicleCntrl": "/Canvas/VehicleCntrl",
        "Instruction": "/Canvas/Instruction",
        "LvlCom": "/Canvas/LvlCom",
        "LvlFail": "/Canvas/LvlFail",
        "Tpc": "/Tpc",
        "TpcAnitr": "/TpcAnitr",
        "Tps": "/Tps",
        "Driver": "/Driver",
        "Loading": "/Canvas/Loading",
        "PauPan": "/Canvas/PauPan",
        "Skip": "/Canvas/Skip",
        "Net": "/Canvas/Net",
        "Skip2": "/Canvas/Skip2",
        "City": "/City",
        "EneDie": "/Audio/EneDie",
        "Horn": "/Audio/Horn",
    }])


def scene():
    objects = [
        obj("OverviewCam", pos=[0, 160, -150], rot=[45, 0, 0], comps=[{"type": "Camera", "Priority": 0, "FieldOfView": 55}]),
        obj("City", comps=[{"type": "CityBlocks", "Tile": TILE, "Seed": 7, "Map": MAP}]),
        obj("Traffic", comps=[{"type": "CityTraffic", "City": "/City", "Cars": 24, "Pedestrians": 40, "PauseCrossings": 4, "Seed": 3}]),
        obj("Levels", children=[level(n) for n in range(LEVELS)]),
        vehicles(),
        cut_seen(),
        obj("VehicleCam", pos=tile(0, 10, 4), comps=[{"type": "Camera", "enabled": False, "Priority": 5, "FieldOfView": 62}, {"type": "VehicleCam"}]),
        tpc(),
        obj("TpcAnitr"),
        tps(),
        person("Driver", [106, 0, 52], 200, "#6a5a2a"),
        obj("Beacon", active=False, comps=[shape("Cylinder", [1.6, 60, 1.6], "#ffd23c", offset=[0, 30, 0])]),
        obj("Audio", children=[
            obj("EneDie", comps=[{"type": "AudioSource", "Clip": "enemy_death"}]),
            obj("Horn", comps=[{"type": "AudioSource", "Clip": "horn"}]),
        ]),
        obj("Systems", children=[
            obj("ShooterLink", comps=[{"type": "ShooterLink"}]),
            obj("Guide", comps=[
                {"type": "MissionBeacon", "Gm": "/GM", "Beacon": "/Beacon", "Arrow": "/Canvas/Hud/Arrow", "ArrowHead": "/Canvas/Hud/Arrow/Head"},
                {"type": "LevelHud", "Gm": "/GM", "PauseButton": "/Canvas/Hud/Pause", "HornButton": "/Canvas/Hud/Horn", "ShooterHud": "/Canvas/ShooterHud"},
            ]),
            obj("Performance", comps=[{"type": "DisplayPerformance"}]),
        ]),
        game_controller(),
        hud(),
    ]
    return {"objects": objects}


if __name__ == "__main__":
    text = json.dumps(scene(), indent=1)
    with open(OUT, "w") as f:
        f.write(text + "\n")
    print("wrote", os.path.normpath(OUT), len(text), "bytes")
