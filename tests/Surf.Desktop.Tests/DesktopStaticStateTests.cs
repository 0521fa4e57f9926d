using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The desktop program keeps its textures, atlases and walk state on the objects that own them (the
/// renderer and what it makes), never in a static field: a second renderer, or a second window in one process,
/// starts from nothing.</summary>
public class DesktopStaticStateTests
{
    /// <summary>The static fields that may change, each with the reason it is the whole process's.</summary>
    static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Surf.Desktop.Rendering.GlDirect._clear"] = "a GL entry point, loaded once for the process and the same for every context",
        ["Surf.Desktop.Rendering.GlDirect._getIntegerv"] = "a GL entry point, loaded once for the process and the same for every context",
        ["Surf.Desktop.Rendering.GlDirect._getString"] = "a GL entry point, loaded once for the process and the same for every context",
        ["Surf.Desktop.Rendering.GlDirect._blit"] = "a GL entry point, loaded once for the process and the same for every context",
        ["Surf.Desktop.Rendering.GlDirect._bindFramebuffer"] = "a GL entry point, loaded once for the process and the same for every context",
        ["Surf.Desktop.DisplayLoss._onLost"] = "the X library's one handler for a lost display, which is the process's",
        ["Surf.Desktop.DesktopAudio._reportedNoDevice"] = "a missing audio device is said once in the program's one log",
        ["Surf.Desktop.Rendering.FlatMeshWelder.Ahead"] = "meshes welded on a worker during the launch, taken by whichever renderer uploads them first (concurrent)",
        ["Surf.Desktop.Rendering.ParticleDrawing.Ordered"] = "a scratch list emptied at every call; all drawing is on the one GL thread",
        ["Surf.Desktop.StartupTrace._count"] = "the launch's one trace of its phases, asked for on the command line",
        ["Surf.Desktop.StartupTrace._origin"] = "the launch's one trace of its phases, asked for on the command line",
        ["Surf.Desktop.StartupTrace._originSinceStart"] = "the launch's one trace of its phases, asked for on the command line",
        ["Surf.Desktop.StartupTrace.<On>k__BackingField"] = "the launch's one trace of its phases, asked for on the command line",
    };

    static readonly Type[] Containers =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(ConditionalWeakTable<,>), typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>), typeof(StringBuilder),
    ];

    static bool IsContainer(Type t) => Containers.Contains(t.IsGenericType ? t.GetGenericTypeDefinition() : t);

    /// <summary>Every static field that may be assigned, and every read-only one that holds a container;
    /// constants, read-only tables, the compiler's cached delegates and a thread's own fields are not state.</summary>
    static IEnumerable<string> StateHolding(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && f.GetCustomAttribute<ThreadStaticAttribute>() == null)
            .Where(f => !f.Name.Contains('<') || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            .Where(f => !f.IsInitOnly || IsContainer(f.FieldType))
            .Select(f => f.DeclaringType!.FullName + "." + f.Name);

    [Fact]
    public void No_static_field_of_the_desktop_program_holds_a_renderers_or_a_windows_state()
    {
        var found = StateHolding(typeof(Rendering.SceneRenderer).Assembly).ToList();
        var holding = found.Where(n => !ProcessWide.ContainsKey(n)).ToList();
        Assert.True(holding.Count == 0,
            "static fields holding state (keep it on the object that owns it, or say here why it is the whole process's):\n" + string.Join("\n", holding));
        // The list names only what exists, so a field that goes takes its line with it.
        Assert.Empty(ProcessWide.Keys.Except(found));
    }
}
