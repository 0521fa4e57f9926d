"""The forty boards, "Board0" to "Board39": five families of eight (shortboards, fish with a swallow tail,
longboards, guns, and wide glowing boards), each board with its own colours and deck pattern. A board is
lofted from cross-sections with a domed deck, soft rails and a slight belly, its nose and tail kicked up,
with the fins of its family. The deck lies along +z with its top 0.12 above the root, on the bone "Deck"."""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import lib  # noqa: E402
from lib import Geo, Vector, material  # noqa: E402

PALETTE = [0xf8fafc, 0xef4444, 0xf97316, 0xfacc15, 0x22c55e, 0x14b8a6, 0x0ea5e9, 0x6366f1, 0xa855f7, 0xec4899,
           0x1f2937, 0x92400e, 0x84cc16, 0x06b6d4, 0xf43f5e, 0x8b5cf6]
NEON = [0x22d3ee, 0xf0abfc, 0xa3e635, 0xfde047, 0xfb7185, 0x67e8f9, 0xc4b5fd, 0x5eead4]
SIZES = [(2.1, 0.74, 0.16), (1.9, 0.92, 0.12), (3.0, 0.82, 0.22), (2.8, 0.62, 0.15), (2.55, 1.0, 0.16)]
OUTLINES = [
    [0, 0.5, 0.1, 0.74, 0.45, 1, 0.75, 0.86, 0.92, 0.5, 1, 0.05],
    [0, 0.86, 0.15, 0.93, 0.45, 1, 0.75, 0.86, 0.92, 0.56, 1, 0.12],
    [0, 0.66, 0.1, 0.84, 0.5, 1, 0.85, 0.92, 0.96, 0.66, 1, 0.25],
    [0, 0.06, 0.14, 0.5, 0.5, 1, 0.8, 0.74, 0.95, 0.28, 1, 0.02],
    [0, 0.72, 0.1, 0.92, 0.5, 1, 0.82, 0.95, 0.95, 0.62, 1, 0.18],
]
DECK_Y = 0.12
THICK = 0.085


