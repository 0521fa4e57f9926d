/*
 * Paints the avatars, medals, rank row, lock and tick, and saves them as PNGs under fixed names,
 * replacing existing files. The folder is the first argument or, without one, a path below the
 * repository root.
 */
using Surf.SpriteArt;

// Paints the interface pictures into the game's data folder:
//   dotnet run --project tools/Surf.SpriteArt [-- OUTPUT_DIR]
string output = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "src", "Surf.Game", "data", "sprites");
// Needed first, as SavePng creates files but no folders.
Directory.CreateDirectory(output);
for (int i = 0; i < 24; i++) Art.Avatar(i).SavePng(Path.Combine(output, $"tx{i}.png"));
for (int r = 1; r <= 3; r++) Art.Medal(r).SavePng(Path.Combine(output, $"Rank{r}.png"));
Art.RankFront().SavePng(Path.Combine(output, "Rankfront.png"));
Art.Lock().SavePng(Path.Combine(output, "Lock.png"));
Art.Tick().SavePng(Path.Combine(output, "Tick.png"));
Console.WriteLine($"pictures written to {output}");

static string FindRoot()
{
    // Climbs from the program's own folder, so the current directory does not matter.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "EndlessSurf.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}
