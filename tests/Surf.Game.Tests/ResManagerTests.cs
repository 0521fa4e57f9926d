/*
 * Exercises ResManager against real files: the constructor makes a shipped and a user folder under
 * a temporary root, starts a game and points the loader at both, and Dispose ends the game and
 * deletes the root. Each test writes its own pictures or zip archives into those folders, asks the
 * loader for them by name, and checks what comes back, what is cached and what is logged. The
 * loader and the log are reached through static members, so a test clears the log history before
 * it looks for a message.
 */
using System.IO.Compression;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The resource loader over a shipped folder and a user folder of the test's own.</summary>
[Collection("Game")]
public sealed class ResManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid gives each one an empty root
    /// and no file carries over from another test.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "surf-res-" + Guid.NewGuid().ToString("N"));
    readonly string _shipped, _user;
    readonly GameHost _game;

    public ResManagerTests()
    {
        _shipped = Path.Combine(_root, "shipped");
        _user = Path.Combine(_root, "user");
        Directory.CreateDirectory(_shipped);
        Directory.CreateDirectory(_user);
        _game = Play.NewGame();
        ResManager.Init(_shipped, _user);
    }

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Encodes a picture of one flat colour, whose red value lets a test tell which file was
    /// loaded. PNG keeps that value exactly; JPEG is lossy, so a test on it has to allow a range.
    /// </summary>
    static byte[] Picture(int w, int h, byte r, bool jpeg = false)
    {
        var t = new TextureData(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, new Color32(r, 40, 200, 255));
        if (!jpeg) return t.EncodeToPNG();
        using var s = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(t.Pixels.ToArray(), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s, 95);
        return s.ToArray();
    }

    [Fact]
    public void A_jpeg_in_a_folder_is_named_after_its_file_and_decoded_as_a_jpeg()
    {
        Directory.CreateDirectory(Path.Combine(_shipped, "a"));
        File.WriteAllBytes(Path.Combine(_shipped, "a", "b.jpg"), Picture(6, 3, 220, jpeg: true));
        var texture = ResManager.getTex("a/b.jpg");
        Assert.NotNull(texture);
        Assert.Equal("b", texture!.name);
        Assert.Equal((6, 3), (texture.width, texture.height));
        // The format follows the encoding: the JPEG reports ETC2_RGB, while the PNG loaded through
        // getTex12 further down reports DXT5.
        Assert.Equal(TextureFormat.ETC2_RGB, texture.format);
        Assert.False(texture.isReadable);
        // Red went in as 220, and the band of 20 either way absorbs the JPEG loss.
        Assert.InRange(texture.GetPixel(2, 1).r, 200, 240);
    }

    [Fact]
    public void The_user_folder_wins_over_the_shipped_copy_and_halving_applies_only_to_the_shipped_one()
    {
        // The same 8 by 6 size goes into both folders, so size alone shows the halving: the
        // shipped copy comes back as 4 by 3, the user's as 8 by 6. Red 10 against 250 then
        // confirms which file was read.
        File.WriteAllBytes(Path.Combine(_shipped, "x.png"), Picture(8, 6, 10));
        var shipped = ResManager.getTex12("x");
        Assert.Equal((4, 3), (shipped!.width, shipped.height));
        // Written after the first load on purpose: the second call must notice the new user file
        // instead of repeating the shipped texture.
        File.WriteAllBytes(Path.Combine(_user, "x.png"), Picture(8, 6, 250));
        var own = ResManager.getTex12("x");
        Assert.Equal((8, 6), (own!.width, own.height));
        Assert.Equal(250, own.GetPixel(0, 0).r);
        Assert.Equal(TextureFormat.DXT5, own.format);
        Assert.Equal("x", ResManager.getTex22("x")!.name);
    }

    [Fact]
    public void The_cache_serves_built_in_content_but_an_archive_is_read_again_each_time()
    {
        var builtIn = new GameObject("Thing");
        _game.World.Resources.Register("Prefabs/Thing", builtIn);
        // With an empty archive name the lookup goes to the registered content, finds
        // "Prefabs/Thing" under the bare name "Thing", and stores it in listTexture2d under that
        // same bare name.
        Assert.Same(builtIn, ResManager.getGameObjectNoInit("", "Thing"));
        Assert.Same(builtIn, ResManager.listTexture2d["Thing"]);

        string zip = Path.Combine(_user, "pack");
        // The archive must be disposed before the loader reads it, because a zip's directory is
        // written on closing. Stacked usings dispose in reverse, so the writer finishes its entry
        // first.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var w = new StreamWriter(archive.CreateEntry("models/Boat.prefab.json").Open()))
            w.Write("""{"name":"Boat","mesh":"cube","color":"#ff8800","scale":[2,1,4],"children":[{"name":"Mast","mesh":"cylinder","position":[0,2,0]}]}""");
        // The entry "models/Boat.prefab.json" is asked for as plain "Boat", without its folder or
        // suffix.
        var first = ResManager.getGameObjectNoInit("pack", "Boat");
        var second = ResManager.getGameObjectNoInit("pack", "Boat");
        Assert.NotNull(first);
        // Two loads give two objects, and "Boat" stays out of the cache, so an archive's object
        // cannot later be served under the same name as built-in content.
        Assert.NotSame(first, second);
        Assert.False(ResManager.listTexture2d.ContainsKey("Boat"));
        Assert.NotNull(first!.transform.Find("Mast"));
        var copy = ResManager.getGameObject("pack", "Boat");
        Assert.False(copy!.isTemplate);
        // A name the archive lacks falls back to the built-in content.
        Assert.Same(builtIn, ResManager.getGameObjectNoInit("pack", "Thing"));
    }

    [Fact]
    public void Copy_leaves_an_existing_file_alone_and_leaves_no_temporary_file()
    {
        File.WriteAllText(Path.Combine(_shipped, "level.txt"), "shipped");
        File.WriteAllText(Path.Combine(_user, "level.txt"), "mine");
        ResManager.copy("level.txt");
        Assert.Equal("mine", File.ReadAllText(Path.Combine(_user, "level.txt")));

        // The second argument names a subfolder of the user folder. No level.txt exists there yet,
        // so this time the shipped text is copied.
        ResManager.copy("level.txt", "desktop");
        Assert.Equal("shipped", File.ReadAllText(Path.Combine(_user, "desktop", "level.txt")));
        Assert.Empty(Directory.GetFiles(_user, "*.tmp", SearchOption.AllDirectories));

        Log.ClearHistory();
        ResManager.copy("missing.txt");
        Assert.True(Log.Contains("www.error:"));
        Assert.False(File.Exists(Path.Combine(_user, "missing.txt")));
    }

    [Fact]
    public void Transparent_pixels_take_their_colour_only_from_opaque_neighbours()
    {
        // Row 0 is red, clear, clear, blue; row 1 is clear, half-opaque green, clear, clear.
        // Filled pixels take a colour but keep alpha 0, which is why they cannot pass it on to the
        // next pixel. The expected values fit a search of left, then right, then the row above.
        var t = new TextureData(4, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(3, 0, new Color32(0, 0, 255, 255));
        t.SetPixel(1, 1, new Color32(0, 255, 0, 128));
        ResManager.FixTransparency(t);
        Assert.Equal(new Color32(255, 0, 0, 0), t.GetPixel(1, 0));  // left neighbour
        // Its left neighbour was filled a moment ago and is still transparent: the right one serves.
        Assert.Equal(new Color32(0, 0, 255, 0), t.GetPixel(2, 0));
        Assert.Equal(new Color32(0, 255, 0, 0), t.GetPixel(0, 1));  // right neighbour, half opaque
        Assert.Equal(new Color32(0, 255, 0, 0), t.GetPixel(2, 1));  // left neighbour
        Assert.Equal(new Color32(0, 0, 255, 0), t.GetPixel(3, 1));  // its left was filled: the row above
        Assert.Equal(new Color32(0, 255, 0, 128), t.GetPixel(1, 1));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("a/../../outside.png")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    public void Names_that_leave_their_folder_are_refused(string name)
    {
        // The file really exists one level above both folders, so for the two relative names a
        // null result means a refusal and not merely a missing file.
        File.WriteAllBytes(Path.Combine(_root, "outside.png"), Picture(2, 2, 1));
        Log.ClearHistory();
        Assert.Null(ResManager.Load(name));
        Assert.Null(ResManager.getTex11111(name));
        ResManager.copy(name);
        Assert.Null(ResManager.getGameObjectNoInit(name, "x"));
        Assert.True(Log.Contains("refused the name"));
        Assert.False(File.Exists(Path.Combine(_user, "outside.png")));
    }

    [Fact]
    public void An_archive_entry_that_climbs_out_is_refused_and_the_rest_is_served()
    {
        string zip = Path.Combine(_user, "good");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            // The climbing entry comes first and is 2 pixels wide against 3 for the good one, so a
            // width of 3 proves that reading went on past the refused entry and took the right
            // picture.
            using (var s = archive.CreateEntry("../evil.png").Open()) s.Write(Picture(2, 2, 9));
            using (var s = archive.CreateEntry("good.png").Open()) s.Write(Picture(3, 3, 9));
        }
        Log.ClearHistory();
        var frame = ResManager.getTex999("good");
        Assert.Equal(3, frame?.width);
        var archiveObject = ResManager.getObjectNoInit("good", "good");
        Assert.Null(archiveObject); // a texture from an archive is not a template
        Assert.True(Log.Contains("refused the entry '../evil.png'"));
    }

    /// <summary>
    /// Both loaders use the same archive here. If reading a frame closed it, the later object load
    /// would throw on a disposed archive, which is what Record.Exception watches for.
    /// </summary>
    [Fact]
    public void An_animation_frame_from_an_archive_the_object_loader_holds_leaves_it_open()
    {
        string zip = Path.Combine(_user, "frames");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            using (var s = archive.CreateEntry("frames.png").Open()) s.Write(Picture(3, 3, 9));
            using (var s = archive.CreateEntry("other.png").Open()) s.Write(Picture(2, 2, 9));
        }
        // The object loader opens and keeps the archive, then a frame is read from it, twice.
        Assert.Null(ResManager.getObjectNoInit("frames", "other"));
        Assert.Equal(3, ResManager.getTex999("frames")?.width);
        Assert.Equal(3, ResManager.getTex999("frames")?.width);
        // Still open for the next object load.
        var ex = Record.Exception(() => ResManager.getObjectNoInit("frames", "other"));
        Assert.Null(ex);
        Assert.Equal(3, ResManager.getTex999("frames")?.width);
    }

    [Fact]
    public void A_damaged_picture_or_archive_gives_nothing_and_a_message()
    {
        File.WriteAllText(Path.Combine(_shipped, "broken.png"), "not a picture");
        File.WriteAllText(Path.Combine(_user, "junk"), "not a zip");
        // Cleared once for both loads: the picture accounts for the first message and the archive
        // for the second, and neither failure may throw.
        Log.ClearHistory();
        Assert.Null(ResManager.getTex("broken.png"));
        Assert.Null(ResManager.getGameObjectNoInit("junk", "x"));
        Assert.True(Log.Contains("is not a PNG or JPEG picture"));
        Assert.True(Log.Contains("cannot be opened"));
    }

    [Fact]
    public void Collections_are_made_for_element_types_known_only_at_run_time()
    {
        // IsType demands the exact type, so a collection of object elements would fail here even
        // if it held the right values.
        Assert.IsType<int[]>(ResManager.CreateArrayInstance(typeof(int), 3));
        Assert.IsType<List<string>>(ResManager.CreateListInstance(typeof(string)));
        Assert.IsType<Dictionary<string, float>>(ResManager.CreateDictionaryInstance(typeof(string), typeof(float)));
    }
}
