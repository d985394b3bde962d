#!/usr/bin/env python3
"""Writes the main menu scene (assets/scenes/MainMenu.json) and its two templates
(assets/templates/MapStars.json, ShuffleSound.json). Run from anywhere:

    python3 tools/scenegen/main_menu.py

Layout is in reference pixels of the 720 x 1280 play area (origin top-left, y down). The values
the game plays with (prices, cooldowns, offers, prizes, rank gates) are set here and land in the
scene data."""
import json, os, random

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ASSETS = os.path.join(ROOT, "assets")

# ---------------------------------------------------------------- game values
RANK_LEVELS = [0, 150, 400, 800, 1400, 2200, 3200, 4500, 6000, 8000, 10500]
MAPS = 10
MAP_SPACING = 7.0
BOARD_Z, BOARD_Y = 12.0, 3.0
CHANCE_COOLDOWN = (1, 0, 0)                     # hours, minutes, seconds
CHANCE_AMOUNTS = [50, 75, 100, 150, 200, 250, 300, 400, 500]
OFFER_COINS, OFFER_SHIELDS, OFFER_SLOWMOS = [150, 200, 300, 500], [1, 2, 3], [1, 2, 3]
OFFER_FIRST, OFFER_NEXT, OFFER_OPEN = 20.0, 120.0, 25.0
DAILY = [  # unit, amount, picture, colour, caption
    ("Coins", 150, "Coin", [1, 0.8, 0.15, 1], "coins"),
    ("Shields", 2, "Circle", [0.3, 0.65, 1, 1], "shields"),
    ("Slow Motions", 2, "Circle", [0.7, 0.45, 1, 1], "slow-mos"),
    ("Coins & Car 1", 250, "Star", [1, 0.55, 0.2, 1], "coins + Jeep"),
    ("Coin", 300, "Coin", [1, 0.8, 0.15, 1], "coins"),
    ("Shield", 3, "Circle", [0.3, 0.65, 1, 1], "shields"),
    ("Coins & Car 2", 500, "Star", [1, 0.55, 0.2, 1], "coins + Formula"),
]
# car cards in carousel order: template, kind, extra values
CARS = [
    ("CarRed", "Premium", {}),
    ("CarTaxi", "Coin", {"Price": 1500, "UnlockRank": 2}),
    ("CarPolice", "Coin", {"Price": 4000, "UnlockRank": 5}),
    ("CarBlueRacer", "Video", {}),
    ("CarJeep", "Daily", {"DailyCarNumber": 1, "DayNumber": 4}),
    ("CarPickup", "Instagram", {}),
    ("CarVan", "Comment", {}),
    ("CarFormula", "Daily", {"DailyCarNumber": 2, "DayNumber": 7}),
]
CAR_NAMES = {"CarRed": "Red Rocket", "CarTaxi": "City Taxi", "CarPolice": "Patrol", "CarBlueRacer": "Blue Racer",
             "CarJeep": "Jeep", "CarPickup": "Pickup", "CarVan": "Van", "CarFormula": "Formula"}

# ---------------------------------------------------------------- colours
WHITE = [1, 1, 1, 1]
DARK = [0.08, 0.1, 0.16, 1]
PANEL = [0.13, 0.16, 0.25, 0.98]
DIM = [0, 0, 0, 0.6]
GOLD = [1, 0.78, 0.2, 1]
GREEN = [0.25, 0.72, 0.4, 1]
BLUE = [0.25, 0.5, 0.95, 1]
RED = [0.9, 0.3, 0.3, 1]
PURPLE = [0.58, 0.38, 0.9, 1]
GREY = [0.42, 0.45, 0.52, 1]
ORANGE = [0.98, 0.55, 0.15, 1]
TEXT_DARK = [0.1, 0.1, 0.14, 1]
FINISHED, CURRENT, LOCKED, VIDEO = [0.35, 0.78, 0.45, 1], [1, 0.8, 0.22, 1], [0.5, 0.52, 0.58, 1], [0.62, 0.4, 0.95, 1]

# ---------------------------------------------------------------- helpers
def rect(amin=(0, 0), amax=(0, 0), pivot=(0, 0), size=(100, 100), offset=(0, 0)):
    return {"type": "UIRect", "AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
            "Size": list(size), "Offset": list(offset)}

def box(x, y, w, h):             # top-left corner and size inside the parent
    return rect((0, 0), (0, 0), (0, 0), (w, h), (x, y))

def centre(w, h, dx=0, dy=0):   # centred in the parent
    return rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (w, h), (dx, dy))

def fill(inset=0):
    return rect((0, 0), (1, 1), (0.5, 0.5), (-2 * inset, -2 * inset), (0, 0))

def image(color, radius=0, sprite="", raycast=True, **kw):
    c = {"type": "Image", "Color": color}
    if radius: c["CornerRadius"] = radius
    if sprite: c["Sprite"] = sprite
    if not raycast: c["RaycastTarget"] = False
    c.update(kw)
    return c

def text(t, size=36, color=WHITE, bold=False, align="Center", **kw):
    c = {"type": "TextLabel", "Text": t, "FontSize": size, "Color": color}
    if bold: c["Bold"] = True
    if align != "Center": c["Align"] = align
    c.update(kw)
    return c

def call(target, comp, method, arg=None):
    c = {"target": target, "component": comp, "method": method}
    if arg is not None: c["arg"] = arg
    return c

def button(*calls, **kw):
    c = {"type": "Button", "OnClick": list(calls)}
    c.update(kw)
    return c

def obj(name, comps=(), children=(), active=True, **kw):
    o = {"name": name}
    if not active: o["active"] = False
    o.update(kw)
    if comps: o["components"] = list(comps)
    if children: o["children"] = list(children)
    return o

