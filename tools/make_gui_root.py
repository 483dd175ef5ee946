#!/usr/bin/env python3
# Writes the UI root template, content/Prefabs/UI/GUIRoot.json (run from anywhere: python3 tools/make_gui_root.py;
# python3 tools/make_gui_root.py DIR writes into DIR as the content folder instead, for the check that the
# committed file is what this script writes).
# Canvas units: the canvas is 720 wide; y is up and an element's position is its pivot's offset from its anchors.
import json
import os

import sys
CONTENT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
OUT = os.path.join(CONTENT, "Prefabs", "UI", "GUIRoot.json")
STAMP = "Written by tools/make_gui_root.py (edit the script, not this file). "

def rt(amin=(0.5,0.5), amax=None, pivot=(0.5,0.5), pos=(0,0), size=(100,100)):
    amax = amax or amin
    return {"type": "RectTransform", "AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
            "AnchoredPosition": list(pos), "SizeDelta": list(size)}

STRETCH = dict(amin=(0,0), amax=(1,1), size=(0,0))
INK = "#1E2A4A"

def node(name, comps, children=None, active=None, scale=None):
    n = {"name": name}
    if active is not None: n["active"] = active
    if scale is not None: n["scale"] = [scale, scale, 1]
    n["components"] = comps
    if children: n["children"] = children
    return n

def image(sprite, color="#FFFFFF00", sliced=None, aspect=False):
    c = {"type": "Image", "Color": color}
    if sprite: c["Sprite"] = "Canvas/" + sprite
    if sliced is not None: c["DrawMode"] = "Sliced"; c["SliceScale"] = sliced
    if aspect: c["PreserveAspect"] = True
    return c

def text(value, size, color="#FFFFFF00", align=None, outline=4, rich=False, outline_color=INK, fit=False):
    c = {"type": "Text", "Value": value, "FontSize": size, "Color": color}
    if align: c["Alignment"] = align
    if outline: c["OutlineColor"] = outline_color; c["OutlineWidth"] = outline
    if rich: c["RichText"] = True
    if fit: c["ShrinkToFit"] = True
    return c

def img_node(name, sprite, pos, size, color="#FFFFFF00", **kw):
    return node(name, [rt(pos=pos, size=size, **kw), image(sprite, color)])

# ---- the main menu's tutorial hint: a finger tracing an infinity sign -----------------------------------
hint = node("ControllerSection", [rt(amin=(0.5,0), pos=(-67, 470), size=(600, 360))], [
    node("Area", [rt(pos=(67, -42), size=(520, 250)), image("pill", "#FFFFFF00", sliced=1.6)]),
    node("Infinity", [rt(pivot=(0.2424, 0.8814), pos=(0, 0), size=(264, 118)), image("infinity")]),
    node("Arrow", [rt(pos=(250, -42), size=(80, 80)), image("arrow")]),
    # The caption is authored visible: a newcomer must read what the finger means.
    node("Text", [rt(pos=(67, 75), size=(520, 70)), text("DRAG TO MOVE", 44, color="#FFFFFF")]),
    node("Finger", [rt(pivot=(0.477, 0.95), pos=(140, -90), size=(128, 160)), image("finger")]),
], active=False)

# ---- the level strip across the top ------------------------------------------------------------------------
SPACING = 112
xs = [-2.5 * SPACING + k * SPACING for k in range(6)]  # five boxes, then the chest: the bar reaches box k+1 at 20 k
boxes = [node(f"LevelBox{k+1}", [rt(pos=(xs[k], 0), size=(104, 104)), image("levelNext")], [
    node("Text", [rt(pos=(0, 4), size=(100, 80)), text(str(k + 1), 46, fit=True)])]) for k in range(5)]
keys = [img_node(f"Level{k+1}KeyIcon", "key", (xs[k] + 36, 42), (54, 54)) for k in range(4)]
strip = node("LevelsSection", [rt(amin=(0,1), amax=(1,1), pos=(0, -250), size=(0, 200))], [
    node("LevelProgress", [rt(pos=(0, 0), size=(5 * SPACING, 30)), {"type": "Slider", "MinValue": 0, "MaxValue": 100}], [
        node("Background", [rt(**STRETCH), image("progressBack", "#FFFFFF", sliced=0.55)]),
        node("Fill", [rt(amin=(0,0), amax=(0,1), size=(0,0)), image("progressFill", "#FFFFFF", sliced=0.55)]),
    ], scale=0),
    img_node("ShineEffect", "shine", (xs[5], 0), (270, 270), color="#FFF3A000"),
    *boxes, *keys,
    img_node("Level5SkullIcon", "skull", (xs[4] + 36, 44), (58, 58)),
    img_node("ChestIcon", "chest", (xs[5], 4), (124, 112)),
], active=False)

# ---- the race's place, top left ----------------------------------------------------------------------------
progress = node("CurrentLevelProgress", [rt(amin=(0,1), pivot=(0,1), pos=(26, -22), size=(300, 110))], [
    node("RaceTypeLevelText", [rt(amin=(0,0), amax=(1,1), pivot=(0.2, 0.5), size=(0, 0)),
                               text("", 34, align="Left", outline=5, rich=True)]),
    node("RaceProgressBar", [rt(amin=(0,0), amax=(1,0), pivot=(0.5,1), size=(0, 0)), {"type": "Slider", "MinValue": 0, "MaxValue": 100}], [
        node("Fill", [rt(amin=(0,0), amax=(0,1), size=(0,0))]),
    ]),
], active=False)

