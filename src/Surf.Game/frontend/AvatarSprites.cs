using Surf.Engine;

namespace Surf.Game;

/// <summary>The interface pictures loaded by path ("Textures/Textures_UI/sprite/NAME"): PNG files of
/// data/sprites, made by tools/Surf.SpriteArt.</summary>
public static class AvatarSprites
{
    public const string Folder = "Textures/Textures_UI/sprite/";

    /// <summary>Every picture in data/sprites becomes a resource under <see cref="Folder"/>.</summary>
    public static void Register(Resources resources)
    {
        var dir = resources.DataPath("sprites");
        if (!Directory.Exists(dir))
        {
            Log.Error($"no interface pictures: the folder \"{dir}\" is missing");
            return;
        }
        foreach (var file in Directory.GetFiles(dir, "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            resources.Register(Folder + name, () => Sprite.FromPng(name, file));
        }
    }

    public static Sprite? Load(string name) => World.Current.Resources.Load<Sprite>(Folder + name);
}
