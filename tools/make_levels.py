#!/usr/bin/env python3
# Writes the two level courses, content/Prefabs/Levels/Level1.json and Level2.json (run from anywhere:
# python3 tools/make_levels.py; python3 tools/make_levels.py DIR writes into DIR as the content folder instead,
# for the check that the committed files are what this script writes). A course runs from the start platform at z 0 to the finish line at z 420
# within x -14..14; its pieces are copies of the course templates under Prefabs/Course.
#
# Numbers the layouts rely on (racers damped at 6 per second, see Prefabs/Player/Player; measured with
# `dotnet run -c Release --project bench -- balance`, see docs/balance.md):
# - a jump pad throws a runner about 25 units forward at 20 units a second (22 at an opponent's 17.5) and
#   about 25 units up, so a gap of 10 to 12 after a row of pads is cleared with room to land;
# - opponents run toward lanes drawn across the whole width, so every stretch is ground from x -14 to 14 and
#   every row of pads is unbroken across it: a hole or a narrow stretch feeds the field to the void. Their
#   weaving keeps them within a few units of the middle: a trap on the middle line is deadly to them, one off
#   to the side is a test for the player;
# - a runner pressing into a wall while it falls is held there by friction, so nothing leaves a pit with walls
#   (no holes in the tower fields, whose towers are solid only at the top) and each gap's far edge is a thin slab;
# - barrels slide toward the start along the course top at y 0 and sink only a unit a second where nothing is
#   under them, so a stretch laid 3 to 4 lower is cover: they pass overhead (the finish lies low, since a barrel
#   appears only 30 units beyond it); a row of pads at the end of a low throws the runners up out of it;
#   nothing stands between where they appear (x -14..14 at z 450) and the course, so they come down its whole
#   width;
# - a coin row keeps well clear of every trap, so that taking the coins never means touching a trap;
# - the opponents start spread down the first stretch, ahead of the player by about what their lower speed
#   costs them over the course, so the player meets the field on the way and finishes anywhere in it;
# - tower tops that are part of the course are tagged as ground ("Platform"); free-standing towers beside the
#   course keep the "Tower" tag.
import colorsys
import json
import os
import sys

CONTENT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
ROOT = os.path.join(CONTENT, "Prefabs", "Levels")
STAMP = "Written by tools/make_levels.py (edit the script, not this file). "

TOWER_XS = (-10.5, -3.5, 3.5, 10.5)  # four 7-wide towers across the whole width


def num(x):
    v = round(float(x), 3) + 0.0
    return int(v) if v == int(v) else v


def hexc(rgb):
    return "#%02X%02X%02X" % tuple(max(0, min(255, int(round(c * 255)))) for c in rgb)


def rgb_of(color):
    return tuple(int(color[i:i + 2], 16) / 255 for i in (1, 3, 5))


def hsv(color, s=1.0, v=1.0, s_to=None, v_to=None):
    """The colour in HSV with its saturation and value scaled (or set, with s_to / v_to), back in RGB."""
    h, sat, val = colorsys.rgb_to_hsv(*rgb_of(color))
    sat = s_to if s_to is not None else sat * s
    val = v_to if v_to is not None else val * v
    return hexc(colorsys.hsv_to_rgb(h, min(sat, 1), val))


def mood_colours(mood, ground):
    """The level's theme, as the mood derives it from its main colour, but with the running surface in `ground`:
    a mid tone that a gold coin stands out above and a black trap below, each by three to one or more; the sky is
    the mood's colour paled, so that the course stands apart from it as well. The fog begins further off than the mood's own, so a barrel can
    be made out where it appears beyond the finish."""
    return {"autoColorize": False,
            "fogDistanceStart": 140, "fogDistanceEnd": 620,
            "skyTopColor": hsv(mood, s=0.35),
            "skyBottomColor": hsv(mood, s=0.1),
            "fogColor": hsv(mood, s=0.5, v=1.25),
            "platformBottom": hsv(mood, v=1 / 4),
            "platformLine": hsv(mood, v=1 / 7),
            "platformMiddle": hsv(ground, v=0.8),
            "platformTop": ground}


