#!/usr/bin/env python3
"""Draws the key slot pictures of the key display: images/key.png (a gold key) and images/key-empty.png
(the same key as a pale shadow), smooth at their edges (4x4 samples a pixel).

    python3 content/images/make_keys.py

Only the Python standard library is used.
"""
import math
import os
import struct
import zlib

SIZE = 64
HERE = os.path.dirname(os.path.abspath(__file__))


def inside(x, y):
    # A ring for the bow, a shank to the right and two teeth hanging from it.
    d = math.hypot(x - 18.0, y - 32.0)
    if 6.0 <= d <= 14.0:
        return True
    if 31.0 <= x <= 60.0 and 28.0 <= y <= 36.0:
        return True
    if 46.0 <= x <= 52.0 and 36.0 <= y <= 46.0:
        return True
    return 54.0 <= x <= 60.0 and 36.0 <= y <= 50.0


def write(name, colour):
    rows = []
    for py in range(SIZE):
        row = bytearray([0])
        for px in range(SIZE):
            hits = sum(inside(px + (i + 0.5) / 4, py + (j + 0.5) / 4) for i in range(4) for j in range(4))
            row += bytes((colour[0], colour[1], colour[2], hits * colour[3] // 16))
        rows.append(bytes(row))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    with open(os.path.join(HERE, name), "wb") as f:
        f.write(png)


def main():
    write("key.png", (242, 194, 48, 255))
    write("key-empty.png", (30, 42, 68, 110))


if __name__ == "__main__":
    main()
