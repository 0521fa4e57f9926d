"""The five surfers, "Role0" to "Role4", each an armature of the game's bones and one skin weighted to it:
the feet stay with "Bip001" (they stand on the board), the hips go with "Bip001 Pelvis" and the legs
between bend from one to the other; the torso follows "Bip001 Spine", the head and hat "Bip001 Head", and
each arm its upper-arm bone, shading into the shoulder. Proportions follow each surfer's height and build
as the game's rig does."""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import lib  # noqa: E402
from lib import Geo, Matrix, Vector, material  # noqa: E402

RIDE_HEIGHT = 0.3
FIGURE_SCALE = 1.22

# name, skin, shirt, shorts, hair, height, build, hat, accent (the colour the follow camera sees on the back)
LOOKS = [
    ("Kai", 0xe0ac69, 0xff5a36, 0x1e3a8a, 0x2b1b0e, 1.00, 1.00, 0, 0xffffff),
    ("Mele", 0xf1c27d, 0xffd23f, 0x0f766e, 0x7c2d12, 0.94, 0.90, 1, 0xfff1b5),
    ("Tane", 0x8d5524, 0x22c55e, 0x111827, 0x0b0b0b, 1.06, 1.12, 2, 0xdc2626),
    ("Nalu", 0xffdbac, 0xa855f7, 0xf472b6, 0xfacc15, 0.98, 0.95, 3, 0xfacc15),
    ("Koa", 0xc68642, 0x0ea5e9, 0xf97316, 0xe5e7eb, 1.03, 1.05, 4, 0x1d4ed8),
]

# In the skeleton's rest pose an arm bone is rolled 60 degrees; the arm is modelled hanging down and a
# little out from the shoulder in that pose, so the riding clips swing it about a natural stance.
ARM_OUT = 22.0


def to_root(geo):
    """Parts are drawn in the skeleton's own space ("Bip001": a touch larger than life, lifted to ride height)."""
    geo.transform(Matrix.Translation((0, RIDE_HEIGHT, 0)) @ lib.scale(FIGURE_SCALE))


BIP, PROP, PELVIS, SPINE, HEAD = "Bip001", "Bip001 Prop1", "Bip001 Pelvis", "Bip001 Spine", "Bip001 Head"
L_ARM, R_ARM = "Bip001 L UpperArm", "Bip001 R UpperArm"


