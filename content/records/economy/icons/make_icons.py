#!/usr/bin/env python3
"""Draws the shop and reward icons from the gun templates and rope looks.

Run it from anywhere after changing a gun template, a gun colour or a rope look:

    python3 content/records/economy/icons/make_icons.py
    python3 content/records/economy/icons/make_icons.py --out /tmp/check   # into another content folder

Gun icons are side views of the template's parts (muzzle to the right), each part filled with its
material's colour, shaded a little by how far it sits from the viewer, with a dark outline around
the whole gun. Sword part icons are the part's model seen from above and to one side, drawn the same
way. Rope icons are a coil of the rope's colour. Only the Python standard library is used.
"""
import argparse
import json
import math
import os
import struct
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
# The PNG writer the picture generators share.
sys.dont_write_bytecode = True
sys.path.insert(0, os.path.join(HERE, "..", "..", "..", "images"))
from png_file import write_png  # noqa: E402
CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", ".."))
SIZE = 128
SUPER = 3  # samples per pixel along each axis


def load(rel):
    with open(os.path.join(CONTENT, rel)) as f:
        return json.load(f)


def colour(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) for i in (0, 2, 4))


def rot_x(p, a):
    c, s = math.cos(a), math.sin(a)
    return (p[0], p[1] * c - p[2] * s, p[1] * s + p[2] * c)


def rot_y(p, a):
    c, s = math.cos(a), math.sin(a)
    return (p[0] * c + p[2] * s, p[1], -p[0] * s + p[2] * c)


def rot_z(p, a):
    c, s = math.cos(a), math.sin(a)
    return (p[0] * c - p[1] * s, p[0] * s + p[1] * c, p[2])


def rotate(p, euler):
    # The engine applies Z, then X, then Y.
    x, y, z = (math.radians(v) for v in euler)
    return rot_y(rot_x(rot_z(p, z), x), y)


def shape_points(primitive):
    """Points on the outside of each primitive at unit size, as the engine makes them."""
    ring = [(0.5 * math.cos(t), 0.5 * math.sin(t)) for t in (i * math.tau / 24 for i in range(24))]
    if primitive == "Box":
        return [(x, y, z) for x in (-.5, .5) for y in (-.5, .5) for z in (-.5, .5)]
    if primitive == "Cylinder":
        return [(a, y, b) for a, b in ring for y in (-1, 1)]
    if primitive == "Capsule":
        return [(a, y, b) for a, b in ring for y in (-0.5, 0.5)] + [(0, -1, 0), (0, 1, 0)]
    if primitive == "Cone":
        return [(a, -0.5, b) for a, b in ring] + [(0, 0.5, 0)]
    if primitive == "Sphere":
        return [(0.5 * math.cos(u) * math.cos(v), 0.5 * math.sin(v), 0.5 * math.sin(u) * math.cos(v))
                for u in (i * math.tau / 16 for i in range(16)) for v in (j * math.pi / 8 - math.pi / 2 for j in range(9))]
    return []


def hull(points):
    pts = sorted(set(points))
    if len(pts) < 3:
        return pts

    def cross(o, a, b):
        return (a[0] - o[0]) * (b[1] - o[1]) - (a[1] - o[1]) * (b[0] - o[0])

    lower, upper = [], []
    for p in pts:
        while len(lower) >= 2 and cross(lower[-2], lower[-1], p) <= 0:
            lower.pop()
        lower.append(p)
    for p in reversed(pts):
        while len(upper) >= 2 and cross(upper[-2], upper[-1], p) <= 0:
            upper.pop()
        upper.append(p)
    return lower[:-1] + upper[:-1]


def inside(poly, x, y):
    # Convex, counter-clockwise.
    n = len(poly)
    for i in range(n):
        ax, ay = poly[i]
        bx, by = poly[(i + 1) % n]
        if (bx - ax) * (y - ay) - (by - ay) * (x - ax) < 0:
            return False
    return True


