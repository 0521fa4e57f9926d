/*
 * Walks one game through its menu, play and end screens at each window size and measures what is
 * showing. The test brings up each state, dialogs included, through the panels' own handlers or by
 * switching objects on, then calls Check. Check compares rectangles in canvas units and uses Path
 * to name the offender. The steps build on each other, since the end panel can only be reached by
 * a run that has started and ended.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;
using static Surf.Game.Tests.PanelSteps;

namespace Surf.Game.Tests;

/// <summary>Every screen keeps every text and button inside the window, from a small 4:3 window to an ultra-wide
/// one, and no two buttons of a screen overlap.</summary>
[Collection("Game")]
public class PanelLayoutTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 }, { 960, 720 }, { 1280, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1024, 1280 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_the_window(int width, int height)
    {
        using var game = NewGame();
        game.SetScreenSize(width, height);
        GameGlobal.lan = 0; // the offers that Chinese hides, shown too
        // The menu is already open by now, so it is closed and opened again to apply the language
        // just set.
        Registry.ClosePanel(UiPanel.StartPanel);
        Registry.OpenPanel(UiPanel.StartPanel);
        Start.btnAddmoney!.gameObject.SetActive(true);
        Check(Start, "menu");
        Start.onClearAdvertPanelBtnClick();
        // A dialog lies over the buttons of the screen below it, so only the window bounds are
        // checked for it.
        Check(Start, "clear-ads dialog", overlapsAllowed: true);
        Start.goClearAdvertTip!.SetActive(false);

        Start.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        Hud.yuneff!.SetActive(true); // the full meter's glow
        Check(Hud, "play");
        Hud.onPauseBtnClick();
        Check(Hud, "pause dialog", overlapsAllowed: true);
        Hud.onGoonBtnClick();
        game.Step(Dt);
        Assert.True(Hud.imgTime!.activeSelf);
        UIStartPanel.clearad = 1; // the steering row at its lowest
        // Opening the panel again makes it place the steering row according to the new clearad
        // value.
        Registry.ClosePanel(UiPanel.PlayPanel);
        Registry.OpenPanel(UiPanel.PlayPanel);
        Check(Hud, "play without banner");

        DieWithScore(game, 150);
        SettleDeath(game);
        game.Run(2.1f);
        Check(End, "revive offer");
        // Turns the revive down, so that a fresh run can be started from the menu's handler.
        End.fuhuonobutClick1();
        Start.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 6f));
        // Marks the revive as already used, so this second death leads to the result card instead
        // of another offer.
        UIEndPanel.fuhuoguoflag = true;
        DieWithScore(game, 150);
        SettleDeath(game);
        End.toglShare!.gameObject.SetActive(true);
        Check(End, "result");
        End.setShareTip(true);
        Check(End, "share dialog", overlapsAllowed: true);
    }

    /// <summary>
    /// Bounds are compared with the canvas size, not with window pixels, and half a unit of
    /// rounding is tolerated on each side. Inactive graphics and empty texts are skipped because
    /// they draw nothing.
    /// </summary>
    static void Check(UIBasePanel panel, string screen, bool overlapsAllowed = false)
    {
        var canvas = panel.gameObject.GetComponentInParent<Canvas>()!;
        var size = canvas.Size;
        var graphics = new List<Graphic>();
        panel.gameObject.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
        {
            if (!g.isActiveAndEnabled) continue;
            if (g is UIText t && t.text.Length == 0) continue;
            g.rect.GetCanvasRect(out var min, out var max);
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= size.X + 0.5f && max.Y <= size.Y + 0.5f,
                $"{screen} at {size.X:0}x{size.Y:0}: '{Path(g)}' lies at {min}..{max}, outside the window");
        }
        if (overlapsAllowed) return;
        var buttons = new List<Selectable>();
        panel.gameObject.GetComponentsInChildren(buttons);
        // A panel whose own object is selectable would cover all of its buttons, so it is left out
        // of the comparison.
        buttons.RemoveAll(b => !b.isActiveAndEnabled || b.gameObject == panel.gameObject);
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                buttons[i].gameObject.GetComponent<UIRect>()!.GetCanvasRect(out var aMin, out var aMax);
                buttons[j].gameObject.GetComponent<UIRect>()!.GetCanvasRect(out var bMin, out var bMax);
                // Two rectangles are apart if they are separated on either axis. Touching edges
                // count as apart: one ending at X 100 and another starting at 100 do not overlap.
                bool apart = aMax.X <= bMin.X || bMax.X <= aMin.X || aMax.Y <= bMin.Y || bMax.Y <= aMin.Y;
                bool nested = buttons[i].transform.IsChildOf(buttons[j].transform) || buttons[j].transform.IsChildOf(buttons[i].transform);
                Assert.True(apart || nested, $"{screen}: '{Path(buttons[i])}' and '{Path(buttons[j])}' overlap");
            }
    }

    /// <summary>
    /// Climbs from the component to the nearest panel, which is left out, putting each name in
    /// front; a label inside a button reads as button/label.
    /// </summary>
    static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t != null && t.gameObject.GetComponent<UIBasePanel>() == null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join('/', names);
    }
}