# Lane marks: dashed lines down the running surface, lighter than the ground; passing under the runner they show
# its speed. They are drawn only, with no collider and no tag.
LANE_XS = (-7, 0, 7)
DASH, DASH_EVERY = 3.0, 8.0


class Level:
    def __init__(self, name):
        self.name = name
        self.children = [{"template": "Prefabs/Course/StartPlatform", "name": "StartPlatform", "position": [0, 0, 0]}]
        self.counts = {}
        self.marks = []

    def _add(self, kind, position, scale=None, name=None, extra=None):
        self.counts[kind] = self.counts.get(kind, 0) + 1
        node = {"template": "Prefabs/Course/" + kind, "name": name or f"{kind}{self.counts[kind]}",
                "position": [num(v) for v in position]}
        if scale:
            node["scale"] = [num(v) for v in scale]
        if extra:
            node.update(extra)
        self.children.append(node)

    def platform(self, x0, x1, z0, z1, top=0.0, marks=True):
        """A slab from x0 to x1 and z0 to z1 with its top at `top`, with the lane marks that lie on it."""
        self._add("Platform", ((x0 + x1) / 2, top, (z0 + z1) / 2), (x1 - x0, 1, z1 - z0))
        if marks:
            self.marks.append((x0, x1, z0, z1, top))

    def _lane_marks(self, colour):
        for i, (x0, x1, z0, z1, top) in enumerate(self.marks, 1):
            parts = []
            z = z0 + 2.0
            while z + DASH <= z1 - 1.0:
                for x in LANE_XS:
                    if x0 + 1 <= x <= x1 - 1:
                        parts.append({"shape": "Box", "position": [num(x), 0.01, num(z + DASH / 2)], "size": [0.35, 0.02, DASH]})
                z += DASH_EVERY
            if parts:
                self.children.append({"name": f"LaneMarks{i}", "position": [0, num(top), 0], "components": [
                    {"type": "MeshRenderer", "Parts": parts, "Materials": [{"_Color": colour, "_ColorDimCurve": colour}]}]})

    def towers(self, xs, zs, size, top=0.0, holes=()):
        """A field of tower tops the runners cross (`size` is the side, or the width and the depth): each tower
        is tagged as ground, since its top is the course."""
        w, d = size if isinstance(size, tuple) else (size, size)
        for z in zs:
            for x in xs:
                if (x, z) in holes:
                    continue
                self._add("Tower", (x, top, z), (w, 1, d), extra={"tag": "Platform"})

    def columns(self, zs, top=-2.5):
        """Towers standing beside the course, out of every racer's and barrel's way, for the skyline."""
        for z in zs:
            for x in (-21, 21):
                self._add("Tower", (x, top, z), (4, 1, 4))

    def pads(self, z, top=0.0):
        """A row of jump pads across the whole width: one trigger, so it throws a runner once wherever it is crossed."""
        self._add("JumperRow", (0, top, z))

    def coins(self, points, top=0.0):
        for x, z in points:
            self._add("Coin", (x, top, z))

    def coin_line(self, x0, z0, x1, z1, n, top=0.0):
        self.coins([(x0 + (x1 - x0) * i / (n - 1), z0 + (z1 - z0) * i / (n - 1)) for i in range(n)], top)

    def trap(self, x, z, top=0.0):
        self._add("Trap", (x, top, z))

    def shield(self, x, z, top=0.0):
        self._add("Shield", (x, top, z))

    def opponents(self, placed):
        for i, (x, z, color, *top) in enumerate(placed, 1):
            self.children.append({"template": "Prefabs/Opponent/Opponent", "name": f"Opponent{i}",
                                  "position": [num(x), num((top[0] if top else 0) + 0.01), num(z)],
                                  "components": [{"type": "RendererTint", "Color": color}]})

    def finish(self, z=420, top=0.0):
        self._add("FinishLine", (0, top, z), name="FinishLine")

    def write(self, mood, ground, music, comment):
        self._lane_marks(hsv(ground, s=0.55, v=1.35))
        # The mood colours what exists when it is created, so it comes last; its music loop sits beside it.
        self.children.append({"name": "LevelMood", "components": [dict({"type": "LevelMood", "moodMain": mood}, **mood_colours(mood, ground)),
                                                                  {"type": "LevelMusic", "loop": music}]})
        comment = STAMP + comment
        node = {"$comment": comment, "name": self.name, "children": self.children}
        lines = ["{"]
        lines.append(f'  "$comment": {json.dumps(comment)},')
        lines.append(f'  "name": {json.dumps(self.name)},')
        lines.append('  "children": [')
        lines.append(",\n".join("    " + json.dumps(c, separators=(", ", ": ")) for c in self.children))
        lines.append("  ]")
        lines.append("}")
        text = "\n".join(lines) + "\n"
        json.loads(text)
        os.makedirs(ROOT, exist_ok=True)
        with open(os.path.join(ROOT, self.name + ".json"), "w") as f:
            f.write(text)
        assert node


