using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Each board answer shows under the title of the request that asked for it, or not at all.</summary>
[Collection("Game")]
public class BoardAnswerTests
{
    static string Board(string name) =>
        $$$"""{"return_code":0,"data":{"leaderboardItems":[{"rank":1,"score":9000.0,"name":"{{{name}}}","avatar":1,"country":"c","id":"x"}]}}""";

    static string[] Names(UIRankListPanel panel) => panel.Rows.Where((_, i) => i != panel.OwnIndex).Select(r => r.RankName).ToArray();

    [Fact]
    public async Task A_late_answer_is_not_shown_and_a_failed_one_leaves_title_and_rows_together()
    {
        await using var server = new FakeServer();
        using var game = Net.NewGame(server.Url);
        Net.Settle(game, server);
        int worldAsked = 0;
        server.Handler = async (http, path, _) =>
        {
            if (path.EndsWith("player/leaderboard/country"))
            {
                await Task.Delay(400);   // slow: arrives after the next request was made
                return await FakeServer.Answer(http, 200, Board("CountryTop"));
            }
            if (path.EndsWith("player/leaderboard"))
                return ++worldAsked == 1 ? await FakeServer.Answer(http, 200, Board("WorldTop")) : await FakeServer.Answer(http, 500, "");
            return false;
        };
        bool opened = false;
        UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel, () => opened = true);
        Assert.True(Net.WaitFor(game, () => opened));
        var panel = UIRankListPanel.instance!;
        Assert.Equal(["WorldTop"], Names(panel));

        // World, country, world quickly; the country answer comes late and the last world request fails.
        game.Input.KeyTap(Key.Left);
        game.Step();
        game.Input.KeyTap(Key.Right);
        game.Step();
        Assert.True(Net.WaitFor(game, () => server.To("player/leaderboard").Count == 2 && server.To("leaderboard/country").Count == 1
            && HttpManager.instance!.Queue!.PendingCallbacks == 0));
        game.Step();
        Assert.Equal((0, "世界排行榜"), (panel.type, panel.title!.text));
        Assert.Equal(["WorldTop"], Names(panel));

        // A country answer that is the latest request shows with its own title.
        server.Handler = (http, path, _) => path.EndsWith("leaderboard/country") ? FakeServer.Answer(http, 200, Board("CountryTop")) : Task.FromResult(false);
        game.Input.KeyTap(Key.Left);
        game.Step();
        Assert.True(Net.WaitFor(game, () => panel.type == 1));
        Assert.Equal("国家排行榜", panel.title!.text);
        Assert.Equal(["CountryTop"], Names(panel));
        // The world board the rest of the game shows is not the country one.
        Assert.DoesNotContain(GameController.Instance.sectionManager!.robotmsgList, r => r.RankName == "CountryTop");
    }

    [Fact]
    public void Offline_switching_lists_changes_neither_the_title_nor_the_rows()
    {
        using var game = Play.NewGame();
        UIController.Instance!.ClosePanel(UiPanel.StartPanel);
        UIController.Instance!.OpenPanel(UiPanel.RanllistPanel);
        game.Step();
        var panel = UIRankListPanel.instance!;
        var rows = Names(panel);
        for (int press = 0; press < 3; press++)
        {
            game.Input.KeyTap(press % 2 == 0 ? Key.Left : Key.Right);
            for (int i = 0; i < 5; i++) game.Step();
            Assert.Equal((0, "世界排行榜"), (panel.type, panel.title!.text));
            Assert.Equal(rows, Names(panel));
        }
    }
}
