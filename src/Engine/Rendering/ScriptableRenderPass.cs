namespace Gloop.Engine.Rendering;

/// <summary>
/// One step of a camera's frame, queued by a renderer feature. Per frame the renderer calls
/// <see cref="Configure"/> (request temporary targets), <see cref="Execute"/> and, when the
/// camera's frame is finished, <see cref="OnCameraCleanup"/>. Main thread only.
/// </summary>
public abstract class ScriptableRenderPass
{
    /// <summary>When the pass runs within the camera's frame.</summary>
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>Called before execution with the camera target's descriptor; records into the frame's buffer.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
    }

    /// <summary>Does the pass's work on the render context.</summary>
    public abstract void Execute(ScriptableRenderContext context, ref RenderingData renderingData);

    /// <summary>Called when the camera's frame is finished; releases what <see cref="Configure"/> requested.</summary>
    public virtual void OnCameraCleanup(CommandBuffer cmd)
    {
    }

    /// <summary>Drawing settings for the tags in order, sorted as given from the frame's camera.</summary>
    public static DrawingSettings CreateDrawingSettings(List<ShaderTagId> shaderTagIds, ref RenderingData renderingData, SortingCriteria sortingCriteria)
    {
        var sorting = new SortingSettings(renderingData.CameraData.Camera, sortingCriteria);
        var settings = new DrawingSettings(shaderTagIds.Count > 0 ? shaderTagIds[0] : ShaderTagId.DefaultUnlit, sorting);
        for (int i = 1; i < shaderTagIds.Count && i < DrawingSettings.MaxShaderPasses; i++)
        {
            settings.SetShaderPassName(i, shaderTagIds[i]);
        }
        return settings;
    }
}