OPPONENT_COLORS = ["#3D7BFF", "#3CCB5A", "#9B5CFF", "#FF9A2E", "#19C6C6", "#F2D43A", "#8E5B3C"]


def level1():
    lv = Level("Level1")
    # A: the wide meadow. Coins up the middle, a shield on the left, traps well off the middle line.
    lv.platform(-14, 14, 16, 100)
    lv.coin_line(0, 24, 0, 44, 6)
    lv.shield(-8, 40)
    lv.trap(-9, 60)
    lv.trap(9, 72)
    lv.coin_line(-2, 58, 3, 76, 5)
    lv.trap(-9, 86)
    lv.pads(96)
    # gap 100..112
    # B: a run of traps to weave round, left and right, down in a long low: barrels fly over it.
    low = -4
    lv.platform(-14, 14, 112, 175, top=low)
    lv.trap(10.5, 128, top=low)
    lv.coin_line(-4, 118, -4, 130, 4, top=low)
    lv.trap(-10.5, 142, top=low)
    lv.coin_line(3, 136, 3, 148, 4, top=low)
    lv.trap(10.5, 156, top=low)
    lv.shield(-7, 164, top=low)
    lv.coin_line(-2, 160, 2, 170, 3, top=low)
    # C: a field of tower tops as low; the last row carries the jump pads up out of it.
    zs = tuple(178.5 + 7 * i for i in range(8))
    lv.towers(TOWER_XS, zs, 7, top=low)
    lv.coins([(3.5, 186), (3.5, 192), (-3.5, 206), (-3.5, 212), (3.5, 220)], top=low)
    lv.pads(229, top=low)
    # gap 231..243
    # D: a meadow that drops into a low valley (barrels fly over it), pads at its end lift out of it.
    lv.platform(-14, 14, 243, 270)
    lv.coin_line(-6, 248, 2, 264, 5)
    lv.trap(11.5, 258)
    lv.platform(-14, 14, 270, 320, top=-3)
    lv.trap(-11.5, 288, top=-3)
    lv.trap(11.5, 300, top=-3)
    lv.shield(-6, 280, top=-3)
    lv.coin_line(0, 290, 0, 310, 5, top=-3)
    lv.pads(316, top=-3)
    # gap 320..330
    # E: the home straight past the last traps to the finish line; the ground runs on beyond it.
    lv.platform(-14, 14, 330, 380)
    lv.trap(-11.5, 352)
    lv.trap(11.5, 366)
    lv.coin_line(0, 340, 0, 360, 6)
    # the finish lies low: the barrels that appear beyond it fly over the last stretch
    lv.platform(-14, 14, 380, 436, top=-3)
    lv.coin_line(-3, 384, -3, 404, 6, top=-3)
    lv.columns((60, 140, 250, 380), top=-4)
    lv.finish(top=-3)
    lv.opponents([(-4, 14, OPPONENT_COLORS[0], 0), (4, 36, OPPONENT_COLORS[1], 0), (-4, 58, OPPONENT_COLORS[2], 0),
                  (4, 80, OPPONENT_COLORS[3], 0), (-4, 122, OPPONENT_COLORS[4], low), (4, 150, OPPONENT_COLORS[5], low)])
    lv.write("#1E6BFF", "#5370BD", "Sound/Music/Meadow", "Sky meadow: a wide start, a run of traps, a field of tower tops, a low valley and the home "
                        "straight; three rows of jump pads carry the runners over the gaps.")