def gun_parts(node, origin=(0, 0, 0), euler_chain=(), scale=(1, 1, 1)):
    """Yields (world points, depth, material path) for every drawn part of a template tree."""
    local = node.get("position", [0, 0, 0])
    p = local
    for e in reversed(euler_chain):
        p = rotate(p, e)
    pos = tuple(origin[i] + p[i] * scale[i] for i in range(3))
    chain = euler_chain + (tuple(node.get("rotation", [0, 0, 0])),)
    s = node.get("scale", [1, 1, 1])
    world_scale = tuple(scale[i] * s[i] for i in range(3))
    filters = [c for c in node.get("components", []) if c["type"] == "MeshFilter"]
    renderers = [c for c in node.get("components", []) if c["type"] == "MeshRenderer"]
    if filters and renderers:
        points = []
        for q in shape_points(filters[0]["primitive"]):
            q = tuple(q[i] * s[i] for i in range(3))
            for e in reversed(chain):
                q = rotate(q, e)
            points.append(tuple(pos[i] + q[i] * scale[i] for i in range(3)))
        yield points, pos[0], renderers[0]["materials"][0]["asset"]
    for child in node.get("children", []):
        yield from gun_parts(child, pos, chain, world_scale)


def draw_gun(template_path):
    parts = list(gun_parts(load(template_path)))
    # Side view from +X: the muzzle (+Z) points right, +Y up.
    all_pts = [(p[2], p[1]) for pts, _, _ in parts for p in pts]
    min_u, max_u = min(p[0] for p in all_pts), max(p[0] for p in all_pts)
    min_v, max_v = min(p[1] for p in all_pts), max(p[1] for p in all_pts)
    span = max(max_u - min_u, max_v - min_v)
    margin = 10
    k = (SIZE - 2 * margin) / span
    cu, cv = (min_u + max_u) / 2, (min_v + max_v) / 2
    depths = [d for _, d, _ in parts]
    near, far = max(depths), min(depths)
    shapes = []
    for pts, depth, material in sorted(parts, key=lambda t: t[1]):
        poly = hull([(SIZE / 2 + (p[2] - cu) * k, SIZE / 2 - (p[1] - cv) * k) for p in pts])
        m = load(material)
        shade = 1.0 if near == far else 0.82 + 0.18 * (depth - far) / (near - far)
        c = tuple(min(255, int(v * shade)) for v in colour(m["color"]))
        shapes.append((poly, c))
    return render(lambda x, y: next((c for poly, c in reversed(shapes) if inside(poly, x, y)), None))


def draw_part(template_path):
    """A sword part seen from above and to one side, so guards, grips, pommels and gems all read."""
    parts = list(gun_parts(load(template_path)))

    def view(p):
        # Turned 35 degrees about the part's axis line and tipped 25 towards the viewer, then looked at
        # along +X (the part's length, +Z, runs to the right as a gun's barrel does).
        return rot_z(rot_y(p, math.radians(-35)), math.radians(25))

    seen = [([view(p) for p in pts], material) for pts, _, material in parts]
    all_pts = [(p[2], p[1]) for pts, _ in seen for p in pts]
    min_u, max_u = min(p[0] for p in all_pts), max(p[0] for p in all_pts)
    min_v, max_v = min(p[1] for p in all_pts), max(p[1] for p in all_pts)
    span = max(max_u - min_u, max_v - min_v, 1e-6)
    margin = 14
    k = (SIZE - 2 * margin) / span
    cu, cv = (min_u + max_u) / 2, (min_v + max_v) / 2
    depths = [sum(p[0] for p in pts) / len(pts) for pts, _ in seen]
    near, far = max(depths), min(depths)
    shapes = []
    for (pts, material), depth in sorted(zip(seen, depths), key=lambda t: t[1]):
        poly = hull([(SIZE / 2 + (p[2] - cu) * k, SIZE / 2 - (p[1] - cv) * k) for p in pts])
        m = load(material)
        shade = 1.0 if near == far else 0.8 + 0.2 * (depth - far) / (near - far)
        c = tuple(min(255, int(v * shade)) for v in colour(m["color"]))
        shapes.append((poly, c))
    return render(lambda x, y: next((c for poly, c in reversed(shapes) if len(poly) > 2 and inside(poly, x, y)), None))


