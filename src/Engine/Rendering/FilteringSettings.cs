namespace Gloop.Engine.Rendering;

/// <summary>Which of the camera's visible renderers one renderer-drawing command accepts.</summary>
public struct FilteringSettings
{
    /// <summary>Accepts renderers whose material queue lies in the range, on layers of the mask.</summary>
    public FilteringSettings(RenderQueueRange renderQueueRange, int layerMask = -1, uint renderingLayerMask = uint.MaxValue, bool excludeMotionVectorObjects = false)
    {
        RenderQueueRange = renderQueueRange;
        LayerMask = layerMask;
        RenderingLayerMask = renderingLayerMask;
        ExcludeMotionVectorObjects = excludeMotionVectorObjects;
    }

    /// <summary>Accepted material render queues.</summary>
    public RenderQueueRange RenderQueueRange { get; set; }

    /// <summary>Accepted object layers (bit n = layer n).</summary>
    public int LayerMask { get; set; }

    /// <summary>Accepted rendering layers of the renderer (all bits by default).</summary>
    public uint RenderingLayerMask { get; set; }

    /// <summary>Skips renderers that write motion vectors (no renderer of this engine does).</summary>
    public bool ExcludeMotionVectorObjects { get; set; }

    /// <summary>True when a renderer with this layer, rendering-layer bits and queue passes the filter.</summary>
    public readonly bool Accepts(int layer, uint renderingLayers, int renderQueue) =>
        RenderQueueRange.Contains(renderQueue)
        && layer is >= 0 and < 32 && (LayerMask & (1 << layer)) != 0
        && (RenderingLayerMask & renderingLayers) != 0;
}
