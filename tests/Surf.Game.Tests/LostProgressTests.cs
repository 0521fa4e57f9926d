using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Progress the player loses (a profile dropped or restored from the save before, a save the disk
/// refuses) is said on screen once, in the language the profile chose, as well as in the log.</summary>
[Collection("Game")]
public sealed class LostProgressTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("surf-lost").FullName;
    string Prefs => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    GameHost Launch()
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = _dir });
        game.Step(Play.Dt);
        return game;
    }

    static List<string> Boxes()
    {
        var texts = new List<string>();
        var layer = EffLayer.instance!.transform;
        for (int i = 0; i < layer.childCount; i++)
        {
            var child = layer.GetChild(i).gameObject;
            if (child.name == "Image" && child.activeSelf) texts.Add(child.GetComponentInChildren<UIText>()!.text);
        }
        return texts;
    }

    /// <summary>Two saves of a profile in the given language, the second with more money: the first is the backup.</summary>
    void TwoSaves(int lan)
    {
        using var game = Launch();
        GameGlobal.lan = lan;
        GameController.money = 100;
        UIController.save();
        game.World.Preferences.Flush();
        GameController.money = 250;
        UIController.save();
        game.World.Preferences.Flush();
    }

    [Theory]
    [InlineData(1, "存档已损坏：已恢复上一次的存档")]
    [InlineData(0, "Profile damaged: the save before it is restored")]
    public void AProfileRestoredFromTheSaveBeforeIsSaidOnceInTheChosenLanguage(int lan, string said)
    {
        TwoSaves(lan);
        // A name whose escape is not whole text: the file parses, but cannot be read.
        File.WriteAllText(Prefs, File.ReadAllText(Prefs).Replace("\"playname\": \"", "\"playname\": \"\\ud800"));

        using var game = Launch();
        Assert.Equal(100, GameController.money);
        Assert.Equal(lan, GameGlobal.lan);
        Assert.Equal([said], Boxes());
        game.Run(2f);
        Assert.Equal([said], Boxes());
        game.Run(2.2f);
        Assert.Empty(Boxes());
        game.Run(3f);
        Assert.Empty(Boxes());
        Assert.Single(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void ASaveTheDiskRefusesIsSaidOnceAndTheGamePlaysOn()
    {
        if (!File.Exists("/dev/full")) return;
        TwoSaves(1);
        using var game = Launch();
        Assert.Empty(Boxes());
        File.CreateSymbolicLink(Prefs + ".tmp", "/dev/full");
        for (int save = 1; save <= 3; save++)
        {
            GameController.money += 5;
            UIController.save();
            game.Run(2.5f);
            Assert.Equal(save == 1 ? ["磁盘已满：进度不会保存"] : [], Boxes());
            game.Run(2f);
        }
        Assert.Single(Log.Recent(), l => l.Text.StartsWith("preferences not saved"));
        // Room again: the next save writes everything.
        File.Delete(Prefs + ".tmp");
        GameController.money += 5;
        UIController.save();
        game.Run(2.5f);
        Assert.Equal(270, Preferences.Open(_dir).GetInt("money"));
    }
}
