/*
 * Plays whole sessions frame by frame and judges them by the panels that appear. The keyboard test
 * lets ShowcaseSession.Step act before each game step and compares the recorded sequence of
 * screens, while the bot test steps an autoplaying game and compares each frame's panels with
 * those of the frame before. Both loops have a frame limit, so a stuck session fails instead of
 * hanging.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

/// <summary>Whole sessions: by the keyboard alone, and by the bot, through the real panels.</summary>
[Collection("Game")]
public class SessionTests
{
    [Fact]
    public void A_whole_session_plays_with_the_keyboard_alone()
    {
        using var game = GameHost.Create(new GameHostOptions { Seed = 3 });
        Log.ToConsole = false;
        var screens = new List<string>();
        string last = "";
        bool reached = false;
        for (int frame = 0; frame < 60 * 60 && !reached; frame++)
        {
            reached = ShowcaseSession.Step(game, "session-restart");
            game.Step(Dt);
            string now = string.Join('+', Shown());
            // A screen is noted only when it changes, but last also takes the empty moments, so a
            // panel that vanishes and returns is listed twice.
            if (now != last && now.Length > 0) screens.Add(now);
            last = now;
        }
        Assert.True(reached, "the session did not reach its end: " + string.Join(" > ", screens));
        Assert.Equal(new[] { "StartPanel", "PlayPanel", "EndPanel", "StartPanel", "PlayPanel", "EndPanel", "PlayPanel" }, screens);
        Assert.True(UIEndPanel.highscore >= 125);
        Assert.Equal(UIEndPanel.highscore / 100, GameController.money);
        Assert.True(GameController.isGameStart);
    }

    [Fact]
    public void The_bot_declines_the_revive_and_restarts_as_a_player_would()
    {
        using var game = GameHost.Create(new GameHostOptions { Seed = 5, Autoplay = true });
        Log.ToConsole = false;
        int revivesDeclined = 0, restarts = 0;
        bool offering = false, onEnd = false;
        for (int frame = 0; frame < 60 * 240 && restarts < 2; frame++)
        {
            // A rock ends each run: the first after a revive-worthy ride, the later ones early, for the result card.
            int enough = revivesDeclined == 0 ? 110 : 40;
            // The frame test limits this to one rock every 30 frames, and the wanted score drops
            // from 110 to 40 once a revive has been declined.
            if (GameController.isGameStart && frame % 30 == 0 && GameController.score > enough && !Surfer.isFastState) PlaceAhead(1005, 4f);
            game.Step(Dt);
            // The flags still hold the previous frame here, so a decline is an offer that has just
            // gone with the start panel now up.
            if (offering && !End.IsOfferingRevive && Start.IsShown) revivesDeclined++;
            if (onEnd && !End.IsShown && Hud.IsShown) restarts++;
            offering = End.IsOfferingRevive;
            onEnd = End.IsShown;
            if (End.IsOfferingRevive) Assert.True(End.fuhuodelay < UIEndPanel.ReviveOfferSeconds);
        }
        Assert.True(revivesDeclined >= 1, "the bot never declined a revive");
        Assert.True(restarts >= 1, "the bot never restarted");
    }
}
