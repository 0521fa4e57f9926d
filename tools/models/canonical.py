"""Makes an exported .glb the same bytes on every run. Blender works out smooth normals on several threads,
so a normal may come out one float step apart between runs; its exporter then numbers corners, merges
equal ones, orders triangles and shares equal arrays differently. Here the normals are worked out again
in a fixed order, each primitive's corners merged where equal and numbered in sorted order, its triangles
sorted, and the binary chunk written again with one array per accessor, in accessor order. A skinned
corner's joints and weights go with it, and each skin keeps its inverse bind matrices."""

import json
import struct

import numpy as np

COMPONENT = {5121: np.uint8, 5123: np.uint16, 5125: np.uint32, 5126: np.float32}
WIDTH = {"SCALAR": 1, "VEC2": 2, "VEC3": 3, "VEC4": 4, "MAT4": 16}


def read(path):
    data = open(path, "rb").read()
    magic, _, _ = struct.unpack_from("<III", data, 0)
    if magic != 0x46546C67:
        raise ValueError(path + " is not a glb file")
    jlen, _ = struct.unpack_from("<II", data, 12)
    gltf = json.loads(data[20:20 + jlen])
    blen, _ = struct.unpack_from("<II", data, 20 + jlen)
    return gltf, data[28 + jlen:28 + jlen + blen]


def array(gltf, binary, index):
    acc = gltf["accessors"][index]
    view = gltf["bufferViews"][acc["bufferView"]]
    start = view.get("byteOffset", 0) + acc.get("byteOffset", 0)
    dtype = COMPONENT[acc["componentType"]]
    n = acc["count"] * WIDTH[acc["type"]]
    return np.frombuffer(binary, dtype=dtype, count=n, offset=start).reshape(acc["count"], WIDTH[acc["type"]]).copy()


def smooth_normals(prims):
    """Each corner's normal again, in double precision and a fixed order: the area-weighted sum of the
    faces of the mesh (all its primitives) that meet at its place and lie within 60 degrees of the
    normal Blender gave it, so hard edges stay hard and colour seams stay smooth."""
    faces = []  # (a, b, c positions, unit normal, weighted normal) of every triangle of the mesh
    at = {}     # place -> triangles meeting there
    for pos, nor, idx in prims:
        p64 = pos.astype(np.float64)
        tri = idx.reshape(-1, 3)
        # Each triangle turned to start at its lowest corner, so its normal is worked out the same way every time.
        start = np.zeros(len(tri), dtype=np.int64)
        for k in (1, 2):
            cur = p64[tri[np.arange(len(tri)), start]]
            cand = p64[tri[:, k]]
            lower = (cand[:, 0] < cur[:, 0]) | ((cand[:, 0] == cur[:, 0]) & ((cand[:, 1] < cur[:, 1]) | ((cand[:, 1] == cur[:, 1]) & (cand[:, 2] < cur[:, 2]))))
            start = np.where(lower, k, start)
        tri = np.stack([tri[np.arange(len(tri)), (start + k) % 3] for k in range(3)], axis=1)
        cross = np.cross(p64[tri[:, 1]] - p64[tri[:, 0]], p64[tri[:, 2]] - p64[tri[:, 0]])
        for t in range(len(tri)):
            f = len(faces)
            length = np.linalg.norm(cross[t])
            faces.append((cross[t], cross[t] / length if length > 0 else cross[t]))
            for k in range(3):
                at.setdefault(pos[tri[t, k]].tobytes(), []).append(f)
    out = []
    for pos, nor, idx in prims:
        result = np.empty_like(nor)
        for v in range(len(pos)):
            n = nor[v].astype(np.float64)
            near = [faces[f][0] for f in at.get(pos[v].tobytes(), ()) if np.dot(faces[f][1], n) > 0.5]
            if not near:
                result[v] = n
                continue
            # Summed in sorted order, so the triangles' order in the file cannot change the last bit.
            near = np.array(sorted(tuple(x) for x in near))
            total = near.sum(axis=0)
            length = np.linalg.norm(total)
            result[v] = np.round(total / length * 2.0 ** 20) / 2.0 ** 20 if length > 0 else n
        out.append(result.astype(np.float32))
    return out