def label(name, r, t, size=36, color=WHITE, bold=False, align="Center", **kw):
    return obj(name, [r, text(t, size, color, bold, align, **kw)])

def push(name, r, caption, color, *calls, size=38, text_color=WHITE, children=(), active=True, radius=24):
    kids = [label("Label", fill(8), caption, size, text_color, True)] + list(children)
    return obj(name, [r, image(color, radius), button(*calls)], kids, active)

HUB = "MenuHub"
def hub(method, arg=None): return call(HUB, "MainMenuHandler", method, arg)

# ---------------------------------------------------------------- the 3D board
def map_name(i): return "Map-%02d" % (i + 1)

def board():
    buttons, labels, label_objs = [], [], []
    for i in range(MAPS):
        name = map_name(i)
        x = MAP_SPACING * i - 6.8
        later = i >= 6            # may be the map to play beyond the board's six current looks
        markers = obj("Markers", [], [
            obj("Badge", [{"type": "MeshRenderer", "Shape": "Cylinder", "Size": [2.5, 0.12, 2.5], "Color": WHITE}],
                rotation=[90, 0, 0], position=[0, 0.1, -0.2]),
            obj("Video", [{"type": "MeshRenderer", "Shape": "Box", "Size": [3.4, 1.7, 0.12], "Color": [0.85, 0.2, 0.35, 1]}],
                active=False, position=[0, 0.1, -0.2]),
            obj("Current", [{"type": "MeshRenderer", "Shape": "Box", "Size": [2.8, 0.95, 0.2], "Color": [1, 0.95, 0.8, 1]}],
                [obj("Tip", [{"type": "MeshRenderer", "Shape": "Box", "Size": [0.55, 0.55, 0.2], "Color": [1, 0.95, 0.8, 1]}],
                     position=[0, -0.55, 0], rotation=[0, 0, 45])],
                active=False, position=[0, 3.45, -0.2]),
        ])
        kids = [obj("Frame", [{"type": "MeshRenderer", "Shape": "Box", "Size": [5.5, 5.5, 0.3], "Color": [0.18, 0.2, 0.28, 1]}],
                    [obj("Post", [{"type": "MeshRenderer", "Shape": "Cylinder", "Size": [0.5, 3.2, 0.5], "Color": [0.45, 0.32, 0.2, 1]}],
                         position=[0, -4.3, 0])], position=[0, 0, 0.25]),
                markers]
        if later:
            kids.append(obj("Beacon",
                            [{"type": "CurrentLookBeacon", "Button": f"MapElements/{name}", "Press": f"MapElements/{name}", "AuthoredColor": CURRENT}],
                            [obj("Pointer", [{"type": "MeshRenderer", "Shape": "Box", "Size": [2.8, 0.95, 0.2], "Color": [1, 0.95, 0.8, 1]}],
                                 [obj("Tip", [{"type": "MeshRenderer", "Shape": "Box", "Size": [0.55, 0.55, 0.2], "Color": [1, 0.95, 0.8, 1]}],
                                      position=[0, -0.55, 0], rotation=[0, 0, 45])],
                                 active=False, position=[0, 3.45, -0.2])]))
        buttons.append(obj(name, [
            {"type": "SpriteRenderer", "Size": [5.0, 5.0], "Color": CURRENT if later else LOCKED},
            {"type": "PressArea", "Size": [5.2, 5.2, 0.6]},
            {"type": "LoadScene"},
        ], kids, position=[x, BOARD_Y, BOARD_Z]))
        base = f"MapElements/{name}/Markers"
        for kind, target, t, size, col in [("Number", base + "/Badge", str(i + 1), 64, TEXT_DARK),
                                           ("Play", base + "/Current", "PLAY", 34, TEXT_DARK),
                                           ("VideoTag", base + "/Video", "VIDEO", 34, WHITE)] + \
                                          ([("BeaconPlay", f"MapElements/{name}/Beacon/Pointer", "PLAY", 34, TEXT_DARK)] if later else []):
            lname = f"{kind}{i + 1}"
            label_objs.append(obj(lname, [rect((0, 0), (0, 0), (0.5, 0.5), (160, 64), (0, 0)), text(t, size, col, True)], active=False))
            labels.append({"Target": target, "Label": f"MapElements/BoardOverlay/{lname}", "WorldOffset": [0, 0, 0]})

    overlay = obj("BoardOverlay", [{"type": "Canvas", "SortOrder": 0}, {"type": "BoardLabels", "Labels": labels}],
                  label_objs + [
                      obj("ScrollLeft", [box(16, 900, 110, 90), image([0, 0, 0, 0.35], 20), button(call("Main Camera", "MenuCameraMove", "ScrollLeftBtn"))],
                          [obj("Arrow", [centre(56, 56), image(WHITE, sprite="ArrowLeft", raycast=False)])]),
                      obj("ScrollRight", [box(594, 900, 110, 90), image([0, 0, 0, 0.35], 20), button(call("Main Camera", "MenuCameraMove", "ScrollRightBtn"))],
                          [obj("Arrow", [centre(56, 56), image(WHITE, sprite="ArrowRight", raycast=False)])]),
                  ])
    road = obj("Road", [{"type": "MeshRenderer", "Shape": "Box", "Size": [MAP_SPACING * MAPS + 10, 0.7, 0.2], "Color": [0.95, 0.88, 0.65, 1]}],
               position=[MAP_SPACING * (MAPS - 1) / 2 - 6.8, BOARD_Y, BOARD_Z + 0.5])
    return obj("MapElements", [{
        "type": "MapElementsHandler",
        "mapBtns": [f"MapElements/{map_name(i)}" for i in range(MAPS)],
        "finishedMap": FINISHED, "currentMap": CURRENT, "LockeddMap": LOCKED, "VideoMap": VIDEO,
        "StarsPrefab": "MapStars"}], [road] + buttons + [overlay])

