namespace Gloop.Engine.Rendering;

/// <summary>Which family of sorting a renderer-drawing pass uses.</summary>
public enum RenderQueueType
{
    /// <summary>The camera's default opaque sorting.</summary>
    Opaque,

    /// <summary>Back-to-front transparent sorting.</summary>
    Transparent,
}
