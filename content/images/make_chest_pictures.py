#!/usr/bin/env python3
"""Draws the pictures of the keys and chests: images/key.png (a gold key), images/key-empty.png (the same
key as a pale shadow, an empty key slot), images/chest.png (a closed chest) and the sword part rewards
of chests, one picture a kind (images/part-lower.png, -middle, -upper, -crystal), smooth at their edges
(4x4 samples a pixel).

    python3 content/images/make_chest_pictures.py

Only the Python standard library is used.
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
# The PNG writer the picture generators share.
sys.dont_write_bytecode = True
sys.path.insert(0, HERE)
from png_file import write_png  # noqa: E402

GOLD = (242, 194, 48)
WOOD = (139, 90, 43)
DARK_WOOD = (104, 64, 28)


def key(x, y):
    # A ring for the bow, a shank to the right and two teeth hanging from it.
    d = math.hypot(x - 18.0, y - 32.0)
    if 6.0 <= d <= 14.0:
        return True
    if 31.0 <= x <= 60.0 and 28.0 <= y <= 36.0:
        return True
    if 46.0 <= x <= 52.0 and 36.0 <= y <= 46.0:
        return True
    return 54.0 <= x <= 60.0 and 36.0 <= y <= 50.0


def chest(x, y):
    """The colour at a point of the chest, or None outside it."""
    lid = 6.0 <= x <= 58.0 and 14.0 <= y <= 28.0 and math.hypot((x - 32.0) / 26.0, (y - 28.0) / 14.0) <= 1.0
    body = 6.0 <= x <= 58.0 and 28.0 <= y <= 56.0
    if not (lid or body):
        return None
    if 27.0 <= x <= 37.0 and 24.0 <= y <= 38.0:
        return GOLD if not (30.5 <= x <= 33.5 and 29.0 <= y <= 34.0) else DARK_WOOD
    if 28.0 <= y <= 30.5 or 6.0 <= x <= 9.0 or 55.0 <= x <= 58.0 or 53.5 <= y <= 56.0:
        return GOLD
    return WOOD if body else DARK_WOOD


STEEL = (176, 190, 206)
GRIP = (120, 72, 40)
CRYSTAL = (96, 200, 240)


def part(kind):
    """The colour at a point of a sword part's picture (a pommel, a grip, a blade, a crystal), or None."""
    def at(x, y):
        if kind == "lower":
            d = math.hypot(x - 32.0, y - 36.0)
            if d <= 16.0:
                return GOLD if d > 9.0 else DARK_WOOD
            return GRIP if 28.0 <= x <= 36.0 and 6.0 <= y <= 22.0 else None
        if kind == "middle":
            if 8.0 <= x <= 56.0 and 12.0 <= y <= 20.0:
                return GOLD
            return GRIP if 27.0 <= x <= 37.0 and 20.0 <= y <= 58.0 else None
        if kind == "upper":
            if 24.0 <= x <= 40.0 and 14.0 <= y <= 60.0:
                return STEEL
            if 2.0 <= y <= 14.0 and abs(x - 32.0) <= (y - 2.0) / 12.0 * 8.0:
                return STEEL
            return None
        if abs(x - 32.0) / 20.0 + abs(y - 32.0) / 28.0 <= 1.0:
            return CRYSTAL if x >= 32.0 else (60, 150, 200)
        return None
    return at


def write(name, size, colour_at, alpha=255):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            hits = sum(colour_at(px + (i + 0.5) / 4, py + (j + 0.5) / 4) is not None for i in range(4) for j in range(4))
            colour = colour_at(px + 0.5, py + 0.5) or (0, 0, 0)
            row += bytes((colour[0], colour[1], colour[2], hits * alpha // 16))
        rows.append(bytes(row))

    write_png(os.path.join(HERE, name), size, size, rows)


def main():
    write("key.png", 64, lambda x, y: GOLD if key(x, y) else None)
    write("key-empty.png", 64, lambda x, y: (30, 42, 68) if key(x, y) else None, alpha=110)
    # The chest is drawn on a 64-unit grid at twice the pixels.
    write("chest.png", 128, lambda x, y: chest(x / 2.0, y / 2.0))
    for kind in ("lower", "middle", "upper", "crystal"):
        draw = part(kind)
        write(f"part-{kind}.png", 128, lambda x, y, draw=draw: draw(x / 2.0, y / 2.0))


if __name__ == "__main__":
    main()
