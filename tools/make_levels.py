#!/usr/bin/env python3
# Writes the two level courses, content/Prefabs/Levels/Level1.json and Level2.json (run from anywhere:
# python3 tools/make_levels.py; python3 tools/make_levels.py DIR writes into DIR as the content folder instead,
# for the check that the committed files are what this script writes). A course runs from the start platform at z 0 to the finish line at z 420
# within x -14..14; its pieces are copies of the course templates under Prefabs/Course.
#
# Numbers the layouts rely on (racers damped at 6 per second, see Prefabs/Player/Player):
# - a jump pad throws a runner about 25 units forward at 20 units a second (22 at an opponent's 17.5) and
#   about 25 units up, so a gap of 10 to 12 after a row of pads is cleared with room to land;
# - opponents run toward lanes drawn across the whole width, which keeps them within a few units of the
#   middle: a trap on the middle line is deadly to them, one off to the side is a test for the player;
# - barrels slide toward the start along the course top at y 0, so a lowered stretch lets them pass overhead;
# - tower tops that are part of the course are tagged as ground ("Platform"); free-standing towers beside the
#   course keep the "Tower" tag.
import json
import os
import sys

CONTENT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
ROOT = os.path.join(CONTENT, "Prefabs", "Levels")
STAMP = "Written by tools/make_levels.py (edit the script, not this file). "

PAD_XS = (-11, -5.5, 0, 5.5, 11)     # a full row of 4-wide pads with a racer-wide space between them


def num(x):
    v = round(float(x), 3) + 0.0
    return int(v) if v == int(v) else v


