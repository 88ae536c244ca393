using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;

namespace Gloop.Engine.Settings;

/// <summary>
/// Persistent key-value settings (integers and strings) kept in one JSON file per user. Every
/// change is written at once and atomically: the new content goes to a temporary file of this
/// process beside the real one, is flushed to disk, then renamed over it, so a crash during a
/// write loses nothing already stored and two copies never write through one temporary file.
/// <para>
/// Reading is as lenient as the game's other JSON files (a byte-order mark, comments, trailing
/// commas) and bounded (<see cref="MaxFileBytes"/>, <see cref="MaxKeys"/>). What the store finds
/// decides what it may write:
/// </para>
/// <list type="bullet">
/// <item>a settings file: read, and written as values change;</item>
/// <item>the game's own settings, damaged (a JSON object cut short or garbled, or zeroed by a
/// crash): moved aside next to it (the log names it) and the defaults are used;</item>
/// <item>anything else (a user's text file, a folder, a FIFO, a device, a link), or a file that
/// cannot be read for a passing reason (no permission, an input/output error): left exactly as
/// it is; the defaults are used in memory and nothing is written this run
/// (<see cref="NotSavedReason"/>).</item>
/// </list>
/// An exclusive store also takes the lock beside the file ("settings.json.lock"): a second copy
/// of the game on the same file reads the progress but writes nothing.
/// <para>
/// A store opened to follow a link (the settings in their default place, which a dotfiles manager
/// may have made a link) reads and writes the regular file the link leads to: the new content is
/// renamed over that file, beside it, and the link itself is never replaced. A link that leads
/// nowhere or to something that is not a file, and a damaged file reached through a link, are
/// left as they are and nothing is written that run. Main thread only.
/// </para>
/// </summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    /// <summary>The largest settings file read: the game's own is well under a kilobyte.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The most keys read from a file; further keys are ignored with a warning.</summary>
    public const int MaxKeys = 256;

    /// <summary>The longest string value read; a longer one is ignored with a warning.</summary>
    public const int MaxStringLength = 1024;

    /// <summary>Write failures logged one by one; later ones are counted and summed up at the end.</summary>
    public const int ReportedWriteFailures = 3;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Func<string, int, (SafeFile.ReadFailure Failure, byte[] Bytes, string Error)> _read;
    private FileLock? _lock;
    private readonly string? _linkProblem;
    private int _writeFailures;

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there (no lock: tests and tools).</summary>
    public SettingsStore(string path)
        : this(path, exclusive: false)
    {
    }

    /// <summary>
    /// Opens the store; <paramref name="exclusive"/> takes the lock beside the file, so a second copy
    /// on it writes nothing; <paramref name="followLink"/> reads and writes through a link at the path
    /// to the regular file it leads to.
    /// </summary>
    public SettingsStore(string path, bool exclusive, bool followLink = false)
        : this(path, exclusive, null, followLink)
    {
    }

    /// <summary>Opens the store with a reader of its own (tests: a read that fails for a passing reason).</summary>
    internal SettingsStore(string path, bool exclusive, Func<string, int, (SafeFile.ReadFailure, byte[], string)>? read, bool followLink = false)
    {
        FilePath = Path.GetFullPath(path);
        _read = read ?? ReadFile;
        string? link = null;
        WritePath = followLink && SafeFile.KindOf(FilePath, out _) == PathKind.Link ? Through(FilePath, out link) : FilePath;
        TempPath = SafeFile.TempPath(WritePath);
        // A link that cannot be followed: nothing is read or written, and Load says why.
        _linkProblem = link;
        if (link is not null)
        {
            NotSavedReason = $"the settings file cannot be used ({link})";
        }
        else if (exclusive && SafeFile.MakeFolder(Path.GetDirectoryName(FilePath)!) is { } made)
        {
            NotSavedReason = $"its folder '{Path.GetDirectoryName(FilePath)}' cannot be made: {made}";
        }
        else if (SafeFile.FolderProblem(WritePath, folderMayBeMade: true) is { } folder)
        {
            NotSavedReason = folder;
        }
        else if (exclusive)
        {
            TakeLock();
        }
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>The file read and written: <see cref="FilePath"/>, or the regular file a followed link there leads to.</summary>
    public string WritePath { get; }

    /// <summary>Path of the temporary file this store's writes go through (unique to the process and the store).</summary>
    public string TempPath { get; }

    /// <summary>Path of the lock an exclusive store takes.</summary>
    public string LockPath => FilePath + ".lock";

    /// <inheritdoc />
    public string? NotSavedReason { get; private set; }

    /// <inheritdoc />
    public string? LastWriteError { get; private set; }

    /// <summary>
    /// Test hook: runs after the temporary file is complete and flushed, just before the rename.
    /// Throwing from it simulates a crash between the two.
    /// </summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>The settings file of this user: the GLOOP_SETTINGS variable if set, else $XDG_CONFIG_HOME/gloop/settings.json (~/.config when unset or relative).</summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, UserHome.Folder());

    /// <summary>
    /// <see cref="DefaultPath()"/> from the given variables and home folder (tests pass their own
    /// rather than change the process environment under the tests running beside them).
    /// </summary>
    internal static string DefaultPath(Func<string, string?> variable, string home)
    {
        string? env = variable("GLOOP_SETTINGS");
        if (!string.IsNullOrWhiteSpace(env))
        {
            return env;
        }
        return Path.Combine(UserHome.XdgFolder(variable("XDG_CONFIG_HOME"), home, ".config"), "gloop", "settings.json");
    }

    /// <summary>
    /// Why the game must not write settings at <paramref name="path"/>, or null: the path holds
    /// something that is not a settings file (the launch refuses it before anything opens). A
    /// folder that takes no files is no such problem: the store then runs without saving.
    /// </summary>
    public static string? Problem(string path) => Problem(path, defaultPlace: false);

    /// <summary>
    /// <see cref="Problem(string)"/> for the settings in their default place
    /// (<paramref name="defaultPlace"/>), where the player named no path: a link is looked through
    /// to the file it leads to (a dotfiles manager's link is read and written through), and a
    /// link to nothing, or a file that cannot be read for now, is no problem either: the store plays
    /// without saving and says so.
    /// </summary>
    public static string? Problem(string path, bool defaultPlace)
    {
        if (defaultPlace)
        {
            string full = Path.GetFullPath(path);
            if (SafeFile.KindOf(full, out _) == PathKind.Link)
            {
                string target = Through(full, out string? link);
                if (link is not null)
                {
                    return null;
                }
                path = target;
            }
            if (SafeFile.KindOf(Path.GetFullPath(path), out _) == PathKind.File
                && SafeFile.TryRead(Path.GetFullPath(path), MaxFileBytes, out _, out _, allowLonger: true, followLinks: false) == SafeFile.ReadFailure.Unreadable)
            {
                return null;
            }
        }
        string? problem = SafeFile.TargetProblem(path, "a Gloop settings file", IsSettingsText);
        if (problem is not null || SafeFile.KindOf(Path.GetFullPath(path), out long size) != PathKind.File)
        {
            return problem;
        }
        if (size > MaxFileBytes)
        {
            return $"'{path}' is {SafeFile.Size(size)}, far more than a Gloop settings file holds; it is left as it is (give another path)";
        }
        return SafeFile.TryRead(Path.GetFullPath(path), MaxFileBytes, out byte[] bytes, out _, followLinks: false) == SafeFile.ReadFailure.None && HoldsNestedValues(bytes)
            ? $"'{path}' holds JSON that is not a Gloop settings file (lists or objects in it); it is left as it is (give another path, or remove it yourself)"
            : null;
    }

    /// <summary>
    /// Whether the bytes are a JSON object with a list or an object among its values: some other
    /// program's file (a package.json, an editor's settings), never the game's flat one. Looks only
    /// as far as the first such value; text that is not JSON is no such file.
    /// </summary>
    public static bool HoldsNestedValues(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth == 1)
                {
                    return true;
                }
            }
        }
        catch (JsonException)
        {
            // Cut short or garbled before any such value: the game's own damaged file, perhaps.
        }
        return false;
    }

    /// <summary>Whether the bytes are the game's settings, whole or damaged: a JSON object (perhaps cut short), or a file zeroed by a crash.</summary>
    public static bool IsSettingsText(byte[] bytes)
    {
        ReadOnlySpan<byte> s = bytes;
        if (s.StartsWith("\uFEFF"u8))
        {
            s = s[3..];
        }
        if (!s.ContainsAnyExcept((byte)0))
        {
            return true;
        }
        while (true)
        {
            s = s.TrimStart(" \t\r\n"u8);
            if (s.StartsWith("//"u8))
            {
                int end = s.IndexOf((byte)'\n');
                s = end < 0 ? [] : s[end..];
            }
            else if (s.StartsWith("/*"u8))
            {
                int end = s.IndexOf("*/"u8);
                s = end < 0 ? [] : s[(end + 2)..];
            }
            else
            {
                break;
            }
        }
        return s.IsEmpty || s[0] == (byte)'{';
    }

    /// <summary>Whether the key holds an integer or a string.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under the key, or the default when absent (or stored as a string).</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Stores an integer and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out int old) && old == value && File.Exists(FilePath))
        {
            LastWriteError = NotSavedReason;
            return;
        }
        _ints[key] = value;
        Save();
    }

    /// <summary>The string under the key, or the default when absent (or stored as an integer).</summary>
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    /// <summary>Stores a string and writes the file.</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out string? old) && old == value && File.Exists(FilePath))
        {
            LastWriteError = NotSavedReason;
            return;
        }
        _strings[key] = value;
        Save();
    }

    /// <summary>Removes a key and writes the file.</summary>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Save();
        }
        else
        {
            LastWriteError = NotSavedReason;
        }
    }

    /// <summary>
    /// Writes the current content atomically (temporary file, flush, rename); false when it did
    /// not reach the file (the reason is <see cref="LastWriteError"/>; nothing is left behind).
    /// A store that writes nothing this run (<see cref="NotSavedReason"/>) answers false at once.
    /// </summary>
    public bool Save()
    {
        if (NotSavedReason is { } reason)
        {
            LastWriteError = reason;
            return false;
        }
        var root = new JsonObject();
        foreach (KeyValuePair<string, int> kv in _ints.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, string> kv in _strings.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[kv.Key] = kv.Value;
        }
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        bool crashed = false;
        try
        {
            SafeFile.EnsureFolder(Path.GetDirectoryName(WritePath)!);
            if (SafeFile.KindOf(WritePath, out _) is not (PathKind.Missing or PathKind.File) and var kind)
            {
                throw new IOException($"it is {SafeFile.Describe(kind)} now, not a settings file");
            }
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            crashed = BeforeRename is not null;
            BeforeRename?.Invoke();
            crashed = false;
            File.Move(TempPath, WritePath, overwrite: true);
            LastWriteError = null;
            return true;
        }
        catch (Exception e) when (SafeFile.IsWriteFailure(e))
        {
            LastWriteError = SafeFile.Reason(e, TempPath, FilePath);
            if (++_writeFailures <= ReportedWriteFailures)
            {
                Log.Error("Settings file '{0}' could not be written: {1}{2}", FilePath, LastWriteError,
                    _writeFailures == ReportedWriteFailures ? " (further failures are counted, not logged)" : "");
            }
            // A write that failed leaves no temporary file behind; the test hook stands for a
            // crash, which would leave it, complete, for the next open to recover.
            if (!crashed)
            {
                TryDelete(TempPath);
            }
            return false;
        }
    }

    /// <summary>Lets the lock go and sums up the write failures that were not logged one by one.</summary>
    public void Dispose()
    {
        if (_writeFailures > ReportedWriteFailures)
        {
            Log.Error("Settings file '{0}': {1} more writes failed", FilePath, _writeFailures - ReportedWriteFailures);
            _writeFailures = ReportedWriteFailures;
        }
        _lock?.Dispose();
        _lock = null;
    }

    // The folder is there by now (the constructor made it).
    private void TakeLock()
    {
        _lock = FileLock.TryTake(LockPath, out bool elsewhere, out string why);
        if (_lock is null)
        {
            NotSavedReason = elsewhere ? "another copy of Gloop is running on these settings" : why;
        }
    }

    private void Load()
    {
        if (_linkProblem is not null)
        {
            KeepAsItIs(_linkProblem);
            return;
        }
        if (WritePath != FilePath)
        {
            Log.Info("Settings file '{0}' is a link: read and written at '{1}'", FilePath, WritePath);
        }
        (SafeFile.ReadFailure failure, byte[] bytes, string error) = ReadWithRetries(WritePath);
        switch (failure)
        {
            case SafeFile.ReadFailure.None when !IsSettingsText(bytes) || HoldsNestedValues(bytes):
                KeepAsItIs("it holds something that is not a Gloop settings file");
                return;
            case SafeFile.ReadFailure.None:
                if (Parse(bytes, FilePath, out Dictionary<string, object?>? content, out string? problem))
                {
                    Fill(content!);
                }
                else if (NotSavedReason is not null)
                {
                    // Another copy owns the file now: it is its to mend.
                    Log.Warning("Settings file '{0}' is damaged ({1}); the defaults are used", FilePath, problem);
                }
                else if (WritePath != FilePath)
                {
                    // The file a player's link leads to stays where the link expects it.
                    KeepAsItIs($"it is damaged ({problem}) and reached through a link");
                    return;
                }
                else if (MoveAside(FilePath) is { } aside)
                {
                    Log.Warning("Settings file '{0}' is damaged ({1}); it was moved to '{2}' and the defaults are used", FilePath, problem, aside);
                    Recover();
                }
                else
                {
                    NotSavedReason = "the damaged settings file could not be moved aside";
                }
                break;
            case SafeFile.ReadFailure.Missing:
                Recover();
                break;
            case SafeFile.ReadFailure.TooLarge:
            case SafeFile.ReadFailure.NotAFile:
            case SafeFile.ReadFailure.Unreadable:
                KeepAsItIs(error);
                return;
        }
        if (NotSavedReason is not null)
        {
            Log.Warning("Settings file '{0}': {1}; this run's changes are not saved", FilePath, NotSavedReason);
        }
        else
        {
            RemoveLeftovers();
        }
    }

    // Something that is not ours, or ours but out of reach for now: never replaced, never moved.
    private void KeepAsItIs(string why)
    {
        NotSavedReason ??= $"the settings file cannot be used ({why})";
        Log.Warning("Settings file '{0}' is left as it is ({1}); the defaults are used and this run's changes are not saved", FilePath, why);
    }

    // A read that fails for a passing reason (a lock, an input/output error) is tried again a few times.
    private (SafeFile.ReadFailure, byte[], string) ReadWithRetries(string path)
    {
        (SafeFile.ReadFailure failure, byte[] bytes, string error) = _read(path, MaxFileBytes);
        for (int attempt = 1; failure == SafeFile.ReadFailure.Unreadable && attempt <= 3; attempt++)
        {
            Thread.Sleep(25 * attempt);
            (failure, bytes, error) = _read(path, MaxFileBytes);
        }
        return (failure, bytes, error);
    }

    private static (SafeFile.ReadFailure, byte[], string) ReadFile(string path, int limit)
    {
        // A link is not followed: the next write would replace the link, not what it points to.
        SafeFile.ReadFailure failure = SafeFile.TryRead(path, limit, out byte[] bytes, out string error, followLinks: false);
        return (failure, bytes, error);
    }

    // The newest complete temporary file of a write that never reached its rename still holds good data.
    private void Recover()
    {
        foreach (string temp in Leftovers().OrderByDescending(File.GetLastWriteTimeUtc))
        {
            if (_read(temp, MaxFileBytes) is (SafeFile.ReadFailure.None, byte[] bytes, _) && Parse(bytes, temp, out Dictionary<string, object?>? content, out _))
            {
                Fill(content!);
                Log.Info("Settings recovered from '{0}'", temp);
                return;
            }
        }
    }

    // Temporary files of this settings file: this build's (".settings.json.PID-N.tmp") and older builds' ("settings.json.tmp").
    private IEnumerable<string> Leftovers()
    {
        string folder = Path.GetDirectoryName(WritePath)!;
        string name = Path.GetFileName(WritePath);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        try
        {
            return Directory.EnumerateFiles(folder)
                .Where(f => Path.GetFileName(f) is var n && (n == name + ".tmp" || SafeFile.IsTempOf(n, name)))
                .Where(f => SafeFile.KindOf(f, out _) == PathKind.File)
                .Take(64)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    // Only a store that may write clears them: another copy's temporary file may be in the middle of its write.
    private void RemoveLeftovers()
    {
        foreach (string temp in Leftovers())
        {
            TryDelete(temp);
        }
    }

    // A number a setting cannot hold (too big, or with a fraction), as it was written.
    private sealed record OtherNumber(string Text);

    // Each value is an int, a string, an other number, or null for neither.
    private void Fill(Dictionary<string, object?> content)
    {
        foreach ((string key, object? value) in content)
        {
            switch (value)
            {
                case int i: _ints[key] = i; break;
                case string { Length: <= MaxStringLength } str: _strings[key] = str; break;
                case string: Log.Warning("Settings file '{0}': key '{1}' holds a text longer than {2} characters and is ignored", FilePath, Shorten(key), MaxStringLength); break;
                case OtherNumber n: Log.Warning("Settings file '{0}': key '{1}' holds {2}, which is no whole number from {3} to {4} (too big, or with a fraction), and is ignored", FilePath, Shorten(key), Shorten(n.Text), int.MinValue, int.MaxValue); break;
                default: Log.Warning("Settings file '{0}': key '{1}' holds neither an integer nor a string and is ignored", FilePath, Shorten(key)); break;
            }
        }
    }

    /// <summary>Parses settings bytes; false with the problem when they are not a JSON object. A key written twice keeps its last value.</summary>
    private static bool Parse(byte[] bytes, string path, out Dictionary<string, object?>? content, out string? problem)
    {
        content = null;
        problem = null;
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            content = [];
            return true; // an empty file holds no setting yet
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            var read = new Dictionary<string, object?>(StringComparer.Ordinal);
            int skipped = 0, twice = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!read.ContainsKey(p.Name) && read.Count >= MaxKeys)
                {
                    skipped++;
                    continue;
                }
                if (read.ContainsKey(p.Name) && ++twice <= 3)
                {
                    Log.Warning("Settings file '{0}': key '{1}' is written twice; the last value is used", path, Shorten(p.Name));
                }
                read[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.TryGetInt32(out int i) => i,
                    JsonValueKind.Number => new OtherNumber(p.Value.GetRawText()),
                    JsonValueKind.String => p.Value.GetString(),
                    _ => null,
                };
            }
            if (twice > 3)
            {
                Log.Warning("Settings file '{0}': and {1} more keys written twice", path, twice - 3);
            }
            if (skipped > 0)
            {
                Log.Warning("Settings file '{0}' holds more than {1} keys; the other {2} are ignored", path, MaxKeys, skipped);
            }
            content = read;
            return true;
        }
        catch (JsonException e)
        {
            problem = "malformed JSON: " + e.Message;
        }
        catch (InvalidOperationException)
        {
            problem = "text that is not UTF-8"; // a name or value with bytes no UTF-8 text has
        }
        return false;
    }

    // The regular file a link leads to, or the link itself with why it cannot be used (a link to
    // nothing, to a folder or a device, a loop of links).
    private static string Through(string link, out string? problem)
    {
        problem = null;
        if (SafeFile.LinkTarget(link) is not { } target)
        {
            problem = "it is a symbolic link that cannot be followed (a loop of links)";
            return link;
        }
        PathKind kind = SafeFile.KindOf(target, out _);
        if (kind == PathKind.File)
        {
            return target;
        }
        problem = kind == PathKind.Missing
            ? $"it is a symbolic link to '{target}', where nothing is"
            : $"it is a symbolic link to {SafeFile.Describe(kind)}, not to a file";
        return link;
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";

    private static string? MoveAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings file '{0}' is damaged and could not be moved aside ({1}); it is left as it is and this run's changes are not saved", path, e.Message);
            return null;
        }
    }

    // Only a file that is there is a leftover: on a first start the folder itself may not exist
    // yet, and File.Delete would report that as a failure.
    private static void TryDelete(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove leftover settings file '{0}': {1}", path, e.Message);
        }
    }
}