def scenery():
    rnd = random.Random(7)
    objs = [obj("Ground", [{"type": "MeshRenderer", "Shape": "Plane", "Size": [140, 1, 120], "Color": [0.45, 0.7, 0.42, 1]}], position=[30, 0, 50]),
            obj("Hills", [{"type": "MeshRenderer", "Shape": "Sphere", "Size": [60, 18, 20], "Color": [0.38, 0.62, 0.4, 1]}], position=[10, -2, 70]),
            obj("Hills2", [{"type": "MeshRenderer", "Shape": "Sphere", "Size": [70, 22, 20], "Color": [0.35, 0.58, 0.42, 1]}], position=[55, -3, 75])]
    for k in range(26):
        x = rnd.uniform(-14, 70); z = rnd.uniform(20, 42); h = rnd.uniform(1.6, 3.2)
        objs.append(obj(f"Tree{k}", [{"type": "MeshRenderer", "Shape": "Cylinder", "Size": [0.5, h, 0.5], "Color": [0.45, 0.3, 0.2, 1]}],
                        [obj("Crown", [{"type": "MeshRenderer", "Shape": "Sphere", "Size": [2.4, 2.4, 2.4], "Color": [0.2, 0.5 + rnd.uniform(0, 0.15), 0.25, 1]}],
                             position=[0, h / 2 + 0.9, 0])], position=[x, h / 2, z]))
    return obj("Scenery", [], objs)

# ---------------------------------------------------------------- HUD
def pill(name, x, y, w, icon, caption, count_name, plus=None):
    kids = [obj("Icon", [rect((0, 0.5), (0, 0.5), (0, 0.5), (52, 52), (12, 0)), image(icon[1], sprite=icon[0], raycast=False)]),
            label("Caption", rect((0, 0), (1, 0), (0, 0), (-80, 26), (74, 6)), caption, 20, [0.8, 0.85, 0.95, 1], align="Left"),
            label(count_name, rect((0, 0), (1, 1), (0, 0), (-80 - (64 if plus else 0), -30), (74, 28)), "0", 36, WHITE, True, align="Left")]
    if plus:
        kids.append(obj("Plus", [rect((1, 0.5), (1, 0.5), (1, 0.5), (56, 56), (-10, 0)), image(GREEN, sprite="Circle"), button(plus)],
                        [label("Label", fill(), "+", 44, WHITE, True)]))
    return obj(name, [box(x, y, w, 84), image([0, 0, 0, 0.45], 42)], kids)

def hud():
    top = obj("TopBar", [box(0, 0, 720, 204), image([0.06, 0.08, 0.14, 0.82], raycast=False)], [
        pill("CoinPill", 16, 14, 290, ("Coin", [1, 0.8, 0.15, 1]), "COINS", "CoinCount"),
        obj("RankPill", [box(430, 14, 200, 84), image([0, 0, 0, 0.45], 42)], [
            obj("Icon", [rect((0, 0.5), (0, 0.5), (0, 0.5), (52, 52), (12, 0)), image(GOLD, sprite="Star", raycast=False)]),
            label("Caption", rect((0, 0), (1, 0), (0, 0), (-80, 26), (74, 6)), "RANK", 20, [0.8, 0.85, 0.95, 1], align="Left"),
            label("RankLevel", rect((0, 0), (1, 1), (0, 0), (-80, -30), (74, 28)), "1", 36, WHITE, True, align="Left")]),
        pill("ShieldPill", 16, 110, 300, ("Circle", [0.3, 0.65, 1, 1]), "SHIELDS", "ShieldCount", hub("OpenPanel", "Canvas/ShopShield")),
        pill("SlowMoPill", 330, 110, 300, ("Circle", [0.7, 0.45, 1, 1]), "SLOW-MOS", "SlowMoCount", hub("OpenPanel", "Canvas/ShopSlowMo")),
    ])
    chance_wait = obj("ChanceWaiting", [box(16, 218, 320, 92), image([0, 0, 0, 0.5], 24)], [
        label("Caption", box(0, 8, 320, 30), "Lucky cards in", 24, [0.85, 0.88, 0.95, 1]),
        label("Countdown", box(0, 38, 320, 48), "--:--", 38, WHITE, True)])
    chance_open = obj("ChanceOpen", [box(16, 218, 320, 92), image(ORANGE, 24), button(call("Canvas", "ChanceRewardSystem", "OnEnableCRS"))], [
        label("Caption", box(0, 6, 320, 50), "Lucky cards!", 38, WHITE, True),
        label("Sub", box(0, 54, 320, 30), "pick a card for free coins", 22, WHITE)], active=False)
    offer_btn = obj("OfferButton", [box(470, 218, 234, 92), image([0.9, 0.25, 0.5, 1], 24), button(call("Canvas", "SpecialOfferHandler", "SpecialOfferBtn"))], [
        obj("Timer", [rect((0, 0.5), (0, 0.5), (0, 0.5), (64, 64), (12, 0)), image([1, 1, 1, 0.9], sprite="Circle", raycast=False, FillMethod="Radial")]),
        label("Caption", box(80, 8, 150, 44), "OFFER", 34, WHITE, True),
        label("Sub", box(80, 50, 150, 32), "limited time", 22, WHITE)], active=False)

    def big(name, x, caption, icon, color, *calls, extra=()):
        return obj(name, [box(x, 14, 160, 176), image(color, 28), button(*calls)], [
            obj("Icon", [box(40, 18, 80, 80), image(icon[1], sprite=icon[0], raycast=False)]),
            label("Label", box(0, 112, 160, 50), caption, 30, WHITE, True)] + list(extra))
    bottom = obj("BottomBar", [box(0, 1070, 720, 210), image([0.06, 0.08, 0.14, 0.82], raycast=False)], [
        obj("CarsButton", [box(16, 14, 160, 176), image(BLUE, 28), button(hub("OpenPanel", "Canvas/CarPanel"), call(HUB, "MenuCarHandler", "CarPanelSet"))], [
            obj("Cabin", [box(50, 30, 60, 30), image([1, 1, 1, 0.85], 10, raycast=False)]),
            obj("Body", [box(24, 55, 112, 34), image(WHITE, 12, raycast=False)]),
            obj("WheelL", [box(38, 76, 28, 28), image(DARK, sprite="Circle", raycast=False)]),
            obj("WheelR", [box(94, 76, 28, 28), image(DARK, sprite="Circle", raycast=False)]),
            label("Label", box(0, 112, 160, 50), "Cars", 30, WHITE, True)]),
        obj("GiftButton", [box(192, 14, 160, 176), image(GREEN, 28), button(call("GiftOffer", "GiftOfferHandler", "GiftPanelBtn"))], [
            obj("GiftPicture", [box(40, 18, 80, 80), image(GOLD, 12, raycast=False)],
                [obj("Ribbon", [box(34, 0, 12, 80), image(RED, raycast=False)]), obj("Ribbon2", [box(0, 30, 80, 12), image(RED, raycast=False)])]),
            label("Label", box(0, 112, 160, 50), "Gifts", 30, WHITE, True)]),
        big("DailyButton", 368, "Daily", ("Star", GOLD), ORANGE, hub("OpenPanel", "Canvas/DailyRewardCanvas")),
        obj("ExitButton", [box(544, 14, 160, 176), image([0.35, 0.38, 0.48, 1], 28), button(hub("ExitPanel"))], [
            label("Icon", box(40, 18, 80, 80), "✕", 72, WHITE, True),
            label("Label", box(0, 112, 160, 50), "Exit", 30, WHITE, True)]),
    ])
    return [top, chance_wait, chance_open, offer_btn, bottom]

