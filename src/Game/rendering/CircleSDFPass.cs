using System.Numerics;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// Blits the camera image through the feature's material into "MetaballRT", clears the camera
/// target's colour and copies the result back: what stands in the camera target afterwards is
/// exactly the material's output.
/// </summary>
public sealed class CircleSDFPass : ScriptableRenderPass
{
    /// <summary>Name of the command buffer.</summary>
    public const string PROFILER_TAG = "CirlceSDFPass";

    /// <summary>Name of the temporary target.</summary>
    public const string METABALL_RT_NAME = "MetaballRT";

    private readonly Material? _metaballBlitMaterial;
    private RenderTargetIdentifier _cameraColorTargetIdentifier;
    private RenderTargetIdentifier _metaballRTIdentifier;
    private readonly int _metaballRTID;

    /// <summary>Builds the pass around the blit material.</summary>
    public CircleSDFPass(Material? metaBallBlitMaterialArg)
    {
        _metaballBlitMaterial = metaBallBlitMaterialArg;
        _metaballRTID = Shader.PropertyToID(METABALL_RT_NAME);
    }

    /// <summary>The camera colour target stored for this frame.</summary>
    public RenderTargetIdentifier CameraColorTarget => _cameraColorTargetIdentifier;

    /// <summary>Stores the camera's colour target for the coming execution.</summary>
    public void Setup(RenderTargetIdentifier cameraColorTargetIdent) => _cameraColorTargetIdentifier = cameraColorTargetIdent;

    /// <inheritdoc />
    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        cmd.GetTemporaryRT(_metaballRTID, cameraTextureDescriptor);
        _metaballRTIdentifier = RenderTargetIdentifier.FromNameId(_metaballRTID);
    }

    /// <inheritdoc />
    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        CommandBuffer cmd = CommandBufferPool.Get(PROFILER_TAG);
        cmd.Clear();
        cmd.BeginSample("FirstBlit");
        if (_metaballBlitMaterial is null)
        {
            cmd.Blit(_cameraColorTargetIdentifier, _metaballRTIdentifier);
        }
        else
        {
            cmd.Blit(_cameraColorTargetIdentifier, _metaballRTIdentifier, _metaballBlitMaterial, 0);
        }
        cmd.SetRenderTarget(_cameraColorTargetIdentifier);
        cmd.ClearRenderTarget(RTClearFlags.Color, Vector4.Zero, 1f, 0);
        cmd.Blit(_metaballRTIdentifier, _cameraColorTargetIdentifier);
        cmd.EndSample("FirstBlit");
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        CommandBufferPool.Release(cmd);
    }

    /// <inheritdoc />
    public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(_metaballRTID);
}
