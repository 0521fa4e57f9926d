using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Assembles the splash scene: our logo (a sun setting into a wave and the title) over a sky-to-sea
/// gradient, a bar that fills over the three seconds, and a click anywhere (the whole screen is the logo's
/// button) to skip. The <see cref="Splash"/> object carries the advertising broker for the splash advertisement.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    static readonly Color Sky = Color.Hex(0x38bdf8), Haze = Color.Hex(0xe0f2fe), Deep = Color.Hex(0x0c4a6e),
        SeaTop = Color.Hex(0x0284c7), Foam = Color.Hex(0xf8fafc), Sun = Color.Hex(0xfde047);

    // The horizon, in canvas units above the centre, and enough crests for the widest window.
    const float Horizon = 30f;
    const int Crests = 41;
    static float CrestX(int i) => (i - Crests / 2) * 76f;

    public static void Build(World world)
    {
        var canvasGo = GameObject.Create("Canvas");
        canvasGo.layer = Layers.Interface;
        canvasGo.AddComponent<Canvas>();

        var background = GameObject.Create("Background", canvasGo.transform);
        UIRect.Add(background, Vector2.Zero).Stretch();
        var bg = UIImage.Add(background, Haze);
        bg.gradientTop = Sky;
        bg.raycastTarget = false;

        // The logo object is the button: a transparent sheet over the whole screen.
        var logoGo = GameObject.Create("Logo", canvasGo.transform);
        UIRect.Add(logoGo, Vector2.Zero).Stretch();
        UIImage.Add(logoGo, Color.Clear);
        logoGo.AddComponent<Button>();
        logoGo.AddComponent<Logo>();

        // The sun stands over the horizon; a row of crests with foam rims runs the width of any window, and
        // the sea below hides the crests' lower halves.
        var scene = GameObject.Create("Mark", logoGo.transform);
        UIRect.Add(scene, Vector2.Zero).Stretch();
        Disc(scene.transform, "Sun", new Vector2(0, Horizon + 70), 250, Sun);
        for (int i = 0; i < Crests; i++) Disc(scene.transform, "Foam" + i, new Vector2(CrestX(i), Horizon + 7), 84, Foam);
        for (int i = 0; i < Crests; i++) Disc(scene.transform, "Crest" + i, new Vector2(CrestX(i), Horizon), 84, SeaTop);
        var sea = GameObject.Create("Sea", scene.transform);
        var seaRect = UIRect.Add(sea, Vector2.Zero);
        seaRect.Stretch(top: -Horizon);
        seaRect.anchorMax = new Vector2(1f, 0.5f);
        var seaImage = UIImage.Add(sea, Deep);
        seaImage.gradientTop = SeaTop;
        seaImage.raycastTarget = false;

        var title = GameObject.Create("Title", logoGo.transform);
        UIRect.Add(title, new Vector2(900, 110), null, new Vector2(0, -110));
        var t = UIText.Add(title, "Endless Surf", 92, Color.White);
        t.bold = true;
        t.outline = Deep;

        var bar = GameObject.Create("Bar", logoGo.transform);
        UIRect.Add(bar, new Vector2(320, 8), new Vector2(0.5f, 0f), new Vector2(0, 110));
        UIImage.Add(bar, Color.Hex(0xffffff, 0.25f), 4).raycastTarget = false;
        var fillGo = GameObject.Create("Fill", bar.transform);
        UIRect.Add(fillGo, Vector2.Zero).Stretch();
        var fill = UIImage.Add(fillGo, Color.White, 4);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;

        var hint = GameObject.Create("Hint", logoGo.transform);
        UIRect.Add(hint, new Vector2(700, 40), new Vector2(0.5f, 0f), new Vector2(0, 60));
        UIText.Add(hint, "Click to skip", 26, Color.Hex(0xffffff, 0.85f));

        var splashGo = GameObject.Create("Splash");
        AdBackend.AddToSplashScene(world, splashGo);
        var splash = splashGo.AddComponent<Splash>();
        splash.progress = fill;
        splash.texts = canvasGo;
    }

    static void Disc(Transform parent, string name, Vector2 position, float size, Color color)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, new Vector2(size, size), null, position);
        UIImage.Add(go, color, size / 2).raycastTarget = false;
    }
}
