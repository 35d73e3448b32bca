#!/usr/bin/env python3
"""Writes the start, splash and main-menu scene files.

The JSON files are what the game reads; this script only saves typing the repetitive parts
(twelve flags, eight avatars, seven level buttons, three showroom vehicles). Run it from the
repository root after changing it:  python3 tools/menu_scene.py
"""
import json
import os

SCENES = os.path.join(os.path.dirname(__file__), "..", "src", "Game", "content", "scenes")

# ---------- palette ----------
NAVY = "#121a2bff"
CARD = "#1b2540f0"
CARD_EDGE = "#3a4a75ff"
DIM = "#05080fc0"
ORANGE, ORANGE_HI, ORANGE_LO = "#f28c28ff", "#ffa64dff", "#c96e14ff"
BLUE, BLUE_HI, BLUE_LO = "#3478f6ff", "#5a93ffff", "#2356b8ff"
GREEN, GREEN_HI, GREEN_LO = "#2ead5bff", "#45c873ff", "#1f8544ff"
RED, RED_HI, RED_LO = "#d64545ff", "#ea6262ff", "#a83232ff"
GREY, GREY_HI, GREY_LO = "#3c465eff", "#4d5a78ff", "#2b3245ff"
GOLD = "#f6c945ff"
WHITE = "#ffffffff"
SOFT = "#c7d0e6ff"

FLAGS = 12
AVATARS = 8
LEVELS = 7


# ---------- building blocks ----------
def obj(name, comps=None, children=None, active=True, **extra):
    o = {"name": name}
    if not active:
        o["active"] = False
    o.update(extra)
    if comps:
        o["components"] = comps
    if children:
        o["children"] = children
    return o


def rect(x, y, w, h, ax=0.0, ay=0.0):
    """A box of w x h whose top-left sits at (x, y) from the anchor point (ax, ay) of the parent."""
    return {"Anchor": [ax, ay, ax, ay], "Offsets": [x, y, x + w, y + h]}


def centred(w, h, dx=0, dy=0, ax=0.5, ay=0.5):
    return {"Anchor": [ax, ay, ax, ay], "Offsets": [dx - w / 2, dy - h / 2, dx + w / 2, dy + h / 2]}


def fill(l=0, t=0, r=0, b=0):
    return {"Anchor": [0, 0, 1, 1], "Offsets": [l, t, -r, -b]}


def panel(place, color=CARD, **kw):
    c = {"type": "Panel", "Color": color}
    c.update(place)
    c.update(kw)
    return c


def image(place, texture, **kw):
    return panel(place, WHITE, Texture=texture, BlocksPointer=False, **kw)


def label(place, text, size=24, color=WHITE, align="Center", **kw):
    c = {"type": "Label", "Text": text, "FontSize": size, "Color": color, "Align": align}
    c.update(place)
    c.update(kw)
    return c


def handler(target, method, arg=None):
    h = {"target": target, "method": method}
    if arg is not None:
        h["arg"] = arg
    return h


def button(name, place, text, on_click, colors=(BLUE, BLUE_HI, BLUE_LO), size=26, active=True,
           children=None, icon=None, interactable=True, roundness=0.35, text_color=WHITE):
    b = {"type": "Button", "Color": colors[0], "HoverColor": colors[1], "PressedColor": colors[2],
         "Roundness": roundness}
    b.update(place)
    if on_click is not None:
        b["OnClick"] = on_click
    if icon:
        b["Icon"] = icon
    if not interactable:
        b["Interactable"] = False
    kids = []
    if text:
        kids.append(obj("Text", [label(fill(), text, size, text_color)]))
    kids += children or []
    return obj(name, [b], kids, active=active)


def title_bar(text, coins_label=None):
    kids = [obj("Title", [label(rect(40, 18, 600, 56), text, 40, WHITE, "Left")])]
    if coins_label:
        kids.append(coin_box("Coins", rect(-250, 18, 210, 56, ax=1.0), coins_label))
    return obj("TopBar", [panel({"Anchor": [0, 0, 1, 0], "Offsets": [0, 0, 0, 92]}, "#0b1120d8")], kids)


def coin_box(name, place, label_name):
    return obj(name, [panel(place, "#0b1120e6", Roundness=0.5, BorderColor=GOLD, BorderWidth=2)], [
        obj("Icon", [image(rect(8, 6, 44, 44), "icon_coin")]),
        obj(label_name, [label(rect(58, 0, 140, 56), "0", 30, GOLD, "Left")]),
    ])


def backdrop(texture="menu_bg", shade="#0a0f1c80"):
    return [obj("Backdrop", [image(fill(), texture)]), obj("Shade", [panel(fill(), shade, BlocksPointer=False)])]


