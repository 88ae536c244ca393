namespace Gloop.Engine.Rendering;

/// <summary>Render-state overrides of a renderer-drawing command.</summary>
public struct RenderStateBlock
{
    /// <summary>A block that overrides the given parts.</summary>
    public RenderStateBlock(RenderStateMask mask) => Mask = mask;

    /// <summary>The parts that are overridden; <see cref="RenderStateMask.Nothing"/> leaves the materials' own state.</summary>
    public RenderStateMask Mask { get; set; }

    /// <summary>Culling used when <see cref="RenderStateMask.Raster"/> is overridden.</summary>
    public CullMode Cull { get; set; }

    /// <summary>Depth writes used when <see cref="RenderStateMask.Depth"/> is overridden.</summary>
    public bool DepthWrite { get; set; }
}
