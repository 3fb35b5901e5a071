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
    ([[("Pine", 3), ("Birch", 1)], [("Birch", 3), ("Pine", 1)]], 3.6, 0.9, 2),
    ([[("Pine", 3), ("Oak", 1)], [("Oak", 2), ("Birch", 1)]], 3.6, 0.9, 2),
    ([[("Birch", 3), ("Pine", 1)], [("Birch", 2), ("Oak", 1)], [("Pine", 1)]], 3.6, 0.9, 2),
    ([[("Oak", 3), ("Palm", 1)], [("Palm", 3)], [("Pine", 2), ("Oak", 1)]], 3.3, 0.9, 3),
    ([[("Oak", 2), ("Birch", 2)], [("Palm", 3), ("Oak", 1)]], 3.3, 0.92, 3),
    ([[("Palm", 3), ("Birch", 1)], [("Palm", 2), ("Pine", 1)]], 3.3, 0.92, 3),
    ([[("Pine", 4)], [("Pine", 2), ("Birch", 1)], [("Oak", 1), ("Pine", 1)]], 3.3, 0.92, 3),
    ([[("Palm", 3)], [("Palm", 1), ("Oak", 1)], [("Birch", 1), ("Palm", 2)]], 3.3, 0.92, 3),
    ([[("Oak", 2), ("Pine", 1)], [("Birch", 2), ("Oak", 1)], [("Palm", 1), ("Pine", 1)]], 3.0, 0.95, 4),
    ([[("Pine", 2), ("Oak", 2)], [("Oak", 3)], [("Birch", 1)]], 3.0, 0.95, 4),
    ([[("Birch", 2), ("Pine", 1)], [("Oak", 2), ("Palm", 1)], [("Pine", 3)]], 3.0, 0.95, 4),
    ([[("Pine", 1), ("Oak", 1), ("Birch", 1), ("Palm", 1)], [("Oak", 3)], [("Palm", 2), ("Birch", 1)]], 3.0, 0.95, 4),
]

GRASS_HEIGHT = 0.5
EDGE_MARGIN = 1.2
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


