#!/usr/bin/env python3
"""Writes the tree field of every island: content/maps/level_NNN_trees.png and level_NNN_trees.json.

Usage: make_tree_maps.py [--levels N] [--content DIR]

Reads each island description (content/maps/level_NNN.json: size, outline, beach, paths) and paints its
weight texture: red, green and blue are the densities of areas 0, 1 and 2, white spots (all three channels
above 0.1) make area 3 (the golden grove). Water, beach, dirt paths and the landing by the base ship stay
black, so nothing grows there. The layout file names the texture, the field's size and centre and the kinds of
every area; the AREAS table below is where the kinds and densities of each island are chosen.
Standard library only (zlib and struct write the PNG).
"""
import argparse
import json
import math
import os
import random
import struct
import zlib

PIXELS_PER_UNIT = 2

# Per island: the areas painted in red, green and blue (each a list of (look, weight)), the grid gap,
# the forest density and the golden groves (white spots). Kinds are the island's own variants.
AREAS = [
    ([[("Pine", 3), ("Birch", 1)], [("Birch", 3), ("Pine", 1)]], 4.0, 0.75, 2),
    ([[("Pine", 3), ("Oak", 1)], [("Oak", 2), ("Birch", 1)]], 4.0, 0.75, 2),
    ([[("Birch", 3), ("Pine", 1)], [("Birch", 2), ("Oak", 1)], [("Pine", 1)]], 4.0, 0.78, 2),
    ([[("Oak", 3), ("Palm", 1)], [("Palm", 3)], [("Pine", 2), ("Oak", 1)]], 3.8, 0.78, 3),
    ([[("Oak", 2), ("Birch", 2)], [("Palm", 3), ("Oak", 1)]], 3.8, 0.8, 3),
    ([[("Palm", 3), ("Birch", 1)], [("Palm", 2), ("Pine", 1)]], 3.8, 0.8, 3),
    ([[("Pine", 4)], [("Pine", 2), ("Birch", 1)], [("Oak", 1), ("Pine", 1)]], 3.8, 0.82, 3),
    ([[("Palm", 3)], [("Palm", 1), ("Oak", 1)], [("Birch", 1), ("Palm", 2)]], 3.6, 0.82, 3),
    ([[("Oak", 2), ("Pine", 1)], [("Birch", 2), ("Oak", 1)], [("Palm", 1), ("Pine", 1)]], 3.6, 0.82, 4),
    ([[("Pine", 2), ("Oak", 2)], [("Oak", 3)], [("Birch", 1)]], 3.5, 0.85, 4),
    ([[("Birch", 2), ("Pine", 1)], [("Oak", 2), ("Palm", 1)], [("Pine", 3)]], 3.5, 0.85, 4),
    ([[("Pine", 1), ("Oak", 1), ("Birch", 1), ("Palm", 1)], [("Oak", 3)], [("Palm", 2), ("Birch", 1)]], 3.5, 0.85, 4),
]

GRASS_HEIGHT = 0.5
LANDING_CLEAR = 6.0
TRUCK_START_Z = 8.0


def write_png(path, width, height, rows):
    """rows: top row first, each a bytes object of width * 3 RGB bytes."""
    raw = b"".join(b"\x00" + row for row in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n"
    data += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9))
    data += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


class ValueNoise:
    """Smooth 2D value noise on a lattice of the given spacing."""

    def __init__(self, seed, spacing):
        self.rng = random.Random(seed)
        self.spacing = spacing
        self.cache = {}

    def lattice(self, i, j):
        key = (i, j)
        if key not in self.cache:
            self.cache[key] = self.rng.random()
        return self.cache[key]

    def __call__(self, x, z):
        fx, fz = x / self.spacing, z / self.spacing
        i, j = math.floor(fx), math.floor(fz)
        tx, tz = fx - i, fz - j
        sx, sz = tx * tx * (3 - 2 * tx), tz * tz * (3 - 2 * tz)
        a = self.lattice(i, j) + (self.lattice(i + 1, j) - self.lattice(i, j)) * sx
        b = self.lattice(i, j + 1) + (self.lattice(i + 1, j + 1) - self.lattice(i, j + 1)) * sx
        return a + (b - a) * sz


def segment_distance(px, pz, ax, az, bx, bz):
    dx, dz = bx - ax, bz - az
    length_sq = dx * dx + dz * dz
    t = 0.0 if length_sq == 0 else max(0.0, min(1.0, ((px - ax) * dx + (pz - az) * dz) / length_sq))
    cx, cz = ax + dx * t, az + dz * t
    return math.hypot(px - cx, pz - cz)


