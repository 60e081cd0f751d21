#!/usr/bin/env python3
"""Draws the shipped promotion pictures and notification icons (plain PNGs, no libraries).

Run from the repository root: python3 tools/draw-promo-pictures.py
The games are our studio's own; every picture is drawn from shapes here.
"""
import math, os, struct, zlib

def png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, y)
            rows += bytes((clamp(r), clamp(g), clamp(b), clamp(a)))
    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)

def clamp(v):
    return max(0, min(255, int(round(v))))

def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))

def hexc(v):
    return ((v >> 16) & 255, (v >> 8) & 255, v & 255)

W, H = 320, 180

def sandstorm_rally(x, y):
    # Dusk dunes, a low sun and a rally truck's dust plume.
    sky = mix(hexc(0x3A2E6B), hexc(0xF6A15A), y / 110)
    sun = math.hypot(x - 230, y - 78)
    c = mix(hexc(0xFFE3A0), sky, (sun - 22) / 6) if sun < 28 else sky
    dune1 = 118 + 14 * math.sin(x / 37.0) + 6 * math.sin(x / 11.0 + 1)
    dune2 = 140 + 10 * math.sin(x / 53.0 + 2)
    if y > dune1: c = mix(hexc(0xC9854A), hexc(0x8E5230), (y - dune1) / 60)
    if y > dune2: c = mix(hexc(0xE0A35E), hexc(0xA8643A), (y - dune2) / 40)
    # the truck: a dark block with two wheels, and dust behind it
    if 120 <= x <= 168 and 126 <= y <= 142: c = hexc(0x1D2230)
    if 132 <= x <= 158 and 116 <= y <= 127: c = hexc(0x2B3246)
    for wx in (130, 158):
        if math.hypot(x - wx, y - 144) < 7: c = hexc(0x0E1016)
    d = math.hypot((x - 95) / 1.8, y - 132)
    if d < 26 and x < 122: c = mix(c, hexc(0xF3D2A2), 0.55 * (1 - d / 26))
    return (*c, 255)

def canyon_drop(x, y):
    # Red canyon walls, a bright gap of sky and a rider in mid-air.
    c = mix(hexc(0x7EC8F0), hexc(0xE9F6FF), y / 120)
    left = 70 + 25 * math.sin(y / 19.0) + y * 0.25
    right = 250 - 22 * math.sin(y / 23.0 + 1) - y * 0.2
    if x < left or x > right:
        band = (y // 9) % 2
        c = mix(hexc(0xB2462A), hexc(0x7A2A18), 0.35 * band + (abs(x - 160) / 160) * 0.4)
    if y > 158: c = mix(hexc(0x5E2414), hexc(0x3A140B), (y - 158) / 22)
    # the bike: two wheels and a frame line, flying across the gap
    for wx, wy in ((146, 70), (176, 64)):
        r = math.hypot(x - wx, y - wy)
        if 4.5 < r < 8: c = hexc(0x141414)
    if 146 <= x <= 176 and abs(y - (70 - (x - 146) * 0.2) + 6) < 2.2: c = hexc(0xF2A516)
    if math.hypot(x - 160, y - 52) < 5: c = hexc(0xF5F1E8)
    return (*c, 255)

def night_haul(x, y):
    # A night highway to the horizon with lane marks and tail lights.
    c = mix(hexc(0x070B1E), hexc(0x24345E), y / 90)
    if (x * 7 + y * 13) % 97 == 0 and y < 80: c = hexc(0xE8ECFF)
    if y > 88:
        t = (y - 88) / 92
        half = 8 + t * 190
        if abs(x - 160) < half:
            c = mix(hexc(0x1A1D26), hexc(0x2C303C), t)
            if abs(x - 160) < 1 + t * 4 and int((y - 88) ** 0.8) % 6 < 3: c = hexc(0xF2D35C)
        else:
            c = mix(hexc(0x0B1A12), hexc(0x13291C), t)
    for lx, ly, r in ((140, 118, 3.2), (150, 118, 3.2), (186, 104, 2.2), (192, 104, 2.2)):
        d = math.hypot(x - lx, y - ly)
        if d < r * 3: c = mix(c, hexc(0xFF3B2E), max(0.0, 1 - d / (r * 3)) * (1.0 if d < r else 0.5))
    return (*c, 255)

def icon(size, x, y):
    # A wheel on our accent orange: the game's mark.
    cx = cy = (size - 1) / 2
    r = math.hypot(x - cx, y - cy) / (size / 2)
    if r > 1: return (0, 0, 0, 0)
    c = hexc(0xF2A516)
    if 0.5 < r < 0.8: c = hexc(0x1B1F2A)
    if r < 0.2: c = hexc(0x1B1F2A)
    ang = math.atan2(y - cy, x - cx)
    if 0.2 <= r <= 0.5 and abs(math.sin(ang * 3)) < 0.18: c = hexc(0x1B1F2A)
    edge = max(0.0, min(1.0, (1 - r) * size / 2))
    return (*c, 255 * edge)

root = os.path.join("src", "Game", "data")
png(os.path.join(root, "promo", "sandstorm-rally.png"), W, H, sandstorm_rally)
png(os.path.join(root, "promo", "canyon-drop.png"), W, H, canyon_drop)
png(os.path.join(root, "promo", "night-haul.png"), W, H, night_haul)
png(os.path.join(root, "icons", "icon_0.png"), 48, 48, lambda x, y: icon(48, x, y))
png(os.path.join(root, "icons", "icon_1.png"), 128, 128, lambda x, y: icon(128, x, y))
