#!/usr/bin/env python3
"""Measures screenshots for the look notes (docs/looks.md): the mean grey of a frame, the contrast
of the flight path's dashes and border against the ground around them, the contrast of the enemies'
cloth against the ground, and a red-green (deuteranopia) simulation of a frame.

    tools/measure_screens.py grey SHOT.png...
    tools/measure_screens.py path SHOT.png CORE_HEX EDGE_HEX
    tools/measure_screens.py enemies SHOT.png
    tools/measure_screens.py deutan SHOT.png OUT.png

Contrast is the WCAG ratio (L1 + 0.05) / (L2 + 0.05) of relative luminances. Needs ImageMagick.
"""
import subprocess
import sys


def load(path):
    data = subprocess.run(["convert", path, "-alpha", "off", "ppm:-"], check=True, capture_output=True).stdout
    # P6\nW H\n255\n
    parts = data.split(b"\n", 3)
    w, h = (int(v) for v in parts[1].split())
    raw = parts[3]
    px = [(raw[i], raw[i + 1], raw[i + 2]) for i in range(0, w * h * 3, 3)]
    return w, h, px


def lin(c):
    c /= 255.0
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def lum(p):
    r, g, b = p
    return 0.2126 * lin(r) + 0.7152 * lin(g) + 0.0722 * lin(b)


def ratio(a, b):
    hi, lo = max(a, b), min(a, b)
    return (hi + 0.05) / (lo + 0.05)


def median(values):
    values = sorted(values)
    return values[len(values) // 2] if values else float("nan")


def hex_rgb(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def near(p, q, tol):
    return abs(p[0] - q[0]) + abs(p[1] - q[1]) + abs(p[2] - q[2]) <= tol


def hud_free(x, y, w, h):
    # The HUD's corners and top strip are not the field.
    return 0.2 * h < y < 0.82 * h and not (x < 0.33 * w and y > 0.5 * h) and not (x > 0.8 * w and y > 0.6 * h)


def grey(paths):
    for path in paths:
        w, h, px = load(path)
        print(f"{path}: mean grey {sum((r + g + b) / 3 for r, g, b in px) / len(px) / 255:.2f}")


def field(x, y, w, h):
    # The field between the top bar and the castle's wall-walk, where the path runs.
    return 0.15 * h < y < 0.6 * h and 0.2 * w < x < 0.8 * w


def path_contrast(path, core_hex, edge_hex):
    w, h, px = load(path)
    hud_free = field
    core, edge = hex_rgb(core_hex), hex_rgb(edge_hex)
    is_core = [near(p, core, 60) and hud_free(i % w, i // w, w, h) for i, p in enumerate(px)]
    is_edge = [near(p, edge, 45) and hud_free(i % w, i // w, w, h) for i, p in enumerate(px)]
    marked = [a or b for a, b in zip(is_core, is_edge)]
    ground = []
    reach = 10
    for i, m in enumerate(marked):
        if not m:
            continue
        x, y = i % w, i // w
        for dx, dy in ((reach, 0), (-reach, 0), (0, reach), (0, -reach)):
            xx, yy = x + dx, y + dy
            if 0 <= xx < w and 0 <= yy < h and not marked[yy * w + xx] and hud_free(xx, yy, w, h):
                ground.append(lum(px[yy * w + xx]))
    lc = median([lum(p) for p, c in zip(px, is_core) if c])
    le = median([lum(p) for p, c in zip(px, is_edge) if c])
    lg = median(ground)
    print(f"{path}: dashes {sum(is_core)} px, border {sum(is_edge)} px; dashes/ground {ratio(lc, lg):.1f}:1, border/ground {ratio(le, lg):.1f}:1")


def enemies(path):
    w, h, px = load(path)
    red = [p for i, p in enumerate(px) if p[0] > 1.7 * p[1] and p[0] > 1.7 * p[2] and p[0] > 50 and hud_free(i % w, i // w, w, h)]
    field = [lum(p) for i, p in enumerate(px) if hud_free(i % w, i // w, w, h)]
    lr, lg = median([lum(p) for p in red]), median(field)
    print(f"{path}: enemy cloth {len(red)} px, cloth/ground {ratio(lr, lg):.1f}:1 (cloth {lr:.3f}, ground {lg:.3f})")


def deutan(path, out):
    # Vienot, Brettel and Mollon (1999) deuteranopia, applied to the whole frame.
    subprocess.run(["convert", path, "-colorspace", "RGB", "-color-matrix",
                    "0.29275 0.70725 0 0.29275 0.70725 0 -0.02234 0.02234 1",
                    "-colorspace", "sRGB", out], check=True)


if __name__ == "__main__":
    command, args = sys.argv[1], sys.argv[2:]
    {"grey": lambda: grey(args), "path": lambda: path_contrast(*args), "enemies": lambda: enemies(*args), "deutan": lambda: deutan(*args)}[command]()