# ---------------------------------------------------------------- panels
def panel(name, title, card_h, kids, card_w=640, active=False, card_y=0):
    return obj(name, [fill(), image(DIM)], [
        obj("Card", [centre(card_w, card_h, 0, card_y), image(PANEL, 32)],
            [label("Title", box(0, 20, card_w, 70), title, 50, WHITE, True)] + kids)], active)

def shop(name, title, what, icon_color, count_key, price_key, buy):
    return panel(name, title, 620, [
        obj("Icon", [box(270, 110, 100, 100), image(icon_color, sprite="Circle", raycast=False)]),
        label("What", box(40, 225, 560, 80), what, 30, [0.85, 0.88, 0.95, 1]),
        obj("Have", [box(40, 310, 560, 50), text("", 32, WHITE), {"type": "StoreNumberLabel", "Key": count_key, "Label": f"Canvas/{name}/Card/Have", "Prefix": "You have "}]),
        obj("Price", [box(40, 360, 560, 50), text("", 32, GOLD, True), {"type": "StoreNumberLabel", "Key": price_key, "Label": f"Canvas/{name}/Card/Price", "Prefix": "Price: ", "Suffix": " coins"}]),
        push("Buy", box(120, 430, 400, 90), "Buy one", GREEN, hub(buy)),
        push("Close", box(220, 535, 200, 66), "Close", GREY, hub("SetDefaultPanels"), size=30),
    ])

def exit_panel():
    return panel("ExitMenu", "Leave Swerve?", 360, [
        label("Ask", box(40, 100, 560, 60), "Your progress is saved.", 32, [0.85, 0.88, 0.95, 1]),
        push("Yes", box(60, 200, 240, 100), "Leave", RED, hub("ExitPanelYesBtn")),
        push("No", box(340, 200, 240, 100), "Stay", GREEN, hub("ExitPanelNoBtn")),
    ])

def offer_panel():
    def row(name, y, icon, color, caption):
        return obj(name + "Row", [box(110, y, 420, 80), image([0, 0, 0, 0.3], 20)], [
            obj("Icon", [rect((0, 0.5), (0, 0.5), (0, 0.5), (56, 56), (16, 0)), image(color, sprite=icon, raycast=False)]),
            label(name, box(90, 0, 140, 80), "0", 44, WHITE, True, align="Left"),
            label("Caption", box(230, 0, 180, 80), caption, 30, [0.85, 0.88, 0.95, 1], align="Left")])
    return panel("SpecialOfferPanel", "Special offer!", 720, [
        label("Sub", box(40, 95, 560, 50), "Watch one video and get all of this:", 28, [0.85, 0.88, 0.95, 1]),
        row("Coins", 160, "Coin", [1, 0.8, 0.15, 1], "coins"),
        row("Shields", 255, "Circle", [0.3, 0.65, 1, 1], "shields"),
        row("SlowMos", 350, "Circle", [0.7, 0.45, 1, 1], "slow-mos"),
        obj("Watch", [box(90, 460, 460, 110), image([0.9, 0.25, 0.5, 1], 28), button(call("Canvas", "SpecialOfferHandler", "WatchVideoBtn"))], [
            obj("Timer", [rect((0, 0.5), (0, 0.5), (0, 0.5), (70, 70), (20, 0)), image([1, 1, 1, 0.9], sprite="Circle", raycast=False, FillMethod="Radial")]),
            label("Label", box(100, 0, 350, 110), "Watch a video", 38, WHITE, True)]),
        push("Close", box(220, 600, 200, 70), "No thanks", GREY, call("Canvas", "SpecialOfferHandler", "SpecialOfferBtn"), size=28),
    ])