def make_level(level, island, out_dir):
    areas, gap, density, groves = AREAS[min(level, len(AREAS) - 1)]
    size = island.get("size", {})
    width, length = float(size.get("x", 60)), float(size.get("z", 80))
    rx, rz = width / 2, length / 2
    outline = island.get("outline", {})
    wobble = float(outline.get("lobeStrength", 0.12)) + float(outline.get("roughness", 0.04))
    beach = float(island.get("beachWidth", 3))
    # The island's centre sits one half-length north of the landing at z = 0.
    center_z = rz
    inner = 1.0 - wobble - (beach + 1.5) / min(rx, rz)

    paths = []
    for path in island.get("paths", []):
        pts = [(u * rx * 0.85, center_z + v * rz * 0.85) for u, v in path.get("points", [])]
        paths.append((pts, float(path.get("width", 2.4)) / 2 + 1.2))

    seed = level * 7919 + 101
    region_noise = [ValueNoise(seed + k, 16.0) for k in range(len(areas))]
    detail = ValueNoise(seed + 50, 5.0)
    rng = random.Random(seed + 99)
    grove_spots = []
    while len(grove_spots) < groves:
        u, v = rng.uniform(-0.6, 0.6), rng.uniform(-0.3, 0.75)
        x, z = u * rx, center_z + v * rz
        if math.hypot(x, z - TRUCK_START_Z) > 14:
            grove_spots.append((x, z, rng.uniform(3.5, 5.0)))

    tex_w, tex_h = int(round(width * PIXELS_PER_UNIT)), int(round(length * PIXELS_PER_UNIT))
    rows = []
    for row in range(tex_h):
        py = tex_h - 1 - row  # pixel rows count from the bottom (z = field's south edge)
        z = center_z - rz + (py + 0.5) / PIXELS_PER_UNIT
        line = bytearray()
        for px in range(tex_w):
            x = -rx + (px + 0.5) / PIXELS_PER_UNIT
            e = math.hypot(x / rx, (z - center_z) / rz)
            mask = max(0.0, min(1.0, (inner - e) / 0.05))
            if mask > 0 and segment_distance(x, z, 0, 0, 0, TRUCK_START_Z + 3) < LANDING_CLEAR:
                mask = 0.0
            for pts, half in paths:
                if mask == 0:
                    break
                for i in range(len(pts) - 1):
                    if segment_distance(x, z, *pts[i], *pts[i + 1]) < half:
                        mask = 0.0
                        break
            if mask == 0:
                line += b"\x00\x00\x00"
                continue
            d = density * (0.7 + 0.3 * detail(x, z)) * mask
            grove = any(math.hypot(x - gx, z - gz) < gr for gx, gz, gr in grove_spots)
            if grove:
                v = int(round(0.6 * mask * 255))
                line += bytes((v, v, v))
                continue
            region = max(range(len(areas)), key=lambda k: region_noise[k](x, z))
            rgb = [0, 0, 0]
            rgb[region] = int(round(d * 255))
            line += bytes(rgb)
        rows.append(bytes(line))

    name = "level_%03d_trees" % level
    write_png(os.path.join(out_dir, name + ".png"), tex_w, tex_h, rows)

    main_look = areas[0][0][0]
    layout_areas = []
    for k in range(3):
        kinds = areas[k] if k < len(areas) else []
        layout_areas.append({"treeGap": gap, "randomIntensity": 0.6, "trees": [{"look": look, "weight": w} for look, w in kinds]})
    layout_areas.append({"treeGap": gap, "randomIntensity": 0.6, "trees": [{"look": "Golden", "weight": 1}, {"look": main_look, "weight": 3}]})
    layout = {
        "weightTexture": name,
        "width": width,
        "length": length,
        "center": {"x": 0, "y": 0, "z": center_z},
        "isRandomPos": True,
        "maxRandomRadius": 2,
        "spaceRadius": 3,
        "baseTreeRadius": 0.5,
        "reserved": [{"x": 0, "y": GRASS_HEIGHT, "z": 2}, {"x": 0, "y": GRASS_HEIGHT, "z": TRUCK_START_Z}],
        "areas": layout_areas,
    }
    with open(os.path.join(out_dir, name + ".json"), "w") as f:
        json.dump(layout, f, indent=2)
        f.write("\n")
    return name, tex_w, tex_h


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("--content", default=os.path.join(os.path.dirname(__file__), "..", "content"))
    parser.add_argument("--levels", type=int, default=0, help="islands to write (default: every level_NNN.json)")
    args = parser.parse_args()
    maps = os.path.join(args.content, "maps")
    level = 0
    while args.levels <= 0 or level < args.levels:
        path = os.path.join(maps, "level_%03d.json" % level)
        if not os.path.exists(path):
            break
        with open(path) as f:
            island = json.load(f)
        name, w, h = make_level(level, island, maps)
        print("%s %dx%d" % (name, w, h))
        level += 1


if __name__ == "__main__":
    main()
