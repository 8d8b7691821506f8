#!/usr/bin/env python3
"""Draws the enemies' face pictures: eyes, brows and a mouth on a clear background, two of each
expression (anger, happiness, fear, surprise, disgust, sadness).

Run it from anywhere after changing a face:

    python3 content/images/faces/make_faces.py
    python3 content/images/faces/make_faces.py --out /tmp/check   # into another content folder

Each picture is 128 x 128 pixels. Shapes are sampled 4 x 4 times per pixel so their edges are smooth.
Only the Python standard library is used.
"""
import argparse
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
# The PNG writer the picture generators share.
sys.dont_write_bytecode = True
sys.path.insert(0, os.path.join(HERE, ".."))
from png_file import write_png  # noqa: E402
CONTENT = os.path.normpath(os.path.join(HERE, "..", ".."))
SIZE = 128
INK = (43, 34, 51)
WHITE = (250, 250, 250)
TONGUE = (190, 60, 70)


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1.0


def segment(x0, y0, x1, y1, width):
    def inside(x, y):
        dx, dy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
        px, py = x0 + t * dx, y0 + t * dy
        return (x - px) ** 2 + (y - py) ** 2 <= (width / 2) ** 2
    return inside


def arc(cx, cy, r, start, end, width):
    """Part of a circle from angle start to end (degrees, 0 = right, 90 = down on the picture)."""
    def inside(x, y):
        d = math.hypot(x - cx, y - cy)
        if abs(d - r) > width / 2:
            return False
        a = math.degrees(math.atan2(y - cy, x - cx)) % 360
        lo, hi = start % 360, end % 360
        return lo <= a <= hi if lo <= hi else (a >= lo or a <= hi)
    return inside


def face(brow_tilt, brow_lift, mouth, eye_open=1.0, look=(0, 0), wide=1.0):
    """Layers of (shape, colour), drawn in order."""
    layers = []
    for side in (-1, 1):
        ex, ey = 64 + side * 24, 58
        layers.append((ellipse(ex, ey, 12 * wide, 13 * eye_open), WHITE))
        layers.append((ellipse(ex + look[0], ey + look[1], 6, 6.5 * min(1.0, eye_open + 0.2)), INK))
        # A brow's inner end (towards the nose) goes down by brow_tilt pixels.
        inner, outer = ex - side * 12, ex + side * 13
        by = ey - 20 - brow_lift
        layers.append((segment(inner, by + brow_tilt, outer, by - brow_tilt, 6), INK))
    layers.extend(mouth)
    return layers


def smile(width, depth):
    return [(arc(64, 84 - depth, 16 * width, 30, 150, 6), INK)]


def frown(width, depth):
    return [(arc(64, 104 + depth, 16 * width, 210, 330, 6), INK)]


def open_mouth(rx, ry, tongue=False):
    layers = [(ellipse(64, 96, rx, ry), INK)]
    if tongue:
        layers.append((ellipse(64, 96 + ry * 0.45, rx * 0.6, ry * 0.4), TONGUE))
    return layers


FACES = {
    "anger-1": face(6, 0, frown(1.0, 0)),
    "anger-2": face(7, -2, [(segment(48, 98, 80, 94, 6), INK)], look=(2, 1)),
    "happiness-1": face(-2, 4, smile(1.1, 0)),
    "happiness-2": face(-1, 3, smile(0.9, 2) + open_mouth(8, 5, tongue=True), eye_open=0.8),
    "fear-1": face(-5, 6, open_mouth(9, 6), wide=1.1, look=(-2, -1)),
    "fear-2": face(-6, 5, [(segment(48, 96, 56, 92, 5), INK), (segment(56, 92, 64, 96, 5), INK),
                           (segment(64, 96, 72, 92, 5), INK), (segment(72, 92, 80, 96, 5), INK)], wide=1.1),
    "surprise-1": face(0, 9, open_mouth(9, 11), eye_open=1.15),
    "surprise-2": face(-2, 10, open_mouth(7, 9, tongue=True), eye_open=1.2, look=(0, -2)),
    "disgust-1": face(3, 0, [(segment(50, 98, 78, 92, 6), INK)], eye_open=0.6, look=(3, 0)),
    "disgust-2": face(4, -1, frown(0.8, 2), eye_open=0.55, look=(-3, 1)),
    "sadness-1": face(-5, 2, frown(0.9, -2), eye_open=0.75, look=(0, 3)),
    "sadness-2": face(-6, 1, [(segment(52, 98, 76, 98, 5), INK)], eye_open=0.6, look=(0, 3)),
}


def render(layers):
    rows = []
    steps = [(i + 0.5) / 4 for i in range(4)]
    for y in range(SIZE):
        row = bytearray()
        for x in range(SIZE):
            r = g = b = a = 0.0
            for sy in steps:
                for sx in steps:
                    colour = None
                    for shape, c in layers:
                        if shape(x + sx, y + sy):
                            colour = c
                    if colour is not None:
                        r += colour[0]
                        g += colour[1]
                        b += colour[2]
                        a += 1
            if a:
                row += bytes((round(r / a), round(g / a), round(b / a), round(255 * a / 16)))
            else:
                row += bytes(4)
        rows.append(bytes(row))
    return rows


def main():
    parser = argparse.ArgumentParser(description="Draws the enemies' face pictures.")
    parser.add_argument("--out", help="content folder to write into instead of this one")
    out_dir = os.path.join(os.path.abspath(parser.parse_args().out or CONTENT), os.path.relpath(HERE, CONTENT))
    os.makedirs(out_dir, exist_ok=True)
    for name, layers in FACES.items():
        write_png(os.path.join(out_dir, name + ".png"), SIZE, SIZE, render(layers))
    print("wrote", len(FACES), "faces")


if __name__ == "__main__":
    main()
