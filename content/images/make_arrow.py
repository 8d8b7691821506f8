#!/usr/bin/env python3
"""Draws images/arrow.png: a white arrow head pointing up, smooth at its edges (4x4 samples a pixel).

    python3 content/images/make_arrow.py

Only the Python standard library is used.
"""
import os
import struct
import zlib

SIZE = 64
HERE = os.path.dirname(os.path.abspath(__file__))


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
        row = bytearray([0])
        for px in range(SIZE):
            hits = sum(inside(px + (i + 0.5) / 4, py + (j + 0.5) / 4) for i in range(4) for j in range(4))
            row += bytes((255, 255, 255, hits * 255 // 16))
        rows.append(bytes(row))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    with open(os.path.join(HERE, "arrow.png"), "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
