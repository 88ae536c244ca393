namespace Gloop.Engine.Rendering;

/// <summary>How the renderers of one draw are ordered; flags combine, earlier flags weigh more.</summary>
[Flags]
public enum SortingCriteria
{
    /// <summary>Keep the order in which renderers were found.</summary>
    None = 0,

    /// <summary>By the renderer's sorting layer.</summary>
    SortingLayer = 1,

    /// <summary>By the material's render queue, low first.</summary>
    RenderQueue = 2,

    /// <summary>Far objects first (by distance of the bounds centre to the camera).</summary>
    BackToFront = 4,

    /// <summary>Near objects first, in coarse distance steps so state changes can group.</summary>
    QuantizedFrontToBack = 8,

    /// <summary>Group renderers sharing a material.</summary>
    OptimizeStateChanges = 16,

    /// <summary>By canvas order (unused by this engine, kept for the combined values).</summary>
    CanvasOrder = 32,

    /// <summary>By the renderer's priority.</summary>
    RendererPriority = 64,

    /// <summary>The usual order for opaque objects.</summary>
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,

    /// <summary>The usual order for transparent objects (value 23).</summary>
    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
}
