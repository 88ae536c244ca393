namespace Gloop.Tests;

/// <summary>The theory form of <see cref="DebugBuildFactAttribute"/>.</summary>
public sealed class DebugBuildTheoryAttribute : TheoryAttribute
{
    /// <summary>Skips the theory in release builds, with the reason.</summary>
    public DebugBuildTheoryAttribute()
    {
#if !DEBUG
        Skip = "release builds leave out the native containers' safety checks";
#endif
    }
}
