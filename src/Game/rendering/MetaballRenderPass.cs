using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// Draws the renderers of the chosen layers into "LayerRT" with the vertex-colour material,
/// composites that layer image over a copy of the camera image in "MetaballRT" through the blit
/// material, draws the same renderers with the normals material into "NormalsRT", and copies
/// the composite back into the camera's colour target.
/// </summary>
public sealed class MetaballRenderPass : ScriptableRenderPass
{
    /// <summary>Name of the layer image target.</summary>
    public const string VERTEX_COLOR_RT_NAME = "LayerRT";

    /// <summary>Name of the normals target.</summary>
    public const string NORMALS_RT_NAME = "NormalsRT";

    /// <summary>Name of the composite target.</summary>
    public const string METABALL_RT_NAME = "MetaballRT";

    private static readonly Vector4 TransparentBlack = Vector4.Zero;

    private readonly string _profilerTag;
    private readonly Material? _vertexColorMaterial;
    private readonly Material? _normalsMaterial;
    private readonly Material? _metaBallBlitMaterial;
    private readonly Material? _finalBlitMaterial;
    private RenderTargetIdentifier _cameraColorTargetIdent;
    private RenderTargetIdentifier _vertexColorRTIdentifier;
    private readonly int _vertexColorRTID;
    private RenderTargetIdentifier _normalsRTIdentifier;
    private readonly int _normalsRTID;
    private RenderTargetIdentifier _metaballRTIdentifier;
    private readonly int _metaballRTID;
    private FilteringSettings _filteringSettings;
    private readonly RenderQueueType _renderQueueType;
    private readonly List<ShaderTagId> _shaderTagIds = [];
    private RenderStateBlock _renderStateBlock;
    private readonly int _layerMask;

    /// <summary>Builds the pass; null or empty <paramref name="shaderTags"/> selects the four default tags.</summary>
    public MetaballRenderPass(
        string profilerTag,
        RenderPassEvent renderPassEventArg,
        RenderQueueType renderQueueTypeArg,
        Material? vertexColorMaterialArg,
        Material? normalsMaterialArg,
        Material? metaBallBlitMaterialArg,
        Material? finalBlitMaterialArg,
        int layerMaskArg,
        string[]? shaderTags)
    {
        _profilerTag = profilerTag;
        RenderPassEvent = renderPassEventArg;
        _renderQueueType = renderQueueTypeArg;
        _vertexColorMaterial = vertexColorMaterialArg;
        _normalsMaterial = normalsMaterialArg;
        _metaBallBlitMaterial = metaBallBlitMaterialArg;
        _finalBlitMaterial = finalBlitMaterialArg;
        _layerMask = layerMaskArg;
        _vertexColorRTID = Shader.PropertyToID(VERTEX_COLOR_RT_NAME);
        _normalsRTID = Shader.PropertyToID(NORMALS_RT_NAME);
        _metaballRTID = Shader.PropertyToID(METABALL_RT_NAME);
        // The filter always takes the opaque queues; the queue type changes only the sorting.
        _filteringSettings = new FilteringSettings(RenderQueueRange.Opaque, _layerMask, uint.MaxValue, excludeMotionVectorObjects: false);
        if (shaderTags is { Length: > 0 })
        {
            foreach (string tag in shaderTags)
            {
                _shaderTagIds.Add(new ShaderTagId(tag));
            }
        }
        else
        {
            _shaderTagIds.Add(new ShaderTagId("DefaultUnlit"));
            _shaderTagIds.Add(new ShaderTagId("StandardForward"));
            _shaderTagIds.Add(new ShaderTagId("StandardForwardOnly"));
            _shaderTagIds.Add(new ShaderTagId("LegacyForward"));
        }
        _renderStateBlock = new RenderStateBlock(RenderStateMask.Nothing);
    }

    /// <summary>Name of the command buffer.</summary>
    public string ProfilerTag => _profilerTag;

    /// <summary>The drawn shader pass tags, in order.</summary>
    public IReadOnlyList<ShaderTagId> ShaderTagIds => _shaderTagIds;

    /// <summary>The filter of both drawings.</summary>
    public FilteringSettings FilteringSettings => _filteringSettings;