def gift_panel():
    def row(name, y, caption, method):
        return obj(name, [box(40, y, 560, 120), image([0.22, 0.27, 0.4, 1], 24), button(call("GiftOffer", "GiftOfferHandler", method))], [
            label("Label", box(24, 0, 360, 120), caption, 32, WHITE, True, align="Left"),
            obj("NotDone", [box(390, 25, 150, 70), image(GOLD, 35, raycast=False)], [label("Label", fill(), "+1000", 32, TEXT_DARK, True)]),
            obj("Done", [box(390, 25, 150, 70), image(GREEN, 35, raycast=False)], [label("Label", fill(), "✓ done", 30, WHITE, True)], active=False)])
    return panel("GiftPanel", "Free coins", 700, [
        label("Sub", box(40, 95, 560, 50), "1000 coins for each, once", 28, [0.85, 0.88, 0.95, 1]),
        row("MoreGames", 160, "More games from us", "VelkGameBtn"),
        row("PicturePage", 300, "Visit our picture page", "InstaBtn"),
        row("RateGame", 440, "Rate Swerve in the store", "RateBtn"),
        push("Close", box(220, 600, 200, 70), "Close", GREY, call("GiftOffer", "GiftOfferHandler", "GiftPanelBtn"), size=30),
    ])

CARD_COLORS = [[0.95, 0.35, 0.3, 1], [0.98, 0.62, 0.2, 1], [0.95, 0.8, 0.2, 1], [0.4, 0.78, 0.4, 1], [0.25, 0.7, 0.75, 1],
               [0.3, 0.55, 0.95, 1], [0.55, 0.42, 0.9, 1], [0.85, 0.4, 0.75, 1], [0.6, 0.6, 0.65, 1]]

def chance_panel():
    slots, cards = [], []
    amounts = CHANCE_AMOUNTS[:]
    for k in range(9):
        r, c = divmod(k, 3)
        x, y = 45 + c * 190, 110 + r * 250
        slots.append(obj(f"Slot{k}", [box(x, y, 170, 230)]))
        cards.append(obj(f"Card{k}", [box(x, y, 170, 230), image(CARD_COLORS[k], 22),
                                      button(call("Canvas", "ChanceRewardSystem", "PickCard", "$self"))], [
            label("Amount", box(0, 60, 170, 70), str(amounts[k]), 56, WHITE, True),
            label("Caption", box(0, 135, 170, 40), "coins", 26, WHITE)]))
    btns = obj("Cards", [fill()], [label("Hint", box(0, 20, 660, 80), "Pick a card!", 46, WHITE, True)] + slots + cards)
    result = obj("Result", [fill()], [
        label("Won", box(0, 120, 660, 60), "You picked", 36, [0.85, 0.88, 0.95, 1]),
        label("Normal", box(0, 190, 660, 120), "0", 110, GOLD, True),
        label("Coins", box(0, 310, 660, 50), "coins", 34, WHITE),
        push("Take", box(130, 420, 400, 100), "Take them", GREEN, call("Canvas", "ChanceRewardSystem", "GetNormalRewardBtn")),
        obj("Double", [box(80, 550, 500, 130), image([0.9, 0.25, 0.5, 1], 28), button(call("Canvas", "ChanceRewardSystem", "GetVideoRewardBtn"))], [
            label("Label", box(0, 10, 500, 60), "Watch a video for double", 34, WHITE, True),
            label("Video", box(0, 66, 500, 56), "0", 48, GOLD, True)]),
    ], active=False)
    return obj("ChancePanel", [fill(), image([0.05, 0.06, 0.1, 0.92])], [
        obj("Frame", [centre(660, 900, 0, 20)], [btns, result])], active=False)

def car_picture(template):
    d = json.load(open(os.path.join(ASSETS, "templates", template + ".json")))
    body = [0.8, 0.2, 0.2, 1]
    for ch in d["root"].get("children", []):
        if ch["name"] == "Body":
            for c in ch.get("components", []):
                if "Color" in c: body = c["Color"]
    light = [min(1, v * 1.25 + 0.08) for v in body[:3]] + [1]
    return obj("Picture", [box(90, 110, 420, 210)], [
        obj("Shadow", [box(10, 170, 400, 30), image([0, 0, 0, 0.35], 15, raycast=False)]),
        obj("Cabin", [box(110, 30, 200, 80), image(light, 30, raycast=False)],
            [obj("Window", [box(20, 14, 160, 50), image([0.15, 0.22, 0.32, 1], 14, raycast=False)])]),
        obj("Body", [box(20, 90, 380, 85), image(body, 30, raycast=False)]),
        obj("WheelL", [box(60, 140, 70, 70), image([0.1, 0.1, 0.12, 1], sprite="Circle", raycast=False)]),
        obj("WheelR", [box(290, 140, 70, 70), image([0.1, 0.1, 0.12, 1], sprite="Circle", raycast=False)]),
    ])

