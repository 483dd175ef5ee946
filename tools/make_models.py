#!/usr/bin/env python3
# Writes the barrel models and course pieces under content/Prefabs (run from anywhere: python3 tools/make_models.py;
# python3 tools/make_models.py DIR writes into DIR as the content folder instead, for the check that the committed
# files are what this script writes).
import json
import math
import os
import sys

CONTENT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
ROOT = os.path.join(CONTENT, "Prefabs")
STAMP = "Written by tools/make_models.py (edit the script, not this file). "

# Conventions the models rely on: a part's size is taken in its own axes, then it is rotated (Euler degrees,
# about Z, then X, then Y) and moved. Cylinders and cones stand along Y (cone tip up), a torus lies in XZ.
# Barrels fly toward -Z at the racers, so their fronts face -Z.


def num(x):
    v = round(float(x), 3) + 0.0
    return int(v) if v == int(v) else v


def r3(v):
    return [num(x) for x in v]


def part(shape, pos, size, rot=None, mat=0, seg=None):
    p = {"shape": shape, "position": r3(pos)}
    if rot and any(abs(a) > 1e-9 for a in rot):
        p["rotation"] = r3(rot)
    p["size"] = r3(size)
    if mat:
        p["material"] = mat
    if seg:
        p["segments"] = seg
    return p


def box(pos, size, rot=None, mat=0):
    return part("Box", pos, size, rot, mat)


def sphere(pos, size, rot=None, mat=0, seg=None):
    return part("Sphere", pos, size, rot, mat, seg)


def cyl(pos, size, rot=None, mat=0, seg=None):
    return part("Cylinder", pos, size, rot, mat, seg)


def cone(pos, size, rot=None, mat=0, seg=None):
    return part("Cone", pos, size, rot, mat, seg)


def capsule(pos, size, rot=None, mat=0, seg=None):
    return part("Capsule", pos, size, rot, mat, seg)


def torus(pos, size, rot=None, mat=0, seg=None):
    return part("Torus", pos, size, rot, mat, seg)


def mat(color, shader=None, dim=None):
    m = {}
    if shader:
        m["shader"] = shader
    m["_Color"] = color
    if dim:
        m["_ColorDimCurve"] = dim
    return m


