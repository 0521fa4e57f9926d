/*
 * Checks that changing the language swaps texts and pictures completely and reversibly, and that
 * the surfer, board and avatar data has the text and pictures the screens need. The round-trip
 * test takes a snapshot of the texts of each menu, switches through the buttons of the settings
 * panel as a player would, and compares later snapshots with the first ones. It runs on its own
 * data directory, because it also starts a second host to see that the choice was kept. The other
 * two tests use a plain new game.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class LanguageSwitchTests
{
    /// <summary>
    /// Visit, SwitchOnSettings and AssertSame all walk this list, so a menu missing here is neither
    /// closed before a snapshot nor compared.
    /// </summary>
    static readonly UiPanel[] Menus = [UiPanel.StartPanel, UiPanel.RolePanel, UiPanel.SurfPanel, UiPanel.SettingPanel];

    /// <summary>Every text of every menu screen, each read with its screen open.</summary>
    static Dictionary<UiPanel, string[]> Visit(GameHost game)
    {
        var seen = new Dictionary<UiPanel, string[]>();
        foreach (var menu in Menus)
        {
            // Closing all the menus first, the wanted one included, makes the next call a real
            // opening, so the texts are read as a player coming to that screen would see them.
            foreach (var other in Menus) FrontEnd.Ui.ClosePanel(other);
            FrontEnd.Ui.OpenPanel(menu);
            game.Step(FrontEnd.Dt);
            var texts = new List<UIText>();
            FrontEnd.Ui.uiPanelsDic[menu].gameObject.GetComponentsInChildren(texts);
            seen[menu] = texts.Select(t => t.text).ToArray();
        }
        return seen;
    }

    /// <summary>
    /// Here 1 means Chinese and any other value English. The settings panel is opened and stepped
    /// first, since the click lands at the button's place on the screen. The panel stays open
    /// afterwards, which lets the caller read its texts without a new visit.
    /// </summary>
    static void SwitchOnSettings(GameHost game, int lan)
    {
        foreach (var other in Menus) FrontEnd.Ui.ClosePanel(other);
        FrontEnd.Ui.OpenPanel(UiPanel.SettingPanel);
        game.Step(FrontEnd.Dt);
        FrontEnd.Click(game, lan == 1 ? UISettingPanel.instance!.btnChinese! : UISettingPanel.instance!.btnEnglish!);
    }

    [Fact]
    public void Switching_the_language_and_back_restores_every_text_of_every_screen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "surf-lan-" + Guid.NewGuid().ToString("N"));
        try
        {
            Log.ToConsole = false;
            var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir });
            game.Step(FrontEnd.Dt);
            UISelectRolePanel.instance!.listIndex = -3; // a surfer with an unlock kind of its own
            var chinese = Visit(game);

            SwitchOnSettings(game, 0);
            // The open panel shows the change at once.
            Assert.Contains("Settings", TextsOf(UiPanel.SettingPanel));
            // The fallback passed here is 1, so a choice that was never stored would read as
            // Chinese and fail.
            Assert.Equal(0, game.World.Preferences.GetInt("lan", 1));
            var english = Visit(game);
            Assert.Contains("Back", english[UiPanel.RolePanel]);
            Assert.Contains("Nalu", english[UiPanel.RolePanel]);
            Assert.Contains("Share 5 (0/5) unlock", english[UiPanel.RolePanel]);
            Assert.Contains("返回", chinese[UiPanel.RolePanel]);
            Assert.Contains("纳鲁", chinese[UiPanel.RolePanel]);
            Assert.Contains("0/3", chinese[UiPanel.RolePanel]);
            // Without this a menu that ignores the language would pass the round trips below, as
            // its texts would match in both directions.
            foreach (var menu in Menus) Assert.NotEqual(chinese[menu], english[menu]);

            // There and back twice: each language shows exactly what it showed before.
            for (int round = 0; round < 2; round++)
            {
                SwitchOnSettings(game, 1);
                AssertSame(chinese, Visit(game));
                SwitchOnSettings(game, 0);
                AssertSame(english, Visit(game));
            }

            // The choice is kept in the profile: the next launch opens in English.
            game.Dispose();
            game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir });
            game.Step(FrontEnd.Dt);
            Assert.Equal(0, GameGlobal.lan);
            // The English snapshot was taken with this surfer selected, so the new host must
            // select it again before the texts can match.
            UISelectRolePanel.instance!.listIndex = -3;
            AssertSame(english, Visit(game));
            game.Dispose();
        }
        finally
        {
            // A directory that is still in use must not replace the real test result with a
            // clean-up error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string[] TextsOf(UiPanel panel)
    {
        var texts = new List<UIText>();
        FrontEnd.Ui.uiPanelsDic[panel].gameObject.GetComponentsInChildren(texts);
        return texts.Select(t => t.text).ToArray();
    }

    /// <summary>
    /// Arrays are compared element by element, so a text that is added, lost or moved fails as well
    /// as a changed one.
    /// </summary>
    static void AssertSame(Dictionary<UiPanel, string[]> expected, Dictionary<UiPanel, string[]> actual)
    {
        foreach (var menu in Menus) Assert.Equal(expected[menu], actual[menu]);
    }

    [Fact]
    public void A_picture_with_a_Chinese_variant_is_swapped_and_swapped_back()
    {
        using var game = Play.NewGame();
        // A row that names a picture: the first avatar is shown in Chinese by the second one's picture.
        GameController.Instance.sectionManager!.interdefList.Add(new interbean { Id = 999, UIDes_En = "tx0", UIDes_Chs = "tx1" });
        FrontEnd.Open(game, UiPanel.SettingPanel);
        var picture = UISettingPanel.instance!.touxiangarray[0].GetComponent<TXNode>()!.tx!;
        // Each round begins and ends in Chinese. The second one shows that the picture can still
        // be found after its sprite has already been swapped to tx0 and back to tx1.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal("tx1", picture.sprite!.name);
            FrontEnd.Click(game, UISettingPanel.instance.btnEnglish!);
            Assert.Equal("tx0", picture.sprite!.name);
            FrontEnd.Click(game, UISettingPanel.instance.btnChinese!);
        }
    }

    [Fact]
    public void Every_surfer_board_and_avatar_has_its_English_texts()
    {
        using var game = Play.NewGame();
        var data = GameController.Instance.sectionManager!;
        // The count comes first: the checks below look only at rows that exist and would not
        // notice a missing surfer or board.
        Assert.Equal(GameSectionManager.SurferCount + BoardTemplates.Count, data.thinglockmsgList.Count);
        Assert.All(data.thinglockmsgList, row =>
        {
            Assert.False(string.IsNullOrWhiteSpace(row.DisplayName));
            Assert.False(string.IsNullOrWhiteSpace(row.Characteristic_E));
        });
        Assert.All(data.headlockmsgList, row =>
        {
            Assert.False(string.IsNullOrWhiteSpace(row.Getdescription));
            Assert.NotNull(AvatarSprites.Load(row.FaceName));
        });
        for (int rank = 1; rank <= 3; rank++) Assert.NotNull(AvatarSprites.Load("Rank" + rank));
        Assert.NotNull(AvatarSprites.Load("Rankfront"));
    }
}
