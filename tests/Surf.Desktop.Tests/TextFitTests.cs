/*
 * Opens the panels one at a time in a hidden window, fills them with extreme contents and measures
 * their texts against their boxes in pixels. Walk drives a seeded game host through both
 * languages, the panels and the window sizes, then does the same for the notice layer. Check lays
 * each text out through the drawing code and adds misfits to a shared list. The assertions come
 * after the loops and the clean-up, so one run reports the misfits of all combinations together.
 */
using Raylib_cs;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Every text of every panel, with its longest contents, against its box, as the drawing lays it
/// out with the real fonts: in both languages and at the window sizes the game supports.</summary>
public class TextFitTests
{
    /// <summary>The widest name the settings accept: sixteen full-width characters.</summary>
    public const string WidestName = "浪花浪花浪花浪花浪花浪花浪花浪花";

    static readonly (int W, int H)[] Sizes = [(320, 240), (640, 360), (1280, 720), (1920, 1080), (2560, 1080), (720, 1280)];

    [WindowFact]
    public void Every_text_of_every_panel_fits_its_box_in_both_languages_at_every_window_size() => OwnProcess.Run(Walk);

    static void Walk()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "text fit");
        Log.ToConsole = false;
        var problems = new List<string>();
        var text = new TextDrawing();
        var sprites = new SpriteTextures();
        var particles = new Surf.Desktop.Rendering.ParticleTextures();
        var drawing = new InterfaceDrawing(new InterfaceParts(text, sprites, particles));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block releases
            // the textures and closes the window.
            using var host = GameHost.Create(new GameHostOptions { Seed = 7 });
            host.Step();
            // A character the fonts lack measures zero, so without this check missing fonts would
            // make texts look narrow and let them pass.
            Assert.True(text.MeasureRange("浪W", 0, 2, 20) > 30, "the fonts are not there to measure with");
            var ui = UIController.Instance!;
            // The longest contents: the widest name, other players' long names and places, a long share message.
            UISettingPanel.playname = WidestName;
            // Names alternate between wide Latin and full-width characters to try both scripts,
            // and the scores, 99,999,999 down to 99,999,970, all keep eight digits.
            GameController.Instance.sectionManager!.robotmsgList = Enumerable.Range(1, 30).Select(i => new robotmsg
            {
                RankId = i, RankScore = 100_000_000 - i, RankName = i % 2 == 0 ? "WWWWWWWWWWWWWWWWWWWWWWWW" : "浪花浪花浪花浪花浪花浪花浪花浪花浪花浪花",
                PortraitId = i % 20, Country = "United Kingdom of Great Britain",
            }).ToList();
            UIEndPanel.highscore = 99_999_999;
            GameController.money = 999_999_999;
            foreach (int lan in new[] { 1, 0 })
            {
                LanguageSwitch.Set(lan);
                foreach (var (id, panel) in ui.uiPanelsDic)
                {
                    // Closing the other panels first means each one is stepped and measured with
                    // no other panel left open.
                    foreach (var other in ui.uiPanelsDic.Values) if (other.IsShown) other.Close();
                    panel.Open();
                    if (panel is UISettingPanel settings) { settings.nameinput!.text = WidestName; settings.nameinput.ActivateInputField(); }
                    host.Step();
                    host.Step();
                    foreach (var (w, h) in Sizes)
                    {
                        host.SetScreenSize(w, h);
                        Check(drawing, text, panel.gameObject, $"{id} lan {lan} {w}x{h}", problems);
                    }
                    // Back to the reference size, so the next panel opens and steps at 1280x720
                    // and not at the last size of the list.
                    host.SetScreenSize(1280, 720);
                    panel.Close();
                }
                // The notices over everything: the share message, the longest one.
                EffLayer.instance!.msgbox((lan == 1 ? "图片已保存到 " : "Picture saved to ") + "/home/a-rather-long-user-name/Pictures/endless-surf-20270102-061700.png");
                host.Step();
                foreach (var (w, h) in Sizes)
                {
                    host.SetScreenSize(w, h);
                    Check(drawing, text, EffLayer.instance.gameObject, $"notices lan {lan} {w}x{h}", problems);
                }
                host.SetScreenSize(1280, 720);
            }
        }
        finally
        {
            sprites.Dispose();
            particles.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
        }
        // Check skips texts that are empty or have no box, so an empty problem list proves nothing
        // unless enough texts were really measured.
        Assert.True(_checked > 1000, $"only {_checked} texts were checked");
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit their boxes:\n" + string.Join("\n", problems.Take(60)));
    }

    static int _checked;

    static void Check(InterfaceDrawing drawing, TextDrawing drawn, GameObject root, string where, List<string> problems)
    {
        var texts = new List<UIText>();
        root.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text.text)) continue;
            var rect = text.gameObject.GetComponent<UIRect>();
            var canvas = text.gameObject.GetComponentInParent<Canvas>();
            if (rect == null || canvas == null) continue;
            rect.GetCanvasRect(out var min, out var max);
            float scale = canvas.ScaleFactor;
            // Canvas units become window pixels here: a box 200 units wide at scale 0.5 is 100
            // pixels, the same measure as the text widths below.
            float bw = (max.X - min.X) * scale, bh = (max.Y - min.Y) * scale;
            if (bw <= 0 || bh <= 0) continue;
            float size = drawing.LayOut(text, bw, bh, scale, out bool cut);
            _checked++;
            // These lines belong to the LayOut call just above, so they are read before the next
            // text is laid out.
            var lines = drawing.LaidOutLines;
            float widest = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                float lw = drawn.MeasureRange(text.text, lines[i].Start, lines[i].Count, size);
                // A cut text ends in an ellipsis that is not part of the line's own range, so its
                // width is added to the last line.
                if (cut && i == lines.Count - 1) lw += drawn.MeasureRange(TextLayout.Ellipsis, 0, 1, size);
                widest = MathF.Max(widest, lw);
            }
            float tall = TextLayout.InkHeight(lines.Count, size, TextDrawing.LineHeight);
            string name = $"{where}: {Path(text.gameObject)} \"{Short(text.text)}\"";
            // One pixel of slack absorbs rounding: in a 100-pixel box a width of 101 passes and
            // 101.5 is reported.
            if (widest > bw + 1 || tall > bh + 1) problems.Add($"{name} is {widest:0}x{tall:0} in a {bw:0}x{bh:0} box");
            // Shrinking makes room for every text the game has: none of them needs its end cut.
            else if (cut) problems.Add($"{name} is cut to fit its {bw:0}x{bh:0} box");
        }
    }

    /// <summary>
    /// Line breaks are escaped so that each problem stays on one line of the failure message.
    /// </summary>
    static string Short(string s) => s.Length <= 40 ? s.Replace("\n", "\\n") : s[..40].Replace("\n", "\\n") + "…";

    static string Path(GameObject go)
    {
        var names = new List<string>();
        // Climbs from the object towards the root and stops after four names, so A/B/C/D/E is
        // reported as B/C/D/E.
        for (var t = go.transform; t != null && names.Count < 4; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
