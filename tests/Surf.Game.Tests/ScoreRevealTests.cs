using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

/// <summary>The end card counts the score up as it comes up, and only a new best gets its banner.</summary>
[Collection("Game")]
public class ScoreRevealTests
{
    [Fact]
    public void TheScoreCountsUpAndANewBestIsCelebratedOnlyWhenItIsOne()
    {
        using var game = Running();
        var reveal = End.GetComponentInChildren<ScoreReveal>(true)!;
        UIEndPanel.highscore = 50;
        UIEndPanel.fuhuoguoflag = true; // straight to the result view: no revive offer in the way
        DieWithScore(game, 80);
        Assert.True(game.RunUntil(() => End.goContent!.activeSelf, 2f), "the card did not come up");
        game.Step(Dt);
        int early = int.Parse(reveal.score!.text);
        Assert.InRange(early, 0, 79);
        Assert.False(reveal.newBest!.activeSelf, "the banner waits for the count to land");
        game.Run(ScoreReveal.CountSeconds + 0.1f);
        Assert.Equal("80", reveal.score.text);
        Assert.True(reveal.newBest.activeSelf, "80 over a best of 50 is a new best");

        // The next run falls short of the best: the count, and no banner.
        UIEndPanel.instance!.onRestartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the next run did not start");
        UIEndPanel.fuhuoguoflag = true;
        DieWithScore(game, 30);
        Assert.True(game.RunUntil(() => End.goContent!.activeSelf, 2f));
        game.Run(ScoreReveal.CountSeconds + 0.3f);
        Assert.Equal("30", reveal.score.text);
        Assert.False(reveal.newBest.activeSelf, "30 under a best of 80 is no new best");
    }
}
