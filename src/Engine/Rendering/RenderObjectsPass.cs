namespace Gloop.Engine.Rendering;

/// <summary>
/// Draws the renderers of a layer mask into the camera target at its insertion point: the
/// opaque ones front to back, then the transparent ones back to front. The camera target's
/// depth is tested, so walls still hide what stands behind them, but whatever a composite drew
/// into the colour image before this pass (the metaball surface) lies underneath.
/// </summary>
public sealed class RenderObjectsPass : ScriptableRenderPass
{
    private readonly string _profilerTag;
    private readonly List<ShaderTagId> _tags;
    private FilteringSettings _opaque;
    private FilteringSettings _transparent;

    /// <summary>A pass drawing the layers at the insertion point with the shader passes tagged as listed.</summary>
    public RenderObjectsPass(string profilerTag, RenderPassEvent renderPassEvent, int layerMask, List<ShaderTagId> shaderTags)
    {
        _profilerTag = profilerTag;
        _tags = shaderTags;
        _opaque = new FilteringSettings(RenderQueueRange.Opaque, layerMask);
        _transparent = new FilteringSettings(RenderQueueRange.Transparent, layerMask);
        RenderPassEvent = renderPassEvent;
    }

    /// <summary>Layers drawn.</summary>
    public int LayerMask => _opaque.LayerMask;

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        CommandBuffer cmd = CommandBufferPool.Get(_profilerTag);
        cmd.BeginSample(_profilerTag);
        cmd.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        DrawingSettings opaque = CreateDrawingSettings(_tags, ref renderingData, renderingData.CameraData.DefaultOpaqueSortFlags);
        context.DrawRenderers(renderingData.CullingResults, ref opaque, ref _opaque);
        DrawingSettings transparent = CreateDrawingSettings(_tags, ref renderingData, SortingCriteria.CommonTransparent);
        context.DrawRenderers(renderingData.CullingResults, ref transparent, ref _transparent);
        cmd.EndSample(_profilerTag);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
