using System.Numerics;
using System.Text;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The ghost of a kept run rides beside a run on the same sea, step for step.</summary>
[Collection("Game")]
public class GhostTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    GameHost Game(bool ghosts = true, int seed = 7)
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions { Seed = seed, DataDirectory = _dir, Ghosts = ghosts });
        game.Step(Play.Dt);
        return game;
    }

    static Ghosts Ghosts => Ghosts.Instance!;

    /// <summary>The bot rides the host's first run until it dies; the record as it ended.</summary>
    static RunRecord BotRun(GameHost game)
    {
        RunRecord? ended = null;
        void Took(RunRecord r) => ended ??= RunRecord.Parse(r.ToJson(), out _);
        game.Tape.RunEnded += Took;
        game.Bot.Enabled = true;
        Assert.True(game.RunUntil(() => ended != null, 600f), "the bot's run did not end");
        game.Tape.RunEnded -= Took;
        game.Bot.Enabled = false;
        game.Run(0.5f);
        return ended!;
    }

    /// <summary>Back to the menu the way the end panel's Home does, and a new run from it.</summary>
    static void Home(GameHost game)
    {
        // A run still under way ends on a rock.
        if (GameController.isGameStart && !Play.Surfer.isDeadState)
        {
            Play.PlaceAhead(1005, 1.5f);
            Assert.True(game.RunUntil(() => Play.Surfer.isDeadState, 3f), "the rock did not end the run");
        }
        Assert.True(game.RunUntil(() => UIEndPanel.instance is { IsShown: true }, 10f), "the end panel did not show");
        var end = UIEndPanel.instance!;
        if (end.IsOfferingRevive) end.fuhuonobutClick();
        else end.onGoMianPanelBtnClick();
        Assert.True(game.RunUntil(() => UIStartPanel.instance is { IsShown: true }, 5f), "the menu did not come back");
    }

    /// <summary>Plays <paramref name="record"/>'s inputs as the player's own presses in a new run on
    /// <paramref name="seed"/> (null: the run draws its seed) and counts the steps in which the ghost of
    /// <paramref name="kind"/> rode exactly where the live surfer did, and those in which it did not.</summary>
    static (int Same, int Apart, int Shown) RideAgain(GameHost game, RunRecord record, int? seed, Ghosts.Kind kind = Ghosts.Kind.Own)
    {
        game.Tape.NextSeed = seed;
        UIStartPanel.instance!.onStartBtnClick();
        int next = 0, same = 0, apart = 0, shown = 0;
        var tape = game.Tape;
        while (tape.Record != null && tape.Step < record.Steps && !GameController.Instance._roleController!.isDeadState)
        {
            while (next < record.Events.Count && record.Events[next].Step == tape.Step) tape.Queue(record.Events[next++].Action);
            game.Step(Play.Dt);
            // The ghost's replay runs on a worker; a loaded machine may take a while, and the steps wait for it.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (Ghosts.Building(kind) && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
            if (!Ghosts.Shows(kind)) continue;
            shown++;
            var ghost = Ghosts.FigureOf(kind)!.transform.position;
            var live = GameController.Instance._roleController!.transform.position;
            if (ghost == live) same++; else apart++;
        }
        return (same, apart, shown);
    }

    [Fact]
    public void TheGhostOfTheBestRunRidesInLockstepOnItsSeaAndOnlyThere()
    {
        using var game = Game();
        var first = BotRun(game);
        Assert.Equal(7, first.Seed);

        // A later run of the launch draws its own sea: the best run's ghost has no place on it.
        Home(game);
        var other = RideAgain(game, first, seed: null);
        Assert.Equal(0, other.Shown);
        Assert.False(Ghosts.Shows(Ghosts.Kind.Own));

        // On the best run's own sea, with the same presses, the ghost is where the surfer is, step for step.
        Home(game);
        var again = RideAgain(game, first, seed: first.Seed);
        Assert.True(again.Same > 300, $"the ghost rode beside the run in only {again.Same} steps");
        Assert.Equal(0, again.Apart);
        var figure = Ghosts.FigureOf(Ghosts.Kind.Own);
        Assert.NotNull(figure);

        // After that death, the next run on that sea reuses the same figure and track.
        game.Run(2f);
        Home(game);
        var third = RideAgain(game, first, seed: first.Seed);
        Assert.True(third.Same > 300);
        Assert.Equal(0, third.Apart);
        Assert.Same(figure, Ghosts.FigureOf(Ghosts.Kind.Own));
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Fact]
    public void TheGhostIsSeeThroughAndTouchesNothing()
    {
        using var game = Game();
        var first = BotRun(game);
        Home(game);
        RideAgain(game, first, first.Seed);
        var figure = Ghosts.FigureOf(Ghosts.Kind.Own)!;
        var parts = new List<MeshRenderer>();
        figure.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.True(p.material.color.A < 0.5f && p.material.Transparent));
        var colliders = new List<Collider>();
        figure.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        // The live surfer's own materials stay as they were.
        var live = new List<MeshRenderer>();
        GameController.Instance._roleController!.gameObject.GetComponentsInChildren(live);
        Assert.Contains(live, p => p.material.color.A > 0.99f);
    }

    public static IEnumerable<object[]> NoGhostCases() =>
    [
        ["switched off in settings"],
        ["counted frames"],
    ];

    [Theory]
    [MemberData(nameof(NoGhostCases))]
    public void NoGhostRidesWhenTheHostOrThePlayerSaysNo(string why)
    {
        using (var recordIt = Game())
        {
            BotRun(recordIt);
        }
        using var game = Game(ghosts: why != "counted frames");
        if (why == "switched off in settings")
        {
            UIController.Instance!.OpenPanel(UiPanel.SettingPanel);
            UISettingPanel.instance!.onclickghost();
            Assert.Equal(0, Ghosts.Wanted);
            UIController.Instance!.ClosePanel(UiPanel.SettingPanel);
            UIController.Instance!.OpenPanel(UiPanel.StartPanel);
        }
        var best = game.Runs!.LoadBest(out _)!;
        var ride = RideAgain(game, best, best.Seed);
        Assert.Equal(0, ride.Shown);
        if (why == "switched off in settings")
        {
            // Kept in the profile for the next launch.
            game.SaveProfile();
            Assert.Equal(0, Preferences.Open(_dir).GetInt(Ghosts.PreferenceKey, 1));
        }
    }

    public static IEnumerable<object[]> BadRecords() =>
    [
        ["damaged", (Func<string, string>)(_ => "{\"format\":\"endless-surf-run\",\"version\":1,"), "the run record"],
        ["another version", (Func<string, string>)(t => Edited(t, r => r.GameVersion = "0.0.1")), "game version 0.0.1"],
        ["edited inputs", (Func<string, string>)(t => EditedInputs(t)), "is not shown: its replay"],
    ];

    static string Edited(string json, Action<RunRecord> edit)
    {
        var r = RunRecord.Parse(json, out _)!;
        edit(r);
        return r.ToJson();
    }

    static string EditedInputs(string json)
    {
        var r = RunRecord.Parse(json, out _)!;
        var edited = new RunRecord { Seed = r.Seed, Surfer = r.Surfer, Board = r.Board, DataHash = r.DataHash, Steps = r.Steps, Score = r.Score, Distance = r.Distance };
        // The same outcome claimed for a run that never steers.
        return edited.ToJson();
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void ABadBestRunFileGivesNoGhostAndOneLineAndTheGameGoesOn(string what, Func<string, string> spoil, string said)
    {
        RunRecord first;
        using (var recordIt = Game()) first = BotRun(recordIt);
        var store = new RunStore(_dir);
        string text = File.ReadAllText(store.BestPath, Encoding.UTF8);
        File.WriteAllText(store.BestPath, spoil(text));
        // Only the spoiled file may speak for that sea.
        Directory.Delete(store.RecentFolder, recursive: true);

        using var game = Game();
        Log.ClearHistory();
        var ride = RideAgain(game, first, first.Seed);
        Assert.Equal(0, ride.Shown);
        game.Run(1f);
        Assert.True(Log.Recent().Any(l => l.Level == LogLevel.Error && l.Text.Contains("ghost") && l.Text.Contains(said)),
            $"{what}: no line said why: " + string.Join(" | ", Log.Recent().Select(l => l.Text).Where(t => t.Contains("ghost"))));
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Fact]
    public void AReplayBesideTheGameLeavesTheGamesLogOpen()
    {
        using var game = Game();
        var first = BotRun(game);
        var worker = new Thread(() => GhostTrack.Build(first, null, out _));
        worker.UnsafeStart();
        Assert.True(worker.Join(TimeSpan.FromMinutes(2)));
        Log.Info("a line after the ghost's replay");
        string log = Path.Combine(_dir, "logs", "game.log");
        using var read = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("a line after the ghost's replay", new StreamReader(read).ReadToEnd());
    }

    [Theory]
    [InlineData("ghost")]
    [InlineData("daily")]
    public void The_pictures_moments_reach_a_ghost_riding_apart_from_the_run(string moment)
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 3, DataDirectory = _dir });
        int n = 0;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Showcase.Step(game, moment) && n < 60 * 300)
        {
            game.Step(Play.Dt);
            n++;
            // The ghost's replay runs on a worker: the frames wait for it, as a loaded machine's would not need to.
            while (Ghosts.Instance?.Building(Ghosts.Kind.Own) == true && waited.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(5);
        }
        Assert.True(n < 60 * 300, "the moment was not reached");
        Assert.True(Ghosts.Shows(Ghosts.Kind.Own), "no ghost in the picture");
        var apart = Ghosts.FigureOf(Ghosts.Kind.Own)!.transform.position - Play.Surfer.transform.position;
        Assert.True(Math.Abs(apart.X) > 0.5f, $"the ghost rides inside the surfer ({apart})");
        Assert.Equal(moment == "daily" ? DailySea.Today : null, game.Tape.Record!.Daily);
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    public void TheGhostSwitchInAHandEditedProfileIsTakenOnlyAsZeroOrOne(int stored, int taken)
    {
        var prefs = Preferences.Open(_dir);
        prefs.SetInt(Ghosts.PreferenceKey, stored);
        prefs.Flush();
        using var game = Game();
        Assert.Equal(taken, Ghosts.Wanted);
    }

    [Fact]
    public void TheResultsRestartOfADailyRunRidesTheDaySeaAgainBesideTheFirstRunsGhost()
    {
        using var game = Game();
        UIStartPanel.instance!.onDailyBtnClick();
        var first = game.Tape.Record!;
        // The bot rides the daily sea until it falls (a run of its own inputs, which its ghost replays).
        bool died = false;
        game.Tape.RunEnded += _ => { died = true; game.Bot.Enabled = false; };
        game.Bot.Enabled = true;
        Assert.True(game.RunUntil(() => died, 600f), "the daily run did not end");
        Assert.True(game.RunUntil(() => UIEndPanel.instance is { IsShown: true } && !Play.Surfer.isDeadState, 10f), "the result did not come up");
        Assert.True(File.Exists(game.Runs!.DailyBestPath(DailySea.Today)));

        UIEndPanel.instance!.onRestartBtnClick();
        var again = game.Tape.Record!;
        Assert.NotSame(first, again);
        Assert.True(again.Restarted);
        Assert.Equal((DailySea.Today, DailySea.Seed(DailySea.Today)), (again.Daily, again.Seed));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        game.Step(Play.Dt);
        while (Ghosts.Building(Ghosts.Kind.Own) && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(5);
        game.Run(0.2f);
        Assert.True(Ghosts.Shows(Ghosts.Kind.Own), "the first daily run's ghost does not ride the restarted one");
    }
}
