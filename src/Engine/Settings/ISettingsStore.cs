namespace Gloop.Engine.Settings;

/// <summary>
/// Persistent key-value settings: whole numbers (saved progress, sound and vibration switches)
/// and strings (the A/B assignment). A value set is kept at once; reading a key that holds the
/// other kind answers the default. Main thread.
/// </summary>
public interface ISettingsStore
{
    /// <summary>Whether the key holds an integer or a string.</summary>
    bool HasKey(string key);

    /// <summary>The integer under the key, or the default when absent (or stored as a string).</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>The string under the key, or the default when absent (or stored as an integer).</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string.</summary>
    void SetString(string key, string value);

    /// <summary>Removes a key.</summary>
    void DeleteKey(string key);

    /// <summary>Why changes are kept in memory only this run (another copy holds the file, it cannot be read), or null when they are saved.</summary>
    string? NotSavedReason => null;

    /// <summary>Why the last change did not reach the file, or null when it did (or nothing was written).</summary>
    string? LastWriteError => null;
}
