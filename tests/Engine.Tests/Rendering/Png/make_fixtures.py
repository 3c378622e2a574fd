#!/usr/bin/env python3
"""Writes the small PNG files the texture tests read. Independent of the engine's own codec:
zlib and the CRC come from Python's standard library, the filters are applied here.

Every image is 6 x 5 pixels; row r (from the top) uses filter r, so one image covers all five.
Pixel (x, y), y counted from the top, has the channels given by px() below."""
import struct, zlib

W, H = 6, 5

def px(x, y):
    return ((x * 40 + y * 7) & 255, (y * 50 + x * 3) & 255, (x * y * 11) & 255, (200 - x * 10 - y * 5) & 255)

def chunk(kind, body):
    c = kind + body
    return struct.pack(">I", len(body)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

def paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc: return a
    return b if pb <= pc else c

def filtered(rows, bpp):
    out = bytearray()
    prev = bytes(len(rows[0]))
    for r, row in enumerate(rows):
        f = r % 5
        out.append(f)
        for i, v in enumerate(row):
            left = row[i - bpp] if i >= bpp else 0
            up = prev[i]
            ul = prev[i - bpp] if i >= bpp else 0
            pred = [0, left, up, (left + up) >> 1, paeth(left, up, ul)][f]
            out.append((v - pred) & 255)
        prev = row
    return bytes(out)

def png(color_type, rows, bpp, extra=b"", depth=8, interlace=0, split=False, raw=None):
    head = struct.pack(">IIBBBBB", W, H, depth, color_type, 0, 0, interlace)
    data = raw if raw is not None else zlib.compress(filtered(rows, bpp))
    idat = chunk(b"IDAT", data[:len(data) // 2]) + chunk(b"IDAT", data[len(data) // 2:]) if split else chunk(b"IDAT", data)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + extra + chunk(b"tEXt", b"Comment\x00fixture") + idat + chunk(b"IEND", b"")

def rows(fn):
    return [bytes(v for x in range(W) for v in fn(*px(x, y), x, y)) for y in range(H)]

files = {
    "gray.png": png(0, rows(lambda r, g, b, a, x, y: (r,)), 1),
    "gray_alpha.png": png(4, rows(lambda r, g, b, a, x, y: (r, a)), 2),
    "rgb.png": png(2, rows(lambda r, g, b, a, x, y: (r, g, b)), 3),
    "rgba.png": png(6, rows(lambda r, g, b, a, x, y: (r, g, b, a)), 4, split=True),
    # Palette: entry i = (i*8, 255-i*8, i*3), alpha 255-i*4 for the first 10 entries; pixel index (x + y*W) % 30.
    "palette.png": png(3, rows(lambda r, g, b, a, x, y: ((x + y * W) % 30,)), 1,
                       extra=chunk(b"PLTE", bytes(v for i in range(30) for v in (i * 8, 255 - i * 8, i * 3)))
                       + chunk(b"tRNS", bytes(255 - i * 4 for i in range(10)))),
    # RGB with a transparent colour key equal to pixel (0, 0).
    "rgb_key.png": png(2, rows(lambda r, g, b, a, x, y: (r, g, b)), 3, extra=chunk(b"tRNS", struct.pack(">HHH", *px(0, 0)[:3]))),
    "interlaced.png": png(6, rows(lambda r, g, b, a, x, y: (r, g, b, a)), 4, interlace=1),
    "depth16.png": png(2, rows(lambda r, g, b, a, x, y: (r, 0, g, 0, b, 0)), 6, depth=16),
    "bad_zlib.png": png(6, None, 4, raw=b"\x78\x9c" + bytes(range(7, 90))),
    "short_data.png": png(6, None, 4, raw=zlib.compress(filtered(rows(lambda r, g, b, a, x, y: (r, g, b, a)), 4)[:40])),
    # A zlib stream that asks for a preset dictionary (flag bit 5), which no PNG may use.
    "zlib_dict.png": png(6, None, 4, raw=b"\x78\xf9" + bytes(4) + zlib.compress(bytes(H * (W * 4 + 1)))[2:]),
    "bad_filter.png": png(0, None, 1, raw=zlib.compress(bytes([7] + [0] * W) * H)),
    "bad_index.png": png(3, None, 1, extra=chunk(b"PLTE", bytes(6)), raw=zlib.compress(bytes([0, 5] + [0] * (W - 1)) * H)),
}
# A larger image of flat runs and noise, every row Paeth-filtered, with its raw RGBA rows (top first) beside it:
# flat runs and values a step apart make the predictor's ties, where a wrong tie rule shows.
import random
rnd = random.Random(7)
NW, NH = 32, 32
noise = [bytes(v for x in range(NW) for v in ((rnd.randrange(4) * 60,) * 3 + (255,) if (x // 4 + y) % 3 else tuple(rnd.randrange(4) * 60 for _ in range(4))))
         for y in range(NH)]
def paeth_only(rows, bpp):
    out = bytearray()
    prev = bytes(len(rows[0]))
    for row in rows:
        out.append(4)
        for i, v in enumerate(row):
            left = row[i - bpp] if i >= bpp else 0
            ul = prev[i - bpp] if i >= bpp else 0
            out.append((v - paeth(left, prev[i], ul)) & 255)
        prev = row
    return bytes(out)
files["noise.png"] = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", NW, NH, 8, 6, 0, 0, 0))
                      + chunk(b"IDAT", zlib.compress(paeth_only(noise, 4))) + chunk(b"IEND", b""))
files["noise.rgba"] = b"".join(noise)

for name, data in files.items():
    with open(name, "wb") as f:
        f.write(data)
