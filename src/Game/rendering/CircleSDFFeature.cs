using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>Draws the circles its blit material describes over every camera's image, every frame (see <see cref="CircleSDFPass"/>).</summary>
internal sealed class CircleSDFFeature : ScriptableRendererFeature
{
    /// <summary>Designer-set blit material.</summary>
    public Material? MetaballBlitMaterial;

    /// <summary>
    /// Designer-set: adds up the circles' shares of the union before the blit material draws
    /// the shape (its properties are taken from the blit material every frame).
    /// </summary>
    public Material? SumsMaterial;

    /// <summary>Designer-set: when the pass runs within the camera's frame.</summary>
    public RenderPassEvent RenderPassEvent = RenderPassEvent.AfterRendering;

    /// <summary>The one pass, built when the renderer creates the feature.</summary>
    public CircleSDFPass? pass;

    /// <inheritdoc />
    public override void Create()
    {
        pass = new CircleSDFPass(MetaballBlitMaterial) { SumsMaterial = SumsMaterial };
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