def car_card(idx, template, kind, extra):
    path = f"Canvas/CarPanel/Cards/Car{idx}"
    hint = {"Premium": "Yours from the start", "Coin": "Buy it with coins", "Video": "Unlock it with one video",
            "Daily": "A prize of the daily calendar", "Instagram": "Visit our picture page: the car and 1000 coins",
            "Comment": "Rate us in the store: the car and 1000 coins"}[kind]
    up = lambda: call(path, "UIcarPrefabManager", "UnlockBtn")
    btn_box = box(90, 440, 420, 110)
    kids = [
        label("Name", box(0, 20, 600, 70), CAR_NAMES[template], 48, WHITE, True),
        car_picture(template),
        label("Hint", box(20, 350, 560, 70), hint, 28, [0.85, 0.88, 0.95, 1]),
        obj("CoinBtn", [box(90, 430, 420, 130), image(GOLD, 26), button(up())], [
            label("Caption", box(20, 10, 170, 70), "Buy for", 34, TEXT_DARK, True, align="Left"),
            obj("CoinIcon", [box(190, 22, 46, 46), image([1, 0.9, 0.4, 1], sprite="Coin", raycast=False)]),
            label("Price", box(246, 10, 160, 70), "0", 40, TEXT_DARK, True, align="Left"),
            label("RankCaption", box(20, 80, 270, 40), "from rank", 28, TEXT_DARK, align="Right"),
            label("Rank", box(300, 80, 100, 40), "0", 30, TEXT_DARK, True, align="Left")], active=False),
        push("VideoBtn", btn_box, "Watch a video", [0.9, 0.25, 0.5, 1], up(), active=False),
        obj("DailyBtn", [box(90, 430, 420, 130), image(ORANGE, 26), button(up())], [
            label("Caption", box(0, 10, 420, 60), "Daily prize", 38, WHITE, True),
            label("DayCaption", box(0, 70, 250, 46), "on day", 30, WHITE, align="Right"),
            label("Day", box(262, 70, 100, 46), "0", 34, WHITE, True, align="Left")], active=False),
        push("InstagramBtn", btn_box, "Visit the page  +1000", PURPLE, up(), size=34, active=False),
        push("CommentBtn", btn_box, "Rate us  +1000", BLUE, up(), size=34, active=False),
        push("SelectBtn", btn_box, "Select", GREEN, call(path, "UIcarPrefabManager", "SelectUnlocked"), active=False),
        obj("Selected", [btn_box, image([0, 0, 0, 0.35], 26, raycast=False)], [label("Label", fill(), "✓ Selected", 40, [0.5, 1, 0.6, 1], True)], active=False),
    ]
    comp = {"type": "UIcarPrefabManager", "Car3dPrefab": template, kind: True,
            "CoinBtn": path + "/CoinBtn", "VideoBtn": path + "/VideoBtn", "DailyBtn": path + "/DailyBtn",
            "InstagramBtn": path + "/InstagramBtn", "CommentBtn": path + "/CommentBtn", "SelectCarBtn": path + "/SelectBtn",
            "backImage": path + "/Selected", "CoinNumberText": path + "/CoinBtn/Price", "UnlockRankNumber": path + "/CoinBtn/Rank",
            "DayNumberText": path + "/DailyBtn/Day", "DailyRewardPanel": "Canvas/DailyRewardCanvas", "MainCanvas": "Canvas",
            "instaURL": "picturePage"}
    comp.update(extra)
    return obj(f"Car{idx}", [fill(), comp], kids, active=False)

def car_panel():
    cards = [car_card(i, t, k, e) for i, (t, k, e) in enumerate(CARS)]
    return obj("CarPanel", [fill(), image([0.05, 0.06, 0.1, 0.94])], [
        label("Title", box(0, 230, 720, 70), "Garage", 52, WHITE, True),
        obj("Cards", [box(60, 310, 600, 600), image(PANEL, 32, raycast=False)], cards),
        obj("Previous", [box(0, 560, 60, 120), image([1, 1, 1, 0.15], 16), button(call(HUB, "MenuCarHandler", "PreviousCarBtn"))],
            [obj("Arrow", [centre(44, 44), image(WHITE, sprite="ArrowLeft", raycast=False)])]),
        obj("Next", [box(660, 560, 60, 120), image([1, 1, 1, 0.15], 16), button(call(HUB, "MenuCarHandler", "NextCarBtn"))],
            [obj("Arrow", [centre(44, 44), image(WHITE, sprite="ArrowRight", raycast=False)])]),
        push("Back", box(210, 935, 300, 90), "Back", GREY, hub("SetDefaultPanels")),
    ], active=False)

def daily_panel():
    days = []
    for k in range(len(DAILY)):
        row, col = (0, k) if k < 4 else (1, k - 4)
        x = 20 + col * 152 + (76 if row == 1 else 0)
        y = 170 + row * 230
        days.append(obj(f"Day{k + 1}", [box(x, y, 140, 210), image([0.2, 0.24, 0.35, 1], 20)], [
            label("Day", box(0, 8, 140, 36), "", 26, WHITE, True),
            obj("Picture", [box(35, 50, 70, 70), image(WHITE, raycast=False)]),
            label("Amount", box(0, 122, 140, 44), "", 34, WHITE, True),
            label("Caption", box(4, 164, 132, 40), "", 20, [0.9, 0.92, 1, 1]),
            obj("Tick", [fill(), image([0, 0, 0, 0.45], 20, raycast=False)], [label("Mark", fill(), "✓", 90, [0.55, 1, 0.6, 1], True)], active=False)]))
    prize = obj("PrizePanel", [fill(), image([0.05, 0.06, 0.1, 0.96], 32)], [
        label("Got", box(0, 120, 640, 70), "Today's prize", 44, WHITE, True),
        obj("Picture", [box(245, 220, 150, 150), image(WHITE, raycast=False)]),
        label("Amount", box(0, 390, 640, 90), "", 72, GOLD, True),
        label("Caption", box(0, 480, 640, 50), "", 34, WHITE),
        push("Ok", box(200, 580, 240, 90), "Great!", GREEN, call("DailyRewards", "DailyPrizePanel", "ClosePrizeBtn")),
    ], active=False)
    return panel("DailyRewardCanvas", "Daily prizes", 760, [
        label("Status", box(20, 95, 600, 60), "", 30, [0.9, 0.92, 1, 1]),
        *days,
        push("Claim", box(60, 640, 300, 90), "Claim", GREEN, call("DailyRewards", "DailyCalendar", "ClaimBtn")),
        push("Later", box(380, 640, 200, 90), "Close", GREY, hub("SetDefaultPanels"), size=32),
        prize,
    ])