def family_of(board):
    return min(board // 8, 4)


def rgb(c):
    return ((c >> 16) & 255) / 255, ((c >> 8) & 255) / 255, (c & 255) / 255


def luma(c):
    r, g, b = rgb(c)
    return 0.3 * r + 0.59 * g + 0.11 * b


def contrast(a, b):
    ra, ga, ba = rgb(a)
    rb, gb, bb = rgb(b)
    return abs(luma(a) - luma(b)) + 0.3 * (abs(ra - rb) + abs(ga - gb) + abs(ba - bb)) / 3


def lerp_hex(a, b, t):
    ca, cb = rgb(a), rgb(b)
    r, g, bl = (round((x + (y - x) * t) * 255) for x, y in zip(ca, cb))
    return (r << 16) | (g << 8) | bl


def colours(board):
    """Deck, stripe and rail colours, as the game's built-in boards have them."""
    fam = family_of(board)
    deck = PALETTE[(board * 3 + fam) % len(PALETTE)]
    stripe = NEON[board % len(NEON)] if fam == 4 else PALETTE[(board * 3 + fam + 5 + board // 16) % len(PALETTE)]
    if contrast(deck, stripe) < 0.18:
        stripe = 0x1f2937 if luma(deck) > 0.5 else 0xf8fafc
    rail = 0x0f172a if fam == 4 else lerp_hex(deck, 0x000000, 0.35)
    if fam == 4:
        deck = lerp_hex(deck, 0x111827, 0.45)
    return deck, stripe, rail


def outline(fam, t):
    """Half width as a part of the widest, t from tail (0) to nose (1): a smooth curve through the family's
    points (cubic, with tangents from the neighbours), so the rail has no waves between them."""
    pts = OUTLINES[fam]
    xs, ys = pts[0::2], pts[1::2]
    n = len(xs)

    def slope(i):
        if i == 0:
            return (ys[1] - ys[0]) / (xs[1] - xs[0])
        if i == n - 1:
            return (ys[-1] - ys[-2]) / (xs[-1] - xs[-2])
        return (ys[i + 1] - ys[i - 1]) / (xs[i + 1] - xs[i - 1])

    for i in range(1, n):
        if t <= xs[i]:
            dx = xs[i] - xs[i - 1]
            k = (t - xs[i - 1]) / dx
            h00, h10, h01, h11 = 2 * k ** 3 - 3 * k ** 2 + 1, k ** 3 - 2 * k ** 2 + k, -2 * k ** 3 + 3 * k ** 2, k ** 3 - k ** 2
            return max(0.02, h00 * ys[i - 1] + h10 * dx * slope(i - 1) + h01 * ys[i] + h11 * dx * slope(i))
    return ys[-1]


def pattern(p, u, t):
    a = abs(u)
    if p == 0:
        return a < 0.1
    if p == 1:
        return 0.25 < a < 0.45 and 0.08 < t < 0.9
    if p == 2:
        return t > 0.64 or 0.56 < t < 0.6
    if p == 3:
        return t < 0.3 or a < 0.1
    if p == 4:  # three pin lines across the nose
        return any(lo < t < lo + 0.035 for lo in (0.62, 0.7, 0.78))
    if p == 5:  # bands across the middle
        return 0.22 < t < 0.78 and int(t * 9) % 2 == 0
    if p == 6:  # painted rails
        return a > 0.7
    return u > 0.0 and 0.12 < t < 0.9  # one side painted, the other bare


# Across the deck (u from -1 to 1), then round the rail and back along the bottom. The points fall on
# every edge the patterns use (0, 0.1, 0.25, 0.45, 0.7), so painted lines run straight.
TOP_U = [-0.92, -0.7, -0.45, -0.25, -0.1, 0.0, 0.1, 0.25, 0.45, 0.7, 0.92]


def section(fam, t, length, width, lift, notch):
    hw = 0.5 * width * max(0.03, outline(fam, t))
    z = (t - 0.5) * length
    nose = max(0.0, (t - 0.7) / 0.3)
    kick = max(0.0, (0.12 - t) / 0.12)
    y0 = DECK_Y + lift * nose * nose + 0.045 * kick * kick
    thick = THICK * (0.45 + 0.55 * math.sin(math.pi * min(1.0, max(0.0, t * 0.96 + 0.02))) ** 0.5)
    ring = []
    for u in TOP_U:  # the deck, domed
        ring.append((u * hw, y0 + 0.018 * (1 - u * u), z, u))
    ring.append((hw, y0 - thick * 0.35, z, 1.0))  # the right rail, rounded
    ring.append((hw * 0.9, y0 - thick * 0.85, z, 1.0))
    for u in reversed(TOP_U[2:-2]):  # the bottom, a slight belly
        ring.append((u * hw * 0.88, y0 - thick - 0.008 * (1 - u * u), z, u))
    ring.append((-hw * 0.9, y0 - thick * 0.85, z, -1.0))
    ring.append((-hw, y0 - thick * 0.35, z, -1.0))
    out = []
    for x, y, zz, u in ring:
        # The swallow tail: the middle of the tail cut back in a V.
        if notch > 0 and t < 0.2:
            zz += notch * (1 - abs(u)) * (1 - t / 0.2)
        out.append((x, y, zz))
    return out


def fin(g, mat, x, z, depth, y):
    """A thin raked fin under the tail, its base along the board."""
    base = depth * 1.3
    prof = [(z + base * 0.5, y), (z - base * 0.5, y), (z - base * 0.75, y - depth), (z - base * 0.55, y - depth * 1.02)]
    rings = []
    for side in (-0.012, 0.012):
        rings.append([(x + side, yy, zz) for zz, yy in prof])
    g.loft(rings, lambda i, j: mat)


def build(board):
    fam = family_of(board)
    length, width, lift = SIZES[fam]
    deck_c, stripe_c, rail_c = colours(board)
    glow = fam == 4
    deck_m = material(deck_c, 0.25 if glow else 0.0)
    stripe_m = material(stripe_c, 0.5 if glow else 0.0)
    rail_m = material(stripe_c, 0.8) if glow else material(rail_c)
    bottom_m = material(lerp_hex(deck_c, 0x000000, 0.2))
    notch = 0.32 if fam == 1 else 0.0
    rows = 40
    ts = [i / rows for i in range(rows + 1)]
    rings = [section(fam, t, length, width, lift, notch) for t in ts]
    n_top = len(TOP_U)

    def paint(i, j):
        tc = (ts[i] + ts[min(i + 1, rows)]) / 2
        if j < n_top - 1:
            uc = (TOP_U[j] + TOP_U[j + 1]) / 2
            return stripe_m if pattern(board % 8, uc, tc) else deck_m
        if j in (n_top - 1, n_top, n_top + 1) or j >= len(rings[0]) - 3:
            return rail_m
        return bottom_m

    g = Geo()
    faces = g.loft(rings, paint)
    import bmesh
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    tail = -length * 0.5
    fy = DECK_Y - THICK * 0.6
    fins = {0: [(0, 0.18, 0.16), (-0.2, 0.34, 0.13), (0.2, 0.34, 0.13)],
            1: [(-0.26, 0.25, 0.15), (0.26, 0.25, 0.15)],
            2: [(0, 0.3, 0.26)], 3: [(0, 0.3, 0.26)],
            4: [(-0.25, 0.25, 0.14), (0.25, 0.25, 0.14), (-0.3, 0.45, 0.12), (0.3, 0.45, 0.12)]}[fam]
    fin_m = material(stripe_c, 0.6) if glow else bottom_m
    for x, dz, depth in fins:
        before = set(g.bm.faces)
        fin(g, fin_m, x * width / 0.8 if fam != 1 else x, tail + dz, depth * 0.7, fy)
        bmesh.ops.recalc_face_normals(g.bm, faces=[f for f in g.bm.faces if f not in before])

    root = lib.empty("Board%d" % board, None)
    bip = lib.empty("Bip001", root)
    prop = lib.empty("Bip001 Prop1", bip, (0, DECK_Y, 0))
    deck = lib.empty("Deck", prop, (0, DECK_Y, 0))
    lib.mesh("Board%d" % board, deck, g, smooth_angle=60.0)


lib.reset()
for b in range(40):
    build(b)
lib.export(lib.out_path())
