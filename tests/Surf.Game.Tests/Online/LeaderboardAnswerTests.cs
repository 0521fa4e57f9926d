/*
 * Feeds hand-made leaderboard JSON to HttpManager.ReadLeaderboard and checks the rows that come
 * out, with no server involved. The Answer helper builds a one-row answer, and each test varies
 * one part of it: the numbers, the id or the name. A game is created first in each test, because
 * the reading depends on game state such as the avatar table and the static player id.
 */
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>How the rows of a leaderboard answer are read.</summary>
[Collection("Game")]
public class LeaderboardAnswerTests
{
    /// <summary>
    /// Score and avatar go in unquoted, so a case picks the exact JSON number form; name goes in
    /// unescaped, so it can carry JSON escapes or even close its string and add another key.
    /// </summary>
    static string Answer(string score, string avatar, string id = "x", string name = "Ana") =>
        "{\"return_code\":0,\"data\":{\"leaderboardItems\":[{\"rank\":1,\"score\":" + score + ",\"name\":\"" + name +
        "\",\"avatar\":" + avatar + ",\"country\":\"中国\",\"id\":\"" + id + "\"}]}}";

    /// <summary>
    /// With 24 avatars, 27 gives 3, -3 gives 21 and 2147483647 gives 7; a score too large for an
    /// int is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1234", "0", 1234, 0)]
    [InlineData("1234.0", "0", 1234, 0)]
    [InlineData("1.234e3", "0", 1234, 0)]
    [InlineData("2.5", "0", 2, 0)]
    [InlineData("3.5", "0", 4, 0)]
    [InlineData("10.0", "27", 10, 3)]
    [InlineData("10.0", "-3", 10, 21)]
    [InlineData("10.0", "20", 10, 20)]
    [InlineData("10.0", "24", 10, 0)]
    [InlineData("10.0", "2147483647", 10, 7)]
    [InlineData("9e99", "0", int.MaxValue, 0)]
    public void Scores_round_half_to_even_and_avatars_wrap_into_the_avatar_table(string score, string avatar, int shownScore, int shownAvatar)
    {
        using var game = Play.NewGame();
        // The expected avatars hold only for a table of 24, so a changed table fails here first.
        Assert.Equal(24, GameController.Instance.sectionManager!.headlockmsgList.Count);
        var rows = HttpManager.ReadLeaderboard(Answer(score, avatar));
        var row = Assert.Single(rows!);
        Assert.Equal(shownScore, row.RankScore);
        Assert.Equal(shownAvatar, row.PortraitId);
    }

    [Fact]
    public void The_players_own_row_is_left_out_and_names_are_made_plain_and_short()
    {
        using var game = Play.NewGame();
        HttpManager.playerid = "me";
        Assert.Empty(HttpManager.ReadLeaderboard(Answer("5.0", "1", id: "me"))!);
        // The JSON escapes stand for a control character and a text direction mark; both are
        // dropped before the name is cut, so "AB" takes two places of the allowed length.
        var row = Assert.Single(HttpManager.ReadLeaderboard(Answer("5.0", "1", name: "A\\u0007B\\u202E" + new string('x', 40)))!);
        Assert.Equal("AB" + new string('x', HttpManager.MaxNameLength - 2), row.RankName);
    }

    /// <summary>Escapes that are not whole text, in a name or a key: the answer is unusable, never an exception.</summary>
    [Theory]
    [InlineData("\\ud800Ana")]
    [InlineData("Ana\\udc00")]
    [InlineData("Ana\",\"\\udc00\":\"x")]
    public void An_answer_with_an_escape_that_is_not_text_is_refused_whole(string name)
    {
        using var game = Play.NewGame();
        Assert.Null(HttpManager.ReadLeaderboard(Answer("5.0", "1", name: name)));
    }
}
