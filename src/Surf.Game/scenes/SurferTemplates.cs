using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The five surfers: a trigger volume tagged "Player", an animator with the nine posture
/// parameters, and a skeleton whose "Bip001" lifts in a jump and whose "Bip001 Prop1" carries the board.</summary>
public static class SurferTemplates
{
    /// <summary>The board bone's rest roll: its local y points to the surfer's right, so a board's
    /// second spray jet, mirrored in y, sits on the other rail.</summary>
    public const float PropRoll = -90f;

    /// <summary>How high the skeleton rides above the still sea, so the board stays on top of the waves.</summary>
    public const float RideHeight = 0.3f;

    const float FigureScale = 1.22f;

    public readonly record struct Look(string Name, Color Skin, Color Shirt, Color Shorts, Color Hair, float Height, float Build, int Hat);

    public static readonly Look[] Looks =
    {
        new("Kai",   Color.Hex(0xe0ac69), Color.Hex(0xff5a36), Color.Hex(0x1e3a8a), Color.Hex(0x2b1b0e), 1.00f, 1.00f, 0),
        new("Mele",  Color.Hex(0xf1c27d), Color.Hex(0xffd23f), Color.Hex(0x0f766e), Color.Hex(0x7c2d12), 0.94f, 0.90f, 1),
        new("Tane",  Color.Hex(0x8d5524), Color.Hex(0x22c55e), Color.Hex(0x111827), Color.Hex(0x0b0b0b), 1.06f, 1.12f, 2),
        new("Nalu",  Color.Hex(0xffdbac), Color.Hex(0xa855f7), Color.Hex(0xf472b6), Color.Hex(0xfacc15), 0.98f, 0.95f, 3),
        new("Koa",   Color.Hex(0xc68642), Color.Hex(0x0ea5e9), Color.Hex(0xf97316), Color.Hex(0xe5e7eb), 1.03f, 1.05f, 4),
    };

    public static GameObject Build(int role)
    {
        var look = Looks[role];
        var root = new GameObject("Role" + role) { tag = "Player" };
        var rc = root.AddComponent<RoleController>();
        rc.MoveVSpeed = 10; rc.ReadyMoveVSpeed = 30; rc.MoveHSpeed = 7f; rc.EdgeX = 9f;
        Collider.Capsule(root, 0.45f, 1.8f, new Vector3(0, 0.9f, 0));

        Figure(role, root.transform);

        var anim = root.AddComponent<Animator>();
        anim.controller = Controller(look.Height, look.Build);
        return root;
    }

    /// <summary>The dressed skeleton of a surfer under <paramref name="root"/>: "Bip001" with the board bone
    /// "Bip001 Prop1", the pelvis, spine, arms and head.</summary>
    static void Figure(int role, Transform root)
    {
        var look = Looks[role];
        var bip = Shapes.Node(root, "Bip001", new Vector3(0, RideHeight, 0));
        // A touch larger than life, so the figure reads from the follow camera.
        bip.transform.localScale = new Vector3(FigureScale);
        Shapes.Node(bip.transform, "Bip001 Prop1", new Vector3(0, 0.12f, 0), new Vector3(0, 0, PropRoll));
        var pelvis = Shapes.Node(bip.transform, "Bip001 Pelvis", new Vector3(0, 0.95f * look.Height, 0));
        var spine = Shapes.Node(pelvis.transform, "Bip001 Spine", new Vector3(0, 0.05f, 0));
        var lArm = Shapes.Node(spine.transform, "Bip001 L UpperArm", new Vector3(-0.26f * look.Build, 0.52f * look.Height, 0), new Vector3(0, 0, 60));
        var rArm = Shapes.Node(spine.transform, "Bip001 R UpperArm", new Vector3(0.26f * look.Build, 0.52f * look.Height, 0), new Vector3(0, 0, -60));
        var head = Shapes.Node(spine.transform, "Bip001 Head", new Vector3(0, 0.78f * look.Height, 0));

        if (!ModelArt.Dress(root, ModelArt.Surfers, "Role" + role))
            SurferArt.Dress(role, look, pelvis.transform, spine.transform, head.transform, lArm.transform, rArm.transform);
    }

    /// <summary>A surfer standing on a board with no behaviour at all, for the menus: every part on the
    /// interface layer, scaled to canvas units.</summary>
    public static GameObject BuildPreview(int role, int board, Transform parent, float scale)
    {
        var root = GameObject.Create("Preview" + role + "_" + board, parent);
        root.transform.localScale = new Vector3(scale);
        Figure(role, root.transform);
        var boardModel = BoardTemplates.Build(board);
        boardModel.transform.SetParent(root.transform);
        boardModel.transform.Find("Bip001")!.localPosition = new Vector3(0, RideHeight, 0);
        SetLayer(root.transform, 5);
        return root;
    }

    /// <summary>A surfer on a board drawn see-through, with the surfer's postures and nothing else: no contacts,
    /// no behaviour, no effects. A ghost of a recorded run rides it.</summary>
    public static GameObject BuildGhost(int role, int board, float opacity)
    {
        var look = Looks[role];
        var root = new GameObject("Ghost" + role + "_" + board);
        Figure(role, root.transform);
        var boardModel = BoardTemplates.Build(board);
        boardModel.transform.SetParent(root.transform);
        boardModel.transform.Find("Bip001")!.localPosition = new Vector3(0, RideHeight, 0);
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        foreach (var part in parts)
        {
            // Its own material: the model library's are shared with the live surfer.
            var m = part.material.Clone();
            // Paler and see-through, so it never passes for the live surfer.
            var c = Color.Lerp(m.color, Color.Hex(0xe0f2fe), 0.45f);
            m.color = c.WithAlpha(opacity);
            m.Transparent = true;
            m.Emission = Math.Max(m.Emission, 0.35f);
            part.material = m;
        }
        root.AddComponent<GhostBody>();
        var anim = root.AddComponent<Animator>();
        anim.controller = Controller(look.Height, look.Build);
        return root;
    }

