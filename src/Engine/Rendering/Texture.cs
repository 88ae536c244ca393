namespace Gloop.Engine.Rendering;

/// <summary>A texture the backend can sample; the backend keeps the GPU copy keyed by this object.</summary>
public abstract class Texture
{
    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Name shown in logs.</summary>
    public string Name { get; set; } = "";
}