# ---------- start scene ----------
def start_scene():
    return {"objects": [
        obj("Boot", [{"type": "LoadScene"}]),
        obj("Canvas", [panel(fill(), NAVY)], [
            obj("Backdrop", [image(fill(), "title_art", Color="#ffffff55")]),
            obj("Logo", [image(centred(200, 200, 0, -150), "logo_quillmar")]),
            obj("Publisher", [label(centred(600, 40, 0, -30), "QUILLMAR GAMES PRESENTS", 26, SOFT)]),
            obj("Title", [label(centred(900, 110, 0, 50), "CITY MISSIONS", 92, WHITE)]),
            obj("Tagline", [label(centred(900, 40, 0, 120), "Drive. Walk. Take the city back.", 28, GOLD)]),
            obj("Progress", [panel(centred(640, 22, 0, 250), "#0b1120cc", Roundness=1.0, BorderColor=CARD_EDGE, BorderWidth=2),
                             {"type": "ProgressFill", "Fill": "/Canvas/Progress/Fill", "Seconds": 16}], [
                obj("Fill", [panel(fill(), ORANGE, Roundness=1.0, BlocksPointer=False)]),
            ]),
            obj("Hint", [label(centred(640, 30, 0, 285), "Loading the city...", 20, SOFT)]),
        ]),
    ]}


# ---------- splash scene ----------
NOTICE = ("We keep your progress, coins and settings on this device only. Adverts may be shown "
          "between screens. Tap the link below to read how we handle your data. By continuing you "
          "accept our privacy policy.")


def splash_scene():
    return {"objects": [
        obj("Splash", [{"type": "Splash", "panel": ["/Canvas/Consent", "/Canvas/SplashScreen"],
                        "BtnSnd": "/BtnSnd", "Bg": "/Bg", "GpBg": "music_gameplay", "MmBg": "music_menu",
                        "clips": ["track_0", "track_1", "track_2", "track_3"]}]),
        obj("BtnSnd", [{"type": "AudioSource", "Clip": "click", "Volume": 1.0}]),
        obj("Bg", [{"type": "AudioSource", "Clip": "music_menu", "Loop": True, "Volume": 0.3, "PlayWhenSwitchedOn": True}]),
        obj("Canvas", [panel(fill(), NAVY)], [
            obj("Backdrop", [image(fill(), "menu_bg")]),
            obj("Consent", [panel(fill(), DIM)], [
                obj("Card", [panel(centred(760, 470), CARD, Roundness=0.08, BorderColor=CARD_EDGE, BorderWidth=2)], [
                    obj("Logo", [image(rect(36, 30, 72, 72), "logo_quillmar")]),
                    obj("Heading", [label(rect(128, 34, 580, 64), "Your privacy", 40, WHITE, "Left")]),
                    obj("Notice", [label(rect(40, 120, 680, 170), NOTICE, 24, SOFT, "Left", Wrap=True)]),
                    button("PolicyLink", rect(40, 300, 330, 56), "Read the privacy policy",
                           handler("/Splash", "Splash.Open_Link", "https://quillmar.example/privacy"),
                           (GREY, GREY_HI, GREY_LO), 22),
                    button("Accept", rect(390, 300, 330, 56), "Accept and continue",
                           handler("/Splash", "Splash.Load2"), (GREEN, GREEN_HI, GREEN_LO), 24),
                    obj("Small", [label(rect(40, 380, 680, 60), "You can read the policy again at any time from the main menu.", 20, "#8f9bb8ff", "Left", Wrap=True)]),
                ]),
            ], active=False),
            obj("SplashScreen", [image(fill(), "title_art")], [
                obj("Plate", [panel(centred(860, 200, 0, -10), "#0a0f1c90", Roundness=0.25, BlocksPointer=False)]),
                obj("Title", [label(centred(1000, 120, 0, -40), "CITY MISSIONS", 100, WHITE)]),
                obj("Tagline", [label(centred(900, 40, 0, 40), "Seven missions. One city.", 30, GOLD)]),
                obj("Logo", [image(rect(-96, -96, 72, 72, ax=1.0, ay=1.0), "logo_quillmar")]),
                obj("Wait", [label(rect(24, -60, 400, 36, ay=1.0), "Getting ready...", 22, SOFT, "Left")]),
            ], active=False),
        ]),
    ]}


# ---------- main menu ----------
M = "/Menu"


def mm(method, arg=None):
    return handler(M, "Mainmenu." + method, arg)


def gar(method):
    return handler("/GarageController", "Garage." + method)


def big_button(name, place, text, method, colors, size=34):
    return button(name, place, text, mm(method), colors, size, roundness=0.3)