def rewrite(path):
    gltf, binary = read(path)
    arrays = []  # (data, type, target, with_bounds)
    for mesh in gltf.get("meshes", []):
        prims = []
        for prim in mesh["primitives"]:
            pos = array(gltf, binary, prim["attributes"]["POSITION"])
            nor = array(gltf, binary, prim["attributes"]["NORMAL"])
            idx = array(gltf, binary, prim["indices"]).reshape(-1).astype(np.int64)
            prims.append((pos, nor, idx))
        normals = smooth_normals(prims)
        for prim, (pos, _, idx), nor in zip(mesh["primitives"], prims, normals):
            skin = None
            if "JOINTS_0" in prim["attributes"]:
                joints = array(gltf, binary, prim["attributes"]["JOINTS_0"])
                weights = array(gltf, binary, prim["attributes"]["WEIGHTS_0"]).astype(np.float32)
                skin = (joints.dtype, joints.astype(np.uint32), weights.view(np.uint32))
            rows = np.concatenate([pos.view(np.uint32), nor.view(np.uint32)] + ([skin[1], skin[2]] if skin else []), axis=1)
            # Unique corners in sorted order; the triangles renumbered to them, each turned to start at its
            # lowest corner (keeping its winding), and sorted.
            uniq, inverse = np.unique(rows, axis=0, return_inverse=True)
            tri = inverse.reshape(-1)[idx].reshape(-1, 3)
            turn = np.argmin(tri, axis=1)
            tri = np.stack([tri[np.arange(len(tri)), (turn + k) % 3] for k in range(3)], axis=1)
            tri = tri[np.lexsort((tri[:, 2], tri[:, 1], tri[:, 0]))]
            pos2 = uniq[:, :3].copy().view(np.float32)
            nor2 = uniq[:, 3:6].copy().view(np.float32)
            itype = np.uint16 if len(uniq) < 65535 else np.uint32
            attrs = {"POSITION": len(arrays)}
            arrays.append((pos2, "VEC3", 34962, True))
            attrs["NORMAL"] = len(arrays)
            arrays.append((nor2, "VEC3", 34962, False))
            if skin:
                attrs["JOINTS_0"] = len(arrays)
                arrays.append((uniq[:, 6:10].astype(skin[0]), "VEC4", 34962, False))
                attrs["WEIGHTS_0"] = len(arrays)
                arrays.append((uniq[:, 10:14].copy().view(np.float32), "VEC4", 34962, False))
            prim["attributes"] = attrs
            prim["indices"] = len(arrays)
            arrays.append((tri.reshape(-1, 1).astype(itype), "SCALAR", 34963, False))
    for skin in gltf.get("skins", []):
        if "inverseBindMatrices" in skin:
            ibm = array(gltf, binary, skin["inverseBindMatrices"]).astype(np.float32)
            skin["inverseBindMatrices"] = len(arrays)
            arrays.append((ibm, "MAT4", None, False))
    accessors, views, chunks, offset = [], [], [], 0
    for i, (data, kind, target, bounds) in enumerate(arrays):
        raw = np.ascontiguousarray(data).tobytes()
        pad = (-len(raw)) % 4
        view = {"buffer": 0, "byteOffset": offset, "byteLength": len(raw)}
        if target is not None:
            view["target"] = target
        views.append(view)
        ctype = {np.dtype(np.float32): 5126, np.dtype(np.uint8): 5121, np.dtype(np.uint16): 5123, np.dtype(np.uint32): 5125}[data.dtype]
        acc = {"bufferView": i, "componentType": ctype, "count": int(data.shape[0]), "type": kind}
        if bounds:
            acc["min"] = [float(v) for v in data.min(axis=0)]
            acc["max"] = [float(v) for v in data.max(axis=0)]
        accessors.append(acc)
        chunks.append(raw + b"\0" * pad)
        offset += len(raw) + pad
    body = b"".join(chunks)
    gltf["accessors"] = accessors
    gltf["bufferViews"] = views
    gltf["buffers"] = [{"byteLength": len(body)}]
    text = json.dumps(gltf, separators=(",", ":"), sort_keys=True).encode("utf-8")
    text += b" " * ((-len(text)) % 4)
    out = struct.pack("<III", 0x46546C67, 2, 12 + 8 + len(text) + 8 + len(body))
    out += struct.pack("<II", len(text), 0x4E4F534A) + text
    out += struct.pack("<II", len(body), 0x004E4942) + body
    with open(path, "wb") as f:
        f.write(out)
