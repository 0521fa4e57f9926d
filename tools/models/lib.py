"""Shared helpers for the model scripts (run inside Blender: blender -b --factory-startup -P NAME.py -- OUT.glb).

Everything is written in the game's own coordinates: y up, +z the direction of travel, +x to the right
(a left-handed world). A rigid model is a tree of empties named after the game's bones, each holding smooth
mesh parts; a figure is an armature of the game's bones with one skin weighted to them. Every mesh is
stored in the space of its model's root, so the game only has to know which bones a corner follows. Colours are given as the game's hex values and stored linear, as glTF wants."""

import math
import random
import sys

import bmesh
import bpy
from mathutils import Matrix, Vector

# The game's (x, y, z) in Blender's z-up, right-handed space: (-x, -z, y). A mirror, so faces are turned
# round after the change to keep them facing out.
TO_BLENDER = Matrix(((-1, 0, 0, 0), (0, 0, -1, 0), (0, 1, 0, 0), (0, 0, 0, 1)))


def out_path():
    argv = sys.argv
    if "--" not in argv or argv.index("--") + 1 >= len(argv):
        raise SystemExit("usage: blender -b --factory-startup -P script.py -- OUT.glb")
    return argv[argv.index("--") + 1]


def reset():
    bpy.ops.wm.read_factory_settings(use_empty=True)
    _materials.clear()


def srgb_to_linear(c):
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


_materials = {}


def material(hex_color, emission=0.0):
    """One material per colour and glow, shared by every part that uses it."""
    key = (hex_color, round(emission, 3))
    if key in _materials:
        return _materials[key]
    r, g, b = ((hex_color >> 16) & 255) / 255, ((hex_color >> 8) & 255) / 255, (hex_color & 255) / 255
    lin = (srgb_to_linear(r), srgb_to_linear(g), srgb_to_linear(b), 1.0)
    name = "c%06x" % hex_color + ("_e%03d" % int(emission * 100) if emission > 0 else "")
    m = bpy.data.materials.new(name)
    m.use_nodes = True
    bsdf = m.node_tree.nodes["Principled BSDF"]
    bsdf.inputs["Base Color"].default_value = lin
    bsdf.inputs["Roughness"].default_value = 0.7
    if emission > 0:
        bsdf.inputs["Emission"].default_value = lin
        bsdf.inputs["Emission Strength"].default_value = emission
    _materials[key] = m
    return m


