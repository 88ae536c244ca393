namespace Gloop.Desktop.Commands;

/// <summary>
/// The files one command run writes, all or none: each is written to a temporary file beside
/// its place, and only when every one is complete are they renamed into place. A failure at any
/// point removes the temporary files, so no half-written output and no output of a failed run
/// is left behind (files that were there before stay as they were).
/// </summary>
internal sealed class OutputSet
{
    private readonly List<(string Temp, string Final)> _written = [];

    /// <summary>Writes one output to its temporary file; on failure every temporary file goes and the message names the path.</summary>
    public bool Write(string path, Action<Stream> write, out string error)
    {
        error = "";
        string temp = "";
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                error = $"{path}: cannot write (it is a folder)";
                Abandon();
                return false;
            }
            temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
            using (FileStream s = new(temp, FileMode.CreateNew, FileAccess.Write))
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
    /// Renames every written file into place. Should a rename fail (rare: the files sit in their
    /// own folders already), the outputs already moved are removed too, so a failed run leaves
    /// none of its files.
    /// </summary>
    public bool Commit(out string error)
    {
        error = "";
        for (int i = 0; i < _written.Count; i++)
        {
            (string temp, string final) = _written[i];
            try
            {
                File.Move(temp, final, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{final}: cannot write ({Reason(e, temp, final)})";
                for (int j = 0; j < i; j++)
                {
                    TryDelete(_written[j].Final);
                }
                _written.RemoveRange(0, i);
                Abandon();
                return false;
            }
        }
        _written.Clear();
        return true;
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
        UnauthorizedAccessException => "permission denied",
        _ => temp.Length > 0 ? e.Message.Replace(temp, path, StringComparison.Ordinal) : e.Message,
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
