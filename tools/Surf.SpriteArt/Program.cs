/*
 * Draws each picture in memory and saves it at once, sprites first and icons second, overwriting
 * files of the same name. FindRoot supplies the default folders and is skipped when both are given
 * as arguments.
 */
using Surf.SpriteArt;

// Paints the interface pictures into the game's data folder and the program's icons into packaging/icons:
//   dotnet run --project tools/Surf.SpriteArt [-- SPRITES_DIR [ICONS_DIR]]
string root = args.Length >= 2 ? "" : FindRoot();
string output = args.Length > 0 ? args[0] : Path.Combine(root, "src", "Surf.Game", "data", "sprites");
string icons = args.Length > 1 ? args[1] : Path.Combine(root, "packaging", "icons");
Directory.CreateDirectory(output);
for (int i = 0; i < 24; i++) Art.Avatar(i).SavePng(Path.Combine(output, $"tx{i}.png"));
for (int r = 1; r <= 3; r++) Art.Medal(r).SavePng(Path.Combine(output, $"Rank{r}.png"));
Art.RankFront().SavePng(Path.Combine(output, "Rankfront.png"));
Art.Lock().SavePng(Path.Combine(output, "Lock.png"));
Art.Tick().SavePng(Path.Combine(output, "Tick.png"));
Console.WriteLine($"pictures written to {output}");

Directory.CreateDirectory(icons);
// ToList runs the painting and encoding once; left lazy, the three uses below would each repaint
// every size.
var pngs = AppIcon.Sizes.Select(size => (Size: size, Png: AppIcon.Paint(size).EncodePng())).ToList();
foreach (var (size, png) in pngs) File.WriteAllBytes(Path.Combine(icons, $"endless-surf-{size}.png"), png);
// An ICO directory entry holds width and height in one byte each, with 0 meaning 256, so larger
// sizes go only to the PNG and ICNS files.
File.WriteAllBytes(Path.Combine(icons, "endless-surf.ico"), AppIcon.Ico(pngs.Where(p => p.Size <= 256).ToList()));
File.WriteAllBytes(Path.Combine(icons, "endless-surf.icns"), AppIcon.Icns(pngs));
Console.WriteLine($"icons written to {icons}");

static string FindRoot()
{
    // Climbs from the folder of the built program, not the working directory; Parent is null above
    // the drive root, which ends the loop.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "EndlessSurf.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository");
}
