#!/usr/bin/env python3
"""Makes the window and desktop icons from the default hero's tile, scaled up without smoothing.

  tools/make_icon.py            writes src/Desktop/Icon.bmp and packaging/glimmer-vigil.png

Standard library only: the tile is a small non-interlaced PNG (palette or RGBA, 8 bits).
"""
import os, struct, sys, zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TILE = os.path.join(ROOT, "content", "sprites", "mon", "humanoids", "elves", "deep_elf_sorcerer.png")
SCALE = 4


def read_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    pos, idat, palette, alpha = 8, b"", None, None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            w, h, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            assert depth == 8 and interlace == 0 and colour in (3, 6), "only 8-bit palette or RGBA tiles"
        elif kind == b"PLTE":
            palette = [tuple(body[i:i + 3]) for i in range(0, len(body), 3)]
        elif kind == b"tRNS":
            alpha = list(body)
        elif kind == b"IDAT":
            idat += body
    raw = zlib.decompress(idat)
    bpp = 1 if colour == 3 else 4
    stride = w * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(h):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if f == 1: line[x] = (line[x] + a) & 255
            elif f == 2: line[x] = (line[x] + b) & 255
            elif f == 3: line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    pixels = []
    for line in rows:
        if colour == 3:
            pixels.append([palette[k] + ((alpha[k] if alpha and k < len(alpha) else 255),) for k in line])
        else:
            pixels.append([tuple(line[x:x + 4]) for x in range(0, stride, 4)])
    return w, h, pixels


def scaled(w, h, pixels, s):
    return w * s, h * s, [[pixels[y // s][x // s] for x in range(w * s)] for y in range(h * s)]


def write_bmp(path, w, h, pixels):
    # 32 bits with an alpha mask (BITMAPV4HEADER), bottom-up, as SDL reads it with transparency.
    body = b"".join(bytes((b, g, r, a)) for row in reversed(pixels) for (r, g, b, a) in row)
    header = struct.pack("<IiiHHIIiiII", 108, w, h, 1, 32, 3, len(body), 2835, 2835, 0, 0)
    header += struct.pack("<IIII", 0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000)
    header += b"BGRs" + b"\0" * 36 + b"\0" * 12
    offset = 14 + len(header)
    with open(path, "wb") as f:
        f.write(b"BM" + struct.pack("<IHHI", offset + len(body), 0, 0, offset) + header + body)


def write_png(path, w, h, pixels):
    raw = b"".join(b"\0" + bytes(v for p in row for v in p) for row in pixels)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    w, h, px = scaled(*read_png(TILE), SCALE)
    write_bmp(os.path.join(ROOT, "src", "Desktop", "Icon.bmp"), w, h, px)
    write_png(os.path.join(ROOT, "packaging", "glimmer-vigil.png"), w, h, px)
    print(f"icons of {w}x{h} from {os.path.relpath(TILE, ROOT)}")


if __name__ == "__main__":
    sys.exit(main())
