using Gloop.Engine.Settings;

namespace Gloop.Desktop;

/// <summary>
/// The user's settings store, telling the standard output about each write: "settings saving
/// KEY=VALUE" before it and "settings saved KEY=VALUE" once the file is in place, or "settings
/// not saved KEY=VALUE (why)" when the write did not reach the file, so a test that kills the
/// program knows what had been written (the kill tests, --trace-settings). Main thread.
/// </summary>
public sealed class TracingSettingsStore(ISettingsStore inner) : ISettingsStore
{
    /// <inheritdoc />
    public bool HasKey(string key) => inner.HasKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value) => Trace(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), () => inner.SetInt(key, value));

    /// <inheritdoc />
    public void SetString(string key, string value) => Trace(key, "\"" + value + "\"", () => inner.SetString(key, value));

    /// <inheritdoc />
    public void DeleteKey(string key) => Trace(key, "(deleted)", () => inner.DeleteKey(key));

    /// <inheritdoc />
    public string? NotSavedReason => inner.NotSavedReason;

    /// <inheritdoc />
    public string? LastWriteError => inner.LastWriteError;

    private void Trace(string key, string value, Action write)
    {
        Console.Out.WriteLine($"settings saving {key}={value}");
        write();
        Console.Out.WriteLine(inner.LastWriteError is { } error ? $"settings not saved {key}={value} ({error})" : $"settings saved {key}={value}");
    }
}
