namespace Gloop.Engine.Audio;

/// <summary>How a source's loudness falls with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse-distance fall-off (natural).</summary>
    Logarithmic,

    /// <summary>Straight-line fall-off from the minimum to the maximum distance.</summary>
    Linear,
}
