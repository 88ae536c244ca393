using Gloop.Engine.IO;

namespace Gloop.Desktop.Commands;

/// <summary>
/// The files one command run writes, all or none. Each output is checked before the work
/// begins (<see cref="Check"/>: free or a file of its kind, in a folder that takes files, no
/// file named twice); each is then written to a temporary file of this process beside its
/// place, and only when every one is complete are they renamed into place. A failure at any
/// point removes the temporary files and puts back every file the run had already replaced, so
/// no half-written output and no output of a failed run is left, and files that were there
/// before stay as they were.
/// </summary>
internal sealed class OutputSet
{
    private readonly List<(string Temp, string Final)> _written = [];

    /// <summary>
    /// Why the outputs cannot be written, or null: each as <see cref="SafeFile.CheckOutput"/>
    /// checks it (its folder must exist), and no two naming the same file (nor an input).
    /// </summary>
    public static string? Check(IEnumerable<(string Flag, string Path, string What, Func<byte[], bool>? IsOurs)> outputs, IEnumerable<(string Flag, string Path)> inputs)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string flag, string path) in inputs)
        {
            if (TryFull(path) is { } full)
            {
                seen.TryAdd(full, flag);
            }
        }
        foreach ((string flag, string path, string what, Func<byte[], bool>? isOurs) in outputs)
        {
            if (TryFull(path) is { } full)
            {
                if (seen.TryGetValue(full, out string? other))
                {
                    return $"{other} and {flag} name the same file '{path}': give each its own";
                }
                seen[full] = flag;
            }
            if (SafeFile.CheckOutput(path, what, isOurs, folderMayBeMade: false) is { } problem)
            {
                return $"{flag}: {problem}";
            }
        }
        return null;
    }

    /// <summary>Writes one output to its temporary file; on failure every temporary file goes and the message names the path.</summary>
    public bool Write(string path, Action<Stream> write, out string error)
    {
        error = "";
        string temp = "";
        try
        {
            string full = Path.GetFullPath(path);
            if (SafeFile.KindOf(full, out _) is not (PathKind.Missing or PathKind.File) and var kind)
            {
                error = $"{path}: cannot write (it is {SafeFile.Describe(kind)}, not a file)";
                Abandon();
                return false;
            }
            temp = SafeFile.TempPath(full);
            using (FileStream s = new(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                write(s);
                s.Flush(flushToDisk: true);
            }
            _written.Add((temp, full));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: cannot write ({Reason(e, temp, path)})";
            TryDelete(temp);
            Abandon();
            return false;
        }
    }

    /// <summary>
    /// Renames every written file into place. A file already at a place is first kept under a
    /// second name; should a rename fail (rare: the files sit in their own folders already),
    /// the outputs already moved are taken back and the kept files put back, so a failed run
    /// leaves the folder as it found it.
    /// </summary>
    public bool Commit(out string error)
    {
        error = "";
        var kept = new List<(string Final, string? Keep)>();
        for (int i = 0; i < _written.Count; i++)
        {
            (string temp, string final) = _written[i];
            string? keep = null;
            try
            {
                if (SafeFile.KindOf(final, out _) is not (PathKind.Missing or PathKind.File) and var kind)
                {
                    throw new IOException($"it is {SafeFile.Describe(kind)} now, not a file");
                }
                if (File.Exists(final))
                {
                    keep = SafeFile.TempPath(final) + ".old";
                    if (!SafeFile.TryKeep(final, keep))
                    {
                        throw new IOException("the file there could not be kept aside while it is replaced");
                    }
                }
                File.Move(temp, final, overwrite: true);
                kept.Add((final, keep));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{final}: cannot write ({Reason(e, temp, final)})";
                if (keep is not null)
                {
                    TryDelete(keep);
                }
                Undo(kept);
                _written.RemoveRange(0, i);
                Abandon();
                return false;
            }
        }
        foreach ((_, string? keep) in kept)
        {
            if (keep is not null)
            {
                TryDelete(keep);
            }
        }
        _written.Clear();
        return true;
    }

    // Takes back the outputs already in place: a file that was there before gets its old content back.
    private static void Undo(List<(string Final, string? Keep)> kept)
    {
        foreach ((string final, string? keep) in kept)
        {
            try
            {
                if (keep is null)
                {
                    File.Delete(final);
                }
                else
                {
                    File.Move(keep, final, overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The message of the failed write has gone out; nothing more can be done here.
            }
        }
    }

    private void Abandon()
    {
        foreach ((string temp, _) in _written)
        {
            TryDelete(temp);
        }
        _written.Clear();
    }

    // The message names the output, never its temporary file.
    private static string Reason(Exception e, string temp, string path) => e switch
    {
        DirectoryNotFoundException => FileInTheWay(path) is { } file ? $"'{file}' is a file, not a folder" : "its folder does not exist",
        _ => SafeFile.Reason(e, temp, path),
    };

    /// <summary>The nearest folder of the path that exists as a file instead, or null.</summary>
    internal static string? FileInTheWay(string path)
    {
        for (string? dir = Path.GetDirectoryName(Path.GetFullPath(path)); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }
            if (Directory.Exists(dir))
            {
                return null;
            }
        }
        return null;
    }

    private static string? TryFull(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (path.Length > 0 && File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the message of the failed write has gone out already.
        }
    }
}
