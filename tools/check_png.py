#!/usr/bin/env python3
"""Fails when a PNG screenshot is missing, unreadable or blank (nearly one colour).

Usage: check_png.py FILE [--min-stddev N]
Reads 8-bit RGB/RGBA non-interlaced PNGs (what the game writes) with the standard library only.
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, depth, ctype = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace != 0:
                raise ValueError(f"unsupported PNG format depth={depth} colour type={ctype}")
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    bpp = 3 if ctype == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def main():
    if len(sys.argv) < 2:
        print(__doc__)
        return 2
    path = sys.argv[1]
    min_std = float(sys.argv[3]) if len(sys.argv) > 3 and sys.argv[2] == "--min-stddev" else 12.0
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"screenshot check: {path}: {e}")
        return 1
    values = []
    for y in range(0, height, 4):
        row = rows[y]
        for x in range(0, width, 4):
            i = x * bpp
            values.append(0.299 * row[i] + 0.587 * row[i + 1] + 0.114 * row[i + 2])
    mean = sum(values) / len(values)
    std = (sum((v - mean) ** 2 for v in values) / len(values)) ** 0.5
    print(f"screenshot check: {path}: {width}x{height}, mean {mean:.1f}, stddev {std:.1f}")
    if std < min_std:
        print("screenshot check: the image is blank or nearly one colour")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
