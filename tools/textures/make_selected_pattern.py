#!/usr/bin/env python3
"""Writes Resources/Textures/selected_pattern.png: the soft diagonal stripes shown in the regions of the selected colour.

The picture maps one texel to one picture pixel and repeats the texture, so the stripes must tile: their period
(16 texels along x + y) divides the 32-texel side. The profile is a raised cosine between white and a light
grey, so the stripes read as a gentle texture under the region numbers rather than hard lines.

Run from the repository root: python3 tools/textures/make_selected_pattern.py
Only the standard library is used (zlib for the PNG stream).
"""

import math
import struct
import zlib

SIZE = 32
PERIOD = 16
LIGHT = 255
DARK = 178
OUT = "Resources/Textures/selected_pattern.png"


def shade(x, y):
    phase = ((x + y) % PERIOD) / PERIOD
    t = 0.5 - 0.5 * math.cos(2 * math.pi * phase)
    return round(LIGHT + (DARK - LIGHT) * t)


def chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def main():
    rows = bytearray()
    for y in range(SIZE):
        rows.append(0)
        for x in range(SIZE):
            v = shade(x, y)
            rows += bytes((v, v, v))
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    with open(OUT, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
