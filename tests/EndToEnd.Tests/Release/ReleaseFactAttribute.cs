namespace Gloop.Tests.Release;

/// <summary>A test of the built release archives: skipped, with the reason, where none were built.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (ReleaseArchives.Unavailable is { } reason)
        {
            Skip = reason;
        }
        else
        {
            Skip = XServer.Missing(realInput: false);
        }
    }
}

/// <summary>A table of tests of the built release archives: skipped, with the reason, where none were built.</summary>
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute()
    {
        if (ReleaseArchives.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
