using System.Formats.Tar;
using System.IO.Compression;

namespace Gloop.Tests.Release;

/// <summary>
/// The release archives that <c>bash .ci/release</c> built, found through GLOOP_RELEASE_DIR
/// (.ci/run sets it); read whole into memory, entry by entry, without unpacking.
/// </summary>
internal static class ReleaseArchives
{
    /// <summary>The platforms a release ships for.</summary>
    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    /// <summary>The folder holding the archives, or null when none was given.</summary>
    public static string? Directory => Environment.GetEnvironmentVariable("GLOOP_RELEASE_DIR") is { Length: > 0 } d ? d : null;

    /// <summary>Why the archive tests cannot run here, or null.</summary>
    public static string? Unavailable =>
        Directory is not { } d ? "no release archives to check: GLOOP_RELEASE_DIR is not set (bash .ci/release builds them; .ci/run sets it)"
        : !System.IO.Directory.Exists(d) ? $"no release archives to check: GLOOP_RELEASE_DIR '{d}' is not a folder"
        : null;

    /// <summary>The archive's file name for a platform.</summary>
    public static string FileName(string rid) => $"gloop-{Desktop.BuildInfo.Version}-{rid}{(rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz")}";

    /// <summary>The archive's top folder (every entry sits inside it).</summary>
    public static string TopFolder(string rid) => $"gloop-{Desktop.BuildInfo.Version}-{rid}/";

    /// <summary>Every file of the archive: its path inside the top folder, its bytes and its Unix mode.</summary>
    public static Dictionary<string, (byte[] Bytes, UnixFileMode Mode)> Read(string rid)
    {
        string path = Path.Combine(Directory!, FileName(rid));
        Assert.True(File.Exists(path), $"the archive {path} was not built");
        var files = new Dictionary<string, (byte[], UnixFileMode)>(StringComparer.Ordinal);
        string top = TopFolder(rid);
        void Add(string name, Stream data, UnixFileMode mode)
        {
            Assert.StartsWith(top, name);
            using var copy = new MemoryStream();
            data.CopyTo(copy);
            files[name[top.Length..]] = (copy.ToArray(), mode);
        }
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using ZipArchive zip = ZipFile.OpenRead(path);
            foreach (ZipArchiveEntry e in zip.Entries)
            {
                if (!e.FullName.EndsWith('/'))
                {
                    using Stream s = e.Open();
                    Add(e.FullName, s, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF));
                }
            }
            return files;
        }
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile && entry.DataStream is { } data)
            {
                Add(entry.Name.StartsWith("./", StringComparison.Ordinal) ? entry.Name[2..] : entry.Name, data, entry.Mode);
            }
        }
        return files;
    }
}
