/*
 * Lets the bot play 60 simulated seconds and expects no hook exceptions and a positive score,
 * either current or high.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class SmokeTests
{
    [Fact]
    public void BotRidesAMinute()
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 7, Autoplay = true });
        game.Run(60);
        Assert.Equal(0, game.World.HookExceptions);
        Assert.True(GameController.score > 0 || UIEndPanel.highscore > 0, $"score {GameController.score}");
    }
}