def level2():
    lv = Level("Level2")
    # A: a long run with traps left and right of the middle.
    lv.platform(-14, 14, 16, 84)
    # a trap on the middle line at once: here the runner who never steers goes no further
    lv.trap(0, 30)
    lv.coin_line(-4, 18, -4, 30, 4)
    lv.trap(-10.5, 56)
    lv.trap(10.5, 68)
    lv.coin_line(-3, 40, -3, 50, 3)
    lv.trap(-10.5, 80)
    # B: a stair of tower tops stepping down toward the finish.
    for i, top in enumerate((-1, -2, -3, -4)):
        lv.towers(TOWER_XS, (88 + 8 * i,), (7, 8), top=top)
    lv.shield(4, 96, top=-2.5)
    lv.pads(114, top=-4)
    # gap 116..128
    # C: two wide lanes round a spine of towers down the middle, all down in a long low the barrels fly over.
    low = -4
    lv.platform(-14, 14, 128, 150, top=low)
    lv.trap(-10, 140, top=low)
    lv.coin_line(4, 134, 4, 146, 4, top=low)
    lv.towers((0,), tuple(153 + 6 * i for i in range(9)), 6, top=low)
    lv.platform(-14, -3, 150, 204, top=low)
    lv.platform(3, 14, 150, 204, top=low)
    lv.trap(-10, 170, top=low)
    lv.trap(10, 184, top=low)
    lv.coin_line(-6, 156, -6, 164, 3, top=low)
    lv.coin_line(6, 160, 6, 176, 5, top=low)
    lv.trap(-10, 196, top=low)
    lv.pads(202, top=low)
    # up out of the low on to a short stretch in the open, straight on to the next row of pads
    lv.platform(-14, 14, 204, 236)
    lv.pads(234)
    # gap 236..248
    # D: a long low trough (barrels pass overhead), out by jump pads.
    lv.platform(-14, 14, 248, 312, top=-2.5)
    lv.trap(11.5, 262, top=-2.5)
    lv.coin_line(-6, 256, -6, 272, 5, top=-2.5)
    lv.trap(-11.5, 280, top=-2.5)
    lv.trap(11.5, 290, top=-2.5)
    lv.coin_line(0, 284, 0, 300, 5, top=-2.5)
    lv.pads(310, top=-2.5)
    # gap 312..322
    # E: towers then the home straight.
    lv.towers(TOWER_XS, tuple(325.5 + 7 * i for i in range(4)), 7)
    lv.platform(-14, 14, 350, 384)
    lv.trap(11.5, 364)
    lv.trap(-11.5, 376)
    lv.coin_line(0, 356, 0, 380, 7)
    # the finish lies low: the barrels that appear beyond it fly over the last stretch
    lv.platform(-14, 14, 384, 436, top=-3)
    lv.coin_line(6, 388, 6, 410, 6, top=-3)
    lv.columns((40, 210, 300, 400), top=-3)
    lv.finish(top=-3)
    lv.opponents([(-4, 38, OPPONENT_COLORS[6]), (4, 50, OPPONENT_COLORS[3]), (-4, 64, OPPONENT_COLORS[0]),
                  (4, 78, OPPONENT_COLORS[1]), (4, 132, OPPONENT_COLORS[2], low), (7, 160, OPPONENT_COLORS[4], low),
                  (2, 214, OPPONENT_COLORS[5])])
    lv.write("#FF6A13", "#B65A2C", "Sound/Music/Sunset", "Sunset towers: a long run of traps, a stair of tower tops down to a row of pads, lanes round "
                        "a spine of towers, a low trough and a last field of towers before the home straight.")


if __name__ == "__main__":
    level1()
    level2()
