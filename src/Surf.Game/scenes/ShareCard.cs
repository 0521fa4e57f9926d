using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The share card: a camera of its own looking at the chosen surfer, posed on the chosen board, over
/// the game's sea under a low sun, far from the run so its camera never sees it; the game's name, the
/// score, the best and the date laid out over the picture in the game's fonts. Switched on only while a
/// share picture is taken.</summary>
public static class ShareCard
{
    /// <summary>The layer only the share camera draws.</summary>
    public const int Layer = 6;
    static readonly Vector3 Place = new(5000, 0, 0);

    const string SkyMesh = "sharecard:sky";
    static readonly Color SkyTop = Color.Hex(0x1d4ed8), SkyMid = Color.Hex(0x60b5f2), SkyLow = Color.Hex(0xffd9a8);

    public static GameObject Build()
    {
        var root = GameObject.Create("ShareRoot");
        root.transform.position = Place;

        var camGo = GameObject.Create("ShareCamera", root.transform);
        camGo.transform.localPosition = new Vector3(0, 2.4f, -8.5f);
        camGo.transform.localEulerAngles = new Vector3(4, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        camera.cullingMask = 1 << Layer;
        camera.fieldOfView = 40f;
        camera.backgroundColor = SkyLow;
        // The sea fades into a warm horizon under the sky's gradient.
        camera.fogColor = SkyLow;
        camera.fogStart = 70f; camera.fogEnd = 320f;
        camera.enabled = false;

        var stage = GameObject.Create("Stage", root.transform);
        // A late-afternoon sky behind everything: deep blue above, warm at the horizon, with a low sun.
        RegisterSky();
        var sky = GameObject.Create("Sky", stage.transform);
        sky.transform.localPosition = new Vector3(0, 18f, 125f);
        sky.transform.localScale = new Vector3(260f, 60f, 1f);
        MeshRenderer.Add(sky, SkyMesh, Color.White, "unlit");
        var sun = Shapes.Glow(stage.transform, "sphere", Color.Hex(0xfff7d6), new Vector3(15f, 6f, 118f), new Vector3(8f, 8f, 1f), 1f);
        var halo = Shapes.Glow(stage.transform, "sphere", Color.Hex(0xffe7a3, 0.35f), new Vector3(15f, 6f, 119f), new Vector3(17f, 17f, 1f), 1f);
        halo.GetComponent<MeshRenderer>()!.material.Transparent = true;
        // The game's own sea: the animated, faceted water the run rides on.
        var sea = GameObject.Create("Sea", stage.transform);
        for (int z = 0; z < 5; z++)
            for (int x = -1; x <= 1; x++)
            {
                var patch = Shapes.Node(sea.transform, "Patch" + (z * 3 + x + 1), new Vector3(x * SceneryTemplates.PatchWidth, 0, z * SceneryTemplates.PatchLength));
                MeshRenderer.Add(patch, SceneryTemplates.WaterMesh, Color.Hex(0x1c8ad2), "water");
            }
        GameObject.Create("Model", stage.transform);
        SetLayer(stage.transform);
        _ = sun;

        var canvasGo = GameObject.Create("ShareCanvas", root.transform);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.referenceWidth = 1000; canvas.referenceHeight = 1000;
        canvas.targetCamera = camera;
        var title = Label(canvasGo.transform, "Title", "Endless Surf", 56, new Vector2(0, -30), Color.White);
        title.alignment = TextAnchor.MiddleCenter;
        Label(canvasGo.transform, "Score", "0", 150, new Vector2(0, -128), Color.Hex(0xfde047));
        // Right under the score, clear of the surfer's raised hands.
        Label(canvasGo.transform, "Points", "points", 40, new Vector2(0, -226), Color.White);
        // The band at the foot: the best score on the left, the date on the right.
        var band = GameObject.Create("Band", canvasGo.transform);
        UIRect.Add(band, new Vector2(900, 96), new Vector2(0.5f, 0f), new Vector2(0, 78));
        UIImage.Add(band, Color.Hex(0x0b2545, 0.72f), 30).raycastTarget = false;
        BandText(band.transform, "Best", "Best 0", new Vector2(-200, 0), TextAnchor.MiddleLeft);
        BandText(band.transform, "Date", "", new Vector2(200, 0), TextAnchor.MiddleRight);
        root.SetActive(false);
        return root;
    }

    /// <summary>A tall quad whose corners carry the sky's colours; the unlit program blends them.</summary>
    static void RegisterSky()
    {
        if (MeshLibrary.Has(SkyMesh)) return;
        // Three rows (top, middle, horizon) of two corners, upright, facing the camera; both windings, so no
        // culling order can hide it.
        var v = new Vector3[] { new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.05f, 0), new(0.5f, 0.05f, 0), new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0) };
        var n = new Vector3[6];
        Array.Fill(n, -Vector3.UnitZ);
        var c = new[] { SkyTop, SkyTop, SkyMid, SkyMid, SkyLow, SkyLow };
        ushort[] i = [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5, 0, 1, 2, 1, 3, 2, 2, 3, 4, 3, 5, 4];
        MeshLibrary.Register(new MeshData(SkyMesh, v, n, c, i));
    }

    /// <summary>Puts this run's surfer, board and scores on the card: the surfer carving, arm up, lit by the sun.</summary>
    public static void Fill(GameObject root)
    {
        var model = root.transform.Find("Stage/Model")!;
        for (int i = model.childCount - 1; i >= 0; i--) GameObject.Destroy(model.GetChild(i).gameObject);
        int role = GameController.currentRoleNumber, board = GameController.currentSurfNumber;
        if (role >= 0 && role < SurferTemplates.Looks.Length && board >= 0 && board < BoardTemplates.Count)
        {
            var figure = SurferTemplates.BuildPreview(role, board, model, 1f);
            figure.transform.localPosition = new Vector3(0.3f, 0.25f, 0f);
            figure.transform.localEulerAngles = new Vector3(0, 148, -9);
            Pose(figure.transform);
            SetLayer(figure.transform);
        }
        Text(root, "Score").text = SharedScore.ToString();
        Text(root, "Best").text = (GameGlobal.lan == 1 ? "最高分 " : "Best ") + Math.Max(UIEndPanel.highscore, SharedScore);
        Text(root, "Points").text = GameGlobal.lan == 1 ? "分" : "points";
        Text(root, "Date").text = DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Text(root, "Title").text = GameGlobal.lan == 1 ? "无尽冲浪" : "Endless Surf";
    }

    /// <summary>A carving pose: crouched, leaning into the turn, the front arm thrown up.</summary>
    static void Pose(Transform figure)
    {
        var bip = figure.Find("Bip001");
        var pelvis = bip?.Find("Bip001 Pelvis");
        if (pelvis != null)
        {
            var p = pelvis.localPosition;
            pelvis.localPosition = p with { Y = p.Y - 0.12f };
            pelvis.localEulerAngles = new Vector3(8, 0, 10);
        }
        var spine = pelvis?.Find("Bip001 Spine");
        if (spine?.Find("Bip001 L UpperArm") is { } left) left.localEulerAngles = new Vector3(0, 0, -118);
        if (spine?.Find("Bip001 R UpperArm") is { } right) right.localEulerAngles = new Vector3(10, 0, 100);
        if (spine?.Find("Bip001 Head") is { } head) head.localEulerAngles = new Vector3(0, 18, -6);
    }

    /// <summary>The score a share shows: the run's own from the end card or a running run; from the menus (the
    /// surfer screen's share to unlock), where no run is on, the best score.</summary>
    public static int SharedScore =>
        GameController.isGameStart || UIEndPanel.instance.IsShown ? GameController.score : UIEndPanel.highscore;

    static UIText Text(GameObject root, string name) =>
        (root.transform.Find("ShareCanvas/" + name) ?? root.transform.Find("ShareCanvas/Band/" + name))!.gameObject.GetComponent<UIText>()!;

    static UIText Label(Transform parent, string name, string text, float size, Vector2 fromTop, Color color)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, new Vector2(960, size + 30), new Vector2(0.5f, 1f), fromTop);
        var t = UIText.Add(go, text, size, color);
        t.bold = true;
        t.outline = Color.Hex(0x0b3a5b, 0.85f);
        return t;
    }

    static void BandText(Transform band, string name, string text, Vector2 offset, TextAnchor align)
    {
        var go = GameObject.Create(name, band);
        UIRect.Add(go, new Vector2(400, 80), new Vector2(0.5f, 0.5f), offset);
        var t = UIText.Add(go, text, 44, Color.White, align);
        t.bold = true;
    }

    static void SetLayer(Transform t)
    {
        t.gameObject.layer = Layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i));
    }
}
