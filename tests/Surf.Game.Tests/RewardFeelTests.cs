/*
 * Checks the feedback a player sees when money changes hands, by stepping a real game and looking
 * at the scene's objects. One test places a coin ahead of the surfer and counts the coins in
 * flight across two rounds; the other buys a board through the panel and looks for the effect and
 * the message.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>Money that lands: a coin taken flies into the counter, and a purchase rings with a burst.</summary>
[Collection("Game")]
public class RewardFeelTests
{
    /// <summary>
    /// Counts active direct children only, since a child that is present but inactive is not in
    /// flight.
    /// </summary>
    static int Flying(CoinFlight flight)
    {
        int n = 0;
        for (int i = 0; i < flight.transform.childCount; i++) if (flight.transform.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    [Fact]
    public void A_coin_taken_flies_into_the_counter_in_every_run()
    {
        using var game = Running();
        var flight = UIPlayPanel.instance!.GetComponentInChildren<CoinFlight>()!;
        for (int run = 0; run < 2; run++)
        {
            Assert.Equal(0, Flying(flight));
            int money = GameController.money;
            // The round starts with none in flight, so the single one seen after the extra step
            // belongs to this coin.
            PlaceAhead(1014, 3f);
            Assert.True(game.RunUntil(() => GameController.money > money, 2f), $"run {run}: the coin was not taken");
            game.Step(Dt);
            Assert.Equal(1, Flying(flight));
            game.Run(0.6f);
            Assert.Equal(0, Flying(flight));
            // Money that comes outside a run (a reward on the end card) sends no coin over the sea.
            GameController.Instance.Pause();
            GameController.money += 50;
            game.Step(Dt);
            Assert.Equal(0, Flying(flight));
            GameController.Instance.Resume();
        }
    }

    [Fact]
    public void A_purchase_rings_bursts_and_says_so()
    {
        using var game = FrontEnd.NewGame(1, 5000);
        FrontEnd.Open(game, UiPanel.SurfPanel);
        var panel = UISelectSurfPanel.instance!;
        // Two turns bring up a board with a price; the assertion below guards that assumption
        // before the click.
        panel.Turn(-1);
        panel.Turn(-1);
        Assert.True(panel.butbuy!.gameObject.activeSelf, "the next board is not for sale");
        FrontEnd.Click(game, panel.butbuy);
        Assert.True(GameController.money < 5000, "nothing was bought");
        var eff = EffLayer.instance!;
        Assert.NotNull(eff.transform.Find("Fx_Buy"));
        Assert.Equal("已解锁", eff.transform.Find("Image")!.gameObject.GetComponentInChildren<UIText>()!.text);
        // The burst must also remove itself, here within 1.5 s.
        game.Run(1.5f);
        Assert.Null(eff.transform.Find("Fx_Buy"));
    }
}
