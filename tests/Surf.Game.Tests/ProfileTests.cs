/*
 * Drives the player profile through launches, saves and reloads on a real preferences file. Each
 * test writes or produces a file in its own folder, starts a host whose first step loads the
 * profile into static fields of the game classes, then compares those fields, the saved bytes or
 * the log. Those statics outlive a host, so a launch has to overwrite what the previous one left.
 * When two launches share a folder, the first is disposed before the second reads the file.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The player profile through a real preferences file: first launch, the launch after, and
/// values that a hand edit left out of range.</summary>
[Collection("Game")]
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so each gets an empty folder,
    /// which Dispose removes.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("surf-profile").FullName;
    string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns a host that has already stepped once, because the profile is read during the first
    /// step and not by Create. The caller owns the host and must dispose it. A test that has to act
    /// before the load creates its own host instead.
    /// </summary>
    GameHost Launch()
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _dir });
        game.Step(Play.Dt);
        return game;
    }

    void WriteProfile(string json) => File.WriteAllText(PrefsPath, json);

    [Fact]
    public void AFreshProfilesFirstSaveInTheMiddleOfARunAllocatesNothing()
    {
        // The second pass starts with an empty folder again, but with statics and compiled code
        // left by the first, so the result must hold both cold and warm.
        for (int launch = 0; launch < 2; launch++)
        {
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            using var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _dir });
            game.Step(Play.Dt);
            UIStartPanel.instance!.onStartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
            // A pickup that counts toward an unlock saves the profile, which puts every key in the store.
            long before = GC.GetAllocatedBytesForCurrentThread();
            UISettingPanel.callmonitor(4, 1001, 1);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Guards against a hollow pass: the call must have changed the store, not merely
            // returned early without allocating.
            Assert.True(game.World.Preferences.IsDirty);
        }
    }

    [Fact]
    public void AFirstLaunchStartsFromTheDefaults()
    {
        using var game = Launch();
        Assert.Equal(0, GameController.money);
        Assert.Equal(0, UIEndPanel.highscore);
        Assert.Equal((0, 0, 0), (GameController.currentRoleNumber, GameController.currentSurfNumber, UISettingPanel.touxiangindex));
        // In the lock arrays 0 means unlocked and 1 locked, so a new player owns just the first
        // role, board and avatar.
        Assert.Equal([0, 1, 1, 1, 1], UISelectRolePanel.suoflagarray);
        Assert.Equal(0, UISelectSurfPanel.suoflagarray[0]);
        Assert.All(UISelectSurfPanel.suoflagarray[1..], f => Assert.Equal(1, f));
        Assert.Equal(0, UISettingPanel.suoflagarray[0]);
        Assert.All(UISettingPanel.suoflagarray[1..], f => Assert.Equal(1, f));
        Assert.Equal((1, 1), (UIPlayPanel.soundflag, RoleController.zhenflag));
        Assert.Equal(("uninit", "uninit"), (HttpManager.guojia, HttpManager.difang));
        Assert.Equal(-1, UISettingPanel.playid);
        Assert.Equal(0, GameGlobal.ping);
        // Both digits are drawn from 0 to 8, so a 9 does not match.
        Assert.Matches(new Regex("^Surfer[A-Z]{2}[0-8]{2}$"), UISettingPanel.playname);
        // The progress list is sized from the game's table, one counter for each entry, so adding
        // a table entry needs no change here.
        Assert.Equal(GameController.Instance.sectionManager!.headlockmsgList.Count, UISettingPanel.suomonlist.Count);
        Assert.All(UISettingPanel.suomonlist, m => Assert.Equal(0, m.nowvalue));
    }

    [Fact]
    public void TheLaunchAfterASaveRestoresEverythingButReviewModeAndSavesTheSameBytes()
    {
        string name;
        byte[] saved;
        // Every value set in this block differs from its default, so a field that is not restored
        // shows up below. The block also ends the first host before the second opens the same
        // folder.
        using (var first = Launch())
        {
            GameGlobal.ping = 1;
            UIEndPanel.highscore = 5000;
            HttpManager.guojia = "Norway";
            HttpManager.difang = "Oslo";
            GameController.money = 1234;
            UIStartPanel.clearad = 1;
            (GameController.adcount, GameController.sharecount, GameController.adcount3, GameController.adcount4) = (1, 2, 3, 4);
            // Role 3, board 39 and avatar 5 are unlocked here because they are selected a few
            // lines down, and a locked selection falls back to 0 on load.
            UISelectRolePanel.suoflagarray[3] = 0;
            UISelectSurfPanel.suoflagarray[39] = 0;
            UISettingPanel.suoflagarray[5] = 0;
            UISettingPanel.suomonlist[2].nowvalue = 17;
            (UISettingPanel.touxiangindex, GameController.currentRoleNumber, GameController.currentSurfNumber) = (5, 3, 39);
            UISettingPanel.creatroleflag = 1;
            UISettingPanel.playname = "浪里白条";
            UISettingPanel.playid = 12;
            (UIPlayPanel.soundflag, RoleController.zhenflag) = (0, 0);
            name = UISettingPanel.playname;
            UIController.saveNow();
            saved = File.ReadAllBytes(PrefsPath);
        }

        using var second = Launch();
        Assert.Equal(0, GameGlobal.ping);
        // The saved file does hold 1, so the 0 seen in the field comes from the load and not from
        // a save that left the key out.
        Assert.Equal(1, JsonDocument.Parse(saved).RootElement.GetProperty("ping").GetInt32());
        Assert.Equal((5000, 1234, 1), (UIEndPanel.highscore, GameController.money, UIStartPanel.clearad));
        Assert.Equal(("Norway", "Oslo"), (HttpManager.guojia, HttpManager.difang));
        Assert.Equal((1, 2, 3, 4), (GameController.adcount, GameController.sharecount, GameController.adcount3, GameController.adcount4));
        Assert.Equal((0, 0, 0), (UISelectRolePanel.suoflagarray[3], UISelectSurfPanel.suoflagarray[39], UISettingPanel.suoflagarray[5]));
        // Role 2 was left alone and must stay locked, which shows that unlocks are restored by
        // index.
        Assert.Equal(1, UISelectRolePanel.suoflagarray[2]);
        Assert.Equal(17, UISettingPanel.suomonlist[2].nowvalue);
        Assert.Equal((5, 3, 39), (UISettingPanel.touxiangindex, GameController.currentRoleNumber, GameController.currentSurfNumber));
        Assert.Equal((1, name, 12), (UISettingPanel.creatroleflag, UISettingPanel.playname, UISettingPanel.playid));
        Assert.Equal((0, 0), (UIPlayPanel.soundflag, RoleController.zhenflag));

        // Saving again, twice, changes nothing but the review-mode switch the load turned off.
        GameGlobal.ping = 1;
        UIController.save();
        UIController.save();
        // Compares whole byte arrays, so key order, formatting and an unescaped or escaped name
        // count as well as the values. A repeated save that added or reordered a key would fail
        // here.
        Assert.Equal(saved, second.World.Preferences.Serialize());
    }

    /// <summary>
    /// Each row is one bad value. For \"renid\", 5 is past the table, -1 is below it and 2 is in
    /// range but locked, and all three end at 0. Flags accept 0 or 1 and return to their own
    /// default, so soundflag 7 becomes 1 while clearad 2 becomes 0. The last two rows store the
    /// wrong JSON type.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        // key, stored value (JSON), the field it lands in, what the field holds after the load
        { "renid", "5", "renid", "0" },
        { "renid", "-1", "renid", "0" },
        { "renid", "2", "renid", "0" },            // role 2 is locked
        { "banid", "40", "banid", "0" },
        { "banid", "17", "banid", "0" },           // board 17 is locked
        { "txid", "24", "txid", "0" },             // the catalogue has 24 avatars
        { "txid", "3", "txid", "0" },              // avatar 3 is locked
        { "money", "-50", "money", "0" },
        { "highscore", "-1", "highscore", "0" },
        { "adcount", "-3", "adcount", "0" },
        { "sharecount", "-3", "sharecount", "0" },
        { "adcount3", "-3", "adcount3", "0" },
        { "adcount4", "-3", "adcount4", "0" },
        { "sm4", "-8", "sm4", "0" },
        { "clearad", "2", "clearad", "0" },
        { "creatrole", "-1", "creatrole", "0" },
        { "soundflag", "7", "soundflag", "1" },
        { "zhenflag", "2", "zhenflag", "1" },
        { "rolesuo2", "5", "rolesuo2", "1" },
        { "bansuo9", "-1", "bansuo9", "1" },
        { "tousuo39", "3", "tousuo39", "1" },
        { "money", "\"lots\"", "money", "0" },
        { "guojia", "3", "guojia", "uninit" },
    };

    /// <summary>
    /// Covers names that are too long, invisible or refused, which are replaced, and names that can
    /// be repaired. The letter with 63 combining marks keeps four of them; the next row loses its
    /// invisible filler, its control character and its surplus spaces, giving \"Kai Lee\".
    /// </summary>
    public static TheoryData<string, string?> StoredNames => new()
    {
        // the name in the file, the name played with (null: a new one is drawn)
        { new string('x', 5000), null },
        { "\u3164\u2800", null },
        { "fuck", null },
        { "a" + new string('\u0301', 63), "a\u0301\u0301\u0301\u0301" },
        { "\u3164Kai\u0007  Lee ", "Kai Lee" },
        { "Wave Rider", "Wave Rider" },
    };

    /// <summary>The game checks a name when it is typed; a name written into the file by hand gets the same
    /// rule when it is read, or every launch would send the server a name it refuses (a 5,000-letter one
    /// is a 413 for the player's creation, so the player never appears on a board).</summary>
    [Theory]
    [MemberData(nameof(StoredNames))]
    public void AStoredNameTheGameWouldNotTakeIsCleanedOrReplacedWithOneLine(string stored, string? played)
    {
        // The serializer escapes control characters, which hand-built JSON would have to do
        // itself. The money value shows that a bad name does not cost the rest of the profile.
        WriteProfile(JsonSerializer.Serialize(new Dictionary<string, object> { ["playname"] = stored, ["money"] = 7 }));
        // The log history is shared by the process, so lines from earlier tests must go before the
        // count below means anything.
        Log.ClearHistory();
        using var game = Launch();

        if (played != null) Assert.Equal(played, UISettingPanel.playname);
        else Assert.Matches(new Regex("^Surfer[A-Z]{2}[0-8]{2}$"), UISettingPanel.playname);
        Assert.Equal(7, GameController.money);
        // A name that was cleaned or replaced is reported exactly once; the unchanged \"Wave
        // Rider\" skips this check.
        if (played != stored) Assert.Single(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.StartsWith("profile: \"playname\"", StringComparison.Ordinal));
        // The 5,000-letter row is the one that could break this, if the message quoted the name in
        // full.
        Assert.All(Log.Recent(), l => Assert.True(l.Text.Length < 400, "a line holds the whole stored name"));
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutOfRangeFallsBackToItsDefaultAndTheRestIsKept(string key, string stored, string field, string expected)
    {
        // The healthy neighbour must be a different key from the one under test, or the JSON would
        // hold it twice. For the money rows it is therefore highscore.
        string keep = key == "money" ? "highscore" : "money";
        // The stored text goes in raw, so a row can supply a number or a quoted string. The row
        // (\"renid\", \"5\") gives {\"renid\": 5, \"money\": 4321, \"playname\": \"Kai\",
        // \"rolesuo1\": 0}.
        WriteProfile($"{{\"{key}\": {stored}, \"{keep}\": 4321, \"playname\": \"Kai\", \"rolesuo1\": 0}}");
        Log.ClearHistory();
        using var game = Launch();

        Assert.Equal(expected, Field(field));
        Assert.Equal("4321", Field(keep));
        Assert.Equal("Kai", UISettingPanel.playname);
        // Role 1 is locked by default, so the 0 here can only come from the file.
        Assert.Equal(0, UISelectRolePanel.suoflagarray[1]);
        // One line for the value, though start-up reads the profile twice.
        Assert.Single(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.StartsWith($"profile: \"{key}\""));
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Theory]
    [InlineData("rolesuo0")]
    [InlineData("bansuo0")]
    [InlineData("tousuo0")]
    public void TheFirstOfEachKindIsUnlockedWhateverIsStored(string key)
    {
        // Stores 1, the locked value, for index 0. Selections fall back to index 0, so that entry
        // has to stay usable.
        WriteProfile($"{{\"{key}\": 1}}");
        using var game = Launch();
        Assert.Equal("0", Field(key));
    }

    [Fact]
    public void AProfilePointingPastTheTablesStillStartsARun()
    {
        // All three selections lie past their tables, so using one unchecked as an index would
        // throw once the run builds its role and board.
        WriteProfile("{\"renid\": 99, \"banid\": 77, \"txid\": 500, \"money\": -10}");
        using var game = Launch();
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "no run began");
        Assert.NotNull(GameController.Instance._roleController);
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Fact]
    public void CoinsGrantedAfterARunReachTheFileWithoutWaiting()
    {
        using (var game = Launch())
        {
            UIStartPanel.instance!.onStartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
            Play.EmptySea();
            // Added straight to the static, without a pickup, so the expected total is exactly 40;
            // the sea was emptied first so that no stray coin joins it.
            GameController.money += 40;
            Play.PlaceAhead(1005, 8f);
            Assert.True(game.RunUntil(() => !GameController.isGameStart, 5f), "the rock did not end the run");
            // The predicate turns true in the frame the run ends, and the write is checked one
            // frame later.
            game.Step(Play.Dt);
            // The run's money is on disk the frame after it ends.
            Assert.Equal(40, ReadSaved("money"));

            // A declined revive pays coins outside any purchase; saveNow writes them at once.
            GameController.money += 25;
            UIController.saveNow();
            // No step runs between the call and this read, so saveNow must write before it
            // returns: 40 + 25 = 65.
            Assert.Equal(65, ReadSaved("money"));
        }
        using var again = Launch();
        Assert.Equal(65, GameController.money);
    }

    [Fact]
    public void TheWipeSwitchStartsFromTheDefaultsWithANewName()
    {
        WriteProfile("{\"money\": 900, \"highscore\": 5000, \"playname\": \"Kai\", \"rolesuo3\": 0}");
        Log.ToConsole = false;
        // Launch cannot be used here: it steps the host, and the switch has to be set after Create
        // but before the first step reads the profile.
        using var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _dir });
        UIController.Instance!.clearflag = true;
        game.Step(Play.Dt);
        // The stored role 3 was unlocked, so the 1 shows that locks were reset along with the
        // numbers.
        Assert.Equal((0, 0, 1), (GameController.money, UIEndPanel.highscore, UISelectRolePanel.suoflagarray[3]));
        Assert.Matches("^Surfer[A-Z]{2}[0-8]{2}$", UISettingPanel.playname);
    }

    /// <summary>
    /// Parses the file afresh on each call, so it sees what is on disk and not the values in
    /// memory. A missing key or a value that is not an integer throws and fails the test.
    /// </summary>
    int ReadSaved(string key) => JsonDocument.Parse(File.ReadAllText(PrefsPath)).RootElement.GetProperty(key).GetInt32();

    /// <summary>
    /// Maps a preferences key to the live field it loads into, as text, so one theory can compare
    /// numbers and strings. Keys with an index are cut after their prefix: \"bansuo17\" becomes
    /// suoflagarray[17] of the board panel. An unknown key throws, so a mistyped row cannot pass.
    /// </summary>
    static string Field(string name) => name switch
    {
        "renid" => GameController.currentRoleNumber.ToString(),
        "banid" => GameController.currentSurfNumber.ToString(),
        "txid" => UISettingPanel.touxiangindex.ToString(),
        "money" => GameController.money.ToString(),
        "highscore" => UIEndPanel.highscore.ToString(),
        "adcount" => GameController.adcount.ToString(),
        "sharecount" => GameController.sharecount.ToString(),
        "adcount3" => GameController.adcount3.ToString(),
        "adcount4" => GameController.adcount4.ToString(),
        "clearad" => UIStartPanel.clearad.ToString(),
        "creatrole" => UISettingPanel.creatroleflag.ToString(),
        "soundflag" => UIPlayPanel.soundflag.ToString(),
        "zhenflag" => RoleController.zhenflag.ToString(),
        "guojia" => HttpManager.guojia,
        _ when name.StartsWith("sm") => UISettingPanel.suomonlist[int.Parse(name[2..])].nowvalue.ToString(),
        _ when name.StartsWith("rolesuo") => UISelectRolePanel.suoflagarray[int.Parse(name[7..])].ToString(),
        _ when name.StartsWith("bansuo") => UISelectSurfPanel.suoflagarray[int.Parse(name[6..])].ToString(),
        _ when name.StartsWith("tousuo") => UISettingPanel.suoflagarray[int.Parse(name[6..])].ToString(),
        _ => throw new ArgumentException("no such profile field: " + name),
    };
}
