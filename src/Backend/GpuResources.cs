namespace Gloop.Backend;

/// <summary>
/// Live counts of GPU objects made by the backend. Each Load adds one and each Unload removes
/// one, so a count above zero after shutdown names a leak. Main thread only.
/// </summary>
public static class GpuResources
{
    /// <summary>Mesh buffers (vertex array, vertex buffer and index buffer count as one).</summary>
    public static int Meshes { get; internal set; }

    /// <summary>Shader programs.</summary>
    public static int Shaders { get; internal set; }

    /// <summary>Render targets (colour texture with its depth buffer).</summary>
    public static int Targets { get; internal set; }

    /// <summary>Textures of the widget layer (font atlas, image files).</summary>
    public static int Textures { get; internal set; }

    /// <summary>Every live GPU object.</summary>
    public static int Live => Meshes + Shaders + Targets + Textures;

    /// <summary>A one-line summary for logs.</summary>
    public static string Describe() => $"{Meshes} meshes, {Shaders} shaders, {Targets} render targets, {Textures} textures";
}
