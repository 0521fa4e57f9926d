"""The islands on the horizon, "Island0" to "Island5": a green hill (or a hazy far one) rising from a ring of
sand, nothing of it below the water, with a few leaning palms on the near ones. Sizes follow the game's
layout: island i is scaled by 1 + (i mod 3) * 0.35."""

import math
import os
import sys

import bmesh

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import lib  # noqa: E402
from lib import Geo, Matrix, Vector, material  # noqa: E402


def hill(g, s, seed, mat, rock_mat):
    before = set(g.bm.faces)
    bmesh.ops.create_icosphere(g.bm, subdivisions=3, radius=1.0, matrix=Matrix.Identity(4))
    new = [f for f in g.bm.faces if f not in before]
    r = lib.rng(seed)
    bumps = [(Vector((r.uniform(-1, 1), r.uniform(0.2, 1), r.uniform(-1, 1))).normalized(), r.uniform(0.08, 0.2), r.uniform(0.25, 0.5)) for _ in range(9)]
    verts = sorted({v for f in new for v in f.verts}, key=lambda v: (round(v.co.x, 5), round(v.co.y, 5), round(v.co.z, 5)))
    for v in verts:
        d = v.co.normalized()
        k = 1.0
        for c, amp, width in bumps:
            k += amp * math.exp(-((d - c).length / width) ** 2)
        p = d * k
        y = max(p.y, -0.02)
        v.co = Vector((p.x * 30 * s, 2 + y * 16 * s, p.z * 18 * s))
    g.bm.normal_update()
    for f in new:
        f.material_index = g._slot(rock_mat if f.normal.y < 0.45 and f.calc_center_median().y > 3 else mat)
    return new


def palm(g, base, lean, s, trunk_m, leaf_m):
    """A curved trunk and a crown of drooping fronds."""
    pts = []
    for k in range(6):
        t = k / 5
        pts.append(Vector(base) + Vector((lean * 4 * s * t * t, 11 * s * t, 0)))
    for k in range(5):
        g.limb(pts[k], pts[k + 1], 0.75 * s * (1 - k * 0.08), 0.75 * s * (1 - (k + 1) * 0.08), trunk_m, 8, caps=False)
    top = pts[-1]
    g.ellipsoid(top, (0.9 * s, 0.7 * s, 0.9 * s), trunk_m, 8, 5)
    for i in range(7):
        a = i / 7 * math.tau + 0.3
        d = Vector((math.sin(a), 0, math.cos(a)))
        rings = []
        for k in range(6):
            t = k / 5
            c = top + d * (t * 6.5 * s) + Vector((0, (1.2 * t - 3.2 * t * t) * s, 0))
            half = (0.2 + 1.3 * math.sin(math.pi * min(1.0, t * 1.1))) * s
            side = Vector((d.z, 0, -d.x)) * half
            rings.append([c - side, c + Vector((0, 0.18 * s, 0)), c + side, c - Vector((0, 0.12 * s, 0))])
        faces = g.loft(rings, lambda i, j: leaf_m)
        bmesh.ops.recalc_face_normals(g.bm, faces=faces)


def island(i):
    s = 1.0 + (i % 3) * 0.35
    near = i % 2 == 0
    green = material(0x3f7d4f if near else 0x7fa3b8)
    rock = material(0x6b7b6e if near else 0x8aa6b6)
    sand = material(0xf2dca2)
    g = Geo()
    hill(g, s, 40 + i, green, rock)
    # A beach: a low ring of sand round the hill's foot.
    rings = []
    for y, rx, rz in ((-0.6, 34 * s, 21 * s), (0.5, 33 * s, 20 * s), (1.1, 30 * s, 18 * s), (1.2, 1.0, 1.0)):
        rings.append([(math.sin(j / 32 * math.tau) * rx, y, math.cos(j / 32 * math.tau) * rz) for j in range(32)])
    faces = g.loft(rings, lambda a, b: sand)
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    if near:
        for p in range(3):
            palm(g, ((p - 1) * 14 * s, 1 + s * (16 - 3 * abs(p - 1)), -6), (p - 1) * 0.6 + 0.2, s, material(0x8b5a2b), material(0x2f855a))
    root = lib.empty("Island%d" % i, None)
    lib.mesh("Island%d" % i, root, g, smooth_angle=60.0)


lib.reset()
for i in range(6):
    island(i)
lib.export(lib.out_path())
