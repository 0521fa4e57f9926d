using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The game keeps its state in the host's <see cref="Session"/>, never in a static field: a new host
/// then starts from nothing, and two hosts on two threads do not meet.</summary>
[Collection("Game")]
public class StaticStateTests
{
    /// <summary>The static fields that may change, each with the reason it is the whole process's and no game's.</summary>
    static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Surf.Game.Loom.numThreads"] = "bounds the thread pool's work for every host at once",
        ["Surf.Game.ServiceSlots._count"] = "numbers the kinds of service, the same in every session",
        ["Surf.Engine.Log._next"] = "the program's one log: its ring of recent lines",
        ["Surf.Engine.Log._count"] = "the program's one log: its ring of recent lines",
        ["Surf.Engine.Log._file"] = "the program's one log file",
        ["Surf.Engine.Log._filePath"] = "the program's one log file",
        ["Surf.Engine.Log.<ToConsole>k__BackingField"] = "the program's one log: whether it also goes to the console",
        ["Surf.Engine.CastCacheWarmup._growing"] = "the runtime's type-check table is the process's",
        ["Surf.Game.ModelArt.Reported"] = "a damaged model file is said once in the program's one log, whichever host loads it (locked)",
    };

    static readonly Type[] Containers =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(ConditionalWeakTable<,>), typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>), typeof(StringBuilder),
    ];

    static bool IsContainer(Type t) => Containers.Contains(t.IsGenericType ? t.GetGenericTypeDefinition() : t);

    /// <summary>Static fields that can hold state: every field that may be assigned, and every read-only one
    /// that holds a container. Constants, read-only tables, the compiler's cached delegates and fields of
    /// a thread's own are not.</summary>
    static IEnumerable<FieldInfo> StateHolding(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && f.GetCustomAttribute<ThreadStaticAttribute>() == null)
            .Where(f => !f.Name.Contains('<') || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            .Where(f => !f.IsInitOnly || IsContainer(f.FieldType));

    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    // Tables and caches that every host shares and fills alike (templates, meshes, reflection): only read once filled.
    static readonly Dictionary<string, string> SharedCaches = new()
    {
        ["Surf.Names.NameFolding.LookAlikes"] = "the look-alike letters, a table filled once and only read",
        ["Surf.Names.NameFolding.Plain"] = "the look-alike letters by character, a table filled once and only read",
        ["Surf.Names.NameFolding.Ligatures"] = "the letters a ligature or a small capital stands for, a table filled once and only read",
        ["Surf.Engine.Animator.MethodCache"] = "methods found by name, the same for every host (locked)",
        ["Surf.Engine.MeshLibrary.Meshes"] = "mesh data by key, the same for every host (locked)",
        ["Surf.Engine.ModelLibrary.Files"] = "model files as read, the same for every host (locked)",
        ["Surf.Engine.HookMask.Cache"] = "which hooks a type has, the same for every host (locked)",
        ["Surf.Engine.GameObject.ReferenceFields"] = "a type's reference fields, the same for every host (locked)",
        ["Surf.Game.SurferTemplates.Controllers"] = "animation controllers by build, the same for every host (locked)",
    };

    [Fact]
    public void No_static_field_of_the_game_or_the_engine_holds_a_games_state()
    {
        var found = new[] { typeof(GameHost).Assembly, typeof(World).Assembly }.SelectMany(StateHolding).Select(Name).ToList();
        var holding = found.Where(n => !ProcessWide.ContainsKey(n) && !SharedCaches.ContainsKey(n)).ToList();
        Assert.True(holding.Count == 0,
            "static fields holding state (keep it in the Session, or say here why it is the whole process's):\n" + string.Join("\n", holding));
        // The lists name only what exists, so a field that goes takes its line with it.
        Assert.Empty(ProcessWide.Keys.Concat(SharedCaches.Keys).Except(found));
    }

    /// <summary>Everything a session holds, as text: numbers, texts and enums by value, collections by their
    /// items, objects of the game's own value classes by their fields, other objects by their type.</summary>
    static string Show(object? value, int depth = 0) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Enum e => e.GetType().Name + "." + e,
        IFormattable f when value.GetType().IsPrimitive => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(i => Show(i, depth + 1))) + "]",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ when depth < 2 && value.GetType().Namespace == typeof(Session).Namespace && value.GetType().Name.EndsWith("Values", StringComparison.Ordinal)
            => "{" + string.Join(", ", value.GetType().GetFields().Select(f => f.Name + "=" + Show(f.GetValue(value), depth + 1))) + "}",
        _ => "a " + value.GetType().Name,
    };

    static string Snapshot(Session s) => Show(s.Run) + Show(s.Profile) + Show(s.Online) + Show(s.Ads) + Show(s.Shell);

    [Fact]
    public void A_host_made_after_a_played_session_starts_as_the_first_host_of_the_process_did()
    {
        Log.ToConsole = false;
        string first;
        using (var game = GameHost.Create(new GameHostOptions { Seed = 11, Autoplay = true }))
        {
            first = Snapshot(game.Session);
            // A session that touches as much state as it can: runs, deaths, restarts, money, records, keys.
            for (int i = 0; i < 30; i++) { Showcase.Step(game, "riding"); game.Step(1f / 60f); }
            game.Bot.Enabled = true;
            game.Run(45f);
            GameController.Instance.Play2();
            game.Run(15f);
            GameController.money += 123;
            UIEndPanel.highscore = 4567;
            RoleController.zhenflag = 0;
            KeyBindings.Set(PlayAction.Trick, Key.Z);
            game.Input.KeyDown(Key.Left);
            game.Step(1f / 60f);
            Assert.NotEqual(first, Snapshot(game.Session));
        }
        for (int round = 0; round < 2; round++)
        {
            using var again = GameHost.Create(new GameHostOptions { Seed = 11, Autoplay = true });
            Assert.Equal(first, Snapshot(again.Session));
            again.Run(5f);
        }
    }
}
