/*
 * Exercises the panel registry and the screen flow table. Most tests build a small scene by hand,
 * with two panels directly under the controller and one nested deeper, and drive it through
 * OpenPanel, Leave, key taps and single frames, reading counters that the panels raise in their
 * hooks. The two theories call ScreenFlow.Next directly and need no scene. The last test uses a
 * full GameHost instead, because it concerns saved values and the start-up sequence. Session and
 * world are made current before any object is created, so each test sets up its own.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>The registry on its own, over panels that count their hooks.</summary>
[Collection("Game")]
public class PanelFrameworkTests
{
    /// <summary>
    /// Counts calls per hook, so a test can tell a first opening (OnOpen and Open) from a repeated
    /// one (Open alone).
    /// </summary>
    sealed class CountingPanel : UIBasePanel
    {
        public int Awakes, Opens, OnOpens, Closes;
        public override void OnAwake() => Awakes++;
        public override void OnOpen() => OnOpens++;
        public override void OnClose() => Closes++;
        /// <summary>
        /// The base call comes first, so Opens rises only once the base opening has returned
        /// without throwing.
        /// </summary>
        public override void Open() { base.Open(); Opens++; }
        public void Back() => Leave(PanelExit.Back);
    }

    sealed class Registry
    {
        public readonly World World = new(1);
        public readonly UIController Controller;
        public readonly CountingPanel Start, Role, Nested;

        /// <summary>
        /// The order matters: session and world become current before the first GameObject exists,
        /// and the controller's object stays inactive until its panels hang below it.
        /// SetActive(true) then wakes the finished tree at once, and HideAll leaves no screen open
        /// for the test to begin with.
        /// </summary>
        public Registry()
        {
            new Session().MakeCurrent();
            World.MakeCurrent();
            var canvas = GameObject.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var go = GameObject.Create("UIController", canvas.transform);
            go.SetActive(false);
            UIRect.Add(go, Vector2.Zero).Stretch();
            Controller = go.AddComponent<UIController>();
            Start = Surf.Game.Panels.Make<CountingPanel>(go.transform, "Start", UiPanel.StartPanel);
            Role = Surf.Game.Panels.Make<CountingPanel>(go.transform, "Role", UiPanel.RolePanel);
            // A panel below a panel is part of that panel, not a screen of its own.
            Nested = Surf.Game.Panels.Make<CountingPanel>(Start.transform, "Nested", UiPanel.SettingPanel);
            go.SetActive(true);
            Surf.Game.Panels.HideAll(go.transform);
        }

        public void Frame() => World.Step(1f / 60);
    }

    /// <summary>
    /// OnOpen is still 0 straight after OpenPanel and reaches 1 only once a frame has run; it stays
    /// 1 through all three rounds, while Opens and Closes climb with the round number.
    /// </summary>
    [Fact]
    public void The_first_opening_runs_OnOpen_on_the_next_frame_and_later_openings_only_Open()
    {
        var r = new Registry();
        Assert.Equal(new[] { UiPanel.StartPanel, UiPanel.RolePanel }, r.Controller.uiPanelsDic.Keys.OrderBy(k => k).ToArray());
        Assert.False(r.Controller.Has(UiPanel.SettingPanel));
        Assert.Equal(1, r.Start.Awakes);
        r.Controller.OpenPanel(UiPanel.StartPanel);
        Assert.Equal(0, r.Start.OnOpens);
        for (int round = 1; round <= 3; round++)
        {
            // Later rounds come back through the role screen's way back.
            r.Frame();
            // The second frame would expose an OnOpen that repeats on each frame instead of
            // running once.
            r.Frame();
            Assert.Equal(1, r.Start.OnOpens);
            Assert.Equal(round, r.Start.Opens);
            r.Controller.Leave(UiPanel.StartPanel, PanelExit.Roles);
            Assert.False(r.Start.IsShown);
            Assert.True(r.Role.IsShown);
            Assert.Equal(round, r.Start.Closes);
            r.Role.Back();
        }
        Assert.Equal(1, r.Start.Awakes);
    }

    [Fact]
    public void Escape_backs_out_of_a_screen_reached_from_the_menu_and_not_out_of_the_menu()
    {
        var r = new Registry();
        r.Controller.OpenPanel(UiPanel.StartPanel);
        r.Frame();
        r.World.Input.KeyTap(Key.Escape);
        r.Frame();
        Assert.True(r.Start.IsShown);
        r.Controller.Leave(UiPanel.StartPanel, PanelExit.Roles);
        // The same key is tapped on both screens. On the start panel it changes nothing; on the
        // role panel, reached through Leave, it closes that panel and shows the start panel again.
        r.World.Input.KeyTap(Key.Escape);
        r.Frame();
        Assert.True(r.Start.IsShown);
        Assert.False(r.Role.IsShown);
    }

    [Fact]
    public void A_move_to_a_screen_not_in_the_scene_stays_put_and_a_move_not_in_the_flow_is_refused()
    {
        var r = new Registry();
        r.Controller.OpenPanel(UiPanel.StartPanel);
        // The fixture builds no boards panel, so this move is known to the flow but has no target:
        // the start panel must not even be closed, or the player would face an empty screen. Died
        // has no entry from the start panel, and that throws with the panel's name in the message.
        r.Controller.Leave(UiPanel.StartPanel, PanelExit.Boards);
        Assert.True(r.Start.IsShown);
        Assert.Equal(0, r.Start.Closes);
        var e = Assert.Throws<InvalidOperationException>(() => r.Controller.Leave(UiPanel.StartPanel, PanelExit.Died));
        Assert.Contains("StartPanel", e.Message);
    }

    [Theory]
    [InlineData(UiPanel.StartPanel, PanelExit.StartRun, UiPanel.PlayPanel)]
    [InlineData(UiPanel.PlayPanel, PanelExit.Died, UiPanel.EndPanel)]
    [InlineData(UiPanel.EndPanel, PanelExit.Home, UiPanel.StartPanel)]
    [InlineData(UiPanel.EndPanel, PanelExit.Restart, UiPanel.PlayPanel)]
    [InlineData(UiPanel.EndPanel, PanelExit.RankList, UiPanel.RanllistPanel)]
    [InlineData(UiPanel.RanllistPanel, PanelExit.Back, UiPanel.StartPanel)]
    public void The_flow_table_leads_where_the_screens_expect(UiPanel from, PanelExit why, UiPanel to) =>
        Assert.Equal(to, ScreenFlow.Next(from, why));

    /// <summary>
    /// The third argument is the panel the rank list was opened from. It decides between the ways
    /// back: EndPanel returns to EndPanel, while None falls to StartPanel.
    /// </summary>
    [Theory]
    [InlineData(UiPanel.StartPanel, UiPanel.StartPanel)]
    [InlineData(UiPanel.EndPanel, UiPanel.EndPanel)]
    [InlineData(UiPanel.None, UiPanel.StartPanel)]
    [InlineData(UiPanel.RolePanel, UiPanel.StartPanel)] // not a way the table has: the first way back
    public void The_rank_list_goes_back_where_it_was_opened_from(UiPanel cameFrom, UiPanel to) =>
        Assert.Equal(to, ScreenFlow.Next(UiPanel.RanllistPanel, PanelExit.Back, cameFrom));

    [Fact]
    public void With_clearflag_on_nothing_saved_survives_start_up_and_the_banner_step_stays_hidden()
    {
        using var game = GameHost.Create(new GameHostOptions { Seed = 1 });
        // Both values are written after the host exists but before its first step, so the zeros
        // below show that the clearing happens within that step.
        game.World.Preferences.SetInt("highscore", 900);
        game.World.Preferences.SetInt("money", 55);
        UIController.Instance!.clearflag = true;
        game.Step(Dt);
        Assert.Equal(0, UIEndPanel.highscore);
        Assert.Equal(0, GameController.money);
        game.Run(5.5f);
        var advert = UIController.Instance.uiPanelsDic[UiPanel.AdvertPanel];
        Assert.False(advert.IsShown);
        Assert.Equal(new[] { UiPanel.StartPanel }, PanelSteps.Shown());
    }
}
