using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// Draws the renderers of the chosen layers into "LayerRT" with the vertex-colour material and
/// composites that layer image over the camera's colour target through the blit material; with
/// a normals material it also draws the same renderers into "NormalsRT" for later shaders. The
/// layer target has a fraction of the camera's size (<see cref="LayerDownsample"/>): the surface
/// is soft and the composite filters it up, so a quarter of the pixels carry the same look.
/// </summary>
internal sealed class MetaballRenderPass : ScriptableRenderPass
{
    /// <summary>Name of the layer image target.</summary>
    public const string VERTEX_COLOR_RT_NAME = "LayerRT";

    /// <summary>Name of the layer's quarter-size blur.</summary>
    public const string LAYER_BLUR_RT_NAME = "LayerBlurRT";

    /// <summary>Name of the normals target.</summary>
    public const string NORMALS_RT_NAME = "NormalsRT";

    private static readonly Vector4 TransparentBlack = Vector4.Zero;
    private static readonly int LayerBlurOnId = Shader.PropertyToID("_LayerBlurOn");
    private static readonly int LayerBlurRTID = Shader.PropertyToID(LAYER_BLUR_RT_NAME);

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

    /// <summary>
    /// The layer and normals targets are the camera's size divided by this (1: full size). Set
    /// from the feature's settings when the pass is built.
    /// </summary>
    public int LayerDownsample { get; set; } = 1;

    /// <summary>Makes the layer's quarter-size blur ("LayerBlurRT") before the composite; null leaves it out.</summary>
    public Material? LayerBlurMaterial { get; set; }

    /// <summary>The camera colour target stored for this frame.</summary>
    public RenderTargetIdentifier CameraColorTarget => _cameraColorTargetIdent;

    /// <summary>Stores the camera's colour target for the coming execution.</summary>
    public void Setup(RenderTargetIdentifier cameraColorTargetIdent) => _cameraColorTargetIdent = cameraColorTargetIdent;

    /// <summary>The descriptor of the layer and normals targets for a camera descriptor.</summary>
    public RenderTextureDescriptor LayerDescriptor(RenderTextureDescriptor cameraTextureDescriptor)
    {
        int d = Math.Max(1, LayerDownsample);
        return cameraTextureDescriptor with
        {
            Width = Math.Max(1, cameraTextureDescriptor.Width / d),
            Height = Math.Max(1, cameraTextureDescriptor.Height / d),
        };
    }

    /// <summary>The descriptor of the layer's blur: a quarter of the layer's size, no depth.</summary>
    public static RenderTextureDescriptor BlurDescriptor(RenderTextureDescriptor layer) =>
        layer with { Width = Math.Max(1, layer.Width / 4), Height = Math.Max(1, layer.Height / 4), DepthBufferBits = 0 };

    /// <inheritdoc />
    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        RenderTextureDescriptor layer = LayerDescriptor(cameraTextureDescriptor);
        cmd.GetTemporaryRT(_vertexColorRTID, layer);
        _vertexColorRTIdentifier = RenderTargetIdentifier.FromNameId(_vertexColorRTID);
        if (LayerBlurMaterial is not null)
        {
            cmd.GetTemporaryRT(LayerBlurRTID, BlurDescriptor(layer));
        }
        if (_normalsMaterial is not null)
        {
            cmd.GetTemporaryRT(_normalsRTID, layer);
            _normalsRTIdentifier = RenderTargetIdentifier.FromNameId(_normalsRTID);
        }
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
        cmd.SetRenderTarget(_vertexColorRTIdentifier);
        cmd.ClearRenderTarget(RTClearFlags.All, TransparentBlack, 1f, 0);
        cmd.EndSample("Clear and set vertexColor render target");
        Flush(context, cmd);

        drawingSettings.OverrideMaterial = _vertexColorMaterial;
        DrawLayer(context, cmd, "VertexColorDrawing", ref renderingData, ref drawingSettings);

        if (LayerBlurMaterial is not null)
        {
            cmd.BeginSample("LayerBlur");
            cmd.Blit(_vertexColorRTIdentifier, RenderTargetIdentifier.FromNameId(LayerBlurRTID), LayerBlurMaterial, 0);
            cmd.EndSample("LayerBlur");
        }
        cmd.SetGlobalFloat(LayerBlurOnId, LayerBlurMaterial is null ? 0f : 1f);

        // The composite blends over the camera image where it stands: no copy of the camera
        // image out and back, and the blit only shades where the layer holds something.
        cmd.BeginSample("FirstBlit");
        if (_metaBallBlitMaterial is null)
        {
            cmd.Blit(_vertexColorRTIdentifier, _cameraColorTargetIdent);
        }
        else
        {
            cmd.Blit(_vertexColorRTIdentifier, _cameraColorTargetIdent, _metaBallBlitMaterial, 0);
        }
        cmd.EndSample("FirstBlit");
        Flush(context, cmd);

        if (_normalsMaterial is not null)
        {
            cmd.BeginSample("Clear and set normals render target");
            cmd.SetRenderTarget(_normalsRTIdentifier);
            cmd.ClearRenderTarget(RTClearFlags.All, TransparentBlack, 1f, 0);
            cmd.EndSample("Clear and set normals render target");
            Flush(context, cmd);

            drawingSettings.OverrideMaterial = _normalsMaterial;
            DrawLayer(context, cmd, "NormalsDrawing", ref renderingData, ref drawingSettings);
        }
        CommandBufferPool.Release(cmd);
    }

    /// <inheritdoc />
    public override void OnCameraCleanup(CommandBuffer cmd)
    {
        cmd.ReleaseTemporaryRT(_vertexColorRTID);
        if (LayerBlurMaterial is not null)
        {
            cmd.ReleaseTemporaryRT(LayerBlurRTID);
        }
        if (_normalsMaterial is not null)
        {
            cmd.ReleaseTemporaryRT(_normalsRTID);
        }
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