def shade(color, power=2.0):
    """The colour with its brightness divided by power, as the level mood darkens a ground colour."""
    r, g, b = (int(color[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02x%02x%02x" % tuple(int(round(c / power)) for c in (r, g, b))


def renderer(parts, materials, shadow=False):
    c = {"type": "MeshRenderer"}
    if shadow:
        c["CastShadow"] = True
    c["Parts"] = parts
    c["Materials"] = materials
    return c


def box_collider(center, size, trigger=False):
    c = {"type": "BoxCollider", "Center": r3(center), "Size": r3(size)}
    if trigger:
        c["IsTrigger"] = True
    return c


def sphere_collider(center, radius, trigger=False):
    c = {"type": "SphereCollider", "Center": r3(center), "Radius": num(radius)}
    if trigger:
        c["IsTrigger"] = True
    return c


# ---------------------------------------------------------------- output

def dump(node, path, comment):
    node = {"$comment": STAMP + comment, **node}
    text = fmt(node, 0) + "\n"
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        f.write(text)
    json.loads(text)


def fmt(v, ind):
    """JSON with one part, material or vector per line, so the files stay readable and diff well."""
    pad = "  " * ind
    if isinstance(v, dict):
        flat = json.dumps(v, separators=(", ", ": "))
        if is_leafy(v) and len(flat) < 160:
            return flat
        items = [pad + "  " + json.dumps(k) + ": " + fmt(x, ind + 1) for k, x in v.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(v, list):
        if all(not isinstance(x, (dict, list)) for x in v):
            return json.dumps(v, separators=(", ", ": "))
        items = [pad + "  " + fmt(x, ind + 1) for x in v]
        return "[\n" + ",\n".join(items) + "\n" + pad + "]"
    return json.dumps(v)


def is_leafy(d):
    return all(not isinstance(x, (dict, list)) or (isinstance(x, list) and all(not isinstance(y, (dict, list)) for y in x))
               for x in d.values())


# Barrels are built at a toy's size and shown smaller: they tumble as they come, so each sweeps a ball as wide as
# its longest diagonal, and at full size two or three of them closed most of a lane to runners who meet them at
# 80 to 120 units a second. The longest ones shrink the most.
BARREL_SCALE = 0.45
LONG_BARREL_SCALE = {"bus-school": 0.34, "helicopter": 0.38, "car-passenger": 0.41}


def barrel(name, parts, materials, collider, note):
    scale = LONG_BARREL_SCALE.get(name, BARREL_SCALE)
    node = {
        "name": name, "tag": "Trap", "scale": [scale, scale, scale],
        "components": [
            {"type": "Obstacle"},
            {"type": "RigidBody", "UseGravity": False, "Mass": 5},
            collider,
        ],
        "children": [
            {"name": "Model", "components": [renderer(parts, materials, shadow=True)]},
        ],
    }
    dump(node, "VariousAssets/prefab/" + name, note + f" Shown at {scale} of that size.")


# ---------------------------------------------------------------- barrels

def bus_school():
    Y, K, G, H, R, W, O = 0, 1, 2, 3, 4, 5, 6
    mats = [mat("#ffc20e"), mat("#1f1f24"), mat("#7fd0ff"), mat("#c9ccd2"), mat("#e8282b"), mat("#fff4c2"), mat("#ff8a00")]
    p = [
        box((0, 0.05, 0.5), (3, 2.5, 7)),                       # body, z -3..4
        box((0, 1.38, 0.5), (2.8, 0.24, 6.9)),                  # roof
        box((0, -0.5, -3.5), (2.5, 1.4, 1.0)),                  # hood, z -4..-3
        box((0, -0.55, -4.02), (1.5, 0.9, 0.06), mat=K),        # grille
        box((0, 0.0, 0.5), (3.04, 0.12, 6.96), mat=K),          # side stripes
        box((0, -0.4, 0.5), (3.04, 0.12, 6.96), mat=K),
        box((0, -0.45, -3.5), (2.54, 0.1, 0.96), mat=K),        # stripe round the hood
        box((0, 0.75, -3.02), (2.6, 0.95, 0.06), mat=G),        # windshield
        box((0, 0.06, -3.02), (2.9, 0.12, 0.06), mat=K),        # windshield sill
        box((0, 1.18, -3.03), (1.6, 0.24, 0.06), mat=K),        # sign board over the windshield
        box((0, 0.75, 4.02), (2.3, 0.8, 0.06), mat=G),          # rear window
        box((0, -0.3, 4.03), (1.0, 1.4, 0.06), mat=K),          # emergency door outline
        box((0, -0.3, 4.05), (0.84, 1.24, 0.06)),
        box((-1.52, -0.1, -2.45), (0.06, 2.0, 0.75), mat=K),    # door (the bus's right, -x)
        box((-1.54, 0.35, -2.45), (0.06, 0.9, 0.6), mat=G),
        box((-1.54, -0.55, -2.45), (0.06, 0.7, 0.6), mat=G),
        box((-1.0, -1.1, -4.05), (0.9, 0.3, 0.2), mat=K),       # bumpers
        box((1.0, -1.1, -4.05), (0.9, 0.3, 0.2), mat=K),
        box((0, -1.1, -4.05), (1.2, 0.3, 0.2), mat=K),
        box((0, -1.1, 4.05), (3.0, 0.3, 0.2), mat=K),
        cyl((-0.9, -0.3, -4.03), (0.42, 0.08, 0.42), (90, 0, 0), W, 12),   # headlights
        cyl((0.9, -0.3, -4.03), (0.42, 0.08, 0.42), (90, 0, 0), W, 12),
        box((-1.2, 1.32, -3.05), (0.3, 0.18, 0.08), mat=R),     # roof warning lights
        box((1.2, 1.32, -3.05), (0.3, 0.18, 0.08), mat=R),
        box((-0.7, 1.32, -3.05), (0.25, 0.18, 0.08), mat=O),
        box((0.7, 1.32, -3.05), (0.25, 0.18, 0.08), mat=O),
        box((-1.25, -0.7, 4.05), (0.3, 0.3, 0.08), mat=R),      # tail lights
        box((1.25, -0.7, 4.05), (0.3, 0.3, 0.08), mat=R),
        cyl((1.56, 0.35, -2.2), (0.7, 0.04, 0.7), (0, 0, 90), R, 8),       # stop sign (the driver's side, +x)
        box((1.56, 1.0, -2.2), (0.05, 0.4, 0.06), mat=K),
    ]
    # window rows along both sides
    for side in (-1, 1):
        zs = [-1.6 + i * 0.95 for i in range(6)] if side < 0 else [-2.4 + i * 0.95 for i in range(7)]
        for z in zs:
            p.append(box((side * 1.52, 0.7, z), (0.06, 0.85, 0.78), mat=G))
    # wheels: front under the hood, rear under the body
    for x in (-1.32, 1.32):
        for z in (-3.1, 2.6):
            p.append(cyl((x, -0.95, z), (1.1, 0.42, 1.1), (0, 0, 90), K, 16))
            p.append(cyl((x * 1.04, -0.95, z), (0.5, 0.42, 0.5), (0, 0, 90), H, 12))
    barrel("bus-school", p, mats, box_collider((0, 0, 0), (3, 3, 8)),
           "A yellow school bus, 3 wide, 3 tall, 8 long, its hood facing the racers (-z).")


def car_passenger():
    B, G, K, H, W, R = 0, 1, 2, 3, 4, 5
    mats = [mat("#e8313a"), mat("#8fdcff"), mat("#1f1f24"), mat("#c9ccd2"), mat("#fff4c2"), mat("#a0101a")]
    p = [
        box((0, -0.2, 0), (2.4, 0.8, 5)),                       # lower body, y -0.6..0.2
        box((0, 0.55, 0.35), (1.96, 0.7, 1.9), mat=G),          # cabin glass
        box((0, 0.95, 0.35), (2.1, 0.12, 2.05)),                # roof
        box((0, 0.55, -0.85), (1.96, 0.9, 0.1), (40, 0, 0), G),     # windshield
        box((0, 0.55, 1.55), (1.96, 0.86, 0.1), (-35, 0, 0), G),    # rear window
        box((-1.0, 0.55, 0.35), (0.1, 0.72, 0.12)),             # door pillars
        box((1.0, 0.55, 0.35), (0.1, 0.72, 0.12)),
        box((-1.0, 0.55, -0.55), (0.1, 0.72, 0.1)),
        box((1.0, 0.55, -0.55), (0.1, 0.72, 0.1)),
        box((0, -0.5, -2.56), (2.44, 0.22, 0.14), mat=H),       # bumpers
        box((0, -0.5, 2.56), (2.44, 0.22, 0.14), mat=H),
        box((0, -0.22, -2.52), (0.9, 0.22, 0.06), mat=K),       # grille
        box((-0.78, -0.05, -2.52), (0.5, 0.2, 0.06), mat=W),    # headlights
        box((0.78, -0.05, -2.52), (0.5, 0.2, 0.06), mat=W),
        box((-0.85, -0.05, 2.52), (0.45, 0.2, 0.06), mat=R),    # tail lights
        box((0.85, -0.05, 2.52), (0.45, 0.2, 0.06), mat=R),
        box((-1.23, 0.02, -0.1), (0.06, 0.06, 0.35), mat=K),    # door handles
        box((1.23, 0.02, -0.1), (0.06, 0.06, 0.35), mat=K),
    ]
    for x in (-1.1, 1.1):
        for z in (-1.55, 1.55):
            p.append(cyl((x, -0.55, z), (0.82, 0.36, 0.82), (0, 0, 90), K, 16))
            p.append(cyl((x * 1.03, -0.55, z), (0.4, 0.36, 0.4), (0, 0, 90), H, 12))
    barrel("car-passenger", p, mats, box_collider((0, 0.03, 0), (2.4, 1.95, 5.1)),
           "A red passenger car, 2.4 wide, 2 tall, 5 long, its nose facing the racers (-z).")


def basketball():
    O, K = 0, 1
    mats = [mat("#ff7a1a"), mat("#2a1a12")]
    d, t = 3.0, 0.09
    p = [
        sphere((0, 0, 0), (d, d, d), seg=24),
        torus((0, 0, 0), (d + t, t, d + t), mat=K, seg=32),               # the two great circles
        torus((0, 0, 0), (d + t, t, d + t), (90, 0, 0), K, 32),
    ]
    # the two curved seams: circles round the x axis, one each side
    for x in (-0.95, 0.95):
        r = math.sqrt((d / 2) ** 2 - x * x)
        p.append(torus((x, 0, 0), (2 * r + t, t, 2 * r + t), (0, 0, 90), K, 28))
    barrel("basketball", p, mats, sphere_collider((0, 0, 0), 1.5),
           "A basketball 3 across, orange with dark seams.")


def burger():
    BUN, PAT, CHE, LET, TOM, SES = 0, 1, 2, 3, 4, 5
    mats = [mat("#f0a640"), mat("#6e3518"), mat("#ffd21a"), mat("#5fd12e"), mat("#f0352a"), mat("#fff6dc")]
    p = [
        cyl((0, -0.92, 0), (3.3, 0.5, 3.3), seg=20),              # bottom bun
        cyl((0, -0.5, 0), (3.6, 0.42, 3.6), mat=PAT, seg=20),     # patty
        box((0, -0.24, 0), (2.9, 0.1, 2.9), (0, 45, 0), CHE),     # cheese slice, corners hanging out
        box((0, -0.26, 0), (2.9, 0.1, 2.9), (6, 12, 4), CHE),
        cyl((0, -0.1, 0), (3.25, 0.16, 3.25), mat=TOM, seg=20),   # tomato
        cyl((0, 0.05, 0), (3.75, 0.12, 3.75), mat=LET, seg=10),   # lettuce, a ragged ten-sided sheet
        cyl((0, 0.07, 0), (3.7, 0.12, 3.7), (0, 18, 0), LET, 10),
        sphere((0, 0.12, 0), (3.5, 2.0, 3.5), seg=20),            # top bun (its lower half sits inside the stack)
    ]
    # sesame seeds on the dome
    seeds = [(0, 0), (0.75, 0), (-0.75, 0.15), (0.3, 0.7), (-0.35, -0.7), (0.4, -0.65), (-0.55, 0.75),
             (1.1, 0.6), (-1.15, -0.45), (1.05, -0.55), (-0.9, 0.95), (0.1, -1.2), (0.05, 1.2)]
    for x, z in seeds:
        r = math.hypot(x, z) / 1.75
        y = 0.12 + 1.0 * math.sqrt(max(0.0, 1 - r * r))
        yaw = math.degrees(math.atan2(x, z)) + 40
        p.append(sphere((x, y - 0.02, z), (0.16, 0.1, 0.3), (0, yaw, 0), SES, 8))
    barrel("burger", p, mats, box_collider((0, -0.02, 0), (3.8, 2.3, 3.8)),
           "A burger 3.6 across and 2.3 tall: bun, patty, cheese, tomato, lettuce, sesame seeds.")


def apple():
    R, S, L = 0, 1, 2
    mats = [mat("#e8202e"), mat("#6b3d1c"), mat("#4ccf2c")]
    p = [
        sphere((0, -0.1, 0), (3.0, 2.7, 3.0), seg=20),
        sphere((-0.55, 0.45, 0.0), (1.9, 1.7, 2.2), seg=16),      # the two shoulders beside the stem
        sphere((0.55, 0.45, 0.0), (1.9, 1.7, 2.2), seg=16),
        cyl((0.08, 1.42, 0), (0.18, 0.75, 0.18), (0, 0, -12), S, 8),
        sphere((0.5, 1.52, 0), (0.85, 0.12, 0.45), (0, 0, 22), L, 12),
    ]
    barrel("apple", p, mats, sphere_collider((0, 0, 0), 1.5),
           "A red apple 3 across with a stem and a leaf.")


def banana():
    Y, T, G = 0, 1, 2
    mats = [mat("#ffe135"), mat("#5a3a1a"), mat("#9bbf2a")]
    R, cy = 3.2, 2.75
    p = []
    for k in range(9):
        th = -36 + k * 9
        w = 0.92 - 0.3 * (abs(th) / 36) ** 2
        a = math.radians(th)
        x, y = R * math.sin(a), cy - R * math.cos(a)
        p.append(capsule((x, y, 0), (w, 0.55 + w, w * 0.92), (0, 0, th - 90), Y, 6))
    # the stalk on one end, the dark tip on the other
    for th, shape in ((46, "stalk"), (-45, "tip")):
        a = math.radians(th)
        x, y = R * math.sin(a), cy - R * math.cos(a)
        if shape == "stalk":
            p.append(cyl((x, y, 0), (0.3, 0.7, 0.3), (0, 0, th - 90), G, 8))
            x2, y2 = (R + 0.0) * math.sin(math.radians(52)), cy - R * math.cos(math.radians(52))
            p.append(cyl((x2, y2, 0), (0.32, 0.14, 0.32), (0, 0, th - 90 + 6), T, 8))
        else:
            p.append(sphere((x, y, 0), (0.32, 0.32, 0.3), mat=T, seg=8))
    barrel("banana", p, mats, box_collider((0.1, 0.1, 0), (4.8, 1.7, 0.95)),
           "A curved yellow banana about 5 long with its stalk.")


def carrot():
    O, D, G = 0, 1, 2
    mats = [mat("#ff7f11"), mat("#d9590a"), mat("#37c43a")]
    base_x, length, dia = 1.3, 3.5, 1.35
    p = [
        cone((base_x - length / 2, 0, 0), (dia, length, dia), (0, 0, 90), O, 16),   # tip toward -x
        sphere((base_x, 0, 0), (0.5, dia, dia), mat=O, seg=16),                     # rounded shoulder
    ]
    for x in (0.7, 0.0, -0.7, -1.3):
        r = dia / 2 * (x - (base_x - length)) / length
        p.append(torus((x, 0, 0), (2 * r + 0.06, 0.06, 2 * r + 0.06), (0, 0, 90), D, 14))
    for roll, yaw in ((-90, 0), (-60, 0), (-120, 0), (-80, 40), (-100, -40)):
        a = math.radians(roll)
        dx, dy = -math.sin(a), math.cos(a)     # where the rotated Y axis points in the XY plane
        p.append(cone((base_x + 0.2 + dx * 0.65, dy * 0.65, 0), (0.34, 1.4, 0.16), (0, yaw, roll), G, 6))
    barrel("carrot", p, mats, box_collider((0.15, 0, 0), (4.7, 1.4, 1.4)),
           "An orange carrot about 4.6 long with green leaves.")


def corn():
    Y, K, G, S = 0, 1, 2, 3
    mats = [mat("#f5c518"), mat("#ffe066"), mat("#4cbf3a"), mat("#2f8f2a")]
    p = [capsule((-0.35, 0, 0), (1.25, 3.5, 1.25), (0, 0, 90), Y, 16)]    # cob x -2.1..1.4
    for i, x in enumerate([-1.75 + 0.36 * k for k in range(8)]):
        taper = 1.0 if x > -1.3 else 0.8
        for j in range(9):
            a = j * 40 + (20 if i % 2 else 0)
            ra = math.radians(a)
            rr = 0.56 * taper
            p.append(sphere((x, rr * math.cos(ra), rr * math.sin(ra)), (0.34, 0.2, 0.4 * taper), (a, 0, 0), K, 8))
    # husk leaves folded back over the stem end
    for yaw, roll in ((0, -80), (120, -80), (240, -80), (60, -95), (180, -95), (300, -95)):
        a = math.radians(yaw)
        p.append(sphere((1.05, 0.45 * math.cos(a), 0.45 * math.sin(a)), (0.25, 2.1, 0.7), (yaw, 0, roll), G, 10))
    p.append(cyl((2.1, 0, 0), (0.4, 0.6, 0.4), (0, 0, 90), S, 10))
    barrel("corn", p, mats, box_collider((0.15, 0, 0), (4.5, 1.4, 1.4)),
           "A corn cob about 4.5 long: yellow kernels and green husk leaves.")


def donut():
    D, I = 0, 1
    mats = [mat("#e3a35c"), mat("#ff6fb8"), mat("#ffffff"), mat("#ffe23a"), mat("#38d4ff"), mat("#7a3cff")]
    p = [
        torus((0, 0, 0), (3.5, 1.3, 3.5), seg=24),
        torus((0, 0.16, 0), (3.4, 1.2, 3.4), mat=I, seg=24),      # icing on the upper half
    ]
    for k in range(14):
        a = math.radians(k * 360 / 14 + 7)
        off = 0.22 if k % 2 else -0.18
        rr = 1.1 + off
        y = 0.16 + math.sqrt(max(0.0, 0.36 - off * off))
        p.append(capsule((rr * math.sin(a), y, rr * math.cos(a)), (0.1, 0.34, 0.1),
                         (90, (k * 67) % 180, 0), 2 + k % 4, 6))
    barrel("donut", p, mats, box_collider((0, 0.05, 0), (3.5, 1.4, 3.5)),
           "A pink-iced donut with sprinkles, 3.5 across.")


def fries():
    R, Y, W = 0, 1, 2
    mats = [mat("#e8231e"), mat("#ffd43b"), mat("#ffffff")]
    p = [
        box((0, -0.55, 0), (2.3, 1.9, 1.4)),                   # carton, y -1.5..0.4
        box((0, 0.3, -0.72), (2.3, 0.5, 0.06)),                # its front and back flaps rise higher
        box((0, 0.2, 0.72), (2.3, 0.3, 0.06)),
        cyl((0, -0.45, -0.73), (0.95, 0.05, 0.95), (90, 0, 0), W, 16),   # an emblem on the front
        cyl((0, -0.45, -0.76), (0.6, 0.05, 0.6), (90, 0, 0), R, 16),
    ]
    sticks = [(-0.85, -0.35, 1.3, -8), (-0.55, 0.25, 1.55, 5), (-0.25, -0.3, 1.7, -3), (0.05, 0.3, 1.45, 6),
              (0.35, -0.25, 1.65, 4), (0.65, 0.2, 1.35, -6), (0.9, -0.3, 1.2, 9), (-0.7, 0.05, 1.45, 2),
              (0.2, 0.0, 1.8, -2), (-0.1, 0.1, 1.25, 10), (0.55, -0.05, 1.55, -9), (-0.4, -0.1, 1.6, -7)]
    for x, z, top, tilt in sticks:
        h = top + 0.5
        p.append(box((x * 0.92, top - h / 2, z * 0.9), (0.22, h, 0.22), (tilt * 0.5, 0, tilt), Y))
    barrel("fries", p, mats, box_collider((0, 0.15, 0), (2.3, 3.3, 1.45)),
           "A red carton of fries, 2.3 wide and 3.3 tall.")


def heart():
    R, W = 0, 1
    mats = [mat("#ff2a5a"), mat("#ffd0dc")]
    p = []
    # the outline, then a smaller copy standing proud of both faces so it reads as puffy when it tumbles
    for s, depth, dy, m in ((2.0, 1.0, -0.15, R), (1.7, 1.4, -0.1, R)):
        h = s / (2 * math.sqrt(2))
        p += [
            box((0, dy, 0), (s, s, depth), (0, 0, 45), m),
            cyl((-h, h + dy, 0), (s, depth, s), (90, 0, 0), m, 24),
            cyl((h, h + dy, 0), (s, depth, s), (90, 0, 0), m, 24),
        ]
    p.append(capsule((-0.85, 0.75, -0.72), (0.22, 0.8, 0.04), (0, 0, 40), W, 8))     # shine
    barrel("heart", p, mats, box_collider((0, 0, 0), (3.4, 3.1, 1.5)),
           "A red heart 3.4 across, facing the racers.")


def helicopter():
    B, G, K, H, W = 0, 1, 2, 3, 4
    mats = [mat("#ff4f9a"), mat("#8fdcff"), mat("#26262e"), mat("#c9ccd2"), mat("#ffffff")]
    p = [
        sphere((0, 0, -0.5), (2.4, 2.2, 3.4), seg=20),                  # cabin
        sphere((0, 0.2, -1.35), (1.9, 1.5, 1.8), mat=G, seg=16),        # bubble windscreen at the front (-z)
        cyl((0, 0.35, 2.2), (0.55, 3.6, 0.55), (90, 0, 0), B, 12),      # tail boom
        cone((0, 0.35, 1.0), (1.3, 1.6, 1.3), (90, 0, 0), B, 12),       # fairing into the boom
        box((0, 0.85, 3.9), (0.14, 1.2, 0.7), (-15, 0, 0)),             # tail fin
        box((0, 0.35, 3.85), (1.4, 0.1, 0.5), mat=B),                   # tail plane
        cyl((0.2, 0.9, 4.05), (0.18, 0.1, 0.18), (0, 0, 90), K, 8),     # tail rotor
        box((0.26, 0.9, 4.05), (0.05, 1.1, 0.14), mat=K),
        cyl((0, 1.25, -0.35), (0.26, 0.5, 0.26), mat=K, seg=8),         # mast
        cyl((0, 1.5, -0.35), (0.5, 0.16, 0.5), mat=H, seg=12),          # hub
        box((0, 1.55, -0.35), (6.6, 0.08, 0.38), (0, 20, 0), K),        # main rotor
        box((0, 1.55, -0.35), (6.6, 0.08, 0.38), (0, 110, 0), K),
        torus((0, -0.05, -0.5), (2.46, 0.26, 3.46), mat=W, seg=24),     # stripe round the cabin
    ]
    for x in (-0.95, 0.95):
        p.append(cyl((x, -1.45, -0.5), (0.16, 3.4, 0.16), (90, 0, 0), K, 8))    # skids
        p.append(sphere((x, -1.4, -2.2), (0.16, 0.3, 0.3), mat=K, seg=8))
        for z in (-1.3, 0.3):
            p.append(box((x * 0.8, -1.1, z), (0.1, 0.7, 0.1), (0, 0, 20 if x > 0 else -20), K))
    barrel("helicopter", p, mats, box_collider((0, 0.05, 0.8), (3.0, 3.2, 6.6)),
           "A pink helicopter: cabin 2.4 across, 6.6 long with its tail, rotor 6.6 across.")


def hotdog():
    BUN, SAU, MUS = 0, 1, 2
    mats = [mat("#f2b155"), mat("#cc4122"), mat("#ffe01a")]
    p = [
        capsule((0, -0.12, -0.36), (0.95, 4.0, 0.85), (0, 0, 90), BUN, 14),
        capsule((0, -0.12, 0.36), (0.95, 4.0, 0.85), (0, 0, 90), BUN, 14),
        box((0, -0.35, 0), (3.2, 0.5, 0.6), mat=BUN),               # the bun's fold under the sausage
        capsule((0, 0.22, 0), (0.78, 4.7, 0.78), (0, 0, 90), SAU, 14),
    ]
    a = 0.375 * math.cos(math.radians(40))
    for i in range(6):
        x = -1.45 + i * 2 * a
        yaw = 40 if i % 2 else -40
        p.append(capsule((x, 0.6, 0), (0.14, 0.8, 0.14), (0, yaw, 90), MUS, 6))
    barrel("hotdog", p, mats, box_collider((0, 0.05, 0), (4.7, 1.25, 1.7)),
           "A hot dog 4.7 long: bun, sausage and a mustard zigzag.")


def ice_cream_cone():
    C, D, P, M, R, S = 0, 1, 2, 3, 4, 5
    mats = [mat("#e8ad5c"), mat("#b87a30"), mat("#ff8cc6"), mat("#7ef0c0"), mat("#e8102a"), mat("#5a3a1a")]
    top, apex = 0.35, -2.2
    p = [cone((0, (top + apex) / 2, 0), (1.9, top - apex, 1.9), (180, 0, 0), C, 16)]
    h = top - apex
    for y in (-0.15, -0.75, -1.35):
        r = 0.95 * (y - apex) / h
        p.append(torus((0, y, 0), (2 * r + 0.07, 0.07, 2 * r + 0.07), mat=D, seg=16))
    # criss-cross lines down the cone
    for k in range(6):
        yaw = k * 60
        p.append(box((0.5 * math.sin(math.radians(yaw)), -0.9, 0.5 * math.cos(math.radians(yaw))),
                     (0.06, 2.0, 0.06), (math.degrees(math.atan2(0.95, h)), yaw, 0), D))
    p += [
        torus((0, top, 0), (2.05, 0.26, 2.05), mat=D, seg=20),      # rim
        sphere((0, 0.95, 0), (2.1, 1.7, 2.1), mat=P, seg=20),       # strawberry scoop
        torus((0, 0.55, 0), (2.25, 0.42, 2.25), mat=P, seg=20),     # its melting edge
        sphere((0.7, 0.45, -0.75), (0.3, 0.5, 0.3), mat=P, seg=8),  # drips
        sphere((-0.8, 0.4, -0.5), (0.3, 0.6, 0.3), mat=P, seg=8),
        sphere((0, 1.75, 0), (1.55, 1.3, 1.55), mat=M, seg=18),     # mint scoop on top
        sphere((0.05, 2.45, 0), (0.42, 0.42, 0.42), mat=R, seg=12),  # cherry
        cyl((0.12, 2.8, 0), (0.05, 0.45, 0.05), (0, 0, -15), S, 6),
    ]
    barrel("ice-cream-cone", p, mats, box_collider((0, 0.3, 0), (2.25, 5.0, 2.25)),
           "An ice cream cone 5 tall: waffle cone, strawberry and mint scoops, a cherry.")


def meat_steak():
    M, F, W, P = 0, 1, 2, 3
    mats = [mat("#d8343c"), mat("#ffe2c4"), mat("#fbf6ea"), mat("#ff8f9c")]
    t = 0.85
    p = [
        cyl((-0.35, 0, -0.05), (2.7, t, 2.1), mat=M, seg=18),
        cyl((0.75, 0, 0.3), (1.9, t, 1.7), mat=M, seg=16),
        cyl((0.25, 0, -0.55), (1.7, t, 1.4), mat=M, seg=16),
        cyl((-0.65, -0.02, -0.6), (2.3, t * 0.92, 1.3), (0, 15, 0), F, 18),     # fat along the edge facing the racers
        cyl((0.45, 0, -0.15), (0.75, t + 0.06, 0.75), mat=W, seg=14),            # the round bone
        cyl((0.45, 0, -0.15), (0.36, t + 0.1, 0.36), mat=P, seg=10),             # and its marrow
    ]
    for x, z, yaw in ((-1.0, 0.35, 30), (-0.35, 0.7, -25), (1.05, 0.3, 15), (-1.2, -0.2, -10)):
        p.append(capsule((x, t / 2, z), (0.09, 0.55, 0.05), (90, yaw, 0), F, 6))     # streaks of fat
    barrel("meat-steak", p, mats, box_collider((0.1, 0, -0.1), (3.5, 0.9, 2.4)),
           "A cut of steak 3.5 across: red meat, a rim of fat and a round bone.")


def violin():
    B, K, L, S, W = 0, 1, 2, 3, 4
    mats = [mat("#e07020"), mat("#2a1a10"), mat("#f5c07a"), mat("#e8e8f0"), mat("#7a3a10")]
    dy = -0.25
    d = 0.5
    p = [
        cyl((0, -1.2 + dy, 0), (1.8, d, 1.55), (90, 0, 0), B, 20),      # lower bout
        cyl((0, 0.15 + dy, 0), (1.45, d, 1.25), (90, 0, 0), B, 20),     # upper bout
        box((0, -0.55 + dy, 0), (0.95, 0.8, d), mat=B),                  # waist
        box((0, 1.45 + dy, -0.05), (0.3, 1.7, 0.22), mat=W),             # neck
        box((0, 0.75 + dy, -0.28), (0.34, 2.6, 0.08), mat=K),            # fingerboard
        torus((0, 2.5 + dy, 0.0), (0.5, 0.18, 0.5), (0, 0, 90), W, 12),  # scroll
        box((0, 2.2 + dy, 0), (0.26, 0.5, 0.3), mat=W),                  # peg box
        box((0, -1.55 + dy, -0.28), (0.4, 0.7, 0.08), mat=K),            # tailpiece
        box((0, -0.95 + dy, -0.31), (0.6, 0.18, 0.08), mat=L),           # bridge
        capsule((-0.36, -0.75 + dy, -0.26), (0.08, 0.6, 0.05), (0, 0, 10), K, 6),   # f-holes
        capsule((0.36, -0.75 + dy, -0.26), (0.08, 0.6, 0.05), (0, 0, -10), K, 6),
    ]
    for x in (-0.12, -0.04, 0.04, 0.12):
        p.append(box((x, 0.4 + dy, -0.34), (0.02, 3.6, 0.02), mat=S))    # strings
    for side in (-1, 1):
        for y in (2.05, 2.3):
            p.append(cyl((side * 0.22, y + dy, 0), (0.1, 0.25, 0.1), (0, 0, 90), K, 6))   # pegs
    barrel("violin", p, mats, box_collider((0, 0.13, 0), (1.8, 4.7, 0.6)),
           "A violin 4.7 long, its front facing the racers.")


# ---------------------------------------------------------------- course pieces
# Ground pieces have their origin at the middle of the top face, so a piece placed at height y is walked on at y.
# The four materials are, in this order: middle (the sides), bottom (the underside), top (the walked-on face
# and its edge), line (a trim band between top and sides). They are split by height only, so scaling a piece
# along x or z keeps its look.

GROUND = ["#5ad1ff", "#2a5b9e", "#d2f3ff", "#1b2b5e"]


def ground_materials():
    return [mat(c, dim=shade(c)) for c in GROUND]


def slab(w, d, h=1.0, trim=1.006):
    top, line, bottom = 0.22, 0.1, 0.1          # the dark line reads as a trim even from the far end
    mid = h - top - line - bottom
    return [
        box((0, -top - line - mid / 2, 0), (w, mid, d)),
        box((0, -h + bottom / 2, 0), (w, bottom, d), mat=1),
        box((0, -top / 2, 0), (w, top, d), mat=2),
        box((0, -top - line / 2, 0), (w * trim, line, d * trim), mat=3),
    ]


def platform():
    node = {
        "name": "Platform", "tag": "Platform",
        "components": [renderer(slab(1, 1), ground_materials()),
                       box_collider((0, -0.5, 0), (1, 1, 1))],
    }
    dump(node, "Course/Platform",
         "A platform 1 x 1 across and 1 thick, its top face at the origin; a level scales it along x and z to size it.")


def tower():
    h = 12.0
    cap = 0.55
    parts = [
        box((0, -cap - (h - cap) / 2, 0), (0.86, h - cap - 0.5, 0.86)),         # column
        box((0, -h + 0.25, 0), (1.0, 0.5, 1.0), mat=1),                          # foot
        box((0, -0.15, 0), (1.0, 0.3, 1.0), mat=2),                              # landing cap
        box((0, -0.3 - 0.06, 0), (1.02, 0.12, 1.02), mat=3),                     # trim under the cap
        box((0, -0.42 - 0.065, 0), (0.94, 0.13, 0.94), mat=2),                   # the cap's step down to the column
    ]
    for y in (-4.0, -8.0):
        parts.append(box((0, y, 0), (0.9, 0.12, 0.9), mat=3))                    # bands down the column
    node = {
        "name": "Tower", "tag": "Tower",
        "components": [renderer(parts, ground_materials()),
                       # Only the landing top is solid: a runner that falls beside a tower drops past its column
                       # instead of pressing into it, where friction would hold it up.
                       box_collider((0, -0.5, 0), (1, 1, 1))],
    }
    dump(node, "Course/Tower",
         "A tower column 1 x 1 across and 12 tall, its landing top at the origin and solid only in its top unit; "
         "a level scales it along x and z (a scale of 6 gives a 6 x 6 top).")


def start_platform():
    w, d = 28.0, 24.0
    zc = 4.0                                   # runs from z -8 to 16, so the runners' spawn at the origin is on it
    parts = [dict(p, position=[p["position"][0], p["position"][1], p["position"][2] + zc]) for p in slab(w, d)]
    deco = []
    # a chequered start line across the whole width, and chevrons pointing down the course
    n = 14
    for i in range(n):
        for j in range(2):
            deco.append(box((-w / 2 + (i + 0.5) * w / n, 0.015, 3.0 + j * w / n / 2), (w / n, 0.03, w / n / 2),
                            mat=(i + j) % 2))
    for x in (-9, 0, 9):
        for k in range(2):
            z = 7.5 + k * 3.0
            for side in (-1, 1):
                deco.append(box((x + side * 1.0, 0.02, z), (0.7, 0.04, 3.0), (0, side * -45, 0), 2))
    node = {
        "name": "StartPlatform", "tag": "Platform",
        "components": [renderer(parts, ground_materials()),
                       box_collider((0, -0.5, zc), (w, 1, d))],
        "children": [{"name": "Markings", "components": [
            renderer(deco, [mat("#ffffff"), mat("#26262e"), mat("#ffd21a")])]}],
    }
    dump(node, "Course/StartPlatform",
         "The start platform: 28 wide (the course's width), 24 long from z -8 to 16, top at the origin, "
         "with a start line at z 3 and chevrons.")


def pad_parts(x=0.0):
    """One 4 x 4 jump pad lying on the ground with its middle at (x, 0, 0), chevrons pointing down the course."""
    w, d = 4.0, 4.0
    BASE, PAD, ARR, RIM = 0, 1, 2, 3
    p = [
        box((x, 0.09, 0), (w, 0.18, d), mat=BASE),
        box((x, 0.2, 0), (w - 0.4, 0.06, d - 0.4), mat=PAD),
        box((x, 0.14, -d / 2 + 0.1), (w, 0.12, 0.2), mat=RIM),
        box((x, 0.14, d / 2 - 0.1), (w, 0.12, 0.2), mat=RIM),
        box((x - w / 2 + 0.1, 0.14, 0), (0.2, 0.12, d), mat=RIM),
        box((x + w / 2 - 0.1, 0.14, 0), (0.2, 0.12, d), mat=RIM),
    ]
    # three chevrons pointing down the course (+z)
    for z in (-1.1, 0.0, 1.1):
        for side in (-1, 1):
            p.append(box((x + side * 0.55, 0.25, z), (0.4, 0.05, 1.55), (0, side * -45, 0), ARR))
    return p


def pad_materials():
    return [mat("#2a2a38"), mat("#ff3da8"), mat("#fff23a"), mat("#ffffff")]


def jumper():
    node = {
        "name": "Jumper", "tag": "Jumper",
        "components": [renderer(pad_parts(), pad_materials()), box_collider((0, 0.6, 0), (4, 1.2, 4), trigger=True)],
    }
    dump(node, "Course/Jumper", "A jump pad 4 x 4 lying on the ground at the origin, chevrons pointing down the course.")


def jumper_row():
    # Pads side by side, each with a trigger of its own, touch at their seams: a runner crossing a seam is inside
    # both at once and gets both throws, twice as high and far past the landing. A row is one trigger under all
    # its pads, so it throws once wherever it is crossed.
    xs = [-12 + 4 * i for i in range(7)]
    parts = [q for x in xs for q in pad_parts(x)]
    node = {
        "name": "JumperRow", "tag": "Jumper",
        "components": [renderer(parts, pad_materials()), box_collider((0, 0.6, 0), (28, 1.2, 4), trigger=True)],
    }
    dump(node, "Course/JumperRow", "A row of seven 4 x 4 jump pads across the course's 28-wide width, one trigger "
         "under them all, lying on the ground with its middle at the origin.")


def chevron(y_tip, length, width, m, angle=40, z=-0.14):
    """A V whose two bars meet at the tip."""
    a = math.radians(angle)
    dx, dy = length / 2 * math.sin(a), length / 2 * math.cos(a)
    return [box((-dx, y_tip + dy, z), (width, length, 0.06), (0, 0, angle), m),
            box((dx, y_tip + dy, z), (width, length, 0.06), (0, 0, -angle), m)]


def shield():
    BLUE, RIM, GLOW, STAR = 0, 1, 2, 3
    mats = [mat("#2f7bff"), mat("#bfe8ff"), mat("#2ec4ff", shader="unlit"), mat("#ffffff", shader="unlit")]
    cy = 1.5
    p = [
        # the crest: a heater shield facing the racers (-z)
        box((0, cy + 0.25, 0), (1.3, 1.0, 0.25), mat=BLUE),
        box((0, cy - 0.25, 0), (0.92, 0.92, 0.25), (0, 0, 45), BLUE),          # its point
        box((0, cy + 0.8, 0), (1.46, 0.14, 0.32), mat=RIM),
        box((-0.66, cy + 0.3, 0), (0.14, 1.1, 0.32), mat=RIM),
        box((0.66, cy + 0.3, 0), (0.14, 1.1, 0.32), mat=RIM),
        box((-0.33, cy - 0.58, 0), (0.12, 1.05, 0.32), (0, 0, 45), RIM),
        box((0.33, cy - 0.58, 0), (0.12, 1.05, 0.32), (0, 0, -45), RIM),
        *chevron(cy - 0.3, 0.7, 0.17, STAR),                                  # two chevrons on its face
        *chevron(cy + 0.15, 0.55, 0.14, STAR),
        # glowing rings round it
        torus((0, cy, 0), (2.3, 0.1, 2.3), (90, 0, 0), GLOW, 28),
        torus((0, cy, 0), (2.1, 0.07, 2.1), (90, 0, 55), GLOW, 28),
        torus((0, cy, 0), (2.1, 0.07, 2.1), (90, 0, -55), GLOW, 28),
    ]
    node = {
        "name": "Shield", "tag": "Shield",
        "components": [renderer(p, mats), sphere_collider((0, cy, 0), 1.2, trigger=True)],
    }
    dump(node, "Course/Shield", "A shield pickup: a blue crest in glowing rings, 2.3 across, centred 1.5 above the origin.")


def coin():
    G, D = 0, 1
    # Drawn unlit, so a coin is a bright gold wherever it turns and whatever the light, well above the course's
    # mid tone; the rim and the inner ring are a deeper gold.
    mats = [mat("#fff07a", shader="unlit"), mat("#ffdc3c", shader="unlit")]
    cy, dia, t = 1.0, 1.3, 0.2
    # Twelve sides: a coin is seen some twenty pixels across, where more only costs triangles (every coin of
    # the course is drawn, and the rim's torus is most of them).
    p = [
        cyl((0, cy, 0), (dia, t, dia), (90, 0, 0), G, 12),                 # standing on edge, face toward -z
        torus((0, cy, 0), (dia + 0.04, t + 0.06, dia + 0.04), (90, 0, 0), D, 12),
        cyl((0, cy, 0), (0.75, t + 0.04, 0.75), (90, 0, 0), D, 12),
        box((0, cy, 0), (0.16, 0.5, t + 0.08), mat=G),                      # a bar across the face
    ]
    # The face turns on a child so the trigger itself never moves.
    node = {
        "name": "Coin", "tag": "Coin",
        "components": [sphere_collider((0, cy, 0), 0.8, trigger=True)],
        "children": [{"name": "Face", "components": [renderer(p, mats), {"type": "Spin", "DegreesPerSecond": 180, "Axis": [0, 1, 0]}]}],
    }
    dump(node, "Course/Coin", "A gold coin 1.3 across standing on edge, turning about the upright, centred 1 above the origin.")


def trap():
    K, RED, SP, TIP = 0, 1, 2, 3
    # Near black with dark red hazard stripes, dark steel spikes and red tips: a trap reads as a black, spiked
    # block well below the course's mid tone, where a coin is a bright gold disc well above it.
    mats = [mat("#121216"), mat("#5a0a0a", dim="#2a0505"), mat("#24262c", dim="#121316"), mat("#ff2a2a", shader="unlit")]
    w, d, hb = 3.0, 3.0, 0.6
    p = [box((0, hb / 2, 0), (w, hb, d), mat=K)]
    # dark red hazard stripes round the black base
    for i in range(6):
        x = -w / 2 + (i + 0.5) * w / 6
        if i % 2 == 0:
            p.append(box((x, hb / 2, 0), (w / 6, hb * 0.7, d + 0.04), (0, 0, 30), RED))
    for i in range(6):
        z = -d / 2 + (i + 0.5) * d / 6
        if i % 2 == 0:
            p.append(box((0, hb / 2, z), (w + 0.04, hb * 0.7, d / 6), (30, 0, 0), RED))
    p.append(box((0, hb + 0.03, 0), (w - 0.2, 0.06, d - 0.2), mat=RED))
    # spikes
    for ix in range(3):
        for iz in range(3):
            x, z = (ix - 1) * 0.95, (iz - 1) * 0.95
            tall = 1.5 if (ix, iz) == (1, 1) else 1.15
            p.append(cone((x, hb + tall / 2, z), (0.62, tall, 0.62), mat=SP, seg=6))
            p.append(cone((x, hb + tall * 0.85, z), (0.62 * 0.3, tall * 0.3, 0.62 * 0.3), mat=TIP, seg=6))
    node = {
        "name": "Trap", "tag": "Trap",
        "components": [renderer(p, mats, shadow=True), box_collider((0, 0.9, 0), (w, 1.8, d))],
    }
    dump(node, "Course/Trap", "A spiked trap 3 x 3 standing on the ground at the origin, 2.1 tall at its middle spike.")


def finish_line():
    W, K, P, F = 0, 1, 2, 3
    mats = [mat("#ffffff"), mat("#1c1c22"), mat("#e8e8f0"), mat("#ff2a5a")]
    width, post_h = 28.0, 9.0
    n = 14
    p = []
    # chequered band on the ground, three rows deep
    for i in range(n):
        for j in range(3):
            p.append(box((-width / 2 + (i + 0.5) * width / n, 0.02, (j - 1) * 1.0), (width / n, 0.04, 1.0),
                         mat=(i + j) % 2))
    for side in (-1, 1):
        x = side * (width / 2 + 0.5)
        p.append(box((x, post_h / 2, 0), (0.8, post_h, 0.8), mat=P))                 # posts
        p.append(box((x, 0.25, 0), (1.3, 0.5, 1.3), mat=F))                           # their feet
        for y in (2.5, 5.0, 7.5):
            p.append(box((x, y, 0), (0.86, 0.35, 0.86), mat=F))                      # bands
    p.append(box((0, post_h + 0.2, 0), (width + 2.2, 0.5, 0.8), mat=P))              # beam over the course
    # chequered banner hanging from the beam
    m = 20
    for i in range(m):
        for j in range(2):
            p.append(box((-width / 2 + (i + 0.5) * width / m, post_h - 0.4 - j * 0.7, 0),
                         (width / m, 0.7, 0.12), mat=(i + j) % 2))
    node = {
        "name": "FinishLine", "tag": "FinishLine",
        "components": [renderer(p, mats), box_collider((0, 6, 0), (width + 2, 12, 3), trigger=True)],
    }
    dump(node, "Course/FinishLine",
         "The finish line across the 28-wide course, centred on the origin: a chequered band, posts and a banner "
         "9 high; its trigger spans the whole width.")


def main():
    for make in (bus_school, car_passenger, basketball, burger, apple, banana, carrot, corn, donut, fries, heart,
                 helicopter, hotdog, ice_cream_cone, meat_steak, violin,
                 platform, tower, start_platform, jumper, jumper_row, shield, coin, trap, finish_line):
        make()


if __name__ == "__main__":
    main()