class Level:
    def __init__(self, name):
        self.name = name
        self.children = [{"template": "Prefabs/Course/StartPlatform", "name": "StartPlatform", "position": [0, 0, 0]}]
        self.counts = {}

    def _add(self, kind, position, scale=None, name=None, extra=None):
        self.counts[kind] = self.counts.get(kind, 0) + 1
        node = {"template": "Prefabs/Course/" + kind, "name": name or f"{kind}{self.counts[kind]}",
                "position": [num(v) for v in position]}
        if scale:
            node["scale"] = [num(v) for v in scale]
        if extra:
            node.update(extra)
        self.children.append(node)

    def platform(self, x0, x1, z0, z1, top=0.0):
        """A slab from x0 to x1 and z0 to z1 with its top at `top`."""
        self._add("Platform", ((x0 + x1) / 2, top, (z0 + z1) / 2), (x1 - x0, 1, z1 - z0))

    def towers(self, xs, zs, size, top=0.0, holes=()):
        """A field of square tower tops the runners cross: each tower is tagged as ground, since its top is the course."""
        for z in zs:
            for x in xs:
                if (x, z) in holes:
                    continue
                self._add("Tower", (x, top, z), (size, 1, size), extra={"tag": "Platform"})

    def columns(self, zs, top=-2):
        """Towers standing beside the course, out of every racer's and barrel's way, for the skyline."""
        for z in zs:
            for x in (-21, 21):
                self._add("Tower", (x, top, z), (4, 1, 4))

    def pads(self, z, top=0.0, xs=PAD_XS):
        for x in xs:
            self._add("Jumper", (x, top, z))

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
        for i, (x, z, color) in enumerate(placed, 1):
            self.children.append({"template": "Prefabs/Opponent/Opponent", "name": f"Opponent{i}",
                                  "position": [num(x), 0.01, num(z)],
                                  "components": [{"type": "RendererTint", "Color": color}]})

    def finish(self, z=420):
        self._add("FinishLine", (0, 0, z), name="FinishLine")

    def write(self, mood, music, comment):
        # The mood colours what exists when it is created, so it comes last; its music loop sits beside it.
        self.children.append({"name": "LevelMood", "components": [{"type": "LevelMood", "moodMain": mood},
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
    # A: the wide meadow. Coins up the middle, a shield on the left, traps off the middle line.
    lv.platform(-14, 14, 16, 94)
    lv.coin_line(0, 24, 0, 44, 6)
    lv.shield(-8, 40)
    lv.trap(-8, 60)
    lv.trap(8, 70)
    lv.coin_line(-3, 60, 3, 76, 5)
    lv.trap(-7, 80)
    lv.pads(92)
    # gap 94..106
    # B: a narrower run with traps to weave round.
    lv.platform(-11, 11, 106, 170)
    lv.trap(8, 126)
    lv.coin_line(-6, 116, -6, 128, 4)
    lv.trap(-8, 140)
    lv.coin_line(6, 134, 6, 146, 4)
    lv.trap(8, 154)
    lv.shield(-7, 158)
    lv.coin_line(-2, 158, 2, 166, 3)
    # C: a field of tower tops with holes; the last row carries the jump pads.
    xs, zs = (-9, -3, 3, 9), tuple(173 + 6 * i for i in range(10))
    lv.towers(xs, zs, 6, holes={(-9, 185), (9, 197), (-9, 203), (9, 215), (9, 179)})
    lv.coins([(3, 185), (3, 191), (-3, 203), (-3, 209), (3, 215), (3, 221)])
    lv.pads(228, xs=(-9, -3, 3, 9))
    # gap 230..242
    # D: a meadow that drops into a low valley (barrels fly over it), pads at its end lift out of it.
    lv.platform(-14, 14, 242, 270)
    lv.coin_line(-6, 248, 6, 264, 5)
    lv.trap(8, 258)
    lv.platform(-14, 14, 270, 320, top=-3)
    lv.trap(-7, 286, top=-3)
    lv.trap(7, 298, top=-3)
    lv.shield(0, 280, top=-3)
    lv.coin_line(0, 290, 0, 310, 5, top=-3)
    lv.pads(318, top=-3)
    # gap 320..330
    # E: the home straight past the last traps to the finish line; the ground runs on beyond it.
    lv.platform(-14, 14, 330, 440)
    lv.trap(-8, 350)
    lv.trap(8, 362)
    lv.coin_line(0, 340, 0, 360, 6)
    lv.trap(7, 384)
    lv.coin_line(-6, 372, -6, 400, 8)
    lv.trap(-8, 402)
    lv.columns((60, 140, 250, 380), top=-4)
    lv.finish()
    lv.opponents([(-5, 4, OPPONENT_COLORS[0]), (-2.5, 8, OPPONENT_COLORS[1]), (2.5, 8, OPPONENT_COLORS[2]),
                  (5, 4, OPPONENT_COLORS[3]), (-1.2, 12, OPPONENT_COLORS[4]), (1.2, 12, OPPONENT_COLORS[5])])
    lv.write("#1E6BFF", "Sound/Music/Meadow", "Sky meadow: a wide start, a narrower run of traps, a field of tower tops with holes, "
                        "a low valley and the home straight; three rows of jump pads carry the runners over the gaps.")


def level2():
    lv = Level("Level2")
    # A: a bridge twelve wide with traps left and right of the middle.
    lv.platform(-14, 14, 16, 30)
    lv.platform(-6, 6, 30, 84)
    lv.coin_line(0, 20, 0, 28, 3)
    lv.trap(-5, 56)
    lv.trap(5, 68)
    lv.coin_line(-3, 40, -3, 52, 4)
    lv.trap(-5, 80)
    # B: a stair of tower tops stepping down toward the finish.
    for i, top in enumerate((-1, -2, -3, -4)):
        lv.towers((-4, 4), (88 + 8 * i,), 8, top=top)
    lv.shield(4, 96, top=-2)
    lv.pads(114, top=-4, xs=(-5.5, 0, 5.5))
    # gap 116..128
    # C: two wide lanes round a run of towers down the middle, all at the course's level.
    lv.platform(-14, 14, 128, 150)
    lv.trap(-9, 140)
    lv.coin_line(6, 134, 6, 146, 4)
    lv.towers((0,), tuple(153 + 6 * i for i in range(9)), 6)
    lv.platform(-14, -5, 150, 200)
    lv.platform(5, 14, 150, 200)
    lv.trap(-9, 170)
    lv.trap(9, 184)
    lv.coin_line(-9, 156, -9, 164, 3)
    lv.coin_line(9, 160, 9, 176, 5)
    lv.trap(-9, 196)
    lv.platform(-14, 14, 200, 236)
    lv.shield(8, 212)
    lv.coin_line(-4, 206, 4, 226, 6)
    lv.trap(-8, 222)
    lv.pads(234)
    # gap 236..248
    # D: a long low trough (barrels pass overhead), out by jump pads.
    lv.platform(-14, 14, 248, 312, top=-2.5)
    lv.trap(8, 262, top=-2.5)
    lv.coin_line(-6, 256, -6, 272, 5, top=-2.5)
    lv.trap(-8, 280, top=-2.5)
    lv.trap(8, 290, top=-2.5)
    lv.coin_line(0, 284, 0, 300, 5, top=-2.5)
    lv.pads(310, top=-2.5)
    # gap 312..322
    # E: towers then the home straight.
    lv.towers((-7, 0, 7), tuple(325 + 7 * i for i in range(4)), 7, holes={(-7, 332), (7, 339)})
    lv.platform(-14, 14, 349.5, 440)
    lv.trap(8, 364)
    lv.trap(-8, 376)
    lv.coin_line(0, 356, 0, 380, 7)
    lv.trap(7.5, 396)
    lv.coin_line(6, 386, 6, 410, 7)
    lv.columns((40, 210, 300, 400), top=-3)
    lv.finish()
    lv.opponents([(-4.5, 4, OPPONENT_COLORS[6]), (-2.5, 8, OPPONENT_COLORS[3]), (0, 11, OPPONENT_COLORS[0]),
                  (2.5, 8, OPPONENT_COLORS[1]), (4.5, 4, OPPONENT_COLORS[2]), (-1.5, 14, OPPONENT_COLORS[4]),
                  (1.5, 14, OPPONENT_COLORS[5])])
    lv.write("#FF6A13", "Sound/Music/Sunset", "Sunset towers: a narrow bridge, a stair of tower tops down to a row of pads, lanes round "
                        "a spine of towers, a low trough and a last field of towers before the home straight.")


if __name__ == "__main__":
    level1()
    level2()