def draw_rope(material_path):
    c = colour(load(material_path)["color"])
    dark = tuple(int(v * 0.7) for v in c)
    centre, thick = SIZE / 2 - 6, 4.6

    def at(x, y):
        dx, dy = x - centre, y - centre
        r = math.hypot(dx, dy)
        a = math.atan2(dy, dx)
        # A coil of three turns, radius growing with the angle, and a tail hanging right.
        for turn in range(3):
            ring = 12 + (a + math.pi) / math.tau * 15 + turn * 15
            if abs(r - ring) < thick:
                twist = math.sin(a * 18 + r * 0.6)
                return c if twist > -0.2 else dark
        if 0 < dx < 62 and abs(dy - 58 + dx * 0.35) < thick:
            return c if math.sin(dx * 0.9) > -0.2 else dark
        return None

    return render(at)


def render(sample):
    """Supersamples the colour function, then outlines the shape in a darker line."""
    n = SIZE
    rgba = [[(0, 0, 0, 0)] * n for _ in range(n)]
    cover = [[0.0] * n for _ in range(n)]
    for y in range(n):
        for x in range(n):
            acc = [0, 0, 0]
            hits = 0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    c = sample(x + (sx + 0.5) / SUPER, y + (sy + 0.5) / SUPER)
                    if c is not None:
                        hits += 1
                        for i in range(3):
                            acc[i] += c[i]
            if hits:
                a = hits / (SUPER * SUPER)
                cover[y][x] = a
                rgba[y][x] = (acc[0] // hits, acc[1] // hits, acc[2] // hits, int(255 * a))
    outline = (28, 30, 36)
    out = [row[:] for row in rgba]
    for y in range(n):
        for x in range(n):
            if cover[y][x] >= 1:
                continue
            near = max((cover[yy][xx] for yy in range(max(0, y - 2), min(n, y + 3)) for xx in range(max(0, x - 2), min(n, x + 3))), default=0)
            if near > 0:
                r, g, b, a = rgba[y][x]
                w = a / 255
                mixed = tuple(int(outline[i] * (1 - w) + (r, g, b)[i] * w) for i in range(3))
                out[y][x] = mixed + (max(a, int(255 * min(1.0, near))),)
    return out


def main():
    parser = argparse.ArgumentParser(description="Draws the shop and reward icons.")
    parser.add_argument("--out", help="content folder to write into instead of this one")
    out_root = os.path.abspath(parser.parse_args().out or CONTENT)
    lists = [("records/economy/GunList.record.json", "records/economy/GunIcons.record.json", draw_gun, "gun"),
             ("records/economy/RopeList.record.json", "records/economy/RopeIcons.record.json", draw_rope, None)]
    for slot in ("Upper", "Middle", "Lower", "Diamond"):
        lists.append((f"records/sword/Sword{slot}Parts.record.json", f"records/economy/Sword{slot}Icons.record.json", draw_part, "shopItem3D"))
    for record, icon_record, draw, key in lists:
        icons = load(icon_record)["m_Icons"]
        for i, item in enumerate(load(record)["items"]):
            source = load(item["asset"])[key]["asset"] if key else item["asset"]
            out = os.path.join(out_root, icons[i]["m_IconFile"])
            os.makedirs(os.path.dirname(out), exist_ok=True)
            write_png(out, SIZE, SIZE, (b"".join(struct.pack("BBBB", *p) for p in row) for row in draw(source)))
            print("wrote", os.path.relpath(out, out_root))


if __name__ == "__main__":
    main()
