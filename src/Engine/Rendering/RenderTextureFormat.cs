namespace Gloop.Engine.Rendering;

/// <summary>Colour formats of render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, red, green, blue, alpha.</summary>
    ARGB32,

    /// <summary>16-bit float per channel.</summary>
    ARGBHalf,
}