    /// <summary>Hears the ends of the jump and the wipe-out on a ghost, where they change nothing: the track says
    /// where the ghost goes.</summary>
    sealed class GhostBody : Component
    {
        void onJumpEnd() { }
        void onDeadEnd() { }
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    static readonly Dictionary<(float, float), AnimatorController> Controllers = new();

    /// <summary>Postures as bone keys. "dead" wins over every steering parameter that may still be set.</summary>
    static AnimatorController Controller(float h, float build)
    {
        lock (Controllers)
        {
            if (Controllers.TryGetValue((h, build), out var cached)) return cached;
            var c = new AnimatorController("Surfer").Parameter("walk", "right", "left", "dead", "idle", "fly", "left_H", "right_H", "run");
            float py = 0.95f * h;
            BoneKey P(float t, float y, float lean, float pitch = 0) => new(t, new Vector3(0, y, 0), new Vector3(pitch, 0, lean));
            BoneKey Board(float t, float tilt, float pitch = 0, float yaw = 0) => new(t, new Vector3(0, 0.12f, 0), new Vector3(pitch, yaw, PropRoll + tilt));
            AnimClip Ride(string name, float lean, float crouch, float tilt, float armUp)
            {
                var clip = new AnimClip(name, 1.2f, loop: true)
                    .Track("Bip001/Bip001 Pelvis", P(0, py - crouch, lean), P(0.6f, py - crouch - 0.05f, lean * 1.1f), P(1.2f, py - crouch, lean))
                    .Track("Bip001/Bip001 Prop1", Board(0, tilt), Board(0.6f, tilt * 1.15f, 2), Board(1.2f, tilt));
                clip.Tracks.Add(ArmTrack("Bip001 L UpperArm", 55 + armUp, lean));
                clip.Tracks.Add(ArmTrack("Bip001 R UpperArm", -55 - armUp, lean));
                return clip;
            }
            BoneTrack ArmTrack(string bone, float raise, float lean) => new("Bip001/Bip001 Pelvis/Bip001 Spine/" + bone,
                new BoneKey(0, ArmPos(bone, h, build), new Vector3(0, 0, raise)), new BoneKey(0.6f, ArmPos(bone, h, build), new Vector3(8, 0, raise + lean * 0.4f)), new BoneKey(1.2f, ArmPos(bone, h, build), new Vector3(0, 0, raise)));

            c.State(Ride("walk", 0, 0.05f, 0, 0), isDefault: true);
            c.State(Ride("left", 16, 0.12f, 14, 10));
            c.State(Ride("right", -16, 0.12f, -14, 10));
            c.State(Ride("run", 0, 0.22f, 0, -25));
            c.State(Ride("left_H", 22, 0.28f, 18, -15));
            c.State(Ride("right_H", -22, 0.28f, -18, -15));
            c.State(Ride("idle", 0, 0f, 0, -20));

            // The jump: the lift, a spin of the board and the landing all come from this clip.
            c.State(new AnimClip("fly", 1.1f, loop: false)
                .Track("Bip001", new BoneKey(0, Rest, Vector3.Zero), new BoneKey(0.45f, Rest + new Vector3(0, 2.6f, 0), new Vector3(-12, 0, 0)),
                    new BoneKey(0.8f, Rest + new Vector3(0, 2.0f, 0), new Vector3(-6, 0, 0)), new BoneKey(1.1f, Rest, Vector3.Zero))
                .Track("Bip001/Bip001 Prop1", Board(0, 0), Board(0.45f, 0, 0, 180), Board(0.8f, 0, 0, 360), Board(1.1f, 0))
                .Track("Bip001/Bip001 Pelvis", P(0, py - 0.25f, 0), P(0.45f, py - 0.1f, 0, 10), P(1.1f, py - 0.05f, 0))
                .Event(1.1f, "onJumpEnd"));

            // The wipe-out: a tumble into the water that ends lying on it, half under, the whole body at the
            // surface (sinking the root left the head floating alone over flat water).
            c.State(new AnimClip("dead", 1.2f, loop: false)
                .Track("Bip001", new BoneKey(0, Rest, Vector3.Zero), new BoneKey(0.3f, Rest + new Vector3(0, 0.6f, -0.3f), new Vector3(-40, 0, 25)),
                    new BoneKey(0.8f, new Vector3(0.2f, 0.1f, -0.8f), new Vector3(-88, 0, 70)), new BoneKey(1.2f, new Vector3(0.2f, 0.02f, -0.9f), new Vector3(-90, 0, 80)))
                .Track("Bip001/Bip001 Prop1", Board(0, 0), Board(0.5f, 40, -30), Board(1.2f, 60, -20))
                .Event(1.2f, "onDeadEnd"));

            c.Transition(null, "dead", new Condition("dead", true));
            var alive = new[] { new Condition("dead", false), new Condition("fly", false) };
            c.Transition(null, "fly", new Condition("dead", false), new Condition("fly", true));
            foreach (var posture in new[] { "left_H", "right_H", "run", "left", "right", "walk", "idle" })
                c.Transition(null, posture, alive.Append(new Condition(posture, true)).ToArray());
            Controllers[(h, build)] = c;
            return c;
        }
    }

    static readonly Vector3 Rest = new(0, RideHeight, 0);

    static Vector3 ArmPos(string bone, float h, float build) => new((bone.Contains(" L ") ? -0.26f : 0.26f) * build, 0.52f * h, 0);
}
