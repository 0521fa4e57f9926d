// The floor for the game's frame time: the game's own renderer drawing a frozen scene (no simulation,
// the same shaders, batching and culling). Blocks of live frames (the bot riding, seed 7) alternate with
// blocks of the same moment drawn frozen, so both see the same scene and the same load on the machine;
// the game ÷ floor ratio says what the simulation and its bookkeeping add to a frame.
using System.Globalization;
using Raylib_cs;
using Surf.Desktop;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Surf.Game;

int frames = 1800, width = 1280, height = 720;
bool? msaa = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0) { frames = n; i++; }
    else if (args[i] == "--window" && i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height)) i++;
    else if (args[i] == "--msaa") msaa = true;
    else if (args[i] == "--no-msaa") msaa = false;
    else { Console.Error.WriteLine($"Surf.Bare: unknown option '{args[i]}'\nUsage: Surf.Bare [--frames N] [--window WxH] [--msaa | --no-msaa]"); return 2; }
}

Log.ToConsole = false;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The window the game opens: four samples a pixel, unless told otherwise or drawn in software.
if (msaa ?? !SoftwareGl.Expected()) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "Endless Surf (floor)");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Surf.Bare: could not open a window"); return 1; }

using var host = GameHost.Create(new GameHostOptions
{
    Seed = 7, Autoplay = true, ScreenWidth = Raylib.GetRenderWidth(), ScreenHeight = Raylib.GetRenderHeight(),
});
var world = host.World;
var renderer = new SceneRenderer();
renderer.Text.Preload(InterfaceTexts.All(host));
world.Draw = () => renderer.DrawFrame(world);

// Into the run, past the first appearance of each mesh and program.
for (int i = 0; i < 240; i++) host.Step(1f / 60f);

var game = new FrameStats();
var floor = new FrameStats();
const int Block = 60;
int drawn = 0;
while (drawn < frames && !Raylib.WindowShouldClose())
{
    game.Resume();
    for (int i = 0; i < Block; i++) { host.Step(1f / 60f); game.FrameDone(); }
    floor.Resume();
    for (int i = 0; i < Block; i++) { renderer.DrawFrame(world); floor.FrameDone(); }
    drawn += Block;
}
int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
int samples = GlDirect.Samples();
renderer.Dispose();
Raylib.CloseWindow();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
    window: {w}x{h}
    msaa_samples: {samples}
    frames: {drawn} of each
    game_p50_ms: {game.Percentile(50):F3}
    game_p99_ms: {game.Percentile(99):F3}
    floor_p50_ms: {floor.Percentile(50):F3}
    floor_p99_ms: {floor.Percentile(99):F3}
    game_over_floor_p50: {game.Percentile(50) / floor.Percentile(50):F3}
    game_over_floor_p99: {game.Percentile(99) / floor.Percentile(99):F3}
    """));
return 0;

static bool TryParseSize(string s, out int w, out int h)
{
    w = h = 0;
    var parts = s.Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
}
