"""The obstacles that the sea throws at the surfer: ten rocks ("Rock0" to "Rock9"), the shark and the octopus
(their bodies on "Bip001"), the gull and the bomber ("Bird", "BombBird": armatures of "Bip001" with the
wings "WingL" and "WingR", one skin over body and wings), the treasure chest and the ramp. Each faces the
rider (-z). The white water at their feet, and the bomb, stay the game's own."""

import math
import os
import sys

import bmesh

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import lib  # noqa: E402
from lib import Geo, Matrix, Vector, material  # noqa: E402

ROCK_DARK, ROCK_LIGHT, MOSS = 0x5b6270, 0x8a93a3, 0x5f8f4e


def rock_lump(g, center, size, seed, mat, top_mat=None, top_from=0.7, low_mat=None, subdivisions=2, bump=0.22):
    """A boulder: an icosphere with its corners pushed in and out, its foot flattened at the waterline."""
    before = set(g.bm.faces)
    bmesh.ops.create_icosphere(g.bm, subdivisions=subdivisions, radius=0.5, matrix=Matrix.Identity(4))
    new = [f for f in g.bm.faces if f not in before]
    r = lib.rng(seed)
    verts = sorted({v for f in new for v in f.verts}, key=lambda v: (round(v.co.x, 5), round(v.co.y, 5), round(v.co.z, 5)))
    for v in verts:
        k = 1.0 - bump / 2 + r.random() * bump
        p = v.co * k
        if p.y < -0.12:
            p.y = -0.12 - (p.y + 0.12) * 0.15
        v.co = Vector((center[0] + p.x * size[0], center[1] + p.y * size[1], center[2] + p.z * size[2]))
    g.bm.normal_update()
    slot = g._slot(mat)
    top = center[1] + size[1] * 0.5 * top_from
    for f in new:
        c = f.calc_center_median()
        f.material_index = slot
        if top_mat is not None and c.y > top and f.normal.y > 0.35:
            f.material_index = g._slot(top_mat)
        if low_mat is not None and c.y < center[1] - size[1] * 0.04:
            f.material_index = g._slot(low_mat)
    return new


def rock(v):
    g = Geo()
    if v == 0:
        # The big round boulder: smooth and dark, paler where the sun and the gulls have bleached it.
        rock_lump(g, (0, 0.75, 0), (2.6, 2.3, 2.5), 101, material(ROCK_DARK), material(ROCK_LIGHT), 0.45, subdivisions=3, bump=0.12)
    else:
        w = 1.6 + (v % 3) * 0.35
        h = 1.4 + (v % 4) * 0.45
        if v in (3, 8):
            w *= 0.8
            h *= 1.5
        if v == 5:
            w *= 1.3
            h *= 0.6
        tone = ROCK_DARK if v % 2 == 0 else ROCK_LIGHT
        other = ROCK_LIGHT if tone == ROCK_DARK else ROCK_DARK
        cap = MOSS if v >= 7 else (0xf1f5f9 if v in (3, 6) else None)
        low = MOSS if v in (2, 5) else None
        rock_lump(g, (0, h * 0.35, 0), (w, h, w * 0.9), 200 + v, material(tone), material(cap) if cap else None, 0.55, material(low) if low else None)
        if v % 3 == 1:
            rock_lump(g, (w * 0.45, 0.2, -0.3), (w * 0.5, h * 0.45, w * 0.5), 300 + v, material(other))
    root = lib.empty("Rock%d" % v, None)
    lib.mesh("Rock%d" % v, root, g, smooth_angle=50.0)


def loft_body(g, stations, colour_of, segments=16):
    """A body lofted along z: stations of (z, centre y, half width, half height); colour_of(angle) paints a face
    by where round the body it lies (0 the top, pi the belly)."""
    rings = []
    for z, cy, hw, hh in stations:
        ring = []
        for j in range(segments):
            a = j / segments * math.tau
            ring.append((math.sin(a) * hw, cy + math.cos(a) * hh, z))
        rings.append(ring)
    faces = g.loft(rings, lambda i, j: colour_of((j + 0.5) / segments * math.tau))
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    return faces


def flat_fin(g, mat, outline, x, thickness):
    """A fin in the y-z plane: the outline's points (z, y), given a small thickness across."""
    rings = [[(x - thickness / 2, y, z) for z, y in outline], [(x + thickness / 2, y, z) for z, y in outline]]
    faces = g.loft(rings, lambda i, j: mat)
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    return faces