class Geo:
    """Mesh parts gathered in one bmesh, in game coordinates, each face with a material."""

    def __init__(self):
        self.bm = bmesh.new()
        self.mats = []
        self.groups = []  # the bones corners are weighted to, in the order of the mesh's vertex groups
        self._weights = None

    def mark(self):
        """The corners so far, to tell the ones a part adds (see weigh)."""
        return set(self.bm.verts)

    def weigh(self, before, fn):
        """Weights the corners added since mark() gave before: fn(position) gives (bone, weight) pairs."""
        if self._weights is None:
            self._weights = self.bm.verts.layers.deform.verify()
        for v in self.bm.verts:
            if v in before:
                continue
            pairs = [(b, w) for b, w in fn(v.co) if w > 1e-4]
            total = sum(w for _, w in pairs)
            for b, w in pairs:
                if b not in self.groups:
                    self.groups.append(b)
                v[self._weights][self.groups.index(b)] = round(w / total, 4)

    def _slot(self, mat):
        if mat not in self.mats:
            self.mats.append(mat)
        return self.mats.index(mat)

    def _paint(self, before, mat):
        slot = self._slot(mat)
        new = [f for f in self.bm.faces if f not in before]
        for f in new:
            f.material_index = slot
        return new

    def ellipsoid(self, center, radii, mat, segments=14, rings=9, rot=None):
        before = set(self.bm.faces)
        m = Matrix.Translation(Vector(center)) @ (rot or Matrix.Identity(4)) @ scale(radii)
        bmesh.ops.create_uvsphere(self.bm, u_segments=segments, v_segments=rings, radius=1.0, matrix=m)
        return self._paint(before, mat)

    def limb(self, a, b, r1, r2, mat, segments=10, caps=True):
        """A tapered tube from a to b, with round ends."""
        a, b = Vector(a), Vector(b)
        d = b - a
        before = set(self.bm.faces)
        m = Matrix.Translation((a + b) / 2) @ align_z(d)
        bmesh.ops.create_cone(self.bm, cap_ends=True, segments=segments, radius1=r1, radius2=r2, depth=d.length, matrix=m)
        new = self._paint(before, mat)
        if caps:
            self.ellipsoid(a, (r1, r1, r1), mat, segments, max(5, segments // 2 + 1))
            self.ellipsoid(b, (r2, r2, r2), mat, segments, max(5, segments // 2 + 1))
        return new

    def box(self, center, size, mat, bevel=0.0, rot=None):
        before = set(self.bm.faces)
        m = Matrix.Translation(Vector(center)) @ (rot or Matrix.Identity(4)) @ scale(size)
        res = bmesh.ops.create_cube(self.bm, size=1.0, matrix=m)
        if bevel > 0:
            verts = res["verts"]
            edges = list({e for v in verts for e in v.link_edges})
            bmesh.ops.bevel(self.bm, geom=verts + edges, offset=bevel, segments=2, affect="EDGES", profile=0.5)
        return self._paint(before, mat)

    def cylinder(self, center, radius, height, mat, segments=16, rot=None, r2=None):
        before = set(self.bm.faces)
        m = Matrix.Translation(Vector(center)) @ (rot or Matrix.Identity(4)) @ Matrix.Rotation(-math.pi / 2, 4, "X")
        bmesh.ops.create_cone(self.bm, cap_ends=True, segments=segments, radius1=radius, radius2=radius if r2 is None else r2, depth=height, matrix=m)
        return self._paint(before, mat)

    def loft(self, rings, mat_of_face, closed_ends=True):
        """Joins rings of points (each a list of the same length, running round) into a tube. mat_of_face(i, j)
        picks a face's material: i the ring, j the corner of the ring."""
        bm = self.bm
        vs = [[bm.verts.new(Vector(p)) for p in ring] for ring in rings]
        n = len(rings[0])
        faces = []
        for i in range(len(rings) - 1):
            for j in range(n):
                k = (j + 1) % n
                f = bm.faces.new((vs[i][j], vs[i][k], vs[i + 1][k], vs[i + 1][j]))
                f.material_index = self._slot(mat_of_face(i, j))
                faces.append(f)
        if closed_ends:
            for ring, flip, i in ((vs[0], True, 0), (vs[-1], False, len(rings) - 2)):
                f = bm.faces.new(list(reversed(ring)) if flip else ring)
                f.material_index = self._slot(mat_of_face(i, 0))
                faces.append(f)
        return faces

    def transform(self, m, faces=None):
        verts = list(self.bm.verts) if faces is None else list({v for f in faces for v in f.verts})
        bmesh.ops.transform(self.bm, matrix=m, verts=verts)

    def displace(self, faces, fn):
        for v in {v for f in faces for v in f.verts}:
            v.co = fn(v.co)


def scale(s):
    if isinstance(s, (int, float)):
        s = (s, s, s)
    return Matrix.Diagonal((s[0], s[1], s[2], 1.0))


def align_z(d):
    """A rotation taking +z to the direction d."""
    d = Vector(d).normalized()
    return d.to_track_quat("Z", "Y").to_matrix().to_4x4()


def rot_x(deg):
    return Matrix.Rotation(math.radians(deg), 4, "X")


def rot_y(deg):
    return Matrix.Rotation(math.radians(deg), 4, "Y")


def rot_z(deg):
    return Matrix.Rotation(math.radians(deg), 4, "Z")


def empty(name, parent, position=(0, 0, 0)):
    """A bone: an empty at its rest place (in the root's space)."""
    o = bpy.data.objects.new(name, None)
    bpy.context.scene.collection.objects.link(o)
    o.empty_display_size = 0.1
    if parent is not None:
        o.parent = parent
    o.matrix_world = TO_BLENDER @ Matrix.Translation(Vector(position)) @ TO_BLENDER.inverted()
    return o


def mesh(name, parent, geo, smooth_angle=50.0):
    """The parts of geo as one smooth-shaded mesh hanging from parent, its corners kept in the root's space."""
    bm = geo.bm
    bmesh.ops.remove_doubles(bm, verts=bm.verts, dist=1e-5)
    # Hard edges are cut apart here rather than left to the mesh's auto smooth: Blender works out split
    # normals on several threads and they come out a float step apart from run to run.
    bm.normal_update()
    sharp = [e for e in bm.edges if len(e.link_faces) == 2 and e.calc_face_angle(0.0) > math.radians(smooth_angle)]
    if sharp:
        bmesh.ops.split_edges(bm, edges=sharp)
    bmesh.ops.transform(bm, matrix=TO_BLENDER, verts=bm.verts)
    bmesh.ops.reverse_faces(bm, faces=bm.faces)
    me = bpy.data.meshes.new(name)
    bm.to_mesh(me)
    bm.free()
    for m in geo.mats:
        me.materials.append(m)
    for p in me.polygons:
        p.use_smooth = True
    me.use_auto_smooth = False
    o = bpy.data.objects.new(name, me)
    bpy.context.scene.collection.objects.link(o)
    if parent is not None:
        o.parent = parent
        o.matrix_parent_inverse = parent.matrix_world.inverted()
    o.matrix_world = Matrix.Identity(4)
    return o


def ramp(x, a, b):
    """0 below a, 1 above b, smooth between: how far a corner has gone from one bone's hold to the next."""
    t = min(1.0, max(0.0, (x - a) / (b - a)))
    return t * t * (3 - 2 * t)


def armature(name, bones):
    """A skeleton of the game's bones: (name, parent or None, head, tail) each, in the game's coordinates.
    The game poses its own bones; here they only name what the skin's corners follow."""
    arm = bpy.data.armatures.new(name)
    o = bpy.data.objects.new(name, arm)
    bpy.context.scene.collection.objects.link(o)
    bpy.context.view_layer.objects.active = o
    bpy.ops.object.mode_set(mode="EDIT")
    for bone, parent, head, tail in bones:
        eb = arm.edit_bones.new(bone)
        eb.head = TO_BLENDER @ Vector(head)
        eb.tail = TO_BLENDER @ Vector(tail)
        eb.roll = 0.0
        if parent is not None:
            eb.parent = arm.edit_bones[parent]
            eb.use_connect = False
    bpy.ops.object.mode_set(mode="OBJECT")
    return o


def skinned_mesh(name, rig, geo, smooth_angle=50.0):
    """The parts of geo as one smooth mesh weighted to the bones of rig (its vertex groups are geo's bones)."""
    groups = list(geo.groups)
    o = mesh(name, None, geo, smooth_angle)
    for bone in groups:
        o.vertex_groups.new(name=bone)
    o.parent = rig
    o.matrix_world = Matrix.Identity(4)
    mod = o.modifiers.new("Skin", "ARMATURE")
    mod.object = rig
    return o


def export(path):
    """Blender's glTF exporter, then the file put in one canonical order (see canonical.py)."""
    bpy.context.view_layer.update()
    bpy.ops.export_scene.gltf(
        filepath=path, export_format="GLB", export_yup=True, export_apply=True,
        export_texcoords=False, export_normals=True, export_colors=False, export_materials="EXPORT",
        export_animations=False, export_skins=True, export_morph=False, export_extras=False,
        export_cameras=False, export_lights=False, use_selection=False)
    import canonical
    canonical.rewrite(path)


def rng(seed):
    return random.Random(seed)