def main_panel():
    flag_kids = [obj(f"Flag{i}", [image(fill(), f"flag_{i}")], active=False) for i in range(FLAGS)]
    avatar_kids = [obj(f"Avatar{i}", [image(fill(), f"avatar_{i}")], active=False) for i in range(AVATARS)]
    links = [("RateUs", "Rate us", "RateUs", None), ("Privacy", "Privacy", "PP", None),
             ("MoreGames", "More games", "MoreGmaes", None),
             ("Website", "Website", "Open_Link", "https://quillmar.example")]
    link_buttons = [button(n, rect(40 + i * 190, -76, 176, 50, ay=1.0), t, mm(m, a), (GREY, GREY_HI, GREY_LO), 22)
                    for i, (n, t, m, a) in enumerate(links)]
    return obj("Main", [panel(fill(), NAVY)], backdrop() + [
        obj("Profile", [panel(rect(30, 24, 420, 120), CARD, Roundness=0.25, BorderColor=CARD_EDGE, BorderWidth=2)], [
            obj("AvatarFrame", [panel(rect(14, 12, 96, 96), "#0b1120ff", Roundness=1.0, BlocksPointer=False)], [
                obj("Avatars", [panel(fill(4, 4, 4, 4), "#00000000", BlocksPointer=False)], avatar_kids),
            ]),
            obj("Flags", [panel(rect(128, 68, 60, 40), "#00000000", BlocksPointer=False)], flag_kids),
            obj("Hello", [label(rect(128, 12, 280, 26), "Driver", 20, SOFT, "Left")]),
            obj("Name", [label(rect(128, 34, 280, 34), "", 28, WHITE, "Left")]),
            obj("Rank", [label(rect(198, 72, 210, 32), "City courier", 20, GOLD, "Left")]),
        ]),
        coin_box("Coins", rect(-260, 40, 220, 60, ax=1.0), "Total"),
        obj("Title", [label(centred(900, 110, 0, -165), "CITY MISSIONS", 88, WHITE)]),
        obj("Tagline", [label(centred(900, 36, 0, -100), "Drive. Walk. Take the city back.", 26, GOLD)]),
        big_button("Play", centred(360, 84, 0, -20), "PLAY", "play", (ORANGE, ORANGE_HI, ORANGE_LO), 40),
        big_button("GarageBtn", centred(360, 64, 0, 70), "GARAGE", "GarageBtn", (BLUE, BLUE_HI, BLUE_LO), 30),
        big_button("SettingsBtn", centred(360, 64, 0, 146), "SETTINGS", "setting", (BLUE, BLUE_HI, BLUE_LO), 30),
        button("ExitBtn", rect(-196, -76, 156, 50, ax=1.0, ay=1.0), "Exit", mm("MainBack"), (RED, RED_HI, RED_LO), 24),
        button("Promo", rect(-300, -230, 260, 120, ax=1.0, ay=1.0), None, mm("Ad", "https://quillmar.example/games"),
               ("#1b2540ff", "#24325aff", "#141c33ff"), roundness=0.15, children=[
                   obj("Art", [image(rect(10, 10, 100, 100), "logo_quillmar")]),
                   obj("Head", [label(rect(120, 16, 130, 40), "New from", 20, SOFT, "Left")]),
                   obj("Name", [label(rect(120, 46, 130, 40), "Quillmar", 26, GOLD, "Left")]),
                   obj("Go", [label(rect(120, 78, 130, 30), "Have a look", 18, WHITE, "Left")]),
               ]),
    ] + link_buttons, active=False)


# The three showroom vehicles. Each vehicle's shapes sit under its "Model" child, apart from the
# showroom's own caption and flash, so the shapes can be reused elsewhere on their own.
def box(name, pos, size, color, rot=None):
    o = obj(name, [{"type": "ShapeRenderer", "Shape": "Box", "Size": size, "Color": color}], position=pos)
    if rot:
        o["rotation"] = rot
    return o


def wheels(x, y, zf, zr, d, w):
    out = []
    for n, (px, pz) in {"WheelFL": (x, zf), "WheelFR": (-x, zf), "WheelRL": (x, zr), "WheelRR": (-x, zr)}.items():
        out.append(obj(n, [{"type": "ShapeRenderer", "Shape": "Cylinder", "Size": [d, w, d], "Color": "#1c1c1fff"}],
                       [obj("Hub", [{"type": "ShapeRenderer", "Shape": "Cylinder", "Size": [d * 0.5, w + 0.02, d * 0.5], "Color": "#b9bec8ff"}])],
                       position=[px, y, pz], rotation=[0, 0, 90]))
    return out


def lights(x, y, zf, zr, w=0.34):
    return [box("HeadL", [x, y, zf], [w, 0.14, 0.06], "#fff6c8ff"), box("HeadR", [-x, y, zf], [w, 0.14, 0.06], "#fff6c8ff"),
            box("TailL", [x, y, zr], [w, 0.14, 0.06], "#d42020ff"), box("TailR", [-x, y, zr], [w, 0.14, 0.06], "#d42020ff")]


GLASS = "#2a3b55ff"


def paint(i):
    return {"Material": f"paint_vehicle{i}", "Color": WHITE}


def painted(name, pos, size, i):
    o = box(name, pos, size, WHITE)
    o["components"][0].update(paint(i))
    return o


def hatchback():
    return [painted("Body", [0, 0.62, 0], [1.7, 0.62, 3.6], 0),
            painted("Cabin", [0, 1.18, -0.25], [1.52, 0.56, 2.1], 0),
            box("Windscreen", [0, 1.18, 0.82], [1.4, 0.46, 0.06], GLASS),
            box("Windows", [0, 1.2, -0.25], [1.56, 0.38, 1.8], GLASS),
            box("Bumper", [0, 0.42, 1.82], [1.72, 0.2, 0.1], "#2b2b30ff")] \
        + wheels(0.82, 0.36, 1.15, -1.15, 0.72, 0.28) + lights(0.58, 0.72, 1.81, -1.81)


