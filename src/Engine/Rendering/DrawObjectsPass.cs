namespace Gloop.Engine.Rendering;

/// <summary>The renderer's own pass that draws the ordinary opaque or transparent objects of a layer mask.</summary>
public sealed class DrawObjectsPass : ScriptableRenderPass
{
    private readonly string _profilerTag;
    private readonly bool _opaque;
    private readonly List<ShaderTagId> _tags;
    private FilteringSettings _filtering;

    /// <summary>A pass drawing the queue range on the layers, with the shader passes tagged as listed.</summary>
    public DrawObjectsPass(string profilerTag, bool opaque, RenderPassEvent renderPassEvent, RenderQueueRange range, int layerMask, List<ShaderTagId> shaderTags)
    {
        _profilerTag = profilerTag;
        _opaque = opaque;
        _tags = shaderTags;
        _filtering = new FilteringSettings(range, layerMask);
        RenderPassEvent = renderPassEvent;
    }

    /// <summary>Layers drawn.</summary>
    public int LayerMask
    {
        get => _filtering.LayerMask;
        set => _filtering.LayerMask = value;
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        SortingCriteria sorting = _opaque ? renderingData.CameraData.DefaultOpaqueSortFlags : SortingCriteria.CommonTransparent;
        DrawingSettings drawing = CreateDrawingSettings(_tags, ref renderingData, sorting);
        CommandBuffer cmd = CommandBufferPool.Get(_profilerTag);
        cmd.BeginSample(_profilerTag);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        context.DrawRenderers(renderingData.CullingResults, ref drawing, ref _filtering);
        cmd.EndSample(_profilerTag);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