def waiting_panels():
    wait = obj("LoadingAdWaiting", [fill(), image(DIM)], [
        obj("Card", [centre(560, 330), image(PANEL, 32)], [
            label("Title", box(0, 40, 560, 70), "Loading a video…", 44, WHITE, True),
            label("Sub", box(0, 110, 560, 50), "one moment please", 28, [0.85, 0.88, 0.95, 1]),
            push("Cancel", box(160, 200, 240, 90), "Cancel", GREY, hub("NoInternetBtn"))])], active=False)
    nonet = obj("NoInternet", [fill(), image(DIM), {"type": "HidePanel"}], [
        obj("Card", [centre(560, 330), image(PANEL, 32)], [
            label("Title", box(0, 40, 560, 70), "No connection", 44, WHITE, True),
            push("Ok", box(160, 200, 240, 90), "OK", GREY, call("Canvas/NoInternet", "HidePanel", "Hide"))])], active=False)
    return [wait, nonet]

def canvas():
    kids = hud() + [
        shop("ShopShield", "Shield", "A shield takes one crash for you.", [0.3, 0.65, 1, 1], "Shield", "ShieldPrice", "BuyShield"),
        shop("ShopSlowMo", "Slow motion", "Slows the race down for a while.", [0.7, 0.45, 1, 1], "SlowMo", "SlowMoPrice", "BuySlowMo"),
        offer_panel(), gift_panel(), car_panel(), chance_panel(), daily_panel(), exit_panel(),
    ] + waiting_panels()
    return obj("Canvas", [
        {"type": "Canvas", "SortOrder": 10},
        {"type": "RankMenuManager", "RankLevel": RANK_LEVELS, "currentLevelText": "Canvas/TopBar/RankPill/RankLevel"},
        {"type": "VideoAdManager", "LoadingADPanel": "Canvas/LoadingAdWaiting", "NoInternetPanel": "Canvas/NoInternet"},
        {"type": "SecondaryAdManager", "loadingAd": "Canvas/LoadingAdWaiting", "noInternet": "Canvas/NoInternet"},
        {"type": "ChanceRewardSystem",
         "Pos": [f"Canvas/ChancePanel/Frame/Cards/Slot{k}" for k in range(9)],
         "RewardBtn": [f"Canvas/ChancePanel/Frame/Cards/Card{k}" for k in range(9)],
         "MapElemnts": "MapElements", "OpenChanceRSButton": "Canvas/ChanceOpen", "ChanceRewardSystemPanel": "Canvas/ChancePanel",
         "WaitingTime": "Canvas/ChanceWaiting", "ResultPanel": "Canvas/ChancePanel/Frame/Result", "BtnsPanel": "Canvas/ChancePanel/Frame/Cards",
         "ShuffleSound": "ShuffleSound", "_normalReward": "Canvas/ChancePanel/Frame/Result/Normal",
         "_videoReward": "Canvas/ChancePanel/Frame/Result/Double/Video", "TimerShow": "Canvas/ChanceWaiting/Countdown",
         "NumberOfHours": CHANCE_COOLDOWN[0], "NumberOfMinutes": CHANCE_COOLDOWN[1], "NumberOfSeconds": CHANCE_COOLDOWN[2]},
        {"type": "SpecialOfferHandler", "mapElements": "MapElements", "specialOfferBtn": "Canvas/OfferButton",
         "specialOfferPanel": "Canvas/SpecialOfferPanel",
         "coinNumberText": "Canvas/SpecialOfferPanel/Card/CoinsRow/Coins",
         "shieldNumberText": "Canvas/SpecialOfferPanel/Card/ShieldsRow/Shields",
         "slowMoNumberText": "Canvas/SpecialOfferPanel/Card/SlowMosRow/SlowMos",
         "RandomCoinOffers": OFFER_COINS, "RandomShieldOffers": OFFER_SHIELDS, "RandomSlowMoOffers": OFFER_SLOWMOS,
         "timeToFirstOffer": OFFER_FIRST, "timeToSecondOffer": OFFER_NEXT, "timeToAccept": OFFER_OPEN,
         "videoBtnSlider": "Canvas/SpecialOfferPanel/Card/Watch/Timer", "specialBtnSlider": "Canvas/OfferButton/Timer"},
    ], kids)