def sports():
    return [painted("Body", [0, 0.5, 0], [1.9, 0.42, 4.3], 1),
            painted("Nose", [0, 0.44, 2.05], [1.8, 0.3, 0.4], 1),
            painted("Cabin", [0, 0.86, -0.3], [1.4, 0.36, 1.5], 1),
            box("Windscreen", [0, 0.86, 0.46], [1.3, 0.3, 0.06], GLASS),
            box("Windows", [0, 0.88, -0.3], [1.44, 0.26, 1.3], GLASS),
            box("WingL", [0.6, 0.92, -1.95], [0.08, 0.36, 0.12], "#1f1f24ff"),
            box("WingR", [-0.6, 0.92, -1.95], [0.08, 0.36, 0.12], "#1f1f24ff"),
            box("Wing", [0, 1.1, -1.98], [1.8, 0.06, 0.4], "#1f1f24ff")] \
        + wheels(0.9, 0.36, 1.35, -1.3, 0.7, 0.32) + lights(0.66, 0.56, 2.26, -2.16)


def pickup():
    return [box("Chassis", [0, 0.7, 0], [2.0, 0.5, 5.0], "#2b2b30ff"),
            painted("Hood", [0, 1.08, 1.75], [1.96, 0.36, 1.5], 2),
            painted("Cab", [0, 1.45, 0.35], [1.96, 1.1, 1.5], 2),
            box("Windscreen", [0, 1.62, 1.11], [1.8, 0.56, 0.06], GLASS),
            box("Windows", [0, 1.64, 0.35], [2.0, 0.5, 1.2], GLASS),
            box("BedFloor", [0, 1.0, -1.45], [1.96, 0.1, 2.1], "#5b4634ff"),
            painted("BedL", [0.96, 1.28, -1.45], [0.06, 0.5, 2.1], 2),
            painted("BedR", [-0.96, 1.28, -1.45], [0.06, 0.5, 2.1], 2),
            painted("Tailgate", [0, 1.28, -2.48], [1.96, 0.5, 0.06], 2),
            box("RollBar", [0, 1.9, -0.5], [1.9, 0.1, 0.1], "#d0d4dcff")] \
        + wheels(0.92, 0.48, 1.6, -1.6, 0.96, 0.36) + lights(0.7, 1.05, 2.51, -2.52)


# In the order the levels hand them out (the gameplay scene builds the same three shapes): a
# hatchback, a sports coupe and a pickup, painted with the materials the levels use.
VEHICLES = [
    ("Hatchback", "City hatchback", "Nimble in traffic, easy to park.", hatchback, (3, 4, 3)),
    ("Sports", "Sports coupe", "Fast and low. Mind the corners.", sports, (5, 3, 2)),
    ("Pickup", "Pickup truck", "Heavy, tough, goes through anything.", pickup, (3, 4, 5)),
]


def stat_row(i, name, value):
    return obj(f"Stat{i}", [label(rect(16, 52 + i * 30, 110, 26), name, 18, SOFT, "Left")], [
        obj("Track", [panel(rect(116, 6, 150, 14), "#0b1120ff", Roundness=1.0, BlocksPointer=False)], [
            obj("Fill", [panel({"Anchor": [0, 0, value / 5, 1], "Offsets": [0, 0, 0, 0]}, ORANGE, Roundness=1.0, BlocksPointer=False)]),
        ]),
    ])


def showroom():
    cars = []
    for i, (name, title, blurb, build, stats) in enumerate(VEHICLES):
        sparkle = [obj(f"Spark{k}", [{"type": "ShapeRenderer", "Shape": "Sphere", "Size": [0.18, 0.18, 0.18], "Color": "#ffe27aff"}],
                       position=[x, y, z]) for k, (x, y, z) in enumerate(
            [(1.4, 1.6, 1.6), (-1.5, 1.2, 0.8), (1.1, 2.2, -1.4), (-1.2, 2.0, -1.8), (0.0, 2.6, 0.4), (1.7, 0.8, -0.4)])]
        caption = obj("Caption", [panel(rect(40, 120, 300, 150), CARD, Roundness=0.15, BorderColor=CARD_EDGE, BorderWidth=2)], [
            obj("Name", [label(rect(16, 8, 270, 34), title, 28, WHITE, "Left")]),
            stat_row(0, "Speed", stats[0]), stat_row(1, "Grip", stats[1]), stat_row(2, "Toughness", stats[2]),
        ])
        blurb_lbl = obj("Blurb", [label(rect(40, 276, 300, 50), blurb, 18, SOFT, "Left", Wrap=True)])
        cars.append(obj(f"Vehicle{i}", [{"type": "GarageCollision", "particle": f"/Showroom/Turntable/Vehicle{i}/Flash"}],
                        [obj("Model", None, build()), obj("Flash", None, sparkle, active=False), caption, blurb_lbl],
                        active=(i == 0)))
    return obj("Showroom", None, [
        obj("Camera", [{"type": "Camera", "Priority": 0, "FieldOfView": 50}], position=[0, 2.7, -7.4], rotation=[14, 0, 0]),
        obj("Floor", [{"type": "ShapeRenderer", "Shape": "Plane", "Size": [30, 1, 30], "Material": "showroom_floor", "Color": WHITE}]),
        obj("BackWall", [{"type": "ShapeRenderer", "Shape": "Box", "Size": [30, 10, 0.5], "Color": "#1a2238ff"}], position=[0, 5, 9]),
        obj("Stripe", [{"type": "ShapeRenderer", "Shape": "Box", "Size": [30, 0.3, 0.1], "Color": "#f28c28ff"}], position=[0, 3.2, 8.7]),
        obj("LampL", [{"type": "ShapeRenderer", "Shape": "Cylinder", "Size": [0.3, 6, 0.3], "Color": "#3a4a75ff"}], position=[5.5, 3, 4]),
        obj("LampR", [{"type": "ShapeRenderer", "Shape": "Cylinder", "Size": [0.3, 6, 0.3], "Color": "#3a4a75ff"}], position=[-5.5, 3, 4]),
        obj("Turntable", [{"type": "ShapeRenderer", "Shape": "Cylinder", "Size": [6.4, 0.2, 6.4], "Material": "turntable", "Color": WHITE},
                          {"type": "camerascript"}],
            cars, position=[0, 0.1, 0], rotation=[0, 215, 0]),
    ], active=False)


