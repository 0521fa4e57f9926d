using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The share card: a camera of its own looking at the chosen surfer on the chosen board, far from
/// the sea so the run's camera never sees it, with the run's score, the best score and the game's name
/// drawn over its picture. Switched on only while a share picture is taken.</summary>
public static class ShareCard
{
    /// <summary>The layer only the share camera draws.</summary>
    public const int Layer = 6;
    static readonly Vector3 Place = new(5000, 0, 0);

    public static GameObject Build()
    {
        var root = GameObject.Create("ShareRoot");
        root.transform.position = Place;

        var camGo = GameObject.Create("ShareCamera", root.transform);
        camGo.transform.localPosition = new Vector3(0, 2.7f, -8.5f);
        camGo.transform.localEulerAngles = new Vector3(2, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        camera.cullingMask = 1 << Layer;
        camera.fieldOfView = 38f;
        camera.backgroundColor = Color.Hex(0x4aa3e8);
        camera.fogStart = 500f; camera.fogEnd = 600f;
        camera.enabled = false;

        var stage = GameObject.Create("Stage", root.transform);
        var sea = GameObject.Create("Sea", stage.transform);
        sea.transform.localPosition = new Vector3(0, -0.05f, 150f);
        sea.transform.localScale = new Vector3(400f, 0.1f, 320f);
        MeshRenderer.Add(sea, "cube", Color.Hex(0x33b5e5));
        sea.layer = Layer;
        GameObject.Create("Model", stage.transform);

        var canvasGo = GameObject.Create("ShareCanvas", root.transform);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.referenceWidth = 1000; canvas.referenceHeight = 1000;
        canvas.targetCamera = camera;
        Label(canvasGo.transform, "Title", "Endless Surf", 84, new Vector2(0, -90), Color.White);
        Label(canvasGo.transform, "Score", "0", 140, new Vector2(0, -225), Color.Hex(0xfde047));
        Label(canvasGo.transform, "Best", "Best 0", 50, new Vector2(0, -335), Color.White);
        root.SetActive(false);
        return root;
    }

    /// <summary>Puts this run's surfer, board and scores on the card.</summary>
    public static void Fill(GameObject root)
    {
        var model = root.transform.Find("Stage/Model")!;
        for (int i = model.childCount - 1; i >= 0; i--) GameObject.Destroy(model.GetChild(i).gameObject);
        int role = GameController.currentRoleNumber, board = GameController.currentSurfNumber;
        if (role >= 0 && role < SurferTemplates.Looks.Length && board >= 0 && board < BoardTemplates.Count)
        {
            var figure = SurferTemplates.BuildPreview(role, board, model, 1f);
            figure.transform.localEulerAngles = new Vector3(0, -35, 0);
            SetLayer(figure.transform);
        }
        Text(root, "Score").text = SharedScore.ToString();
        Text(root, "Best").text = (GameGlobal.lan == 1 ? "最高分 " : "Best ") + UIEndPanel.highscore;
        Text(root, "Title").text = GameGlobal.lan == 1 ? "无尽冲浪" : "Endless Surf";
    }

    /// <summary>The score a share shows: the run's own from the end card or a running run; from the menus (the
    /// surfer screen's share to unlock), where no run is on, the best score.</summary>
    public static int SharedScore =>
        GameController.isGameStart || UIEndPanel.instance is { IsShown: true } ? GameController.score : UIEndPanel.highscore;

    static UIText Text(GameObject root, string name) => root.transform.Find("ShareCanvas/" + name)!.gameObject.GetComponent<UIText>()!;

    static void Label(Transform parent, string name, string text, float size, Vector2 fromTop, Color color)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, new Vector2(960, size + 30), new Vector2(0.5f, 1f), fromTop);
        var t = UIText.Add(go, text, size, color);
        t.bold = true;
        t.outline = Color.Hex(0x0b3a5b, 0.85f);
    }

    static void SetLayer(Transform t)
    {
        t.gameObject.layer = Layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i));
    }
}
