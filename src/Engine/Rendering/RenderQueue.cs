namespace Gloop.Engine.Rendering;

/// <summary>Named render queue values; materials draw in ascending queue order.</summary>
public static class RenderQueue
{
    /// <summary>Ordinary opaque geometry.</summary>
    public const int Geometry = 2000;

    /// <summary>Alpha-tested geometry.</summary>
    public const int AlphaTest = 2450;

    /// <summary>Last queue counted as opaque.</summary>
    public const int GeometryLast = 2500;

    /// <summary>Blended geometry, drawn after the opaque queues.</summary>
    public const int Transparent = 3000;

    /// <summary>Overlays drawn last.</summary>
    public const int Overlay = 4000;
}