def garage_panel():
    msg = lambda name, head, text, color: obj(name, [panel(fill(), DIM)], [
        obj("Card", [panel(centred(560, 260), CARD, Roundness=0.12, BorderColor=color, BorderWidth=3)], [
            obj("Head", [label(rect(30, 24, 500, 50), head, 36, color)]),
            obj("Text", [label(rect(30, 84, 500, 80), text, 22, SOFT, Wrap=True)]),
            button("Ok", centred(200, 56, 0, 84), "OK", gar("Ok"), (BLUE, BLUE_HI, BLUE_LO), 26),
        ]),
    ], active=False)
    return obj("Garage", [panel(fill(), "#00000000", BlocksPointer=False)], [
        title_bar("GARAGE", None),
        obj("Coins", [panel(rect(-260, 18, 220, 56, ax=1.0), "#0b1120e6", Roundness=0.5, BorderColor=GOLD, BorderWidth=2)], [
            obj("Icon", [image(rect(8, 6, 44, 44), "icon_coin")]),
            obj("Total", [label(rect(58, 0, 150, 56), "0", 30, GOLD, "Left")]),
        ]),
        obj("Hint", [label(rect(-430, 100, 390, 30, ax=1.0), "Drag to turn the car", 20, SOFT, "Right")]),
        button("Prev", centred(80, 80, 60, 40, ax=0.0), "<", gar("Prevoius"), (GREY, GREY_HI, GREY_LO), 44, active=False, roundness=1.0),
        button("Next", centred(80, 80, -60, 40, ax=1.0), ">", gar("Next"), (GREY, GREY_HI, GREY_LO), 44, roundness=1.0),
        obj("PriceTag", [panel(centred(260, 56, 0, -140, ay=1.0), "#0b1120e6", Roundness=0.5, BorderColor=GOLD, BorderWidth=2)], [
            obj("Icon", [image(rect(10, 6, 44, 44), "icon_coin")]),
            obj("Price", [label(rect(60, 0, 180, 56), "Own", 30, GOLD)]),
        ]),
        button("Buy", centred(280, 70, 0, -60, ay=1.0), "BUY", gar("Buy"), (GREEN, GREEN_HI, GREEN_LO), 34, active=False),
        button("Select", centred(280, 70, 0, -60, ay=1.0), "SELECT", mm("SelectVehicle"), (ORANGE, ORANGE_HI, ORANGE_LO), 34),
        button("Back", rect(30, -86, 170, 56, ay=1.0), "Back", mm("GarageBack"), (GREY, GREY_HI, GREY_LO), 26),
        msg("NoCoins", "Not enough coins", "Finish missions to earn 1000 coins each, then come back for this one.", RED),
        msg("Bought", "It's yours!", "The vehicle is now in your garage. Press SELECT to drive it.", GREEN),
    ], active=False)


def mode_panel():
    return obj("Mode", [panel(fill(), NAVY)], backdrop() + [
        title_bar("GAME MODE", None),
        coin_box("Coins", rect(-260, 18, 220, 56, ax=1.0), "Total"),
        button("Career", centred(520, 330, 0, 10), None, mm("Mode1"), ("#1b2540ff", "#24325aff", "#141c33ff"), roundness=0.08, children=[
            obj("Art", [image(rect(20, 20, 480, 200), "title_art")]),
            obj("Head", [label(rect(20, 226, 480, 50), "CITY MISSIONS", 36, WHITE)]),
            obj("Sub", [label(rect(20, 270, 480, 40), "7 story missions  -  1000 coins each", 22, GOLD)]),
        ]),
        button("Back", rect(30, -86, 170, 56, ay=1.0), "Back", mm("ModeBack"), (GREY, GREY_HI, GREY_LO), 26),
    ], active=False)


