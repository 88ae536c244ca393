using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>Passes the whole camera image through one blit material and writes the result back, every camera and frame.</summary>
public sealed class CircleSDFFeature : ScriptableRendererFeature
{
    /// <summary>Designer-set blit material.</summary>
    public Material? MetaballBlitMaterial;

    /// <summary>Designer-set: when the pass runs within the camera's frame.</summary>
    public RenderPassEvent RenderPassEvent = RenderPassEvent.AfterRendering;

    /// <summary>The one pass, built when the renderer creates the feature.</summary>
    public CircleSDFPass? pass;

    /// <inheritdoc />
    public override void Create()
    {
        pass = new CircleSDFPass(MetaballBlitMaterial);
        pass.RenderPassEvent = RenderPassEvent;
    }

    /// <inheritdoc />
    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (pass is null)
        {
            return;
        }
        pass.Setup(renderer.CameraColorTarget);
        renderer.EnqueuePass(pass);
    }
}
