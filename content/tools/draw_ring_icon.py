#!/usr/bin/env python3
"""Draws content/RingIcon.png, the news icon: a white bell ringing on a rounded coral square.

Standard library only. Each pixel is sampled on a 4x4 grid for smooth edges.
Run from anywhere: python3 content/tools/draw_ring_icon.py
"""
import math
import os
import struct
import zlib

SIZE = 128
SAMPLES = 4
CORNER = 0.22  # corner radius of the square, as a fraction of the size
TOP = (255, 138, 92)
BOTTOM = (233, 72, 112)
WHITE = (255, 255, 255)


def in_rounded_square(x, y):
    r = CORNER
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def in_bell(x, y):
    dx = x - 0.5
    if dx * dx + (y - 0.215) ** 2 <= 0.045 ** 2:  # knob
        return True
    if dx * dx + (y - 0.42) ** 2 <= 0.17 ** 2 and y <= 0.42:  # dome
        return True
    if 0.42 <= y <= 0.68:  # flaring body
        t = (y - 0.42) / 0.26
        if abs(dx) <= 0.17 + 0.11 * t * t:
            return True
    rim_x = max(abs(dx) - 0.30, 0)
    if rim_x * rim_x + (y - 0.695) ** 2 <= 0.03 ** 2:  # rim, a capsule
        return True
    return dx * dx + (y - 0.775) ** 2 <= 0.06 ** 2  # clapper


def in_ring_waves(x, y):
    dx, dy = x - 0.5, y - 0.45
    distance = math.hypot(dx, dy)
    angle = abs(math.degrees(math.atan2(dy, abs(dx))))
    for radius in (0.36, 0.43):
        if abs(distance - radius) <= 0.018 and angle <= 22:
            return True
    return False


def pixel(px, py):
    square = bell = 0
    for sy in range(SAMPLES):
        for sx in range(SAMPLES):
            x = (px + (sx + 0.5) / SAMPLES) / SIZE
            y = (py + (sy + 0.5) / SAMPLES) / SIZE
            if in_rounded_square(x, y):
                square += 1
                if in_bell(x, y) or in_ring_waves(x, y):
                    bell += 1
    if square == 0:
        return (0, 0, 0, 0)
    t = py / (SIZE - 1)
    background = [round(a + (b - a) * t) for a, b in zip(TOP, BOTTOM)]
    mix = bell / square
    rgb = [round(c + (w - c) * mix) for c, w in zip(background, WHITE)]
    return (*rgb, round(255 * square / SAMPLES ** 2))


def png(rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    target = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "RingIcon.png")
    with open(target, "wb") as f:
        f.write(png(rows))
    print("wrote", os.path.normpath(target))


if __name__ == "__main__":
    main()
