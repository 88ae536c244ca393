namespace Gloop.Engine.Settings;

/// <summary>Settings kept in memory for the life of the store: the default of headless worlds, tests and bots.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <summary>Number of writes so far (tests check that a value was stored, not only read).</summary>
    public int Writes { get; private set; }

    /// <inheritdoc />
    public string? NotSavedReason { get; init; }

    /// <inheritdoc />
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Writes++;
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        Writes++;
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        Writes++;
    }
}