def side_fin(g, mat, outline, y, thickness):
    """A fin in the x-z plane (a wing, a flipper): the outline's points (x, z)."""
    rings = [[(x, y - thickness / 2, z) for x, z in outline], [(x, y + thickness / 2, z) for x, z in outline]]
    faces = g.loft(rings, lambda i, j: mat)
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    return faces


def shark():
    back, side, belly = material(0x334155), material(0x64748b), material(0xf1f5f9)
    g = Geo()
    # A torpedo, nose towards the rider, riding just under the surface.
    stations = []
    for i in range(15):
        t = i / 14
        z = -1.75 + t * 3.5
        fat = math.sin(math.pi * min(1.0, t * 1.08 + 0.04)) ** 0.75
        hw = 0.05 + 0.55 * fat * (1 - 0.45 * t)
        hh = 0.05 + 0.42 * fat * (1 - 0.35 * t)
        stations.append((z, -0.2 + 0.08 * t, hw, hh))
    loft_body(g, stations, lambda a: back if (a < 1.0 or a > math.tau - 1.0) else (belly if 2.3 < a < math.tau - 2.3 else side))
    # The tall dark dorsal fin, swept back, and the tail.
    flat_fin(g, back, [(-0.35, 0.1), (0.55, 0.1), (0.75, 1.55), (0.5, 1.3), (0.2, 0.85)], 0, 0.12)
    flat_fin(g, back, [(1.45, -0.12), (1.75, -0.05), (2.3, 0.95), (2.0, 0.55), (1.9, 0.0), (2.15, -0.6), (1.75, -0.15)], 0, 0.08)
    for s in (-1, 1):
        side_fin(g, side, [(s * 0.35, -0.55), (s * 0.45, -0.1), (s * 1.05, 0.25), (s * 0.95, 0.05)], -0.38, 0.05)
    # Eyes ringed white, and a grin of teeth under the snout.
    for s in (-1, 1):
        g.ellipsoid((s * 0.31, -0.02, -1.2), (0.1, 0.1, 0.1), belly, 12, 8)
        g.ellipsoid((s * 0.35, -0.02, -1.24), (0.06, 0.07, 0.05), material(0x0b0b0b), 10, 6)
    g.ellipsoid((0, -0.36, -1.3), (0.3, 0.07, 0.2), material(0x7f1d1d), 14, 8)
    for k in range(7):
        a = (k - 3) / 3.0
        g.limb((a * 0.25, -0.3, -1.38 + abs(a) * 0.12), (a * 0.25, -0.38, -1.38 + abs(a) * 0.12), 0.028, 0.005, belly, 6, caps=False)
    root = lib.empty("Shark", None)
    body = lib.empty("Bip001", root)
    lib.mesh("Shark", body, g, smooth_angle=55.0)


def octopus():
    purple, arm, spot = material(0xc026d3), material(0xa21caf), material(0xf0abfc)
    white, black = material(0xffffff), material(0x0b0b0b)
    g = Geo()
    # The mantle: a tall round head over a skirt where the arms begin.
    loft_body_vertical(g, [(0.25, 0.55), (0.45, 0.68), (0.8, 0.78), (1.2, 0.74), (1.55, 0.6), (1.8, 0.38), (1.93, 0.12), (1.96, 0.02)], (0, 0.1), purple)
    for c, r in (((-0.4, 1.55, -0.5), 0.13), ((0.45, 1.4, -0.55), 0.1), ((0.1, 1.8, -0.32), 0.11), ((-0.6, 1.1, -0.45), 0.08), ((0.55, 1.75, 0.1), 0.1)):
        g.ellipsoid(c, (r, r, r * 0.5), spot, 10, 6, rot=lib.align_z(Vector(c) - Vector((0, 1.05, 0.1))))
    # Eight arms curling out over the water, thick at the root, each tip rolled up.
    for i in range(8):
        a = (i + 0.5) * math.tau / 8
        d = Vector((math.sin(a), 0, math.cos(a)))
        pts = []
        for k in range(8):
            t = k / 7
            reach = 0.45 + t * 1.35
            y = 0.35 - 0.4 * math.sin(t * math.pi * 0.8) + 0.35 * t ** 3
            pts.append(Vector((0, 0.1, 0.05)) + d * reach + Vector((0, y, 0)))
        for k in range(7):
            t0, t1 = k / 7, (k + 1) / 7
            g.limb(pts[k], pts[k + 1], 0.2 * (1 - t0 * 0.8), 0.2 * (1 - t1 * 0.8), arm, 8, caps=False)
        for k in range(8):
            r = 0.2 * (1 - k / 7 * 0.8)
            g.ellipsoid(pts[k], (r, r, r), arm, 8, 5)
    # Big eyes with dark pupils, looking at the rider, and the siphon.
    for s in (-1, 1):
        g.ellipsoid((s * 0.3, 1.15, -0.58), (0.2, 0.24, 0.12), white, 14, 9)
        g.ellipsoid((s * 0.31, 1.1, -0.67), (0.09, 0.12, 0.05), black, 10, 7)
    g.cylinder((0, 0.72, -0.62), 0.11, 0.2, material(0x701a75), 12, rot=lib.rot_x(90), r2=0.08)
    root = lib.empty("Octopus", None)
    body = lib.empty("Bip001", root)
    lib.mesh("Octopus", body, g, smooth_angle=60.0)


