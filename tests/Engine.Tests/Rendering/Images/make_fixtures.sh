#!/bin/sh
# Writes the small images of other formats the texture tests read, from the PNG fixtures beside
# them in ../Png (same 6 x 5 pixels), with ImageMagick. Run once; the bytes are committed.
set -e
cd "$(dirname "$0")"
convert ../Png/rgb.png -quality 95 -sampling-factor 1x1 -strip rgb.jpg
convert ../Png/gray.png -quality 95 -strip gray.jpg
convert ../Png/rgb.png -strip bmp3:rgb.bmp
convert ../Png/rgb.png -strip rgb.gif
convert ../Png/rgba.png -interlace PNG -strip png32:adam7.png
# A JPG cut off in the middle of its pixel data.
head -c 250 rgb.jpg > truncated.jpg
# TGA keeps its rows bottom first unless the header says otherwise; ImageMagick writes the rows
# the other way from what its header says, so these two are written by hand, one of each order.
python3 - <<'PY'
import struct
W, H = 6, 5
def px(x, y):  # y from the top, as in ../Png/make_fixtures.py
    return ((x * 40 + y * 7) & 255, (y * 50 + x * 3) & 255, (x * y * 11) & 255, (200 - x * 10 - y * 5) & 255)
def tga(top_first):
    head = struct.pack("<BBBHHBHHHHBB", 0, 0, 2, 0, 0, 0, 0, 0, W, H, 32, 8 | (0x20 if top_first else 0))
    rows = range(H) if top_first else range(H - 1, -1, -1)
    return head + bytes(v for y in rows for x in range(W) for v in (lambda r, g, b, a: (b, g, r, a))(*px(x, y)))
open("rgba_bottom_up.tga", "wb").write(tga(False))
open("rgba_top_down.tga", "wb").write(tga(True))
PY
