#!/usr/bin/env python3
"""Draws the chapter icons the start screen shows beside the row of a chapter's levels: a round badge in
the chapter's colour with its sign.

    python3 content/images/chapters/make_chapter_icons.py
    python3 content/images/chapters/make_chapter_icons.py --out /tmp/check   # into another content folder

Chapters are five levels each (the start screen's level marks). A new chapter is a new entry of CHAPTERS,
a sign function for it, and its picture added to the start panel's `chapterIcons`
(templates/interface/StartPanel.template.json). Shapes are sampled 3 x 3 times per pixel so their edges
are smooth. Only the Python standard library is used.
"""
import argparse
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, "..", ".."))
# The game icon's drawing helpers and the PNG writer the picture generators share.
sys.dont_write_bytecode = True
sys.path.insert(0, os.path.join(HERE, "..", "icon"))
sys.path.insert(0, os.path.join(HERE, ".."))
from make_icon import polygon, segment  # noqa: E402
from png_file import png_bytes  # noqa: E402
SIZE = 128
SUPER = 3

INK = (43, 34, 51)
WHITE = (250, 250, 250)
ROCK = (110, 104, 118)
WATER = (40, 96, 170)
WOOD = (170, 104, 52)
BAND = (90, 60, 40)
FLAME = (255, 196, 64)
STEEL = (214, 226, 240)
GOLD = (255, 200, 64)
ROPE = (255, 168, 64)
STONE = (150, 144, 158)


def box(x, y, x0, y0, x1, y1):
    return x0 <= x <= x1 and y0 <= y <= y1


# Signs: each answers the colour at a point of the unit square (y down), or None for the badge's own colour.

def shore(x, y):
    """A rock standing out of the waves."""
    if y > 0.66 + 0.03 * math.sin(x * 22):
        return WHITE if y < 0.70 + 0.03 * math.sin(x * 22) else WATER
    if polygon(x, y, [(0.26, 0.70), (0.34, 0.42), (0.50, 0.32), (0.64, 0.40), (0.74, 0.70)]):
        return INK if not polygon(x, y, [(0.30, 0.69), (0.37, 0.45), (0.50, 0.37), (0.61, 0.43), (0.69, 0.69)]) else ROCK
    return None


def kegs(x, y):
    """A powder keg with its fuse alight."""
    if math.hypot(x - 0.66, y - 0.22) < 0.07:
        return FLAME
    if segment(x, y, 0.5, 0.34, 0.63, 0.25, 0.03):
        return INK
    if box(x, y, 0.32, 0.34, 0.68, 0.78):
        if not box(x, y, 0.35, 0.37, 0.65, 0.75):
            return INK
        return BAND if abs(y - 0.46) < 0.03 or abs(y - 0.66) < 0.03 else WOOD
    return None


def blade(x, y):
    """A sword, point up and to the right."""
    if segment(x, y, 0.30, 0.70, 0.76, 0.24, 0.10):
        return STEEL if segment(x, y, 0.31, 0.69, 0.75, 0.25, 0.06) else INK
    if segment(x, y, 0.20, 0.60, 0.40, 0.80, 0.07):
        return GOLD
    if segment(x, y, 0.18, 0.82, 0.30, 0.70, 0.07):
        return BAND
    return None


def captive(x, y):
    """A captive in a white shirt, hands tied with rope."""
    if math.hypot(x - 0.5, y - 0.30) < 0.10:
        return INK if math.hypot(x - 0.5, y - 0.30) > 0.075 else (240, 200, 160)
    if segment(x, y, 0.36, 0.58, 0.64, 0.58, 0.05):
        return ROPE
    if polygon(x, y, [(0.34, 0.80), (0.38, 0.44), (0.62, 0.44), (0.66, 0.80)]):
        return WHITE if polygon(x, y, [(0.37, 0.78), (0.40, 0.47), (0.60, 0.47), (0.63, 0.78)]) else INK
    return None


def fortress(x, y):
    """A tower with battlements and a gate."""
    wall = box(x, y, 0.28, 0.36, 0.72, 0.80) or any(box(x, y, a, 0.26, a + 0.09, 0.37) for a in (0.28, 0.455, 0.63))
    if not wall:
        return None
    if box(x, y, 0.43, 0.56, 0.57, 0.80):
        return INK
    inner = box(x, y, 0.31, 0.39, 0.69, 0.77) or any(box(x, y, a + 0.03, 0.29, a + 0.06, 0.40) for a in (0.28, 0.455, 0.63))
    return STONE if inner else INK


def last_stand(x, y):
    """A gold star."""
    points = []
    for i in range(10):
        r = 0.30 if i % 2 == 0 else 0.13
        a = -math.pi / 2 + i * math.pi / 5
        points.append((0.5 + r * math.cos(a), 0.53 + r * math.sin(a)))
    if polygon(x, y, points):
        inner = [(0.5 + (px - 0.5) * 0.82, 0.53 + (py - 0.53) * 0.82) for px, py in points]
        return GOLD if polygon(x, y, inner) else INK
    return None


# (file name, badge colour, sign): one chapter each, in order.
CHAPTERS = [
    ("chapter1", (120, 196, 240), shore),
    ("chapter2", (250, 150, 90), kegs),
    ("chapter3", (140, 120, 220), blade),
    ("chapter4", (240, 130, 160), captive),
    ("chapter5", (120, 180, 120), fortress),
    ("chapter6", (230, 90, 80), last_stand),
]


def colour_at(x, y, badge, sign):
    d = math.hypot(x - 0.5, y - 0.5)
    if d > 0.48:
        return None
    if d > 0.43:
        return INK
    return sign(x, y) or badge


def render(badge, sign):
    rows = []
    n = SUPER * SUPER
    for py in range(SIZE):
        row = bytearray()
        for px in range(SIZE):
            r = g = b = a = 0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    c = colour_at((px + (sx + 0.5) / SUPER) / SIZE, (py + (sy + 0.5) / SUPER) / SIZE, badge, sign)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            row += bytes((0, 0, 0, 0)) if a == 0 else bytes((round(r / a), round(g / a), round(b / a), round(255 * a / n)))
        rows.append(bytes(row))
    return rows


def main():
    parser = argparse.ArgumentParser(description="Draws the chapter icons.")
    parser.add_argument("--out", help="content folder to write into instead of this one")
    out_dir = os.path.join(os.path.abspath(parser.parse_args().out or CONTENT), os.path.relpath(HERE, CONTENT))
    os.makedirs(out_dir, exist_ok=True)
    for name, badge, sign in CHAPTERS:
        with open(os.path.join(out_dir, name + ".png"), "wb") as f:
            f.write(png_bytes(SIZE, SIZE, render(badge, sign)))
    print("wrote", len(CHAPTERS), "chapter icons")


if __name__ == "__main__":
    main()
