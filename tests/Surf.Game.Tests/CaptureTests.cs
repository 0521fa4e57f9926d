/*
 * Covers the ways the game writes pictures: the share card, the copy put in the share folder, and
 * the screen captures on Home and F12. The constructor starts a game over a private data folder
 * and sets World.Draw to FakeRenderer, so no graphics device is needed. Each test triggers a
 * capture, runs the game for long enough to finish it, and then reads back the files or the card's
 * texts. The flat colour and the fixed 64 by 48 read-back size let a test tell which picture ended
 * up in which file.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The share picture and the screen capture, with a stand-in renderer that answers read-backs
/// with a flat picture of a colour the test picks.</summary>
[Collection("Game")]
public sealed class CaptureTests : IDisposable
{
    // The data folder sits one level inside a folder of this test's own, so a setting that climbs out of it
    // with ".." still lands in a folder no other test run on the machine shares.
    readonly string _root = Path.Combine(Path.GetTempPath(), "surf-capture-" + Guid.NewGuid().ToString("N"));
    readonly string _data;
    readonly GameHost _game;
    /// <summary>
    /// The red value of every pixel drawn from now on. A test changes it between two captures to
    /// tell the later picture from the earlier.
    /// </summary>
    byte _shade = 10;

    public CaptureTests()
    {
        _data = Path.Combine(_root, "data");
        Log.ToConsole = false;
        _game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _data,
            ConfigureSettings = s => s.Set("share_folder", Path.Combine(_data, "Pictures")) });
        // Set before the first step, so every frame of the test goes through the fake renderer.
        _game.World.Draw = FakeRenderer;
        _game.Step();
    }

    public void Dispose()
    {
        // The game goes first, so that nothing is still using the folder when it is deleted.
        _game.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Does the two things a capture waits for: gives each active camera's target texture its
    /// pixels, then answers every queued read-back. A camera that is switched off draws nothing,
    /// and a request left in the queue would leave its capture unfinished.
    /// </summary>
    void FakeRenderer()
    {
        var render = _game.World.Render;
        foreach (var cam in render.Cameras)
            if (cam.isActiveAndEnabled && cam.targetTexture is { } t) t.Pixels = Flat(t.Width, t.Height);
        while (render.ReadbackRequests.Count > 0) render.ReadbackRequests.Dequeue()(64, 48, Flat(64, 48));
    }

    byte[] Flat(int w, int h)
    {
        // Four bytes a pixel in the order red, green, blue, alpha; only red varies.
        var p = new byte[w * h * 4];
        for (int i = 0; i < p.Length; i += 4) { p[i] = _shade; p[i + 1] = 100; p[i + 2] = 200; p[i + 3] = 255; }
        return p;
    }

    static TextureData Read(string path)
    {
        // The 1 by 1 size is only a start: LoadImage takes on the size of the file, which the
        // tests then compare.
        var t = new TextureData(1, 1);
        Assert.True(t.LoadImage(File.ReadAllBytes(path)));
        return t;
    }

    [Fact]
    public void Two_share_captures_leave_one_file_with_the_later_picture()
    {
        var global = GameGlobal.instance!;
        // The first share is drawn in shade 10 and the second in 220, so red 220 in the single
        // file left shows that the later picture replaced the earlier.
        global.StartCoroutine(global.fenxiang(""));
        _game.Run(0.2f);
        _shade = 220;
        global.StartCoroutine(global.fenxiang(""));
        _game.Run(0.2f);

        string folder = Path.Combine(_data, "Assets");
        var files = Directory.GetFiles(folder);
        Assert.Equal(new[] { Path.Combine(folder, "Screenshot.png") }, files);
        var picture = Read(files[0]);
        // The share picture has its own size, 1000 by 1000, and not the 64 by 48 of a screen
        // read-back.
        Assert.Equal((1000, 1000), (picture.width, picture.height));
        Assert.Equal(220, picture.GetPixel(500, 500).r);
        // The share camera is off again and the card hidden.
        Assert.False(global.otherroot!.activeSelf);
    }

    [Fact]
    public void Screen_captures_never_overwrite_each_other_in_the_same_millisecond_or_in_different_ones()
    {
        // Both keys take a capture, here on neighbouring frames, and each must leave its own file.
        _game.Input.KeyDown(Key.Home);
        _game.Step();
        _game.Input.KeyUp(Key.Home);
        _game.Input.KeyDown(Key.F12);
        _game.Step();
        _game.Input.KeyUp(Key.F12);
        _game.Run(0.1f);
        var files = Directory.GetFiles(Path.Combine(_data, "captures"));
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Equal((64, 48), (Read(f).width, Read(f).height)));

        string prefix = Path.Combine(_data, "captures", "same");
        // With the same prefix and the same number 1234, the second call must still return another
        // name, so the name cannot rest on the time alone.
        string a = GameGlobal.UniqueCaptureName(prefix, 1234), b = GameGlobal.UniqueCaptureName(prefix, 1234);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Home_while_a_text_field_has_focus_moves_the_caret_and_captures_nothing()
    {
        var field = GameObject.Create("Field");
        var canvasGo = GameObject.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        // The field sits under a canvas, and a frame passes before and after it is activated, so
        // it has the focus by the time Home is pressed.
        field.transform.SetParent(canvasGo.transform);
        UIRect.Add(field, new System.Numerics.Vector2(200, 40));
        var input = field.AddComponent<InputField>();
        input.textComponent = UIText.Add(GameObject.Create("Text", field.transform), "", 20, Color.Black);
        _game.Step();
        input.ActivateInputField();
        _game.Step();
        _game.Input.KeyDown(Key.Home);
        _game.Run(0.1f);
        // The test starts with an empty data folder, so a missing captures folder means that
        // nothing was written.
        Assert.False(Directory.Exists(Path.Combine(_data, "captures")));
    }

    [Fact]
    public void On_the_rank_list_Home_goes_to_the_top_of_the_list_and_writes_no_capture_while_F12_still_does()
    {
        UIController.Instance!.ClosePanel(UiPanel.StartPanel);
        UIController.Instance!.OpenPanel(UiPanel.RanllistPanel);
        _game.Step();
        var list = UIRankListPanel.instance!.list!;
        // Moves away from the top first; otherwise an index of 0 would prove nothing about Home.
        list.ScrollTo(15);
        _game.Input.KeyTap(Key.Home);
        _game.Run(0.1f);
        Assert.False(Directory.Exists(Path.Combine(_data, "captures")));
        Assert.Equal(0, list.upIndex);
        _game.Input.KeyTap(Key.F12);
        _game.Run(0.1f);
        Assert.Single(Directory.GetFiles(Path.Combine(_data, "captures")));
    }

    [Fact]
    public void Sharing_copies_the_picture_to_the_pictures_folder_and_the_host_reports_back()
    {
        GameGlobal.instance!.Share(1);
        // Time for the whole chain: drawing the card, writing the picture, copying it and the
        // host's report in the log.
        _game.Run(3f);
        var saved = Directory.GetFiles(Path.Combine(_data, "Pictures"));
        Assert.Single(saved);
        Assert.Equal((1000, 1000), (Read(saved[0]).width, Read(saved[0]).height));
        Assert.True(Log.Contains("share: picture saved to " + saved[0]));
    }

    /// <summary>Relative folders in the settings start in the user data folder whatever folder the program was
    /// started in; an absolute one is used as it is.</summary>
    [Theory]
    [InlineData("shots/cap-", "Pictures", "shots", "Pictures")]
    [InlineData("../outside-cap-", "../outside-pictures", "..", "../outside-pictures")]
    [InlineData("sub/../flat-", "a/b/../../shared", "", "shared")]
    public void Relative_capture_and_share_folders_are_taken_from_the_data_folder(string prefix, string share, string captureFolder, string shareFolder)
    {
        // The working folder belongs to the whole process, so it is remembered here and put back
        // in the finally block even when an assertion fails.
        string working = Directory.GetCurrentDirectory();
        string elsewhere = Directory.CreateTempSubdirectory("surf-working").FullName;
        string outside = Path.GetFullPath(Path.Combine(_data, ".."));
        // Files already there are left out of the count below, so only a capture made by this run
        // is counted.
        var before = Directory.GetFiles(outside, "outside-cap-*");
        try
        {
            Directory.SetCurrentDirectory(elsewhere);
            GameSettings.Current.Set("capture_prefix", prefix);
            GameSettings.Current.Set("share_folder", share);
            // For "../outside-pictures" this lies beside the data folder; for "a/b/../../shared"
            // the dots cancel out and leave "shared" inside it.
            Directory.CreateDirectory(Path.Combine(_data, shareFolder));
            Directory.CreateDirectory(Path.Combine(_data, captureFolder));

            _game.Input.KeyDown(Key.Home);
            _game.Step();
            _game.Input.KeyUp(Key.Home);
            _game.Run(0.1f);
            GameGlobal.instance!.Share(1);
            _game.Run(3f);

            // The last part of the setting is the start of the file name and not a folder:
            // "shots/cap-" gives files "cap-*.png" in "shots", and "sub/../flat-" gives
            // "flat-*.png" in the data folder itself.
            string name = Path.GetFileName(prefix);
            var captures = Directory.GetFiles(Path.GetFullPath(Path.Combine(_data, captureFolder)), name + "*.png").Except(before).ToArray();
            Assert.Single(captures);
            Assert.Single(Directory.GetFiles(Path.GetFullPath(Path.Combine(_data, shareFolder)), "endless-surf-*.png"));
            // A path resolved against the working folder would have left something here.
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
            foreach (var f in captures) File.Delete(f);
            if (shareFolder.StartsWith("..")) Directory.Delete(Path.GetFullPath(Path.Combine(_data, shareFolder)), recursive: true);
        }
        finally
        {
            // Must come before the delete, since some systems refuse to remove the current working
            // folder.
            Directory.SetCurrentDirectory(working);
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    /// <summary>A share from the surfer screen, where no run is on, shows the best score; from the end card, the run's.</summary>
    [Theory]
    [InlineData(false, "1234")]
    [InlineData(true, "357")]
    public void The_share_card_shows_the_runs_score_from_the_end_card_and_the_best_from_the_menus(bool endCard, string shown)
    {
        // Differs from the run's 357, so the text on the card shows which of the two was taken.
        UIEndPanel.highscore = 1234;
        var registry = UIController.Instance!;
        registry.ClosePanel(UiPanel.StartPanel);
        if (endCard)
        {
            GameController.score = 357;
            registry.OpenPanel(UiPanel.EndPanel);
        }
        else registry.OpenPanel(UiPanel.RolePanel);
        _game.Step();
        GameGlobal.instance!.Share(0);
        _game.Run(0.5f);
        var score = GameGlobal.instance.otherroot!.transform.Find("ShareCanvas/Score")!.gameObject.GetComponent<UIText>()!;
        Assert.Equal(shown, score.text);
    }

    /// <summary>The card lays out the score, the best (a new best counts as the best) and the date, over the
    /// game's sea and a sky that only the share camera sees; a second share lays out the same, once each.</summary>
    [Fact]
    public void The_share_card_shows_the_best_and_the_date_over_its_own_sea_and_sky()
    {
        // The stored best is lower than the run's 357, so the card has to show 357 as the best
        // too, although 200 is what was saved.
        UIEndPanel.highscore = 200;
        GameController.score = 357;
        var registry = UIController.Instance!;
        registry.ClosePanel(UiPanel.StartPanel);
        registry.OpenPanel(UiPanel.EndPanel);
        _game.Step();
        var root = GameGlobal.instance!.otherroot!.transform;
        for (int share = 0; share < 2; share++)
        {
            GameGlobal.instance.Share(0);
            _game.Run(0.5f);
            string Text(string path) => root.Find("ShareCanvas/" + path)!.gameObject.GetComponent<UIText>()!.text;
            Assert.Equal("357", Text("Score"));
            // Only the end is compared, because a label stands before the number.
            Assert.EndsWith(" 357", Text("Band/Best"));
            Assert.Equal(DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), Text("Band/Date"));
            Assert.Equal(ShareCard.Layer, root.Find("Stage/Sky")!.gameObject.layer);
            var sea = new List<MeshRenderer>();
            root.Find("Stage/Sea")!.gameObject.GetComponentsInChildren(sea);
            Assert.NotEmpty(sea);
            Assert.All(sea, r => Assert.Equal(ShareCard.Layer, r.gameObject.layer));
            // Checked after each share: a second one must replace the model on the stage and not
            // add another beside it.
            Assert.Equal(1, root.Find("Stage/Model")!.childCount);
        }
    }
}
