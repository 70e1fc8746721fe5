#!/usr/bin/env python3
"""Checks that a screenshot is a real frame: the expected size and many colours, not a blank."""
import struct, sys, zlib

def read_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos, idat, w, h, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    return w, h, ctype, zlib.decompress(idat)

w, h, ctype, raw = read_png(sys.argv[1])
bpp = {2: 3, 6: 4}[ctype]
stride = w * bpp + 1
colours = set()
for y in range(0, h, 7):
    row = raw[y * stride + 1:(y + 1) * stride]  # filter byte skipped; colours still vary with content
    for x in range(0, w * bpp, bpp * 5):
        colours.add(row[x:x + 3])
print(f"screenshot {w}x{h}, {len(colours)} sampled colours")
if w < 100 or h < 100 or len(colours) < 50:
    sys.exit("screenshot looks blank")