def loft_body_vertical(g, profile, center_xz, mat, segments=18):
    """A body of revolution about the vertical axis: profile of (y, radius)."""
    cx, cz = center_xz
    rings = []
    for y, r in profile:
        rings.append([(cx + math.sin(j / segments * math.tau) * r, y, cz + math.cos(j / segments * math.tau) * r) for j in range(segments)])
    faces = g.loft(rings, lambda i, j: mat)
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    return faces


def bird(bomb):
    body_c = 0x334155 if bomb else 0xf8fafc
    wing_c = 0x1e293b if bomb else 0x94a3b8
    tip_c = 0xdc2626 if bomb else 0x111827
    body_m, wing_m, tip_m = material(body_c), material(wing_c), material(tip_c)
    rig = lib.armature("BombBird" if bomb else "Bird", [
        ("Bip001", None, (0, 0, 0), (0, 0, 0.3)),
        ("WingL", "Bip001", (-0.3, 0.1, 0), (-0.8, 0.1, 0)),
        ("WingR", "Bip001", (0.3, 0.1, 0), (0.8, 0.1, 0)),
    ])
    g = Geo()
    start = g.mark()
    stations = []
    for i in range(11):
        t = i / 10
        z = -0.55 + t * 1.25
        fat = math.sin(math.pi * min(1.0, t * 1.05 + 0.03)) ** 0.6
        stations.append((z, 0.02 - 0.05 * t, 0.05 + 0.27 * fat * (1 - 0.4 * t), 0.05 + 0.24 * fat * (1 - 0.3 * t)))
    loft_body(g, stations, lambda a: body_m, 14)
    g.ellipsoid((0, 0.2, -0.6), (0.22, 0.21, 0.23), body_m, 14, 10)
    g.limb((0, 0.16, -0.78), (0, 0.1, -1.08), 0.07, 0.015, material(0xf59e0b), 10, caps=False)
    for s in (-1, 1):
        g.ellipsoid((s * 0.13, 0.28, -0.73), (0.065, 0.065, 0.05), material(0xffffff), 10, 6)
        g.ellipsoid((s * 0.145, 0.28, -0.77), (0.035, 0.04, 0.025), material(0x0b0b0b), 8, 5)
    # A forked tail.
    side_fin(g, wing_m, [(0, 0.55), (-0.2, 0.95), (0, 0.82), (0.2, 0.95)], -0.02, 0.04)
    if bomb:
        g.cylinder((0, 0.05, -0.4), 0.27, 0.1, tip_m, 16)
    g.weigh(start, lambda co: (("Bip001", 1.0),))
    lib.skinned_mesh("BirdBody", rig, g, smooth_angle=60.0)
    for s, name in ((-1, "WingL"), (1, "WingR")):
        w = Geo()
        start = w.mark()
        # A gull's wing from the shoulder: the inner half raised, the outer half swept back and down to
        # the tip, thick at the root and thin at the end; the last part in the tip colour.
        stations = [(0.15, 0.1, -0.3, 0.38, 0.12), (0.7, 0.22, -0.28, 0.38, 0.1), (1.25, 0.32, -0.18, 0.36, 0.075),
                    (1.7, 0.18, 0.0, 0.4, 0.05), (2.05, 0.02, 0.22, 0.42, 0.02)]
        rings = []
        for x, y, zf, zb, th in stations:
            rings.append([(s * x, y, zf), (s * x, y + th * 0.5, zf + (zb - zf) * 0.3), (s * x, y, zb), (s * x, y - th * 0.3, zf + (zb - zf) * 0.3)])
        faces = w.loft(rings, lambda i, j: tip_m if i >= 3 else wing_m)
        bmesh.ops.recalc_face_normals(w.bm, faces=faces)

        # The root of the wing stays with the body and the wing takes over towards the elbow, so a beat
        # bends the wing out of the body instead of swinging a board through it.
        def wing(co, name=name):
            t = lib.ramp(abs(co.x), 0.15, 0.75)
            return ((name, t), ("Bip001", 1 - t))
        w.weigh(start, wing)
        lib.skinned_mesh(name + "Mesh", rig, w, smooth_angle=70.0)