class SeededRandom:
    """The game's random source (xoshiro128** seeded through splitmix64), to rebuild island outlines."""

    MASK32 = 0xFFFFFFFF
    MASK64 = 0xFFFFFFFFFFFFFFFF

    def __init__(self, seed):
        state = seed & self.MASK64

        def splitmix():
            nonlocal state
            state = (state + 0x9E3779B97F4A7C15) & self.MASK64
            z = state
            z = ((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9) & self.MASK64
            z = ((z ^ (z >> 27)) * 0x94D049BB133111EB) & self.MASK64
            return z ^ (z >> 31)

        a, b = splitmix(), splitmix()
        self.s = [a & self.MASK32, a >> 32, b & self.MASK32, b >> 32]

    @staticmethod
    def _rotl(v, bits):
        return ((v << bits) | (v >> (32 - bits))) & 0xFFFFFFFF

    def next_uint(self):
        s0, s1, s2, s3 = self.s
        result = (self._rotl((s1 * 5) & self.MASK32, 7) * 9) & self.MASK32
        t = (s1 << 9) & self.MASK32
        s2 ^= s0
        s3 ^= s1
        s1 ^= s2
        s0 ^= s3
        s2 ^= t
        s3 = self._rotl(s3, 11)
        self.s = [s0, s1, s2, s3]
        return result

    def next_float(self):
        return (self.next_uint() >> 8) * (1.0 / (1 << 24))

    def range(self, lo, hi):
        return lo if not hi > lo else lo + (hi - lo) * self.next_float()


def wrap_angle(a):
    a = math.fmod(a, math.tau)
    if a > math.pi:
        a -= math.tau
    elif a < -math.pi:
        a += math.tau
    return a


class IslandShape:
    """The island's grass edge as the map template builds it: a wobbly ellipse with its landing at z = 0."""

    def __init__(self, island):
        size = island.get("size", {})
        sx = min(max(float(size.get("x", 60)), 20), 400)
        sz = min(max(float(size.get("z", 80)), 20), 400)
        o = island.get("outline", {})
        n = min(max(int(o.get("points", 56)), 16), 256)
        lobes = min(max(int(o.get("lobes", 3)), 0), 8)
        strength = min(max(float(o.get("lobeStrength", 0.12)), 0), 0.4)
        roughness = min(max(float(o.get("roughness", 0.04)), 0), 0.2)
        beach = min(max(float(island.get("beachWidth", 3)), 0.5), min(sx, sz) / 6)
        rng = SeededRandom(int(o.get("seed", 1)))
        rx, rz = sx * 0.5, sz * 0.5
        amp, phase = [], []
        for k in range(lobes):
            amp.append(strength / (k + 1) * rng.range(0.6, 1.2))
            phase.append(rng.range(0, math.tau))
        jitter = [rng.range(-1, 1) * roughness for _ in range(n)]
        coast = []
        for i in range(n):
            theta = math.tau * i / n
            wobble = sum(amp[k] * math.cos((k + 2) * theta + phase[k]) for k in range(lobes))
            smooth = (jitter[(i + n - 1) % n] + 2 * jitter[i] + jitter[(i + 1) % n]) * 0.25
            calm = min(max(abs(wrap_angle(theta - math.pi)) / 0.6, 0), 1)
            factor = 1 + (wobble + smooth) * calm
            ex, ez = math.sin(theta) / rx, math.cos(theta) / rz
            radius = 1 / math.sqrt(ex * ex + ez * ez)
            coast.append((math.sin(theta) * radius * factor, math.cos(theta) * radius * factor))
        landing = min(p[1] for p in coast if abs(p[0]) < rx * 0.25)
        self.center = (0.0, -landing)
        self.rx, self.rz = rx, rz
        self.n = n
        self.inner_radius = []
        for x, z in coast:
            length = math.hypot(x, z)
            keep = max(0.2, 1 - beach / max(1e-3, length))
            self.inner_radius.append(length * keep)

    def inner_at(self, x, z):
        """Distance from the centre to the grass edge in the direction of (x, z)."""
        dx, dz = x - self.center[0], z - self.center[1]
        theta = math.atan2(dx, dz)
        if theta < 0:
            theta += math.tau
        f = theta / math.tau * self.n
        i = int(math.floor(f)) % self.n
        j = (i + 1) % self.n
        t = f - math.floor(f)
        return self.inner_radius[i] + (self.inner_radius[j] - self.inner_radius[i]) * t

    def from_island(self, u, v):
        return self.center[0] + u * self.rx * 0.85, self.center[1] + v * self.rz * 0.85


def segment_distance(px, pz, ax, az, bx, bz):
    dx, dz = bx - ax, bz - az
    length_sq = dx * dx + dz * dz
    t = 0.0 if length_sq == 0 else max(0.0, min(1.0, ((px - ax) * dx + (pz - az) * dz) / length_sq))
    cx, cz = ax + dx * t, az + dz * t
    return math.hypot(px - cx, pz - cz)


def make_level(level, island, out_dir):
    areas, gap, density, groves = AREAS[min(level, len(AREAS) - 1)]
    shape = IslandShape(island)
    rx, rz = shape.rx, shape.rz
    width, length = rx * 2, rz * 2
    center_z = shape.center[1]

    paths = []
    for path in island.get("paths", []):
        pts = [shape.from_island(u, v) for u, v in path.get("points", [])]
        paths.append((pts, min(max(float(path.get("width", 2.4)), 0.5), 8) / 2 + 1.2))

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
            # Full density a little inside the grass edge, fading to nothing at the margin.
            inside = shape.inner_at(x, z) - math.hypot(x, z - center_z)
            mask = max(0.0, min(1.0, (inside - EDGE_MARGIN) / 1.0))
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
            d = density * (0.8 + 0.2 * detail(x, z)) * mask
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
    layout_areas.append({"treeGap": gap, "randomIntensity": 0.6, "trees": [{"look": "Golden", "weight": 1}, {"look": main_look, "weight": 2}]})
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
