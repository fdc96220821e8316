#!/usr/bin/env python3
"""Draws the game's icon and logo (PNG, RGBA) with the standard library only.

Usage: python3 tools/ArtGen/art.py [out_dir]   (default: src/Game/Assets/Images)
"""
import math, os, struct, sys, zlib

def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(px[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        c = struct.pack(">I", len(d)) + t + d
        return c + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    tmp = path + ".tmp"
    with open(tmp, "wb") as f:
        f.write(data)
    os.replace(tmp, path)

def clamp(v): return max(0.0, min(1.0, v))

def over(dst, src):
    sa = src[3]
    da = dst[3]
    a = sa + da * (1 - sa)
    if a <= 0: return (0, 0, 0, 0)
    return tuple((src[i] * sa + dst[i] * da * (1 - sa)) / a for i in range(3)) + (a,)

def ball(u, v, r):
    """Colour of the ball at (u, v) in ball units (centre 0, radius r) or None outside."""
    d = math.hypot(u, v)
    if d > r: return None
    edge = clamp((r - d) * 1.5)  # antialiased rim, in pixels scaled by caller
    x, y = u / r, v / r
    z = math.sqrt(max(0.0, 1 - x * x - y * y))
    light = clamp(0.35 + 0.75 * (x * -0.45 + y * -0.55 + z * 0.7))
    base = (0.98 * light + 0.1, 0.50 * light + 0.05, 0.12 * light + 0.02)
    # seams: a vertical and a horizontal great circle and two side curves
    s = 0.045
    seam = abs(x) < s or abs(y) < s or abs(math.hypot(x - 1.25, y) - 0.95) < s or abs(math.hypot(x + 1.25, y) - 0.95) < s
    if seam: base = (0.22, 0.09, 0.05)
    spec = clamp(1 - math.hypot(x + 0.38, y + 0.42) / 0.32) ** 2 * 0.55
    c = tuple(clamp(b + spec) for b in base)
    return c + (edge,)

def image(size, background):
    px = bytearray(size * size * 4)
    r = size * (0.36 if background else 0.44)
    cx = cy = size / 2
    for j in range(size):
        for i in range(size):
            x, y = i + 0.5, j + 0.5
            col = (0.0, 0.0, 0.0, 0.0)
            if background:
                # rounded square with a sky gradient
                m, rad = size * 0.04, size * 0.2
                qx = max(abs(x - cx) - (size / 2 - m - rad), 0)
                qy = max(abs(y - cy) - (size / 2 - m - rad), 0)
                inside = clamp(rad - math.hypot(qx, qy) + 0.5)
                if inside > 0:
                    t = y / size
                    col = (0.36 + 0.5 * t, 0.64 + 0.28 * t, 0.97 - 0.1 * t, inside)
            # soft shadow under the ball
            sh = clamp(1 - math.hypot((x - cx) / (r * 0.9), (y - cy - r * 1.02) / (r * 0.18)))
            if sh > 0: col = over(col, (0.05, 0.08, 0.2, sh * 0.35))
            b = ball(x - cx, y - cy, r)
            if b is not None:
                b = b[:3] + (clamp((r - math.hypot(x - cx, y - cy)) + 0.5),)
                col = over(col, b)
            k = (j * size + i) * 4
            px[k:k + 4] = bytes(int(round(clamp(c) * 255)) for c in col)
    return px

def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "Assets", "Images")
    os.makedirs(out, exist_ok=True)
    png(os.path.join(out, "icon.png"), 256, 256, image(256, True))
    png(os.path.join(out, "logo.png"), 384, 384, image(384, False))

if __name__ == "__main__":
    main()
