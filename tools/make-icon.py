#!/usr/bin/env python3
"""Draws the game's icon (a cannon firing an orange ball against the sky, in the game's palette) and writes it as
PNGs of 16 to 512 px into src/BallSiege/Content/icons/, an .ico (Windows) and an .icns (macOS) into packaging/.
Standard library only: every pixel is the coverage of a few shapes given as signed distances."""
import math, os, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
SIZES = [16, 32, 48, 64, 128, 256, 512]

def hexc(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))

SKY_TOP, SKY_LOW = hexc("#8FD3FF"), hexc("#E8F7FF")
INK, ORANGE, TRACK, WATER = hexc("#1B1F2A"), hexc("#FF8A1F"), hexc("#D9DDE3"), hexc("#3BA7F0")

# Shapes in a 1 x 1 square, y down. Each returns the signed distance (negative inside).
def rounded_box(px, py, cx, cy, hw, hh, r):
    qx, qy = abs(px - cx) - hw + r, abs(py - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r

def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r

def barrel(px, py):
    # A rounded bar from the wheel up to the right, 38 degrees above the ground.
    a = math.radians(-38)
    cx, cy = 0.40, 0.63
    dx, dy = px - cx, py - cy
    u = dx * math.cos(a) + dy * math.sin(a)
    v = -dx * math.sin(a) + dy * math.cos(a)
    return rounded_box(u, v, 0.05, 0, 0.2, 0.085, 0.05)

def pixel(px, py, aa):
    def cov(d):
        return min(1.0, max(0.0, 0.5 - d / aa))
    t = min(1.0, max(0.0, (py - 0.1) / 0.8))
    col = [SKY_TOP[i] + (SKY_LOW[i] - SKY_TOP[i]) * t for i in range(3)]
    layers = []
    # Water and the grey track at the foot.
    layers.append((WATER, cov(-(py - 0.80))))
    layers.append((TRACK, cov(max(-(py - 0.80), abs(px - 0.5) - 0.42 + (py - 0.8) * 0.6))))
    # The ball in flight (ink rim, orange inside, a light spot) and a small one ahead of it.
    for (bx, by, br) in ((0.72, 0.31, 0.125), (0.86, 0.165, 0.05)):
        layers.append((INK, cov(circle(px, py, bx, by, br + 0.02))))
        layers.append((ORANGE, cov(circle(px, py, bx, by, br))))
    layers.append(((255, 214, 170), cov(circle(px, py, 0.685, 0.27, 0.035))))
    # The cannon: barrel and wheel in ink, the wheel's hub orange.
    layers.append((INK, cov(barrel(px, py))))
    layers.append((INK, cov(circle(px, py, 0.36, 0.70, 0.13))))
    layers.append((ORANGE, cov(circle(px, py, 0.36, 0.70, 0.045))))
    for c, a in layers:
        if a > 0:
            col = [col[i] + (c[i] - col[i]) * a for i in range(3)]
    # The rounded square of the icon, with a thin ink border.
    outer = rounded_box(px, py, 0.5, 0.5, 0.48, 0.48, 0.2)
    border = cov(outer + max(0.014, aa))
    col = [INK[i] + (col[i] - INK[i]) * border for i in range(3)]
    return col, cov(outer)

def render(size):
    rows = []
    aa = 1.0 / size
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            (r, g, b), a = pixel((x + 0.5) / size, (y + 0.5) / size, aa)
            row += bytes((round(r), round(g), round(b), round(255 * a)))
        rows.append(bytes(row))
    return rows

def png(size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

def ico(pngs):
    entries = [(s, pngs[s]) for s in (16, 32, 48, 64, 128, 256)]
    head = struct.pack("<HHH", 0, 1, len(entries))
    offset = 6 + 16 * len(entries)
    table, data = b"", b""
    for s, p in entries:
        table += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(p), offset + len(data))
        data += p
    return head + table + data

def icns(pngs):
    body = b""
    for kind, s in ((b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
        body += kind + struct.pack(">I", 8 + len(pngs[s])) + pngs[s]
    return b"icns" + struct.pack(">I", 8 + len(body)) + body

def main():
    icons = os.path.join(ROOT, "src", "BallSiege", "Content", "icons")
    os.makedirs(icons, exist_ok=True)
    pngs = {s: png(s, render(s)) for s in SIZES}
    for s, p in pngs.items():
        with open(os.path.join(icons, f"ballsiege-{s}.png"), "wb") as f:
            f.write(p)
    with open(os.path.join(ROOT, "packaging", "ballsiege.ico"), "wb") as f:
        f.write(ico(pngs))
    with open(os.path.join(ROOT, "packaging", "ballsiege.icns"), "wb") as f:
        f.write(icns(pngs))

if __name__ == "__main__":
    main()
