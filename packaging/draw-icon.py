#!/usr/bin/env python3
"""Draws Dustline's application icon from shapes (no libraries) and writes it as
PNG (Linux), ICNS (macOS) and ICO (Windows) into the folder named on the command line.

Usage: python3 packaging/draw-icon.py OUT_DIR
"""
import math, os, struct, sys, zlib

def png_bytes(size, pixel):
    rows = bytearray()
    for y in range(size):
        rows.append(0)
        for x in range(size):
            rows += bytes(max(0, min(255, int(round(c)))) for c in pixel(x / size, y / size, size))
    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b""))

def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return [a[i] + (b[i] - a[i]) * t for i in range(3)]

def cover(d, px):
    """Share of a pixel inside a shape whose signed distance (in icon units) is d."""
    return max(0.0, min(1.0, 0.5 - d * px))

def icon(u, v, size):
    px = size  # icon units per pixel
    # Rounded square
    q = max(abs(u - 0.5) - 0.40, 0), max(abs(v - 0.5) - 0.40, 0)
    box = math.hypot(*q) - 0.08
    if box > 0.02:
        return (0, 0, 0, 0)
    sky = mix((255, 170, 70), (120, 40, 90), (0.62 - v) / 0.55)
    col = sky
    # Sun
    sun = math.hypot(u - 0.66, v - 0.36) - 0.16
    col = mix(col, (255, 226, 140), cover(sun, px))
    # Far dune and near dune
    far = v - (0.64 - 0.05 * math.sin(u * 6.0 + 1.2))
    col = mix(col, (196, 120, 70), cover(-far, px))
    near = v - (0.72 + 0.06 * math.sin(u * 4.0 - 0.6))
    col = mix(col, (232, 168, 92), cover(-near, px))
    # A motorbike in the air over the dunes, its rider leaning over the bars
    def seg(ax, ay, bx, by, w):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
        return math.hypot(u - ax - t * dx, v - ay - t * dy) - w
    for cx, cy in ((0.31, 0.58), (0.66, 0.56)):
        r = math.hypot(u - cx, v - cy)
        col = mix(col, (24, 24, 30), cover(abs(r - 0.075) - 0.03, px))
        col = mix(col, (200, 200, 210), cover(r - 0.022, px))
    col = mix(col, (60, 62, 72), cover(min(seg(0.31, 0.58, 0.46, 0.50, 0.016), seg(0.66, 0.56, 0.59, 0.38, 0.015)), px))
    body = min(seg(0.40, 0.45, 0.58, 0.43, 0.038), seg(0.30, 0.44, 0.42, 0.45, 0.02), seg(0.44, 0.50, 0.55, 0.49, 0.03))
    col = mix(col, (238, 92, 38), cover(body, px))
    col = mix(col, (30, 34, 46), cover(min(seg(0.44, 0.38, 0.55, 0.31, 0.03), seg(0.55, 0.31, 0.60, 0.37, 0.014),
                                            seg(0.44, 0.40, 0.50, 0.47, 0.022)), px))
    helmet = math.hypot(u - 0.57, v - 0.25) - 0.045
    col = mix(col, (245, 245, 250), cover(helmet, px))
    col = mix(col, (40, 60, 90), cover(max(helmet + 0.012, -(u - 0.575)), px))
    return (col[0], col[1], col[2], 255 * cover(box, px))

def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "."
    os.makedirs(out, exist_ok=True)
    pngs = {s: png_bytes(s, icon) for s in (32, 128, 256, 512)}
    with open(os.path.join(out, "dustline.png"), "wb") as f:
        f.write(pngs[256])
    # ICNS: PNG entries by size (ic07 128, ic08 256, ic09 512).
    body = b"".join(t + struct.pack(">I", len(pngs[s]) + 8) + pngs[s] for t, s in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512)))
    with open(os.path.join(out, "dustline.icns"), "wb") as f:
        f.write(b"icns" + struct.pack(">I", len(body) + 8) + body)
    # ICO: PNG entries (32 and 256; 0 in the size bytes means 256).
    entries, data, offset = b"", b"", 6 + 16 * 2
    for s in (32, 256):
        b = pngs[s]
        entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(b), offset)
        data += b
        offset += len(b)
    with open(os.path.join(out, "dustline.ico"), "wb") as f:
        f.write(struct.pack("<HHH", 0, 1, 2) + entries + data)

main()
