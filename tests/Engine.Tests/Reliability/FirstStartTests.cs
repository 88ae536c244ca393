using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;

namespace Gloop.Tests.Reliability;

/// <summary>A fresh machine: no settings folder yet. Opening the store there is quiet, and the first write makes the folder and the file.</summary>
public sealed class FirstStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-first-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void OpeningTheStoreInAFolderThatDoesNotExistYetLogsNothing()
    {
        string path = Path.Combine(_dir, "config", "gloop", "settings.json");
        using var log = new LogCapture();

        var store = new SettingsStore(path);

        Assert.Empty(log.Lines);
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        store.SetInt("sound", 1);
        Assert.Equal(1, new SettingsStore(path).GetInt("sound"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AWriteThatFailsLeavesNoTemporaryFileAndSaysSo()
    {
        string path = Path.Combine(_dir, "settings.json");
        Directory.CreateDirectory(path); // the settings path names a folder
        using var log = new LogCapture();

        var store = new SettingsStore(path);
        store.SetInt("Level", 2);

        Assert.False(File.Exists(store.TempPath));
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.NotNull(store.LastWriteError); // the write said it did not happen
        Assert.True(Directory.Exists(path)); // and the folder was left as it is
        Assert.Equal(2, store.GetInt("Level")); // kept for this run
    }
}
