using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Settings;

/// <summary>
/// Persistent key-value settings (integers and strings) kept in one JSON file per user. Every
/// change is written at once and atomically: the new content goes to a temporary file beside
/// the real one, is flushed to disk, then renamed over it, so a crash during a write loses
/// nothing already stored. A corrupt, truncated or unreadable file is moved aside (the log
/// names it) and the defaults are used. Main thread only.
/// </summary>
public sealed class SettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there.</summary>
    public SettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Path of the temporary file a write goes through.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <summary>
    /// Test hook: runs after the temporary file is complete and flushed, just before the rename.
    /// Throwing from it simulates a crash between the two.
    /// </summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>The settings file of this user: the GLOOP_SETTINGS variable if set, else $XDG_CONFIG_HOME/gloop/settings.json (~/.config when unset).</summary>
    public static string DefaultPath() =>
        DefaultPath(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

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
        string? config = variable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config))
        {
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "gloop", "settings.json");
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
    }

    /// <summary>Writes the current content atomically (temp file, flush, rename).</summary>
    public void Save()
    {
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
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            crashed = BeforeRename is not null;
            BeforeRename?.Invoke();
            crashed = false;
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings file '{0}' could not be written: {1}", FilePath, e.Message);
            // A write that failed leaves no temporary file behind; the test hook stands for a
            // crash, which would leave it, complete, for the next open to recover.
            if (!crashed)
            {
                TryDelete(TempPath);
            }
        }
    }

    private void Load()
    {
        if (TryRead(FilePath, out Dictionary<string, object?>? content, out string? problem))
        {
            Fill(content!);
        }
        else if (problem is not null)
        {
            Log.Warning("Settings file '{0}' is unreadable ({1}); it was moved to '{2}' and the defaults are used", FilePath, problem, MoveAside(FilePath));
            // A write that finished its temporary file but never renamed it still holds good data.
            if (TryRead(TempPath, out content, out _))
            {
                Fill(content!);
                Log.Info("Settings recovered from '{0}'", TempPath);
            }
        }
        else if (TryRead(TempPath, out content, out _))
        {
            Fill(content!);
            Log.Info("Settings recovered from '{0}'", TempPath);
        }
        TryDelete(TempPath);
    }

    // Each value is an int, a string, or null for neither.
    private void Fill(Dictionary<string, object?> content)
    {
        foreach ((string key, object? value) in content)
        {
            switch (value)
            {
                case int i: _ints[key] = i; break;
                case string str: _strings[key] = str; break;
                default: Log.Warning("Settings file '{0}': key '{1}' holds neither an integer nor a string and is ignored", FilePath, key); break;
            }
        }
    }

    /// <summary>Reads a settings file; false with a null problem when it does not exist. A key written twice keeps its last value.</summary>
    private static bool TryRead(string path, out Dictionary<string, object?>? content, out string? problem)
    {
        content = null;
        problem = null;
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            var read = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (read.ContainsKey(p.Name))
                {
                    Log.Warning("Settings file '{0}': key '{1}' is written twice; the last value is used", path, p.Name);
                }
                read[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Number when p.Value.TryGetInt32(out int i) => i,
                    JsonValueKind.String => p.Value.GetString(),
                    _ => null,
                };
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return false;
    }

    private static string MoveAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Settings file '{0}' could not be moved aside: {1}", path, e.Message);
            return path;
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