def build(role):
    name, skin, shirt, shorts, hair, h, b, hat, accent = LOOKS[role]
    skin_m, shirt_m, shorts_m, hair_m = material(skin), material(shirt), material(shorts), material(hair)
    dark = material(0x1f2937)
    white = material(0xf8fafc)
    S = lambda p: Vector(p) * FIGURE_SCALE + Vector((0, RIDE_HEIGHT, 0))  # noqa: E731

    sy = 0.95 * h + 0.05  # the spine bone's height
    hy = sy + 0.78 * h - 0.005  # the middle of the head
    up = Vector((0, 0.1, 0))
    rig = lib.armature("Role%d" % role, [
        (BIP, None, S((0, 0, 0)), S((0, 0.1, 0))),
        (PROP, BIP, S((0, 0.12, 0)), S((0, 0.12, 0.3))),
        (PELVIS, BIP, S((0, 0.95 * h, 0)), S((0, 0.95 * h, 0)) + up),
        (SPINE, PELVIS, S((0, sy, 0)), S((0, sy + 0.4 * h, 0))),
        (L_ARM, SPINE, S((-0.26 * b, sy + 0.52 * h, 0)), S((-0.36 * b, sy + 0.1 * h, 0))),
        (R_ARM, SPINE, S((0.26 * b, sy + 0.52 * h, 0)), S((0.36 * b, sy + 0.1 * h, 0))),
        (HEAD, SPINE, S((0, sy + 0.78 * h, 0)), S((0, sy + 1.0 * h, 0))),
    ])

    # Hips and legs: board shorts to the knee, bent knees, feet flat on the deck (its top sits 0.1 up).
    g = Geo()
    start = g.mark()
    hip_y = 0.9 * h
    g.ellipsoid((0, hip_y, 0), (0.19 * b, 0.13 * h, 0.13 * b), shorts_m, 16, 10)
    for side, stagger in ((-1, 0.06), (1, -0.06)):
        hip = Vector((side * 0.1 * b, hip_y - 0.03, stagger * 0.3))
        knee = Vector((side * 0.14 * b, 0.5 * h, stagger + 0.07))
        ankle = Vector((side * 0.15 * b, 0.17, stagger))
        mid = hip.lerp(knee, 0.78)
        g.limb(hip, mid, 0.1 * b, 0.088 * b, shorts_m, 12)
        # The shorts' hem: a slightly wider ring where the leg comes out.
        g.ellipsoid(mid, (0.092 * b, 0.018, 0.092 * b), shorts_m, 12, 6, lib.align_z(knee - hip) @ lib.rot_x(90))
        g.limb(mid, knee, 0.074 * b, 0.068 * b, skin_m, 10)
        g.limb(knee, ankle, 0.068 * b, 0.05 * b, skin_m, 10)
        g.ellipsoid((ankle.x, 0.14, ankle.z + 0.05), (0.062, 0.042, 0.13), skin_m, 10, 6)

    # The feet stand on the board and the hips ride with the pelvis: a crouch or a lean bends the legs
    # between them rather than pushing the feet through the deck.
    def legs(co):
        t = lib.ramp(co.y, 0.24, hip_y - 0.06)
        return ((PELVIS, t), (BIP, 1 - t))
    g.weigh(start, legs)
    to_root(g)
    lib.skinned_mesh("Legs%d" % role, rig, g)

    # Torso: a tapered chest over a narrower waist, the shirt's accent panel across the back.
    g = Geo()
    start = g.mark()
    # One smooth trunk from the waist to the shoulders, lofted through elliptic sections, with a band of
    # the surfer's own accent round the chest (what the follow camera sees).
    trunk = [(0.98, 0.165, 0.118), (1.08, 0.172, 0.122), (1.2, 0.195, 0.132), (1.3, 0.215, 0.14), (1.34, 0.222, 0.142),
             (1.39, 0.226, 0.142), (1.45, 0.22, 0.134), (1.51, 0.19, 0.118), (1.56, 0.13, 0.092), (1.585, 0.06, 0.05)]
    rings = []
    for y, rx, rz in trunk:
        rings.append([(math.sin(j / 20 * math.tau) * rx * b, y * h, math.cos(j / 20 * math.tau) * rz * b) for j in range(20)])
    band_m = material(accent)
    g.loft(rings, lambda i, j: band_m if i == 4 else shirt_m)
    import bmesh
    bmesh.ops.recalc_face_normals(g.bm, faces=list(g.bm.faces))
    for side in (-1, 1):
        g.ellipsoid((side * 0.2 * b, 1.46 * h, 0), (0.088 * b, 0.085, 0.09 * b), shirt_m, 12, 8)
    g.limb((0, 1.48 * h, 0), (0, hy - 0.06, 0.01), 0.075, 0.068, skin_m, 10, caps=False)

    # The waist shades from the pelvis into the spine, the shoulders into the arms, the neck into the head.
    def torso(co):
        waist = lib.ramp(co.y, 0.98 * h, 1.12 * h)
        # Only a little: an arm thrown right up (the share card's pose) would drag more of the chest into a crease.
        shoulder = lib.ramp(abs(co.x), 0.13 * b, 0.25 * b) * lib.ramp(co.y, 1.34 * h, 1.46 * h) * 0.35
        neck = lib.ramp(co.y, 1.54 * h, hy - 0.07) if abs(co.x) < 0.1 else 0.0
        body = 1 - shoulder - neck
        return ((PELVIS, body * (1 - waist)), (SPINE, body * waist), (L_ARM if co.x < 0 else R_ARM, shoulder), (HEAD, neck))
    g.weigh(start, torso)
    to_root(g)
    lib.skinned_mesh("Torso%d" % role, rig, g)

    # Arms, from the shoulder: a sleeve, then the bare arm bent a little at the elbow, and a hand.
    for side, bone in ((-1, L_ARM), (1, R_ARM)):
        g = Geo()
        start = g.mark()
        shoulder = Vector((side * 0.23 * b, 1.49 * h, 0))
        a = math.radians(ARM_OUT)
        down = Vector((side * math.sin(a), -math.cos(a), 0.06)).normalized()
        elbow = shoulder + down * 0.27 * h
        fore = Vector((side * math.sin(a) * 0.7, -math.cos(a), 0.35)).normalized()
        wrist = elbow + fore * 0.25 * h
        sleeve = shoulder.lerp(elbow, 0.55)
        g.limb(shoulder, sleeve, 0.088 * b, 0.082 * b, shirt_m, 12)
        g.limb(sleeve, elbow, 0.064 * b, 0.058 * b, skin_m, 10)
        g.limb(elbow, wrist, 0.058 * b, 0.046 * b, skin_m, 10)
        g.ellipsoid(wrist + fore * 0.055, (0.045, 0.065, 0.055), skin_m, 10, 6, lib.align_z(fore) @ lib.rot_x(90))

        # The top of the sleeve keeps a little of the chest, so a raised arm does not tear the shoulder open.
        def arm(co, shoulder=shoulder, down=down, bone=bone):
            t = 0.7 + 0.3 * lib.ramp((co - shoulder).dot(down), -0.02, 0.08)
            return ((bone, t), (SPINE, 1 - t))
        g.weigh(start, arm)
        to_root(g)
        lib.skinned_mesh(("ArmL%d" if side < 0 else "ArmR%d") % role, rig, g)

    # Head: face towards the direction of travel (+z), hair over the top and the back.
    g = Geo()
    start = g.mark()
    g.ellipsoid((0, hy, 0.005), (0.105, 0.128, 0.112), skin_m, 18, 12)
    g.ellipsoid((0, hy - 0.01, 0.105), (0.02, 0.03, 0.022), skin_m, 8, 6)  # nose
    for side in (-1, 1):
        g.ellipsoid((side * 0.105, hy - 0.005, -0.005), (0.02, 0.035, 0.025), skin_m, 8, 6)  # ears
        g.ellipsoid((side * 0.04, hy + 0.025, 0.098), (0.014, 0.018, 0.01), dark, 8, 6)  # eyes
    g.ellipsoid((0, hy + 0.03, -0.018), (0.114, 0.112, 0.118), hair_m, 18, 12)
    hat_m = material(accent)
    if hat == 0:
        # Sunglasses, a bar across the eyes with two rounded lenses.
        for side in (-1, 1):
            g.ellipsoid((side * 0.042, hy + 0.025, 0.105), (0.036, 0.024, 0.012), dark, 12, 6)
        g.box((0, hy + 0.035, 0.108), (0.12, 0.012, 0.01), dark)
    elif hat == 1:
        # A straw sun hat with a wide, gently drooping brim and a band.
        g.cylinder((0, hy + 0.1, 0), 0.27, 0.02, hat_m, 28, r2=0.25)
        g.ellipsoid((0, hy + 0.13, -0.01), (0.12, 0.075, 0.125), hat_m, 18, 10)
        g.cylinder((0, hy + 0.125, -0.01), 0.123, 0.03, material(0xb45309), 24)
    elif hat == 2:
        # A red bandana tied round the head, its two tails flying behind.
        g.cylinder((0, hy + 0.06, -0.012), 0.118, 0.05, hat_m, 24)
        for t in (-1, 1):
            g.limb((t * 0.02, hy + 0.06, -0.12), (t * 0.06, hy + 0.02, -0.26), 0.022, 0.01, hat_m, 8)
    elif hat == 3:
        # A tall top knot.
        g.ellipsoid((0, hy + 0.17, -0.03), (0.06, 0.07, 0.06), hair_m, 14, 9)
        g.cylinder((0, hy + 0.12, -0.025), 0.035, 0.025, hat_m, 14)
    else:
        # A cap worn backwards: the crown and the peak over the neck.
        g.ellipsoid((0, hy + 0.055, -0.01), (0.12, 0.085, 0.125), hat_m, 18, 10)
        g.box((0, hy + 0.045, -0.17), (0.15, 0.015, 0.11), hat_m, 0.005)
        g.ellipsoid((0, hy + 0.14, -0.01), (0.015, 0.01, 0.015), white, 8, 5)
    # A touch large, as in a cartoon: the head reads from the follow camera.
    g.transform(Matrix.Translation((0, hy - 0.12, 0)) @ lib.scale(1.22) @ Matrix.Translation((0, -(hy - 0.12), 0)))
    g.weigh(start, lambda co: ((HEAD, 1.0),))
    to_root(g)
    lib.skinned_mesh("Head%d" % role, rig, g)


lib.reset()
for r in range(len(LOOKS)):
    build(r)
lib.export(lib.out_path())
