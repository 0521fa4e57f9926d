using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Assembles the splash scene: our logo (a sun setting into a wave and the title) over a sky-to-sea
/// gradient, a bar that fills over the three seconds, and a click anywhere (the whole screen is the logo's
/// button) to skip. The <see cref="Splash"/> object carries the advertising broker for the splash advertisement.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    static readonly Color Sky = Color.Hex(0x7dd3fc), Deep = Color.Hex(0x0c4a6e), Sea = Color.Hex(0x0369a1),
        Foam = Color.Hex(0xf0f9ff), Sun = Color.Hex(0xfde047);

    public static void Build(World world)
    {
        var canvasGo = GameObject.Create("Canvas");
        canvasGo.layer = 5;
        canvasGo.AddComponent<Canvas>();

        var background = GameObject.Create("Background", canvasGo.transform);
        UIRect.Add(background, Vector2.Zero).Stretch();
        var bg = UIImage.Add(background, Deep);
        bg.gradientTop = Sky;
        bg.raycastTarget = false;

        // The logo object is the button: a transparent sheet over the whole screen.
        var logoGo = GameObject.Create("Logo", canvasGo.transform);
        UIRect.Add(logoGo, Vector2.Zero).Stretch();
        UIImage.Add(logoGo, Color.Clear);
        logoGo.AddComponent<Button>();
        logoGo.AddComponent<Logo>();

        var mark = GameObject.Create("Mark", logoGo.transform);
        UIRect.Add(mark, new Vector2(560, 240), null, new Vector2(0, 70));
        Disc(mark.transform, "Sun", new Vector2(0, 40), 240, Sun);
        // Foam rims first, the crests over them a little lower, then the sea hides the crests' lower halves.
        for (int i = 0; i < 7; i++) Disc(mark.transform, "Foam" + i, new Vector2(-240 + 80 * i, 6), 80, Foam);
        for (int i = 0; i < 7; i++) Disc(mark.transform, "Crest" + i, new Vector2(-240 + 80 * i, -2), 80, Sea);
        var sea = GameObject.Create("Sea", mark.transform);
        UIRect.Add(sea, new Vector2(560, 110), null, new Vector2(0, -57));
        UIImage.Add(sea, Sea, 18).raycastTarget = false;

        var title = GameObject.Create("Title", logoGo.transform);
        UIRect.Add(title, new Vector2(900, 110), null, new Vector2(0, -140));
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
        splashGo.AddComponent<ADInterface>();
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
