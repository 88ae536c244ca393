namespace Gloop.Backend;

/// <summary>
/// Live counts of native audio objects made by the backend, like <see cref="GpuResources"/> for
/// the GPU: each load adds one and each unload removes one, so a count above zero after the
/// window closed names a leak. Main thread only.
/// </summary>
public static class AudioResources
{
    /// <summary>Loaded sounds: a clip's first voice and every alias made for overlapping one-shots.</summary>
    public static int Sounds { get; internal set; }

    /// <summary>Audio streams (one per playing voice).</summary>
    public static int Streams { get; internal set; }

    /// <summary>Every live native audio object.</summary>
    public static int Live => Sounds + Streams;

    /// <summary>A one-line summary for logs.</summary>
    public static string Describe() => $"{Sounds} sounds, {Streams} streams";
}