dim = node("DIMBg", [rt(amin=(0,0), amax=(1,1), size=(600, 600)), image(None, "#00000000")], active=False)

counter = node("CollectibleSection", [rt(amin=(1,1), pivot=(1,1), pos=(-24, -30), size=(236, 80))], [
    node("CollectibleBG", [rt(**STRETCH), image("pill", sliced=1.11)]),
    node("CollectibleIcon", [rt(amin=(0,0.5), pos=(8, 0), size=(96, 96)), image("coin")]),
    # Any total a count holds is shown in full: a long one is drawn smaller to fit the pill.
    node("CollectibleText", [rt(amin=(0,0), amax=(1,1), pos=(28, 0), size=(-76, 0)), text("0", 48, fit=True)]),
    node("CollectedAmountText", [rt(amin=(0.5,0), pivot=(0.5,1), pos=(0, -16), size=(200, 60)), text("+0", 42, color="#FFE04A00")]),
], active=False)

safe = node("SafeArea", [rt(**STRETCH)], [hint, strip, progress, dim, counter])

# ---- result panels ------------------------------------------------------------------------------------------
def button(name, sprite, pos, children):
    return node(name, [rt(pos=pos, size=(460, 150)), image(sprite, "#FFFFFF", sliced=1), {"type": "Button"}], children, scale=0)

def amount_row(mult_name, mult, amount_name, amount):
    return [
        node(mult_name, [rt(pos=(-118, 8), size=(170, 100)), text(mult, 72, "#FFFFFF", outline=5)]),
        node("Coin", [rt(pos=(8, 8), size=(70, 70)), image("coin", "#FFFFFF")]),
        node(amount_name, [rt(pivot=(0, 0.5), pos=(52, 8), size=(180, 100)), text(amount, 72, "#FFFFFF", align="Left", outline=5)]),
    ]

def title(ribbon_color):
    return [
        node("TitleBg", [rt(pos=(0, 390), size=(660, 227)), image("titleBg", ribbon_color + "00")]),
        node("TitleText", [rt(pos=(0, 402), size=(620, 130)), text("", 86, outline=6)]),
    ]

success = node("LevelSuccessSection", [rt(**STRETCH)], [
    *title("#FFFFFF"),
    node("MultiplierAmountText", [rt(pos=(0, 82), size=(300, 64)), text("1x", 46, "#FFE04A00", outline=5)]),
    node("CollectibleIcon", [rt(pos=(-120, 180), size=(124, 124)), image("coin")]),
    node("EarnedAmountText", [rt(pivot=(0, 0.5), pos=(-40, 180), size=(320, 130)), text("0", 104, "#FFFFFF00", align="Left", outline=6)]),
    node("ButtonBg", [rt(pos=(0, -215), size=(600, 420)), image("panel", sliced=1)]),
    button("ButtonRewarded", "buttonGreen", (0, -120),
           amount_row("RewardedMultiplierAmountText", "4x", "EarnedAmountTextButtonRewarded", "0")),
    img_node("RewardedIcon", "rewarded", (-178, -80), (92, 92)),
    button("ButtonNormal", "buttonBlue", (0, -320),
           amount_row("NormalMultiplierAmountText", "1x", "EarnedAmountTextButtonNormal", "0")),
], active=False)

def label(value):
    return [node("Label", [rt(pos=(0, 8), size=(420, 100)), text(value, 64, "#FFFFFF", outline=5)])]

failed = node("LevelFailedSection", [rt(**STRETCH)], [
    *title("#FF8A8A"),
    node("SadFace", [rt(pos=(0, 150), size=(230, 230)), image("sadFace", "#FFFFFF")]),
    node("ButtonBg", [rt(pos=(0, -215), size=(600, 400)), image("panel", sliced=1)]),
    # Both buttons bank the coins and go back to the menu, which holds the same level ready at its start: the
    # labels say that much and promise nothing the buttons do not do.
    button("ButtonRewarded", "buttonGreen", (0, -125), label("OK")),
    button("ButtonNormal", "buttonBlue", (0, -315), label("MENU")),
], active=False)

pop = node("PopUpText", [rt(amin=(0.5, 0.7), size=(700, 160)), text("", 64, outline=6)])

root = {
    "$comment": STAMP + "The screen-space UI: the sections inside the safe area, then the result panels and the pop text over them. "
                "Every section starts inactive, faded elements at opacity 0 and the panels' buttons at scale 0.",
    "name": "GUIRoot", "tag": "GUIManager",
    "components": [
        {"type": "RectTransform"},
        {"type": "Canvas", "ReferenceResolution": [720, 1560], "MatchWidthOrHeight": 0},
        {"type": "UISafeArea"},
        {"type": "GUIManager"},
    ],
    "children": [safe, success, failed, pop],
}

def dump(o, indent=0):
    sp = "  " * indent
    if isinstance(o, dict):
        # components, vectors and short nodes stay on one line
        one = json.dumps(o)
        if len(one) + len(sp) <= 150 or "children" not in o and "components" not in o: return one
        items = []
        for k, v in o.items():
            items.append(f'{sp}  {json.dumps(k)}: {dump(v, indent + 1)}')
        return "{\n" + ",\n".join(items) + "\n" + sp + "}"
    if isinstance(o, list):
        one = json.dumps(o)
        if len(one) + len(sp) <= 150: return one
        return "[\n" + ",\n".join(f"{sp}  {dump(v, indent + 1)}" for v in o) + "\n" + sp + "]"
    return json.dumps(o)

os.makedirs(os.path.dirname(OUT), exist_ok=True)
with open(OUT, "w") as f:
    f.write(dump(root) + "\n")
