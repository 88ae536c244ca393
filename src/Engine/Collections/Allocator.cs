namespace Gloop.Engine.Collections;

/// <summary>
/// How long a native buffer is meant to live. Every kind is allocated the same way; the kind
/// documents intent (and shows in leak reports): Temp inside one call, TempJob for one frame's
/// jobs, Persistent until its owner releases it.
/// </summary>
public enum Allocator
{
    /// <summary>No storage (the state of a default buffer).</summary>
    None = 0,

    /// <summary>Released before the call that allocated it returns.</summary>
    Temp = 1,

    /// <summary>Released once the jobs of the frame that use it complete.</summary>
    TempJob = 2,

    /// <summary>Released explicitly by its owner, possibly many frames later.</summary>
    Persistent = 3,
}