def scene():
    cars = [f"Canvas/CarPanel/Cards/Car{i}" for i in range(len(CARS))]
    objects = [
        obj("Main Camera", [
            {"type": "Camera", "FieldOfView": 60, "FogStart": 60, "FogEnd": 160, "ClearColor": [0.55, 0.78, 0.95, 1]},
            {"type": "AudioSource", "Loop": True},
            {"type": "MenuCameraMove", "dragSpeed": 0.04, "xAxisLimit": 58, "TimeToFade": 8, "distance": 7,
             "MapMusics": ["Music%02d" % (i + 1) for i in range(MAPS)]}], tag="MainCamera", position=[-6.8, 3, -8]),
        obj("Sun", [{"type": "DirectionalLight", "Ambient": 0.5}], rotation=[50, 30, 0]),
        scenery(),
        board(),
        obj(HUB, [
            {"type": "MainMenuHandler", "MapElemnts": "MapElements", "exitMenu": "Canvas/ExitMenu",
             "shopShieldPanel": "Canvas/ShopShield", "shopSlowMoPanel": "Canvas/ShopSlowMo",
             "specialOfferPanel": "Canvas/SpecialOfferPanel", "CarPanel": "Canvas/CarPanel", "giftPanel": "Canvas/GiftPanel",
             "loadingAd": "Canvas/LoadingAdWaiting", "giftBtn": "Canvas/BottomBar/GiftButton",
             "giftImageBtn": "Canvas/BottomBar/GiftButton/GiftPicture", "DailyRewardCanvas": "Canvas/DailyRewardCanvas",
             "_coinText": "Canvas/TopBar/CoinPill/CoinCount", "_shieldText": "Canvas/TopBar/ShieldPill/ShieldCount",
             "_slowMoText": "Canvas/TopBar/SlowMoPill/SlowMoCount"},
            {"type": "MenuCarHandler", "UiCar": cars, "CarUIPanel": "Canvas/CarPanel"}]),
        obj("GiftOffer", [{"type": "GiftOfferHandler", "mapElements": "MapElements", "giftMainPanel": "Canvas/GiftPanel",
                           "velkGameNotPressed": "Canvas/GiftPanel/Card/MoreGames/NotDone", "velkGamePressed": "Canvas/GiftPanel/Card/MoreGames/Done",
                           "velkURL": "promotedGame",
                           "instaNotPressed": "Canvas/GiftPanel/Card/PicturePage/NotDone", "instaPressed": "Canvas/GiftPanel/Card/PicturePage/Done",
                           "instaURL": "picturePage",
                           "rateNotPressed": "Canvas/GiftPanel/Card/RateGame/NotDone", "ratePressed": "Canvas/GiftPanel/Card/RateGame/Done",
                           "_velkGameBtn": "Canvas/GiftPanel/Card/MoreGames", "_instaBtn": "Canvas/GiftPanel/Card/PicturePage",
                           "_rateBtn": "Canvas/GiftPanel/Card/RateGame"}]),
        obj("DailyRewards", [
            {"type": "DailyCalendar", "Prizes": [{"Unit": u, "Amount": a, "Picture": p, "PictureColor": c, "Caption": cap} for u, a, p, c, cap in DAILY],
             "Panel": "Canvas/DailyRewardCanvas", "Days": [f"Canvas/DailyRewardCanvas/Card/Day{k + 1}" for k in range(len(DAILY))],
             "ClaimButton": "Canvas/DailyRewardCanvas/Card/Claim", "StatusText": "Canvas/DailyRewardCanvas/Card/Status"},
            {"type": "DailyPrizePanel", "MapElements": "MapElements", "PrizePanel": "Canvas/DailyRewardCanvas/Card/PrizePanel",
             "PrizeImage": "Canvas/DailyRewardCanvas/Card/PrizePanel/Picture", "PrizeText": "Canvas/DailyRewardCanvas/Card/PrizePanel/Amount",
             "PrizeCaption": "Canvas/DailyRewardCanvas/Card/PrizePanel/Caption"},
            {"type": "IntegrationDailyRewards"}]),
        canvas(),
        obj("LoadingPanel", [{"type": "Canvas", "SortOrder": 50},
                             {"type": "LoadingPanel", "Panel": "LoadingPanel/Panel", "LaodingBar": "LoadingPanel/Panel/Bar"}], [
            obj("Panel", [fill(), image([0.06, 0.08, 0.14, 1])], [
                label("Title", box(0, 520, 720, 90), "Loading…", 56, WHITE, True),
                obj("Bar", [box(110, 640, 500, 34), {"type": "Slider", "MaxValue": 1, "Value": 0}])], active=False)]),
    ]
    return {"format": 1, "name": "MainMenu", "objects": objects}

def templates():
    stars = {"format": 1, "root": obj("MapStars", [{"type": "MenuMapsStarsManager", "Star": ["Star0", "Star1", "Star2"],
                                                      "OffColor": [0.28, 0.3, 0.36, 1], "OnColor": [1, 0.85, 0.2, 1]}], [
        *[obj(f"Star{k}", [{"type": "MeshRenderer", "Shape": "Sphere", "Size": [0.85, 0.85, 0.85], "Color": [0.28, 0.3, 0.36, 1]}],
              position=[-1.2 + 1.2 * k, -3.3, -0.3]) for k in range(3)],
        obj("Lock", [{"type": "MeshRenderer", "Shape": "Box", "Size": [1.0, 0.8, 0.2], "Color": [0.2, 0.22, 0.28, 1]}], [
            obj("Shackle", [{"type": "MeshRenderer", "Shape": "Box", "Size": [0.7, 0.5, 0.12], "Color": [0.2, 0.22, 0.28, 1]}], position=[0, 0.55, 0]),
            obj("Hole", [{"type": "MeshRenderer", "Shape": "Box", "Size": [0.4, 0.28, 0.14], "Color": [0.5, 0.52, 0.58, 1]}], position=[0, 0.62, -0.02])],
            position=[1.85, 1.85, -0.35])])}
    shuffle = {"format": 1, "root": obj("ShuffleSound", [{"type": "AudioSource", "Clip": "Shuffle", "PlayOnAwake": True, "Volume": 0.6},
                                                          {"type": "DestroyerTimer", "_action": "destroy", "timer": 0.5}])}
    return {"MapStars": stars, "ShuffleSound": shuffle}

def write(path, doc):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(doc, f, ensure_ascii=False, indent=1)
        f.write("\n")

if __name__ == "__main__":
    write(os.path.join(ASSETS, "scenes", "MainMenu.json"), scene())
    for name, doc in templates().items():
        write(os.path.join(ASSETS, "templates", name + ".json"), doc)
    print("wrote MainMenu.json, MapStars.json, ShuffleSound.json")
