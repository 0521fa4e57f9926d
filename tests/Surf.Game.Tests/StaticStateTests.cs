using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The game keeps its state in static fields; a new host must find each one as a fresh launch
/// does. The first values come from a second, untouched copy of the game's assembly, so a field that
/// nobody resets is caught however it was changed.</summary>
[Collection("Game")]
public class StaticStateTests
{
    /// <summary>Every mutable static field of the game's own types. Constants, readonly tables and the
    /// compiler's cached delegates are not state.</summary>
    static IEnumerable<FieldInfo> MutableStatics(Assembly game) =>
        game.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'));

    /// <summary>A value as text that two copies of the assembly can compare: numbers, texts and enums by
    /// value, collections by their items, other objects by their type.</summary>
    static string Show(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Enum e => e.GetType().Name + "." + e,
        IFormattable f when value.GetType().IsPrimitive => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Show)) + "]",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => "a " + value.GetType().Name,
    };

    static Dictionary<string, string> Snapshot(Assembly game) =>
        MutableStatics(game).ToDictionary(f => f.DeclaringType!.FullName + "." + f.Name, f => Show(f.GetValue(null)));

    /// <summary>A session that touches as much state as it can: runs, deaths, restarts, a revive, money,
    /// records, pickups, settings.</summary>
    static void PlayASession()
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 11, Autoplay = true });
        for (int i = 0; i < 30; i++) { Showcase.Step(game, "riding"); game.Step(1f / 60f); }
        game.Bot.Enabled = true;
        game.Run(45f);
        GameController.Instance.Play2();
        game.Run(15f);
        GameController.money += 123;
        UIEndPanel.highscore = 4567;
        RoleController.zhenflag = 0;
        game.Input.KeyDown(Key.Left);
        game.Step(1f / 60f);
    }

    [Fact]
    public void ANewHostFindsEveryStaticOfTheGameAsAFreshLaunchDoes()
    {
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var freshAssembly = context.LoadFromAssemblyPath(typeof(GameHost).Assembly.Location);
            var first = Snapshot(freshAssembly);
            Assert.NotEmpty(first);

            // Twice through: the second session starts from what the first reset.
            for (int round = 0; round < 2; round++)
            {
                PlayASession();
                // What a new host does before it builds its scene.
                GameStatics.ResetAll();
                var now = Snapshot(typeof(GameHost).Assembly);
                var leaks = first.Where(kv => now[kv.Key] != kv.Value)
                    .Select(kv => $"{kv.Key} is {now[kv.Key]} after a session, {kv.Value} at launch")
                    .ToList();
                Assert.True(leaks.Count == 0,
                    "statics that a new host does not restore (reset each in its class's ResetStatics, listed in GameStatics.ResetAll):\n"
                    + string.Join("\n", leaks));
            }
        }
        finally
        {
            context.Unload();
        }
    }
}
