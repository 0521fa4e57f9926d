using System.Text;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

/// <summary>The preferences file under damage: whatever happens to the file, the profile saved before it survives.</summary>
public sealed class PreferencesTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("surf-prefs").FullName;
    string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    public PreferencesTests()
    {
        Log.ToConsole = false;
        Log.ClearHistory();
    }

    public void Dispose()
    {
        // A test may leave a file without permissions behind; give them back so it can be removed.
        foreach (var f in Directory.GetFileSystemEntries(_dir))
            if (File.Exists(f)) Chmod(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Two saves in a row: the first one ("money" 100) is the last good profile behind the second.</summary>
    void SaveTwice()
    {
        var p = Preferences.Open(_dir);
        p.SetInt("money", 100);
        p.SetString("playname", "SurferAB12");
        p.Flush();
        p.SetInt("money", 250);
        p.Flush();
    }

    [Theory]
    [InlineData("{\"highscore\":5000,\"highscore\":6000}")]
    [InlineData("{\"money\": 12")]
    [InlineData("garbled \u0001\u0002 not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"money\": 1.5}")]
    [InlineData("{\"money\": true}")]
    [InlineData("{\"money\": null}")]
    [InlineData("{\"money\": {\"nested\": 1}}")]
    [InlineData("{\"money\": 9999999999}")]
    [InlineData("")]
    // Escapes that parse but are not whole text, in a value and in a key.
    [InlineData("{\"playname\": \"\\ud800Surfer\"}")]
    [InlineData("{\"playname\": \"Surfer\\udc00\"}")]
    [InlineData("{\"\\udc00\": 1}")]
    public void ADamagedFileIsSetAsideAndTheLastGoodProfileUsed(string damaged)
    {
        SaveTwice();
        File.WriteAllText(PrefsPath, damaged);

        var p = Preferences.Open(_dir);

        Assert.Equal(100, p.GetInt("money"));
        Assert.Equal("SurferAB12", p.GetString("playname"));
        Assert.True(p.CanSave);
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("damaged") && l.Text.Contains(".bak"));
        // The player is told once that the save before the last one is what they play on.
        Assert.Equal(Preferences.RestoredNotice, p.TakeNotice());
        Assert.Null(p.TakeNotice());

        // The restored profile is written back at the next flush, even with nothing changed.
        p.Flush();
        Assert.Equal(100, Preferences.Open(_dir).GetInt("money"));
        var again = Preferences.Open(_dir);
        again.SetInt("money", 300);
        again.Flush();
        Assert.Equal(300, Preferences.Open(_dir).GetInt("money"));
    }

    [Fact]
    public void ADamagedFileWithNoBackupGivesDefaultsAndSaysSo()
    {
        File.WriteAllText(PrefsPath, "{\"highscore\":5000,\"highscore\":6000}");
        var p = Preferences.Open(_dir);
        Assert.Equal(-1, p.GetInt("highscore", -1));
        Assert.Equal(Preferences.StartedAfreshNotice, p.Problem);
        Assert.Equal(Preferences.StartedAfreshNotice, p.TakeNotice());
        Assert.Contains(Log.Recent(), l => l.Text.Contains("appears twice") && l.Text.Contains("defaults apply"));
    }

    [Fact]
    public void ASaveCutShortAtAnyByteNeverCostsTheProfileBeforeIt()
    {
        SaveTwice();
        byte[] whole = File.ReadAllBytes(PrefsPath);
        byte[] backup = File.ReadAllBytes(PrefsPath + Preferences.BackupSuffix);
        Assert.True(whole.Length > 20);
        for (int cut = 0; cut < whole.Length; cut++)
        {
            // The file itself cut short (a copy or an editor that wrote in place) ...
            File.WriteAllBytes(PrefsPath, whole[..cut]);
            File.WriteAllBytes(PrefsPath + Preferences.BackupSuffix, backup);
            Assert.Equal(100, Preferences.Open(_dir).GetInt("money"));
            // ... or the temporary file of a save cut short before its rename.
            File.WriteAllBytes(PrefsPath, whole);
            File.WriteAllBytes(PrefsPath + ".tmp", whole[..cut]);
            Assert.Equal(250, Preferences.Open(_dir).GetInt("money"));
        }
        foreach (var f in Directory.GetFiles(_dir, "*.damaged-*")) File.Delete(f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFileThatCannotBeReadIsNeverOverwritten(bool byPermissions)
    {
        var first = Preferences.Open(_dir);
        first.SetInt("highscore", 5000);
        first.SetInt("money", 900);
        first.Flush();
        byte[] saved = File.ReadAllBytes(PrefsPath);
        if (byPermissions)
        {
            Chmod(PrefsPath, UnixFileMode.None);
            // Root reads through permissions: that case is covered by the folder in the file's place.
            if (CanRead(PrefsPath)) return;
        }
        else
        {
            File.Move(PrefsPath, PrefsPath + ".real");
            Directory.CreateDirectory(PrefsPath);
        }

        var p = Preferences.Open(_dir);
        Assert.False(p.CanSave);
        Assert.NotNull(p.Problem);
        p.SetInt("highscore", 46);
        p.SetInt("money", 0);
        p.Flush();
        p.Flush();

        Assert.True(p.IsDirty);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Single(Log.Recent(), l => l.Text.Contains("cannot be read") && l.Text.Contains("nothing is saved"));
        if (byPermissions)
        {
            Chmod(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        }
        else
        {
            Assert.True(Directory.Exists(PrefsPath));
            Assert.Equal(saved, File.ReadAllBytes(PrefsPath + ".real"));
        }
    }

    static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    static bool CanRead(string path)
    {
        try { File.ReadAllBytes(path); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    [Fact]
    public void EqualValuesWriteEqualBytesWhateverTheOrderTheyWereSet()
    {
        var a = Preferences.Open(_dir);
        a.SetString("playname", "SurferAB12");
        a.SetInt("money", 5);
        a.SetInt("highscore", 7);
        a.Flush();
        byte[] first = File.ReadAllBytes(PrefsPath);

        // A second launch sets the same values in another order, through a change and back.
        var b = Preferences.Open(_dir);
        b.SetInt("highscore", 8);
        b.SetInt("highscore", 7);
        b.SetInt("money", 5);
        b.SetString("playname", "SurferAB12");
        Assert.True(b.IsDirty);
        b.Flush();

        Assert.Equal(first, File.ReadAllBytes(PrefsPath));
        Assert.Equal(first, File.ReadAllBytes(PrefsPath + Preferences.BackupSuffix));
        Assert.Contains("\"highscore\": 7", Encoding.UTF8.GetString(first));
    }

    [Fact]
    public void AMissingFileIsTakenFromTheBackupAndAFailedSaveIsSaidOnce()
    {
        SaveTwice();
        File.Delete(PrefsPath);
        var p = Preferences.Open(_dir);
        Assert.Equal(100, p.GetInt("money"));
        Assert.Equal(Preferences.RestoredNotice, p.TakeNotice());

        // A folder in the temporary file's place makes every save fail: one line, not one per attempt.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        p.SetInt("money", 1);
        p.Flush();
        p.Flush();
        Assert.True(p.IsDirty);
        Assert.Single(Log.Recent(), l => l.Text.StartsWith("preferences not saved"));
        // The runtime reports a folder it cannot write into as a denied access.
        Assert.Equal(Preferences.ReadOnlyNotice, p.TakeNotice());
        Directory.Delete(PrefsPath + ".tmp");
        p.Flush();
        Assert.False(p.IsDirty);
        Assert.Equal(1, Preferences.Open(_dir).GetInt("money"));
    }

    [Fact]
    public void AFullDiskIsToldToThePlayerOnceALaunch()
    {
        if (!File.Exists("/dev/full")) return;
        var p = Preferences.Open(_dir);
        Assert.Null(p.TakeNotice());
        // Every write into the temporary file runs out of room.
        File.CreateSymbolicLink(PrefsPath + ".tmp", "/dev/full");
        p.SetInt("money", 1);
        p.Flush();
        Assert.True(p.IsDirty);
        Assert.Equal(Preferences.DiskFullNotice, p.TakeNotice());
        p.SetInt("money", 2);
        p.Flush();
        Assert.Null(p.TakeNotice());
        File.Delete(PrefsPath + ".tmp");
        p.Flush();
        Assert.Equal(2, Preferences.Open(_dir).GetInt("money"));
    }

    public static TheoryData<Exception, string> SaveFailures => new()
    {
        { new UnauthorizedAccessException("Access to the path is denied."), Preferences.ReadOnlyNotice },
        { new IOException("Read-only file system", 30), Preferences.ReadOnlyNotice },
        { new IOException("No space left on device", 28), Preferences.DiskFullNotice },
        { new IOException("Disk quota exceeded", 122), Preferences.DiskFullNotice },
        { new IOException("Input/output error", 5), Preferences.NotSavedNotice },
    };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void AFailedSaveIsToldAsThePlayerCanActOnIt(Exception failure, string notice) =>
        Assert.Equal(notice, Preferences.SaveFailureNotice(failure));
}