def chest():
    wood, lid, gold, dark = material(0x92400e), material(0xb45309), material(0xfacc15), material(0x451a03)
    g = Geo()
    g.box((0, 0.35, 0), (1.3, 0.7, 0.95), wood, bevel=0.05)
    # The lid: half a drum lying across.
    lid_rings = []
    for x in (-0.64, 0.64):
        lid_rings.append([(x, 0.7 + math.sin(j / 12 * math.pi) * 0.42, math.cos(j / 12 * math.pi) * 0.475) for j in range(13)])
    faces = g.loft(lid_rings, lambda i, j: lid)
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    for x in (-0.45, 0.45):
        g.box((x, 0.35, 0), (0.1, 0.72, 0.97), gold, bevel=0.015)
        band = [[(x + dx, 0.7 + math.sin(j / 12 * math.pi) * 0.44, math.cos(j / 12 * math.pi) * 0.495) for j in range(13)] for dx in (-0.05, 0.05)]
        faces = g.loft(band, lambda i, j: gold)
        bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    g.box((0, 0.72, 0.002), (1.32, 0.04, 0.97), dark)
    g.box((0, 0.62, -0.49), (0.24, 0.3, 0.05), material(0xfacc15, 0.7), bevel=0.02)
    g.ellipsoid((0, 0.58, -0.52), (0.04, 0.06, 0.02), dark, 8, 6)
    for c in ((-0.25, 0.78, -0.42), (0.22, 0.8, -0.4), (0.05, 0.79, -0.45)):
        g.cylinder(c, 0.11, 0.04, material(0xfde047, 0.8), 14, rot=lib.rot_x(-20))
    root = lib.empty("Chest", None)
    lib.mesh("Chest", root, g, smooth_angle=45.0)


def ramp():
    orange, white, yellow, dark = material(0xf97316), material(0xffffff), material(0xfacc15), material(0x111827)
    g = Geo()
    # A floating base, rounded at its edges.
    g.box((0, -0.1, 0), (3.3, 0.36, 3.7), yellow, bevel=0.1)
    # The kicker: a curved slope from the water at the front (-z) to a lip at the back, striped white.
    n = 10
    prof = [(-1.7, 0.07)]
    for k in range(n + 1):
        s = k / n
        prof.append((-1.7 + 3.4 * s, 0.1 + 1.28 * s ** 1.5))
    prof.append((1.7, 0.07))
    cuts = [-1.5, -1.1, -0.8, -0.15, 0.15, 0.8, 1.1, 1.5]
    stripes = {1, 3, 5}
    rings = [[(x, y, z) for z, y in prof] for x in cuts]

    def paint(i, j):
        on_slope = 1 <= j <= n
        return white if on_slope and i in stripes else orange
    faces = g.loft(rings, paint)
    bmesh.ops.recalc_face_normals(g.bm, faces=faces)
    g.limb((-1.52, 1.39, 1.66), (1.52, 1.39, 1.66), 0.07, 0.07, dark, 10)
    root = lib.empty("Ramp", None)
    lib.mesh("Ramp", root, g, smooth_angle=40.0)


lib.reset()
for v in range(10):
    rock(v)
shark()
octopus()
bird(False)
bird(True)
chest()
ramp()
lib.export(lib.out_path())
