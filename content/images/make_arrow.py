#!/usr/bin/env python3
"""Draws images/arrow.png: a white arrow head pointing up, smooth at its edges (4x4 samples a pixel).

    python3 content/images/make_arrow.py

Only the Python standard library is used.
"""
import os
import sys

SIZE = 64
HERE = os.path.dirname(os.path.abspath(__file__))
# The PNG writer the picture generators share.
sys.dont_write_bytecode = True
sys.path.insert(0, HERE)
from png_file import write_png  # noqa: E402


def inside(x, y):
    # A triangle from the top middle to the two lower corners, with a notch cut into its base.
    top, base, notch = 6.0, 58.0, 44.0
    if y < top or y > base:
        return False
    half = (y - top) / (base - top) * 28.0
    if abs(x - 32.0) > half:
        return False
    # The notch: a smaller triangle from the base up to `notch`.
    if y > notch:
        nh = (y - notch) / (base - notch) * 14.0
        if abs(x - 32.0) < nh:
            return False
    return True


def main():
    rows = []
    for py in range(SIZE):
        row = bytearray()
        for px in range(SIZE):
            hits = sum(inside(px + (i + 0.5) / 4, py + (j + 0.5) / 4) for i in range(4) for j in range(4))
            row += bytes((255, 255, 255, hits * 255 // 16))
        rows.append(bytes(row))

    write_png(os.path.join(HERE, "arrow.png"), SIZE, SIZE, rows)


if __name__ == "__main__":
    main()
