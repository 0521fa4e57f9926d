/*
 * Tests the settings screen through its own controls: the name field, avatars, unlock goals, the
 * sound and vibration switches, the version text and the privacy link. Most tests start from
 * OnSettings, which opens the panel with the known name "Kai", and edit the name through Type; the
 * boulder and switch tests need a running game and start from Play.Running. Results are read from
 * three places: the panel, its static fields and the saved preferences. Log lines are counted to
 * show that something was sent or reported once, so the history is cleared before the action under
 * test.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class SettingPanelTests
{
    /// <summary>
    /// Reads the static at each use, so no panel is held over from the game of an earlier test.
    /// </summary>
    static UISettingPanel Panel => UISettingPanel.instance!;

    static GameHost OnSettings(int lan = 1)
    {
        var game = FrontEnd.NewGame(lan);
        // Set before the panel opens, so that "Kai" is the name a refused edit has to return to.
        UISettingPanel.playname = "Kai";
        FrontEnd.Open(game, UiPanel.SettingPanel);
        return game;
    }

    /// <summary>
    /// Replaces the whole name the way a player would. With enter false the edit stays open, for
    /// tests that end it by Escape or by closing the panel.
    /// </summary>
    static void Type(GameHost game, string text, bool enter = true)
    {
        FrontEnd.Click(game, Panel.nameinput!);
        game.Input.KeyTap(Key.Backspace); // the field opens with its whole text selected
        game.Step(FrontEnd.Dt);
        // Guards the selection the Backspace relies on: if only one letter were deleted, the new
        // text would be added to the old name and later checks would mislead.
        Assert.Equal("", Panel.nameinput!.text);
        foreach (char c in text) game.Input.TypeChar(c);
        if (enter) game.Input.KeyTap(Key.Enter);
        game.Step(FrontEnd.Dt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_version_shows_in_either_language_and_after_a_switch(int lan)
    {
        using var game = OnSettings(lan);
        Assert.Matches(@"^v\d+\.\d+\.\d+", Panel.txtVersion!.text);
        Assert.Equal("v" + BuildVersion.Number, Panel.txtVersion.text);
        // Flips the language, 1 to 0 or 0 to 1, while the panel is open; the version text must
        // survive it.
        LanguageSwitch.Set(1 - lan);
        game.Step(FrontEnd.Dt);
        Assert.Equal("v" + BuildVersion.Number, Panel.txtVersion.text);
    }

    /// <summary>
    /// The rows hide a word behind spaces, punctuation, mixed case, full-width letters and
    /// zero-width characters, in English and in Chinese.
    /// </summary>
    [Theory]
    [InlineData("f u c k")]
    [InlineData("f&u&c&k")]
    [InlineData("FuCk")]
    [InlineData("ｆｕｃｋ")]
    [InlineData("fu\u200Bck")]
    [InlineData("sh-i.t!")]
    [InlineData("傻 逼")]
    [InlineData("Big\uFEFFBitch")]
    public void A_banned_word_is_found_however_it_is_dressed(string name)
    {
        using var game = OnSettings();
        Assert.True(UISettingPanel.containIllegalWord(name));
        // The counter-check: a filter that refused every name would pass the line above but fail
        // here.
        Assert.False(UISettingPanel.containIllegalWord("Wave Rider"));
    }

    /// <summary>
    /// Each row is a name and a language. The names are empty, blank, a lone zero-width space, one
    /// letter over the maximum length, and banned words spaced out or in full-width letters.
    /// </summary>
    public static TheoryData<string, int> Refused => new()
    {
        { "", 1 }, { "   ", 1 }, { "\u200B", 1 }, { new string('a', NameRules.MaxLength + 1), 0 }, { "F U C K", 0 }, { "ＦＵＣＫ", 1 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_name_keeps_the_old_one_in_either_language_also_when_the_panel_closes_mid_edit(string name, int lan)
    {
        using var game = OnSettings(lan);
        Log.ClearHistory();
        Type(game, name);
        Assert.Equal("Kai", UISettingPanel.playname);
        Assert.Equal("Kai", Panel.nameinput!.text);

        // The second time the edit is left open and the panel is closed instead.
        Type(game, name, enter: false);
        Assert.True(Panel.nameinput.isFocused);
        // Closing the panel ends the open edit, which must be judged by the same rules as Enter.
        Panel.gotoMainPanel();
        game.Step(FrontEnd.Dt);
        Assert.Equal("Kai", UISettingPanel.playname);
        // Covers both attempts, since the history was last cleared before the first.
        Assert.Equal(0, FrontEnd.LogCount("sending it to the server"));
    }

    [Fact]
    public void An_accepted_name_is_saved_and_sent_once_and_typed_text_is_never_translated()
    {
        using var game = OnSettings();
        Log.ClearHistory();
        Type(game, "  St\u200Bart  "); // also an interface word with a translation row
        // The outer spaces and the zero-width space inside the word are both gone from the stored
        // name.
        Assert.Equal("Start", UISettingPanel.playname);
        Assert.Equal("Start", game.World.Preferences.GetString("playname"));
        FrontEnd.Reopen(game, UiPanel.SettingPanel);
        // Looks at the text component that draws the name, where a translation would show even if
        // the field's own text were intact.
        Assert.Equal("Start", Panel.nameinput!.textComponent!.text);
        Type(game, "Start");

        // Escape in the field puts back the name it had and stays; the next Escape leaves the screen.
        Type(game, "Tide", enter: false);
        game.Input.KeyTap(Key.Escape);
        game.Step(FrontEnd.Dt);
        Assert.Equal("Start", Panel.nameinput.text);
        Assert.True(Panel.gameObject.activeSelf);
        game.Input.KeyTap(Key.Escape);
        game.Step(FrontEnd.Dt);
        Assert.False(Panel.gameObject.activeSelf);
        // One line in all: typing "Start" again changes nothing, and "Tide" was dropped by Escape.
        Assert.Equal(1, FrontEnd.LogCount("name changed to \"Start\""));
    }

    [Fact]
    public void Avatars_locked_and_unlocked_choose_report_and_show_their_goal()
    {
        using var game = OnSettings();
        var nodes = Panel.touxiangarray.Select(n => n.GetComponent<TXNode>()!).ToArray();
        Assert.Equal(GameController.Instance.sectionManager!.headlockmsgList.Count, nodes.Length);
        Assert.All(nodes, n => Assert.NotNull(n.tx!.sprite));
        Assert.Equal(nodes.Length, nodes.Select(n => n.tx!.sprite!.name).Distinct().Count());
        Assert.False(nodes[0].IsLocked);
        Assert.True(nodes[5].IsLocked);
        // The grey tint of a locked avatar is checked only after a frame has run.
        game.Step(FrontEnd.Dt);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), nodes[5].tx!.color);
        Assert.True(nodes[0].gou!.activeSelf);

        Log.ClearHistory();
        FrontEnd.Click(game, nodes[5].GetComponent<Button>()!);
        // A click on a locked avatar leaves the choice at 0 and only shows its goal.
        Assert.Equal(0, UISettingPanel.touxiangindex);
        Assert.Equal("使用凯单局得分达到300", Panel.txtGoal!.text);

        // In suoflagarray 1 means locked and 0 unlocked. The flag is set by hand here, and the
        // second click below must not report the choice again.
        UISettingPanel.suoflagarray[5] = 0;
        FrontEnd.Click(game, nodes[5].GetComponent<Button>()!);
        FrontEnd.Click(game, nodes[5].GetComponent<Button>()!);
        Assert.Equal(5, UISettingPanel.touxiangindex);
        Assert.Equal("", Panel.txtGoal.text);
        Assert.True(nodes[5].gou!.activeSelf);
        Assert.False(nodes[0].gou!.activeSelf);
        Assert.False(Panel.tipgen!.activeSelf);
        Assert.Same(nodes[5].tx!.sprite, Panel.touxiang!.transform.Find("Image")!.gameObject.GetComponent<UIImage>()!.sprite);
        Assert.Equal(1, FrontEnd.LogCount("avatar 5 chosen; sending it to the server"));
        Assert.Equal(5, game.World.Preferences.GetInt("txid", 0));
    }

    /// <summary>Event kind, item, value per event, events, and the avatar each unlocks (−1: none).</summary>
    [Theory]
    [InlineData(2, 3, 1, 1, 2)]
    [InlineData(3, 1, 299, 3, -1)]
    [InlineData(3, 1, 300, 1, 5)]
    [InlineData(4, 1011, 1, 2, -1)]
    [InlineData(4, 1011, 1, 3, 17)]
    public void Monitors_unlock_their_avatar_once_the_goal_is_met(int kind, int item, int value, int events, int avatar)
    {
        using var game = OnSettings();
        var before = UISettingPanel.suoflagarray.ToArray();
        Log.ClearHistory();
        // Two extra events of value 0 follow the real ones and must neither unlock nor report
        // anything more. Kind 3 needs its value in one event: three of 299 unlock nothing though
        // they add up to 897, while a single 300 unlocks avatar 5. Kind 4 adds up: item 1011 needs
        // three events of 1.
        for (int i = 0; i < events + 2; i++) UISettingPanel.callmonitor(kind, item, i < events ? value : 0);
        var unlocked = Enumerable.Range(0, before.Length).Where(i => before[i] == 1 && UISettingPanel.suoflagarray[i] == 0).ToArray();
        Assert.Equal(avatar < 0 ? [] : [avatar], unlocked);
        // Reported once, even as more events arrive.
        if (avatar >= 0) Assert.Equal(1, Log.Recent().Count(l => l.Text.StartsWith($"{avatar} ")));
        // The fallback of 1 reads as locked, so an unlocked avatar passes only if its 0 was really
        // saved. For −1 the check falls on avatar 0.
        Assert.Equal(UISettingPanel.suoflagarray[Math.Max(avatar, 0)], game.World.Preferences.GetInt("tousuo" + Math.Max(avatar, 0), 1));
    }

    [Fact]
    public void Crashing_into_the_boulder_run_after_run_unlocks_its_avatar_on_the_fifth_crash_only()
    {
        using var game = Play.Running();
        Log.ClearHistory();
        const int avatar = 16, goal = 5; // "Crash into the big round boulder 5 times"
        // Runs one crash past the goal, to show that the sixth neither locks the avatar again nor
        // reports it twice.
        for (int run = 1; run <= goal + 1; run++)
        {
            Play.PlaceAhead(1001, 9f);
            Assert.True(game.RunUntil(() => Play.Surfer.isDeadState, 3f), $"run {run}: the boulder did not stop the surfer");
            Assert.Equal(run >= goal ? 0 : 1, UISettingPanel.suoflagarray[avatar]);
            // The count goes on after the unlock, reaching 6 in the last run.
            Assert.Equal(run, UISettingPanel.suomonlist[avatar].nowvalue);
            Assert.True(game.RunUntil(() => !Play.Surfer.isDeadState, 3f));
            UIEndPanel.instance!.onRestartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 3f));
            Play.EmptySea();
        }
        Assert.Equal(1, Log.Recent().Count(l => l.Text.StartsWith($"{avatar} ")));
        Assert.Equal(1, UISettingPanel.suoflagarray[23]); // the twenty-crash goal is still ahead
    }

    [Fact]
    public void The_sound_and_vibration_switches_flip_and_flip_back_and_the_running_waves_follow()
    {
        using var game = Play.Running();
        var waves = UIPlayPanel.instance!.audio_Hailang!;
        Assert.True(waves.isPlaying);
        // Opened directly over the running game, not through the flow, so the waves are still
        // playing when the switch is pressed.
        UIController.Instance!.OpenPanel(UiPanel.SettingPanel);
        var label = Panel.soundbut!.transform.Find("Text")!.gameObject.GetComponent<UIText>()!;
        Assert.Equal("开", label.text);

        Panel.onclicksound();
        Assert.False(waves.isPlaying);
        Assert.Equal("关", label.text);
        // The fallback is the opposite of the expected value, here and after the second press, so
        // a preference that was never saved cannot pass.
        Assert.Equal(0, game.World.Preferences.GetInt("soundflag", 1));
        Panel.onclicksound();
        Assert.True(waves.isPlaying);
        Assert.Equal(1, game.World.Preferences.GetInt("soundflag", 0));

        Panel.onclickzhen();
        Assert.Equal(0, RoleController.zhenflag);
        Panel.onclickzhen();
        Assert.Equal(1, RoleController.zhenflag);
    }

    [Theory]
    [InlineData("https://surf.example/privacy", true)]
    [InlineData("http://surf.example/p?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("surf.example/privacy", false)]
    public void The_privacy_page_opens_only_for_web_addresses(string url, bool valid)
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { ConfigureSettings = s => s.Set("privacy_url", url) });
        game.Step(FrontEnd.Dt);
        var opened = new List<string>();
        // Takes the place of the device's browser call, so each address is recorded and no page
        // opens.
        game.World.Device.OpenUrl = opened.Add;
        FrontEnd.Open(game, UiPanel.SettingPanel);
        FrontEnd.Click(game, Panel.yinsibut!);
        FrontEnd.Click(game, Panel.yinsibut!);
        // An address that is not a web page is never opened: the default page is, instead.
        Assert.Equal(2, opened.Count);
        // A valid address is compared in the normal form Uri gives it, not as the raw setting
        // text.
        Assert.All(opened, u => Assert.Equal(valid ? new Uri(url).AbsoluteUri : Deployment.DefaultPrivacyUrl, u));
    }
}
