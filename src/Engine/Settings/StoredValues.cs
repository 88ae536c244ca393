using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Settings;

/// <summary>
/// Stored values read within their range: a switch is 0 (off) or 1 (on), a count is never below
/// its least. A value outside (written by hand, by another program or an older build) would leave
/// a control dead or a counter wrong; it is set back to its default with a warning naming the
/// key and the value. Main thread.
/// </summary>
public static class StoredValues
{
    /// <summary>The switch under <paramref name="key"/>; a stored value other than 0 or 1 is set back to <paramref name="fallback"/>.</summary>
    public static bool Switch(ISettingsStore settings, string key, bool fallback)
    {
        int v = settings.GetInt(key, fallback ? 1 : 0);
        if (v is 0 or 1)
        {
            return v == 1;
        }
        int back = fallback ? 1 : 0;
        Log.Warning("Setting '{0}' holds {1}, which is neither 0 (off) nor 1 (on); it is set back to {2}", key, v, back);
        settings.SetInt(key, back);
        return fallback;
    }

    /// <summary>The count under <paramref name="key"/>; a stored value below <paramref name="least"/> is set back to <paramref name="fallback"/>.</summary>
    public static int AtLeast(ISettingsStore settings, string key, int least, int fallback)
    {
        int v = settings.GetInt(key, fallback);
        if (v >= least)
        {
            return v;
        }
        Log.Warning("Setting '{0}' holds {1}, below its least value {2}; it is set back to {3}", key, v, least, fallback);
        settings.SetInt(key, fallback);
        return fallback;
    }

    /// <summary>One more than <paramref name="value"/>, staying at the largest whole number rather than turning negative.</summary>
    public static int Next(int value) => value == int.MaxValue ? value : value + 1;
}
