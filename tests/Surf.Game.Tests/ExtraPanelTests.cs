/*
 * Checks that a screen can be added to the game by one ExtraPanel row in the host's options. Quiz
 * makes such a row: its Build callback puts the panel together from objects, and its Moves tie it
 * to the start panel in both directions. NewGame hands the rows to a fresh host and steps one
 * frame, after which the tests drive UIController and the simulated input. The controller is
 * reached through a static instance, so one game is disposed before the next is made.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>A screen is one row: a harmless stand-in screen added here, and nowhere else, is built under the
/// registry, reached through the flow, left by its back button and by Escape, each time.</summary>
[Collection("Game")]
public class ExtraPanelTests
{
    /// <summary>
    /// Cast from a number that has no name in the enum, which is why the refusal message below
    /// prints it as plain 100.
    /// </summary>
    const UiPanel QuizId = (UiPanel)100;
    const PanelExit ToQuiz = (PanelExit)100;

    /// <summary>A title and a way back, and nothing else.</summary>
    sealed class QuizPanel : UIBasePanel
    {
        public Button? btnBack;
        public int Opens;
        public override void Open() { base.Open(); Opens++; }
        public override void OnAwake() => btnBack?.onClick.AddListener(() => Leave(PanelExit.Back));
    }

    /// <summary>
    /// builtAs differs from Id only to provoke the refusal: the row then promises screen 100 while
    /// Build registers its panel under another id.
    /// </summary>
    static ExtraPanel Quiz(UiPanel builtAs = QuizId) => new()
    {
        Id = QuizId, Name = "QuizPanel",
        Build = (registry, row) =>
        {
            var panel = Panels.Make<QuizPanel>(registry, row.Name, builtAs);
            var title = GameObject.Create("Title", panel.transform);
            UIRect.Add(title, new Vector2(600, 80), null, new Vector2(0, 200));
            UIText.Add(title, "Quiz", 48, Color.White);
            var back = GameObject.Create("Back", panel.transform);
            UIRect.Add(back, new Vector2(240, 90), null, new Vector2(0, -200));
            UIImage.Add(back, Color.Hex(0x0ea5e9));
            // Has to be set before OnAwake runs, because the ?. there adds no listener to a null
            // button.
            panel.btnBack = back.AddComponent<Button>();
            return panel;
        },
        Moves = [(UiPanel.StartPanel, ToQuiz, QuizId), (QuizId, PanelExit.Back, UiPanel.StartPanel)],
    };

    static GameHost NewGame(params ExtraPanel[] panels)
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions { Seed = 7, Panels = panels });
        game.Step(Dt);
        return game;
    }

    [Fact]
    public void A_test_only_screen_is_reached_through_the_flow_and_left_by_Escape_and_by_its_button_each_time()
    {
        using var game = NewGame(Quiz());
        var ui = UIController.Instance;
        var quiz = Assert.IsType<QuizPanel>(ui.uiPanelsDic[QuizId]);
        Assert.False(quiz.IsShown);
        // Four rounds use both exits twice, so a listener or a state lost after the first visit
        // would show.
        for (int round = 1; round <= 4; round++)
        {
            ui.Leave(UiPanel.StartPanel, ToQuiz);
            game.Step(Dt);
            Assert.True(quiz.IsShown);
            Assert.False(UIStartPanel.instance.IsShown);
            // Opens equal to round means one Open per visit, on the panel instance fetched before
            // the loop.
            Assert.Equal(round, quiz.Opens);
            // Escape on odd rounds, the panel's own button on even ones.
            if (round % 2 == 1)
            {
                game.Input.KeyTap(Key.Escape);
                game.Step(Dt);
            }
            else FrontEnd.Click(game, quiz.btnBack!);
            Assert.Equal((QuizId, PanelExit.Back, UiPanel.StartPanel), ui.LastMove);
            Assert.False(quiz.IsShown);
            Assert.True(UIStartPanel.instance.IsShown);
        }
    }

    [Fact]
    public void The_next_host_without_the_row_has_no_such_screen_and_a_row_that_builds_another_is_refused()
    {
        using (NewGame(Quiz())) Assert.True(UIController.Instance.Has(QuizId));
        using (NewGame())
        {
            Assert.False(UIController.Instance.Has(QuizId));
            var error = Assert.Throws<InvalidOperationException>(() => UIController.Instance.Leave(UiPanel.StartPanel, ToQuiz));
            Assert.Contains("no way out of StartPanel", error.Message);
        }
        var wrong = Assert.Throws<InvalidOperationException>(() => NewGame(Quiz(builtAs: UiPanel.AdvertPanel)));
        Assert.Contains("'QuizPanel' built a panel registered as AdvertPanel, not 100", wrong.Message);
    }
}
