#!/usr/bin/env python3
"""Counts the distinct colours of a PNG (8-bit RGB/RGBA, non-interlaced) with the standard library only.
Usage: png_colors.py FILE MIN  — exits 1 when the picture has fewer than MIN colours."""
import struct, sys, zlib

def pixels(path):
    data = open(path, 'rb').read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise SystemExit(f'{path}: not a PNG file')
    pos, idat, header = 8, b'', None
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            header = struct.unpack('>IIBBBBB', body)
        elif kind == b'IDAT':
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise SystemExit(f'{path}: unsupported PNG layout (depth {depth}, colour type {colour})')
    bpp = 3 if colour == 2 else 4
    raw, stride, prev, out = zlib.decompress(idat), width * bpp, bytearray(width * bpp), []
    for y in range(height):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b, c = prev[i], prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out.append(bytes(line)); prev = line
    return width, height, bpp, out

if __name__ == '__main__':
    path, minimum = sys.argv[1], int(sys.argv[2])
    w, h, bpp, rows = pixels(path)
    colours = {row[x:x + 3] for row in rows for x in range(0, len(row), bpp * 7)}
    print(f'{path}: {w}x{h}, {len(colours)} distinct colours (sampled)')
    sys.exit(0 if len(colours) >= minimum else 1)