def level_panel():
    names = ["Drop-off", "The contact", "Night run", "Ambush", "Long haul", "Harbour fight", "Final drive"]
    buttons = []
    for i in range(LEVELS):
        col, row = (i % 4, i // 4)
        x = -460 + col * 240 + (120 if row == 1 else 0)
        y = -170 + row * 230
        kids = [obj("Card", [image(rect(10, 10, 180, 108), f"level_card_{i}")]),
                obj("Number", [label(rect(10, 122, 180, 34), f"LEVEL {i + 1}", 26, WHITE)]),
                obj("Name", [label(rect(10, 152, 180, 26), names[i], 18, SOFT)]),
                obj("Done", [image(rect(150, -6, 48, 48), "icon_check")], active=False)]
        if i > 0:
            kids.append(obj("Lock", [panel(rect(10, 10, 180, 108), "#05080fb0", BlocksPointer=False)], [
                obj("Icon", [image(centred(56, 56), "icon_lock")]),
            ]))
        buttons.append(button(f"Level{i}", rect(x, y, 200, 190, ax=0.5, ay=0.5), None,
                              handler("/LevelController", "LevelSelection.LevelSelect", i),
                              ("#1b2540ff", "#24325aff", "#141c33ff"), roundness=0.1, children=kids,
                              interactable=(i == 0)))
    loading = obj("Loading", [image(fill(), "title_art")], [
        obj("Shade", [panel(fill(), "#0a0f1c90", BlocksPointer=False)]),
        obj("Title", [label(centred(900, 100, 0, -40), "CITY MISSIONS", 80, WHITE)]),
        obj("Text", [label(centred(600, 40, 0, 50), "Loading the mission...", 28, GOLD)]),
        obj("Bar", [panel(centred(640, 22, 0, 110), "#0b1120cc", Roundness=1.0, BorderColor=CARD_EDGE, BorderWidth=2),
                    {"type": "ProgressFill", "Fill": "/Canvas/Levels/Loading/Bar/Fill", "Seconds": 6}], [
            obj("Fill", [panel(fill(), ORANGE, Roundness=1.0, BlocksPointer=False)]),
        ]),
    ], active=False)
    return obj("Levels", [panel(fill(), NAVY)], [
        obj("LevelPanel", [panel(fill(), "#00000000", BlocksPointer=False)], backdrop() + [
            title_bar("SELECT A MISSION", None),
            coin_box("Coins", rect(-260, 18, 220, 56, ax=1.0), "Total"),
        ] + buttons + [
            button("Back", rect(30, -86, 170, 56, ay=1.0), "Back", mm("LvlSlct1Back"), (GREY, GREY_HI, GREY_LO), 26),
        ]),
        loading,
    ], active=False)


def profile_panel():
    tabs = ["Name", "Gender", "Credits", "Age", "Flag", "Avatar"]
    methods = ["Name", "Gender", "Creadits", "Age", "Flag", "Avatar"]
    tab_buttons = [button(f"Tab{t}", rect(30 + i * 140, 90, 130, 50), t, mm(methods[i]), (GREY, GREY_HI, GREY_LO), 22)
                   for i, t in enumerate(tabs)]
    # Each page carries an underline beneath its own tab, so the open page's tab is marked.
    page_no = {"NamePage": 0, "GenderPage": 1, "CreditsPage": 2, "AgePage": 3, "FlagPage": 4, "AvatarPage": 5}
    page = lambda name, kids, active=False: obj(name, [panel(rect(30, 160, 840, 300), "#0b1120a0", Roundness=0.06, BlocksPointer=False)],
                                                 kids + [obj("TabMark", [panel(rect(page_no[name] * 140 + 10, -16, 110, 5), ORANGE, Roundness=1.0, BlocksPointer=False)])],
                                                 active=active)

    def choice_group(group, options, top):
        path = f"/Canvas/Profile/Card/{group}/Choices"
        kids = []
        for k, text in enumerate(options):
            kids.append(obj(f"Option{k}", [{"type": "Toggle", "IsOn": k == 0, **rect(40 + k * 260, top, 60, 34),
                                             "OnChanged": handler(path, "ToggleGroup.Pick", k)}]))
            kids.append(obj(f"Text{k}", [label(rect(110 + k * 260, top - 4, 180, 42), text, 24, WHITE, "Left")]))
        return obj("Choices", [panel(fill(), "#00000000", BlocksPointer=False),
                               {"type": "ToggleGroup", "Options": [f"{path}/Option{k}" for k in range(len(options))]}], kids)

    flags = [button(f"Flag{i}", rect(40 + (i % 6) * 130, 40 + (i // 6) * 120, 110, 74), None, mm("FlagSet", i),
                    ("#ffffffff", "#e8eeffff", "#c8d0e8ff"), icon=f"flag_{i}", roundness=0.05,
                    children=[obj("Mark", [panel(fill(-6, -6, -6, -6), "#00000000", BorderColor=GOLD, BorderWidth=4, BlocksPointer=False, Roundness=0.1)], active=(i == 0))])
             for i in range(FLAGS)]
    avatars = [button(f"Avatar{i}", rect(70 + (i % 4) * 190, 20 + (i // 4) * 140, 120, 120), None, mm("AvatarSet", i),
                      ("#ffffffff", "#e8eeffff", "#c8d0e8ff"), icon=f"avatar_{i}", roundness=1.0,
                      children=[obj("Mark", [panel(fill(-6, -6, -6, -6), "#00000000", BorderColor=GOLD, BorderWidth=4, BlocksPointer=False, Roundness=1.0)], active=(i == 0))])
               for i in range(AVATARS)]
    credits = ["City Missions", "A Quillmar Inc. game", "Design, code, art and sound: the Quillmar team",
               "Every picture and sound is made by the game itself.", "Thanks for playing!"]
    return obj("Profile", [panel(fill(), NAVY)], backdrop() + [
        obj("Card", [panel(centred(900, 600), CARD, Roundness=0.05, BorderColor=CARD_EDGE, BorderWidth=2)], [
            obj("Heading", [label(rect(30, 20, 840, 56), "CREATE YOUR PROFILE", 40, WHITE, "Left")]),
        ] + tab_buttons + [
            page("NamePage", [
                obj("Ask", [label(rect(40, 40, 760, 40), "What should the city call you?", 28, WHITE, "Left")]),
                obj("Field", [{"type": "TextField", "CharacterLimit": 24, "Placeholder": "Type your name", "FontSize": 30, **rect(40, 100, 560, 64)}]),
                obj("Limit", [label(rect(40, 176, 760, 30), "Up to 24 letters. Leave it empty to be called Quillmar Inc.", 20, SOFT, "Left")]),
            ], active=True),
            page("GenderPage", [obj("Ask", [label(rect(40, 40, 760, 40), "How should we show you?", 28, WHITE, "Left")]),
                                choice_group("GenderPage", ["Female", "Male", "Other"], 130)]),
            page("CreditsPage", [obj(f"Line{k}", [label(rect(40, 30 + k * 50, 760, 40), t, 30 if k == 0 else 24, GOLD if k == 0 else WHITE, "Left")])
                                 for k, t in enumerate(credits)]),
            page("AgePage", [obj("Ask", [label(rect(40, 40, 760, 40), "How old are you?", 28, WHITE, "Left")]),
                             choice_group("AgePage", ["Under 13", "13 to 17", "18 or over"], 130)]),
            page("FlagPage", flags),
            page("AvatarPage", avatars),
            button("Save", rect(-290, -100, 260, 70, ax=1.0, ay=1.0), "SAVE PROFILE", mm("ProfSave"), (ORANGE, ORANGE_HI, ORANGE_LO), 28),
            obj("SaveHint", [label(rect(30, -96, 560, 60, ay=1.0), "Pick a name, a flag and an avatar, then save.", 22, SOFT, "Left")]),
        ]),
    ])


def exit_panel():
    return obj("Exit", [panel(fill(), NAVY)], backdrop() + [
        obj("Card", [panel(centred(560, 280), CARD, Roundness=0.1, BorderColor=CARD_EDGE, BorderWidth=2)], [
            obj("Head", [label(rect(30, 30, 500, 50), "Leave City Missions?", 36, WHITE)]),
            obj("Text", [label(rect(30, 90, 500, 40), "Your progress is saved.", 22, SOFT)]),
            button("Yes", rect(50, 170, 210, 64), "Yes", mm("Exit_close"), (RED, RED_HI, RED_LO), 28),
            button("No", rect(300, 170, 210, 64), "No", mm("No"), (GREEN, GREEN_HI, GREEN_LO), 28),
        ]),
    ], active=False)


def settings_panel():
    def scheme(name, x, text, method, indicator, active):
        return button(name, rect(x, 340, 170, 110), None, mm(method), (GREY, GREY_HI, GREY_LO), roundness=0.15, children=[
            obj("Text", [label(rect(0, 70, 170, 34), text, 22, WHITE)]),
            obj("Glyph", [image(rect(37, 8, 96, 64), {"T": "icon_tilt", "S": "icon_wheel", "B": "icon_buttons"}[indicator])]),
            obj(indicator, [panel(fill(-5, -5, -5, -5), "#00000000", BorderColor=ORANGE, BorderWidth=4, Roundness=0.15, BlocksPointer=False)], active=active),
        ])
    return obj("Settings", [panel(fill(), DIM)], [
        obj("Card", [panel(centred(760, 620), CARD, Roundness=0.05, BorderColor=CARD_EDGE, BorderWidth=2)], [
            obj("Heading", [label(rect(30, 18, 700, 56), "SETTINGS", 40, WHITE, "Left")]),
            obj("MusicText", [label(rect(40, 96, 160, 40), "Music", 26, WHITE, "Left")]),
            obj("MusicSlider", [{"type": "Slider", "Min": 0, "Max": 1, "Value": 0.3, **rect(200, 104, 300, 26),
                                 "OnChanged": mm("MusicValue")}]),
            button("MusicOn", rect(530, 94, 90, 46), "On", mm("SndPlay"), (GREEN, GREEN_HI, GREEN_LO), 22),
            button("MusicOff", rect(630, 94, 90, 46), "Off", mm("SndOff"), (RED, RED_HI, RED_LO), 22),
            obj("SoundText", [label(rect(40, 160, 160, 40), "Sound", 26, WHITE, "Left")]),
            obj("SoundSlider", [{"type": "Slider", "Min": 0, "Max": 1, "Value": 1, **rect(200, 168, 300, 26),
                                 "OnChanged": mm("SndValue")}]),
            obj("TrackText", [label(rect(40, 224, 160, 40), "Track", 26, WHITE, "Left")]),
            button("TrackDown", rect(200, 220, 140, 48), "< Previous", mm("SndDown"), (BLUE, BLUE_HI, BLUE_LO), 22),
            button("TrackUp", rect(360, 220, 140, 48), "Next >", mm("SndUp"), (BLUE, BLUE_HI, BLUE_LO), 22),
            obj("ControlsText", [label(rect(40, 296, 680, 36), "Steering", 26, WHITE, "Left")]),
            scheme("TiltBtn", 40, "Tilt", "Tilt", "T", False),
            scheme("WheelBtn", 295, "Wheel", "Steering", "S", True),
            scheme("ButtonsBtn", 550, "Buttons", "Touch", "B", False),
            obj("ControlsHint", [label(rect(40, 460, 680, 30), "Keyboard and gamepad always work too.", 20, SOFT, "Left")]),
            button("Save", rect(250, 520, 260, 68), "SAVE", mm("SettingSave"), (ORANGE, ORANGE_HI, ORANGE_LO), 30),
        ]),
    ], active=False)


def main_menu_scene():
    c = "/Canvas"
    menu = {"type": "Mainmenu",
            "totalCoins": [f"{c}/Main/Coins/Total", f"{c}/Mode/Coins/Total", f"{c}/Levels/LevelPanel/Coins/Total"],
            "T": f"{c}/Settings/Card/TiltBtn/T", "S": f"{c}/Settings/Card/WheelBtn/S", "B": f"{c}/Settings/Card/ButtonsBtn/B",
            "Exit": f"{c}/Exit", "Setting": f"{c}/Settings", "Manimenu": f"{c}/Main", "Mode": f"{c}/Mode",
            "LvlSlct": f"{c}/Levels", "Garge": f"{c}/Garage", "GarageItem": "/Showroom",
            "MenuFlag": f"{c}/Main/Profile/Flags", "MenuAvtr": f"{c}/Main/Profile/AvatarFrame/Avatars",
            "ProPan": f"{c}/Profile",
            "MusciSlider": f"{c}/Settings/Card/MusicSlider", "soundslider": f"{c}/Settings/Card/SoundSlider",
            "ProfilePan": [f"{c}/Profile/Card/{p}" for p in ["NamePage", "GenderPage", "CreditsPage", "AgePage", "FlagPage", "AvatarPage"]],
            "Flags": [f"{c}/Profile/Card/FlagPage/Flag{i}" for i in range(FLAGS)],
            "Avatars": [f"{c}/Profile/Card/AvatarPage/Avatar{i}" for i in range(AVATARS)],
            "UserName": f"{c}/Profile/Card/NamePage/Field", "MenuText": f"{c}/Main/Profile/Name"}
    garage = {"type": "Garage",
              "Panel": [f"{c}/Garage/NoCoins", f"{c}/Garage/Bought"],
              "Vehicle": [f"/Showroom/Turntable/Vehicle{i}" for i in range(3)],
              "VehiclePrice": [0, 2000, 4000],
              "buyButton": f"{c}/Garage/Buy", "selectButton": f"{c}/Garage/Select",
              "PreBtn": f"{c}/Garage/Prev", "NxtBtn": f"{c}/Garage/Next",
              "totalCoins": f"{c}/Garage/Coins/Total", "price": f"{c}/Garage/PriceTag/Price"}
    lp = f"{c}/Levels/LevelPanel"
    levels = {"type": "LevelSelection",
              "Lockbtn": [f"{lp}/Level{i}/Lock" for i in range(1, LEVELS)],
              "UnLockbtn": [f"{lp}/Level{i}" for i in range(1, LEVELS)],
              "CmpImg": [f"{lp}/Level{i}/Done" for i in range(LEVELS)],
              "LevelPanel": lp, "LoadingPanel": f"{c}/Levels/Loading"}
    return {"objects": [
        obj("Menu", [menu, {"type": "MenuKeys", "Backs": [
            f"{c}/Garage/NoCoins/Card/Ok", f"{c}/Garage/Bought/Card/Ok", f"{c}/Settings/Card/Save", f"{c}/Exit/Card/No",
            f"{c}/Levels/LevelPanel/Back", f"{c}/Mode/Back", f"{c}/Garage/Back", f"{c}/Main/ExitBtn"]}]),
        obj("GarageController", [garage]),
        obj("LevelController", [levels]),
        showroom(),
        obj("Canvas", [panel(fill(), "#00000000", BlocksPointer=False)], [
            profile_panel(), main_panel(), garage_panel(), mode_panel(), level_panel(), exit_panel(), settings_panel(),
        ]),
    ]}


def write(name, scene):
    path = os.path.join(SCENES, name + ".scene.json")
    scene = {"$schema": "scene.schema.json", **scene}
    with open(path, "w") as f:
        json.dump(scene, f, indent=1)
        f.write("\n")
    print("wrote", os.path.normpath(path))


if __name__ == "__main__":
    write("Start", start_scene())
    write("Splash1", splash_scene())
    write("MainMenu", main_menu_scene())
