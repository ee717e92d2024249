#!/usr/bin/env python3
"""Draws the game's icon (a car on the road under the sky) and writes it as data/icons/terrarace.png.

Run from the repository: python3 scripts/make_icon.py. Only the standard library; the same picture every time.
"""
import struct
import zlib
from pathlib import Path

SIZE = 128


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


def lerp(a, b, t):
    return tuple(round(x + (y - x) * t) for x, y in zip(a, b))


def inside_rounded(x, y, radius):
    cx = min(max(x, radius), SIZE - 1 - radius)
    cy = min(max(y, radius), SIZE - 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def pixel(x, y):
    if not inside_rounded(x, y, 22):
        return (0, 0, 0, 0)
    horizon = 58
    if y < horizon:
        colour = lerp(hex_rgb("#4FA8F5"), hex_rgb("#C4E8FF"), y / horizon)
        # The sun, top right.
        if (x - 96) ** 2 + (y - 26) ** 2 <= 11 ** 2:
            colour = hex_rgb("#FFD23F")
    else:
        colour = hex_rgb("#5CBF4A") if (y // 6) % 2 == 0 else hex_rgb("#52B043")
        # The road narrows to the horizon.
        t = (y - horizon) / (SIZE - horizon)
        half = 6 + t * 46
        if abs(x - 64) <= half:
            colour = hex_rgb("#4A505C")
            if abs(x - 64) >= half - 3:
                colour = hex_rgb("#E8463A") if (y // 5) % 2 == 0 else hex_rgb("#FFFFFF")
            elif abs(x - 64) <= 1 + t * 2 and (y // 7) % 2 == 0:
                colour = hex_rgb("#FFFFFF")
    # The car, from behind: body, cabin with its rear window, wheels and lights.
    if 36 <= x <= 92 and 84 <= y <= 104:
        colour = hex_rgb("#E53935")
        if 40 <= x <= 48 and 88 <= y <= 93 or 80 <= x <= 88 and 88 <= y <= 93:
            colour = hex_rgb("#FFB21F")
    if 46 <= x <= 82 and 68 <= y < 84:
        colour = hex_rgb("#C62828")
        if 50 <= x <= 78 and 71 <= y <= 81:
            colour = hex_rgb("#BFE3FF")
    for wx in (42, 86):
        if abs(x - wx) <= 6 and 100 <= y <= 112:
            colour = hex_rgb("#1D2433")
    return (*colour, 255)


def png(width, height, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + bytes(v for p in row for v in p) for row in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    out = Path(__file__).resolve().parent.parent / "data" / "icons" / "terrarace.png"
    out.parent.mkdir(parents=True, exist_ok=True)
    out.write_bytes(png(SIZE, SIZE, rows))
    print(f"wrote {out}")


if __name__ == "__main__":
    main()
