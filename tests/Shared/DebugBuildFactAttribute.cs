namespace Gloop.Tests;

/// <summary>
/// A fact about the native containers' safety checks (range, release through a stale copy),
/// which debug builds compile in and release builds leave out for speed. In a release build the
/// test is skipped: the read it makes would touch freed memory instead of throwing.
/// </summary>
public sealed class DebugBuildFactAttribute : FactAttribute
{
    /// <summary>Skips the fact in release builds, with the reason.</summary>
    public DebugBuildFactAttribute()
    {
#if !DEBUG
        Skip = "release builds leave out the native containers' safety checks";
#endif
    }
}
