#!/usr/bin/env python3
"""Draws the game's icon in the sizes a desktop asks for: a rope shot from the bottom corner strikes an
enemy's head over the water, on a rounded tile of sky.

Run it from anywhere after changing the icon:

    python3 content/images/icon/make_icon.py
    python3 content/images/icon/make_icon.py --out /tmp/check   # into another content folder

It writes icon-16.png up to icon-256.png and icon.ico (the 16, 32, 48 and 256 pictures in one file, for
the Windows program). The window uses icon-64.png, the Linux package installs every size under the
desktop's icon theme. Shapes are sampled 3 x 3 times per pixel so their edges are smooth.
Only the Python standard library is used.
"""
import argparse
import math
import os
import struct
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
# The PNG writer the picture generators share.
sys.dont_write_bytecode = True
sys.path.insert(0, os.path.join(HERE, ".."))
from png_file import png_bytes  # noqa: E402
CONTENT = os.path.normpath(os.path.join(HERE, "..", ".."))
SIZES = (16, 24, 32, 48, 64, 128, 256)
SUPER = 3

INK = (43, 34, 51)
WHITE = (250, 250, 250)
SKY_TOP = (120, 196, 240)
SKY_LOW = (60, 130, 205)
WATER = (28, 72, 140)
FOAM = (170, 215, 245)
ROCK = (96, 92, 104)
ROCK_LIT = (132, 128, 140)
ENEMY = (236, 96, 58)
ROPE = (255, 168, 64)


def rounded_square(x, y, r):
    """Inside a square of side 1 with corners rounded by r."""
    dx = max(abs(x - 0.5) - (0.5 - r), 0.0)
    dy = max(abs(y - 0.5) - (0.5 - r), 0.0)
    return dx * dx + dy * dy <= r * r and 0.0 <= x <= 1.0 and 0.0 <= y <= 1.0


def segment(x, y, x0, y0, x1, y1, width):
    dx, dy = x1 - x0, y1 - y0
    t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
    px, py = x0 + t * dx, y0 + t * dy
    return (x - px) ** 2 + (y - py) ** 2 <= (width / 2) ** 2


def polygon(x, y, points):
    inside = False
    j = len(points) - 1
    for i, (xi, yi) in enumerate(points):
        xj, yj = points[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


ROCK_SHAPE = [(0.0, 0.80), (0.06, 0.62), (0.20, 0.55), (0.36, 0.60), (0.44, 0.80)]
ROCK_TOP = [(0.06, 0.62), (0.20, 0.55), (0.36, 0.60), (0.22, 0.66)]
HEAD = (0.66, 0.36, 0.17)


def colour_at(x, y):
    """The colour at a point of the unit square (y down), or None outside the tile."""
    if not rounded_square(x, y, 0.2):
        return None
    # Outline of the tile.
    if not rounded_square((x - 0.5) / 0.94 + 0.5, (y - 0.5) / 0.94 + 0.5, 0.2 / 0.94):
        return INK
    hx, hy, hr = HEAD
    d = math.hypot(x - hx, y - hy)
    if d <= hr:
        if d >= hr - 0.03:
            return INK
        for side in (-1, 1):
            ex, ey = hx + side * 0.065, hy - 0.01
            if math.hypot(x - ex, y - ey) <= 0.025:
                return INK
            if math.hypot(x - ex, y - ey) <= 0.05:
                return WHITE
        if segment(x, y, hx - 0.05, hy + 0.08, hx + 0.05, hy + 0.08, 0.03):
            return INK
        return ENEMY
    # The rope from the bottom corner to the head, drawn over rock and water.
    if segment(x, y, 0.10, 0.94, hx - 0.11, hy + 0.12, 0.045):
        return ROPE
    if segment(x, y, 0.10, 0.94, hx - 0.11, hy + 0.12, 0.085):
        return INK
    if polygon(x, y, ROCK_TOP):
        return ROCK_LIT
    if polygon(x, y, ROCK_SHAPE):
        return ROCK
    wave = 0.76 + 0.015 * math.sin(x * 26.0)
    if y >= wave:
        return FOAM if y < wave + 0.025 else WATER
    t = y / 0.76
    return tuple(round(a + (b - a) * t) for a, b in zip(SKY_TOP, SKY_LOW))


def render(size):
    rows = []
    n = SUPER * SUPER
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = a = 0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    c = colour_at((px + (sx + 0.5) / SUPER) / size, (py + (sy + 0.5) / SUPER) / size)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            if a == 0:
                row += bytes((0, 0, 0, 0))
            else:
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / n)))
        rows.append(bytes(row))
    return rows


ICO_SIZES = (16, 32, 48, 256)


def ico_bytes(pngs):
    """An icon file holding the pictures as PNGs (a size of 256 is written as 0 in its directory)."""
    head = struct.pack("<HHH", 0, 1, len(pngs))
    offset = len(head) + 16 * len(pngs)
    entries = b""
    for size, data in pngs:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return head + entries + b"".join(data for _, data in pngs)


def main():
    parser = argparse.ArgumentParser(description="Draws the game's icon.")
    parser.add_argument("--out", help="content folder to write into instead of this one")
    out_dir = os.path.join(os.path.abspath(parser.parse_args().out or CONTENT), os.path.relpath(HERE, CONTENT))
    os.makedirs(out_dir, exist_ok=True)
    pngs = {}
    for size in SIZES:
        pngs[size] = png_bytes(size, size, render(size))
        with open(os.path.join(out_dir, f"icon-{size}.png"), "wb") as f:
            f.write(pngs[size])
    with open(os.path.join(out_dir, "icon.ico"), "wb") as f:
        f.write(ico_bytes([(size, pngs[size]) for size in ICO_SIZES]))
    print("wrote", len(SIZES), "icons and icon.ico")


if __name__ == "__main__":
    main()
