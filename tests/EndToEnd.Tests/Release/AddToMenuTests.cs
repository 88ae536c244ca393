/*
 * Runs the packaged add-to-menu.sh as a child process and checks the files it leaves behind. Each
 * test unpacks the script, the desktop file and the icons with tar, then starts the script with
 * XDG_DATA_HOME pointing below the test's temporary folder. Run demands exit code 0 of whatever it
 * starts, while the refusal test calls Start directly because it expects code 1. xUnit creates a
 * new instance for each case, so no two cases share a folder, and Dispose deletes it afterwards.
 */
using System.Diagnostics;

namespace Gloop.Tests.Release;

/// <summary>
/// The Linux download's add-to-menu.sh, run from the unpacked folder as a player would (the
/// folder's name may hold spaces and quotes): the menu entry starts the game in that folder, its
/// icons land in the player's own data folder, and --remove takes both away again.
/// </summary>
public sealed class AddToMenuTests : IDisposable
{
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-menu-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The third name holds all four characters that need a backslash inside Exec's quotes, besides
    /// spaces and an apostrophe.
    /// </summary>
    [ReleaseTheory]
    [InlineData("games")]
    [InlineData("My Games")]
    [InlineData("Bob's \"fun\" `$HOME` \\ games")]
    public void TheEntryStartsTheGameInItsFolderAndRemoveTakesItAway(string folderName)
    {
        string folder = Path.Combine(_dir, folderName);
        string data = Path.Combine(_dir, "home", "data");
        Directory.CreateDirectory(folder);
        // The trailing '/' must go: the trimmed name is joined with "/add-to-menu.sh" for tar, and
        // it ends the path compared with the entry's Path= line.
        string top = ReleaseArchives.TopFolder("linux-x64").TrimEnd('/');
        Run("tar", ["-xzf", Path.Combine(ReleaseArchives.Directory!, ReleaseArchives.FileName("linux-x64")), "-C", folder, top + "/add-to-menu.sh", top + "/gloop.desktop", top + "/icons"], data);
        string game = Path.Combine(folder, top);

        Run(Path.Combine(game, "add-to-menu.sh"), [], data);
        string entryFile = Path.Combine(data, "applications", "gloop.desktop");
        string[] entry = File.ReadAllLines(entryFile);
        // The desktop entry format: inside Exec's quotes '"', '`', '$' and '\' take a backslash;
        // then every value doubles its backslashes.
        static string Value(string text) => text.Replace("\\", "\\\\");
        // Backslashes are doubled first, or those added for the other characters would be doubled
        // too. A folder a$b gives a\$b here and a\\$b once Value has run; a single backslash ends
        // up as four.
        string quoted = Path.Combine(game, "Gloop").Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$");
        Assert.Contains($"Exec=\"{Value(quoted)}\"", entry);
        Assert.Contains($"Path={Value(game)}", entry);
        // [5..] drops "Icon=", and the Replace undoes the value's doubled backslashes to get a
        // real path.
        string icon = Assert.Single(entry, l => l.StartsWith("Icon=", StringComparison.Ordinal))[5..].Replace("\\\\", "\\");
        Assert.True(File.Exists(icon), $"the entry's icon {icon} is not there");
        foreach (int size in IconSizes)
        {
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "gloop.png")), $"no {size} px icon");
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "applications"), "*.tmp"));

        Run(Path.Combine(game, "add-to-menu.sh"), ["--remove"], data);
        Assert.False(File.Exists(entryFile), "--remove left the menu entry");
        // GetFiles throws when its folder is missing, so this also needs the icons folder itself
        // to survive --remove.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "gloop.png", SearchOption.AllDirectories));
    }

    [ReleaseFact]
    public void AFolderWhosePathNoEntryCanHoldIsRefusedWithOneLineAndNothingWritten()
    {
        // Desktops read the '%' as the start of a field code and would not start the game.
        string folder = Path.Combine(_dir, "100% games");
        // Left uncreated on purpose: its absence at the end shows that the script wrote nothing.
        string data = Path.Combine(_dir, "home", "data");
        Directory.CreateDirectory(folder);
        string top = ReleaseArchives.TopFolder("linux-x64").TrimEnd('/');
        Run("tar", ["-xzf", Path.Combine(ReleaseArchives.Directory!, ReleaseArchives.FileName("linux-x64")), "-C", folder, top + "/add-to-menu.sh", top + "/gloop.desktop", top + "/icons"], data);

        (int code, string text) = Start(Path.Combine(folder, top, "add-to-menu.sh"), [], data);
        Assert.Equal(1, code);
        Assert.Contains("has a '%' or a line break in its name", Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(Directory.Exists(data), "the refused run wrote into the data folder");
    }

    private static void Run(string file, string[] args, string data)
    {
        (int code, string text) = Start(file, args, data);
        Assert.True(code == 0, $"{Path.GetFileName(file)} {string.Join(' ', args)} exited {code}: {text}");
    }

    private static (int Code, string Output) Start(string file, string[] args, string data)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_DATA_HOME"] = data;
        using Process p = Process.Start(info)!;
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not exit within a minute");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