    /// <summary>The material held for a final blit (no step draws with it).</summary>
    public Material? FinalBlitMaterial => _finalBlitMaterial;

    /// <summary>The camera colour target stored for this frame.</summary>
    public RenderTargetIdentifier CameraColorTarget => _cameraColorTargetIdent;

    /// <summary>Stores the camera's colour target for the coming execution.</summary>
    public void Setup(RenderTargetIdentifier cameraColorTargetIdent) => _cameraColorTargetIdent = cameraColorTargetIdent;

    /// <inheritdoc />
    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        cmd.GetTemporaryRT(_vertexColorRTID, cameraTextureDescriptor);
        cmd.GetTemporaryRT(_normalsRTID, cameraTextureDescriptor);
        cmd.GetTemporaryRT(_metaballRTID, cameraTextureDescriptor);
        _vertexColorRTIdentifier = RenderTargetIdentifier.FromNameId(_vertexColorRTID);
        _normalsRTIdentifier = RenderTargetIdentifier.FromNameId(_normalsRTID);
        _metaballRTIdentifier = RenderTargetIdentifier.FromNameId(_metaballRTID);
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        SortingCriteria sorting = _renderQueueType == RenderQueueType.Transparent
            ? SortingCriteria.CommonTransparent
            : renderingData.CameraData.DefaultOpaqueSortFlags;
        DrawingSettings drawingSettings = CreateDrawingSettings(_shaderTagIds, ref renderingData, sorting);

        CommandBuffer cmd = CommandBufferPool.Get(_profilerTag);
        cmd.Clear();

        cmd.BeginSample("Clear and set vertexColor render target");
        cmd.Blit(_cameraColorTargetIdent, _metaballRTIdentifier);
        cmd.SetRenderTarget(_vertexColorRTIdentifier);
        cmd.ClearRenderTarget(RTClearFlags.All, TransparentBlack, 1f, 0);
        cmd.EndSample("Clear and set vertexColor render target");
        Flush(context, cmd);

        drawingSettings.OverrideMaterial = _vertexColorMaterial;
        DrawLayer(context, cmd, "VertexColorDrawing", ref renderingData, ref drawingSettings);

        cmd.BeginSample("FirstBlit");
        if (_metaBallBlitMaterial is null)
        {
            cmd.Blit(_vertexColorRTIdentifier, _metaballRTIdentifier);
        }
        else
        {
            cmd.Blit(_vertexColorRTIdentifier, _metaballRTIdentifier, _metaBallBlitMaterial, 0);
        }
        cmd.EndSample("FirstBlit");
        Flush(context, cmd);

        cmd.BeginSample("Clear and set normals render target");
        cmd.SetRenderTarget(_normalsRTIdentifier);
        cmd.ClearRenderTarget(RTClearFlags.All, TransparentBlack, 1f, 0);
        cmd.EndSample("Clear and set normals render target");
        Flush(context, cmd);

        drawingSettings.OverrideMaterial = _normalsMaterial;
        DrawLayer(context, cmd, "NormalsDrawing", ref renderingData, ref drawingSettings);

        cmd.BeginSample("SecondBlit");
        cmd.Blit(_metaballRTIdentifier, _cameraColorTargetIdent);
        cmd.EndSample("SecondBlit");
        Flush(context, cmd);
        CommandBufferPool.Release(cmd);
    }

    /// <inheritdoc />
    public override void OnCameraCleanup(CommandBuffer cmd)
    {
        cmd.ReleaseTemporaryRT(_vertexColorRTID);
        cmd.ReleaseTemporaryRT(_normalsRTID);
        cmd.ReleaseTemporaryRT(_metaballRTID);
    }

    private void DrawLayer(ScriptableRenderContext context, CommandBuffer cmd, string section, ref RenderingData renderingData, ref DrawingSettings drawingSettings)
    {
        cmd.BeginSample(section);
        Flush(context, cmd);
        context.DrawRenderers(renderingData.CullingResults, ref drawingSettings, ref _filteringSettings, ref _renderStateBlock);
        cmd.EndSample(section);
        Flush(context, cmd);
        context.Submit();
    }

    private static void Flush(ScriptableRenderContext context, CommandBuffer cmd)
    {
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
    }
}
