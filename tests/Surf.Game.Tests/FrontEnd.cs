using System.Numerics;
using Surf.Engine;
using Surf.Game;

namespace Surf.Game.Tests;

/// <summary>Helpers for the menu screens: open a panel, press its controls through the pointer as a
/// player does, and count the log lines a step wrote.</summary>
public static class FrontEnd
{
    public const float Dt = 1f / 60f;

    public static UIController Ui => UIController.Instance!;

    /// <summary>A fresh game on the start panel, in the given language, with some money.</summary>
    public static GameHost NewGame(int lan = 1, int money = 0)
    {
        var game = Play.NewGame();
        if (GameGlobal.lan != lan) LanguageSwitch.Set(lan);
        GameController.money = money;
        return game;
    }

    public static void Open(GameHost game, UiPanel panel)
    {
        Ui.ClosePanel(UiPanel.StartPanel);
        Ui.OpenPanel(panel);
        game.Step(Dt);
        game.Step(Dt);
    }

    /// <summary>Closes a menu panel and opens it again, as a player leaving and coming back does.</summary>
    public static void Reopen(GameHost game, UiPanel panel)
    {
        Ui.ClosePanel(panel);
        Ui.OpenPanel(UiPanel.StartPanel);
        game.Step(Dt);
        Open(game, panel);
    }

    public static void Click(GameHost game, Component control)
    {
        var at = FrontShowcase.ScreenCentre(control);
        Press(game, at, at);
    }

    /// <summary>A press at <paramref name="from"/>, a slide over a few frames, a release at <paramref name="to"/>.</summary>
    public static void Press(GameHost game, Vector2 from, Vector2 to)
    {
        game.Input.PointerMove(from.X, from.Y);
        game.Input.PointerDown(from.X, from.Y);
        game.Step(Dt);
        for (int i = 1; i <= 4; i++)
        {
            var at = Vector2.Lerp(from, to, i / 4f);
            game.Input.PointerMove(at.X, at.Y);
            game.Step(Dt);
        }
        game.Input.PointerUp(to.X, to.Y);
        game.Step(Dt);
    }

    public static int LogCount(string fragment) => Log.Recent().Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
}
