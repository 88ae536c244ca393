namespace Gloop.Engine.Rendering;

/// <summary>Which parts of the render state a <see cref="RenderStateBlock"/> overrides.</summary>
[Flags]
public enum RenderStateMask
{
    /// <summary>Override nothing.</summary>
    Nothing = 0,

    /// <summary>Override blending.</summary>
    Blend = 1,

    /// <summary>Override culling.</summary>
    Raster = 2,

    /// <summary>Override depth testing and writing.</summary>
    Depth = 4,

    /// <summary>Override stencil.</summary>
    Stencil = 8,
}
