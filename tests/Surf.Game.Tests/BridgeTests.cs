/*
 * Exercises the bridge in both directions: calls from the game into the host, and events sent by
 * the host to scene objects by name. Each test launches a real GameHost over a private data
 * folder, and some launch it again over the same folder to see what survives a restart. Events are
 * queued by SendEvent from whatever thread calls it and delivered when the game steps, so the
 * tests send, step, and only then look at the result or the log.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The bridge to the host: the host's methods as a desktop answers them, and the host's events
/// reaching scene objects on the main thread.</summary>
[Collection("Game")]
public sealed class BridgeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder is private to one test
    /// but shared by all the launches within it.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("surf-bridge").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Clears the log history first, so assertions on the log see only lines from this launch. The
    /// one step lets the scene start before the test uses it. The caller disposes the game, and
    /// does so before launching another on the same folder.
    /// </summary>
    GameHost Launch(Action<GameSettings>? settings = null)
    {
        Log.ToConsole = false;
        Log.ClearHistory();
        var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _dir, ConfigureSettings = settings });
        game.Step(Play.Dt);
        return game;
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceKeptAcrossLaunchesAndNeverLoggedInFull()
    {
        string first;
        using (var game = Launch())
        {
            first = PlantformInterface.getInstance().getDeviceId();
            // The id is 32 lowercase hex digits; the second call must return the same one and not
            // make another.
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, PlantformInterface.getInstance().getDeviceId());
        }
        using (var again = Launch())
        {
            Assert.Equal(first, PlantformInterface.getInstance().getDeviceId());
            Assert.Contains(Log.Recent(), l => l.Text.StartsWith("getDeviceId=" + first[..4]));
            // Only the first four characters may be logged. The other 28 must not turn up in any
            // recent line, whatever the message.
            Assert.DoesNotContain(Log.Recent(), l => l.Text.Contains(first[4..]));
        }

        // A damaged id file gets a new id, kept from then on.
        File.WriteAllText(Path.Combine(_dir, DesktopHost.DeviceIdFileName), "not an id");
        using var third = Launch();
        string replaced = PlantformInterface.getInstance().getDeviceId();
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.NotEqual(first, replaced);
        // The file holds the id and nothing else, without even a line break, because the whole
        // text is compared.
        Assert.Equal(replaced, File.ReadAllText(Path.Combine(_dir, DesktopHost.DeviceIdFileName)));
    }

    [Fact]
    public void TheDeviceIdFileIsReadableByItsOwnerAlone()
    {
        // Unix file modes do not exist on Windows, so there the test ends at once and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_dir, DesktopHost.DeviceIdFileName);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        string first;
        using (var game = Launch()) first = PlantformInterface.getInstance().getDeviceId();
        Assert.Equal(ownerOnly, File.GetUnixFileMode(path));

        // A file left readable by all (an earlier version wrote it so) is closed to others and keeps its id.
        File.SetUnixFileMode(path, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // Launching and asking for the id is all it takes to tighten the mode; the id must come
        // through unchanged.
        using (var again = Launch()) Assert.Equal(first, PlantformInterface.getInstance().getDeviceId());
        Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void TheHostAnswersAsADesktopCan()
    {
        using (var game = Launch())
        {
            var bridge = PlantformInterface.getInstance();
            Assert.Equal("desktop", bridge.getUserSource());
            string info = bridge.getDeviceInfo();
            Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, info);
            Assert.Contains(Log.Recent(), l => l.Text == "getDeviceInfo=" + info);
            Assert.Empty(bridge.getGISLocationBySystem());
            bridge.lookad("fuhuoend");
            Assert.Contains(Log.Recent(), l => l.Text == "host lookad fuhuoend");
            var splash = new Splash();
            splash.init();
            Assert.Empty(splash.getADIDs());
            Assert.Empty(splash.getGISLocationBySystem());

            // Null answers become empty texts; a wrong argument or a missing method is refused loudly.
            game.Host.Define("getUserSource", _ => null);
            // Define replaces the host's own answer for the rest of this launch, which is why the
            // real answers are checked above first.
            game.Host.Define("getDeviceInfo", _ => null);
            Assert.Equal("", bridge.getUserSource());
            Assert.Equal("", bridge.getDeviceInfo());
            Assert.Throws<ArgumentException>(() => game.Host.Call("lookad", 3));
            // A new HostActivity has no getDeviceId defined, so the call fails by exception and
            // does not return an empty id.
            Assert.Throws<MissingMethodException>(() => new PlantformInterface { jo = new HostActivity() }.getDeviceId());
        }

        // The second launch gets a new bridge on its own host, which reads its own settings.
        using var second = Launch(s => s.Set("user_source", "store"));
        // getInstance must follow the newest host. A bridge kept from the first launch would still
        // call a disposed host and would not see the setting "store".
        Assert.Same(second.Host, PlantformInterface.getInstance().jo);
        Assert.Equal("store", PlantformInterface.getInstance().getUserSource());
    }

    /// <summary>Records the host events it receives and the thread they arrive on.</summary>
    sealed class EventSpy : Component
    {
        public readonly List<(string Argument, int Thread)> Received = new();
        /// <summary>
        /// Found by its name at delivery, so it has to be public and take one string.
        /// </summary>
        public void OnHostEvent(string argument) => Received.Add((argument, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void EventsFromAnotherThreadArriveInOrderOnTheMainThreadAtTheNextFrame()
    {
        using var game = Launch();
        var spy = GameObject.Create("Spy").AddComponent<EventSpy>();
        int main = Environment.CurrentManagedThreadId;

        var sender = new Thread(() =>
        {
            for (int i = 0; i < 50; i++) game.Host.SendEvent("Spy", nameof(EventSpy.OnHostEvent), i.ToString());
            game.Host.SendEvent("Nobody", "revice_lookadend", "fuhuoend");
            game.Host.SendEvent("Spy", "NoSuchMethod", "x");
        });
        sender.Start();
        // Waits until every event has been sent, so the empty list below shows that sending alone
        // delivers nothing, however long the game takes to step.
        sender.Join();
        Assert.Empty(spy.Received);

        game.Step(Play.Dt);
        // The numbers 0 to 49 must arrive complete and in sending order, all in a single step.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => i.ToString()), spy.Received.Select(r => r.Argument));
        Assert.All(spy.Received, r => Assert.Equal(main, r.Thread));
        // An unknown object or method costs one logged error each. It neither stops the events
        // around it nor counts as a hook exception.
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("no scene object named 'Nobody'"));
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("no public method NoSuchMethod(string)"));
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Theory]
    [InlineData("revice_lookadbegin", "fuhuoend")]
    [InlineData("revice_lookadend", "addmoneystart")]
    [InlineData("revice_lookadend", "addmoneyend")]
    [InlineData("revice_lookadend", "fuhuoend")]
    [InlineData("revice_lookadend", "unlockrole")]
    [InlineData("revice_lookadend", "AddMoneyStart")]
    [InlineData("revice_lookadendnotover", "fuhuoend")]
    [InlineData("revice_lookadendnotover", "addmoneyend")]
    [InlineData("revice_Share", "1")]
    public void GameGlobalTakesEveryHostEventOnTheMenuWithoutAnError(string method, string tag)
    {
        using var game = Launch();
        // A starting sum other than zero shows both an unwanted payment and an unwanted reset.
        GameController.money = 70;
        string panels = OpenPanels();
        game.Host.SendEvent("GameGlobal", method, tag);
        game.Step(Play.Dt);
        // On the menu no receiver is waiting for a reward: nothing is paid and no panel changes.
        Assert.Equal(70, GameController.money);
        Assert.Equal(panels, OpenPanels());
        Assert.DoesNotContain(Log.Recent(), l => l.Level == LogLevel.Error);
        Assert.Equal(0, game.World.HookExceptions);
    }

    /// <summary>
    /// Sorted, so the text changes only when the set of open panels changes and not with the order
    /// of the dictionary.
    /// </summary>
    static string OpenPanels() =>
        string.Join(",", UIController.Instance!.uiPanelsDic.Where(p => p.Value.gameObject.activeSelf).Select(p => p.Key).Order());
}
