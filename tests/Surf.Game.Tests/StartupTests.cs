/*
 * Checks the order of GameGlobal's start-up, how it treats a profile it cannot read, and the view
 * size it measures. Making a host only picks the backend; the first Step loads the profile and
 * brings up the start panel, so the tests look on both sides of that step. Hosts made by Create
 * within one test share that test's folder, which lets a second launch find the first one's
 * profile.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>GameGlobal's start-up.</summary>
[Collection("Game")]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("surf-startup").FullName;

    /// <summary>
    /// Runs after the test method has ended and its hosts are disposed, so the game no longer uses
    /// the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    GameHost Create()
    {
        Log.ToConsole = false;
        Log.ClearHistory();
        return GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _dir });
    }

    /// <summary>
    /// Gives -1 for a line that is missing, which would pass as the earliest. The order check below
    /// relies on "GameGlobal" having been found before the step.
    /// </summary>
    static int IndexOf(List<(LogLevel Level, string Text)> lines, string text) => lines.FindIndex(l => l.Text == text);

    [Fact]
    public void TheBackendIsChosenWhenTheSceneIsMadeAndTheProfileLoadedOnTheFirstFrameBeforeTheStartPanel()
    {
        for (int launch = 0; launch < 2; launch++)
        {
            using var game = Create();
            // Made, not yet started: the backend is chosen, nothing is loaded.
            Assert.NotNull(GameGlobal.instance!.adinter);
            Assert.Null(GameGlobal.instance.adinter233);
            Assert.Contains(Log.Recent(), l => l.Text == "GameGlobal");
            Assert.DoesNotContain(Log.Recent(), l => l.Text == "GameGlobalstart");
            Assert.Equal(1, GameGlobal.ping);
            Assert.Equal("", UISettingPanel.playname);

            game.Step(Play.Dt);
            var lines = Log.Recent();
            Assert.True(IndexOf(lines, "GameGlobal") < IndexOf(lines, "GameGlobalstart"));
            Assert.Equal(0, GameGlobal.ping);
            // Two capitals and two digits from 0 to 8 follow the prefix, as in "SurferAB07"; a 9
            // would not match.
            Assert.Matches("^Surfer[A-Z]{2}[0-8]{2}$", UISettingPanel.playname);
            Assert.NotNull(GameController.Instance.sectionManager);
            Assert.True(UIStartPanel.instance!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void AProfileThatCannotBeReadIsSaidOnScreenAndLeftAlone()
    {
        // A folder where the file should be cannot be read, whoever runs the test.
        Directory.CreateDirectory(Path.Combine(_dir, Preferences.FileName));
        // The block disposes the host before the folder is checked, so a write made while closing
        // would be noticed too.
        using (var game = Create())
        {
            game.Step(Play.Dt);
            var texts = new List<UIText>();
            game.World.FindAll(texts);
            // activeInHierarchy also needs every parent to be active, so a message inside a hidden
            // panel would not count.
            Assert.Contains(texts, t => t.text == "存档无法读取：本次游戏不会保存" && t.gameObject.activeInHierarchy);
            Assert.Single(Log.Recent(), l => l.Text.Contains("cannot be read"));

            // The game plays on: a run, money, a death, and nothing is written.
            UIStartPanel.instance!.onStartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
            GameController.money = 500;
            // Asks for a save while the money differs from what was loaded, so there is something
            // to write. The checks after the block look for traces of it, the ".tmp" file
            // included.
            UIController.saveNow();
            game.Run(3f);
            Assert.Equal(0, game.World.HookExceptions);
        }
        Assert.True(Directory.Exists(Path.Combine(_dir, Preferences.FileName)));
        Assert.False(File.Exists(Path.Combine(_dir, Preferences.FileName + ".tmp")));
    }

    [Fact]
    public void SetBasicValuesMeasuresWhatTheMainCameraSeesAtItsOwnDistance()
    {
        using var game = Create();
        game.Step(Play.Dt);
        var cam = Camera.main!;
        cam.transform.position = new System.Numerics.Vector3(3, 2, -10);
        cam.transform.rotation = System.Numerics.Quaternion.Identity;
        cam.fieldOfView = 60f;
        GameGlobal.instance!.SetBasicValues();
        // The camera stands 10 from the plane z = 0 and looks straight at it. Half of 60 degrees
        // is 30, so the height is 2 × 10 × tan 30° = 11.547 and the width at 1280 by 720 is
        // 20.528. The offsets 3 and 2 must not matter.
        float h = 2 * 10 * MathF.Tan(MathF.PI / 6);
        Assert.Equal(h, GameGlobal.height, 3);
        Assert.Equal(h * 1280f / 720f, GameGlobal.width, 3);
        // The game's clock is read first, so the difference is normally zero or slightly negative.
        // Up to 50 ms may pass between the two reads.
        Assert.InRange(GameGlobal.currentTimeMillis() - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -50, 1);
    }
}
