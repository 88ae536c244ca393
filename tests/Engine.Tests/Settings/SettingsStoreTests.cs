/*
 * Checks that a settings store keeps its values on disk between instances and copes with damaged
 * files and half-finished writes. The storage tests reopen the same path with a new SettingsStore,
 * so what they read back comes from the file and not from the first store's memory. A hook that
 * throws just before the rename plays the part of a power cut. The default path test touches no
 * disk: it hands DefaultPath a lookup function and a home folder.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;

namespace Gloop.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-settings-").FullName;

    /// <summary>
    /// The "nested" folder is not there at the start, so a first write works only if the store
    /// creates it.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it, so no case sees another's
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ValuesSurviveReopeningAndDefaultsFillGaps()
    {
        var store = new SettingsStore(FilePath);
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        store.SetInt("Level", 3);
        store.SetString("ab", "2-CameraZoom");

        var again = new SettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("Level"));
        Assert.Equal("2-CameraZoom", again.GetString("ab"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(9, again.GetInt("ab", 9)); // a string is not an integer
        again.DeleteKey("Level");
        Assert.False(new SettingsStore(FilePath).HasKey("Level"));
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLosesNothingAlreadyStored()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Level", 4);
        store.SetInt("sound", 0);

        // The SetInt call below is not wrapped, so the store must catch this exception itself or
        // the test fails there.
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("Level", 5); // the temp file is complete, the rename never happens

        Assert.True(File.Exists(store.TempPath));
        var reopened = new SettingsStore(FilePath);
        // The main file still exists and wins over the finished temporary file, so Level reads 4
        // and not 5.
        Assert.Equal(4, reopened.GetInt("Level"));
        Assert.Equal(0, reopened.GetInt("sound", 1));
        Assert.False(File.Exists(store.TempPath)); // the leftover is cleared on the next open
    }

    [Theory]
    [InlineData("{\"Level\": 3, \"sou")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u0001binary")]
    public void ACorruptFileIsMovedAsideLoggedAndTheDefaultsAreUsed(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();

        var store = new SettingsStore(FilePath);

        Assert.Equal(0, store.GetInt("Level"));
        Assert.True(log.Contains(LogLevel.Warning, FilePath));
        // The end of the name varies, hence the pattern. One match with unchanged content shows
        // that the file was kept and not overwritten.
        string[] aside = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        store.SetInt("Level", 1);
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("Level"));
    }

    [Fact]
    public void AFirstWriteInterruptedBeforeTheRenameIsRecoveredFromItsTemporaryFile()
    {
        var store = new SettingsStore(FilePath);
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("FirstLaunch", 1);
        // With no main file the temporary file is the only copy, so here it is read instead of
        // being thrown away.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("FirstLaunch"));
    }

    [Theory]
    [InlineData("/tmp/x/settings.json", "/cfg", "/tmp/x/settings.json")]
    [InlineData(null, "/cfg", "/cfg/gloop/settings.json")]
    [InlineData("  ", "/cfg", "/cfg/gloop/settings.json")]
    [InlineData(null, null, "/home/p/.config/gloop/settings.json")]
    [InlineData(null, "", "/home/p/.config/gloop/settings.json")]
    public void DefaultPathHonoursTheOverrideThenTheConfigFolder(string? gloopSettings, string? xdgConfig, string expected)
    {
        // The dictionary replaces the real environment, so the result does not depend on the
        // machine. A blank override counts as unset, as does an empty config folder.
        var variables = new Dictionary<string, string?> { ["GLOOP_SETTINGS"] = gloopSettings, ["XDG_CONFIG_HOME"] = xdgConfig };
        Assert.Equal(expected, SettingsStore.DefaultPath(name => variables.GetValueOrDefault(name), "/home/p"));
    }
}
