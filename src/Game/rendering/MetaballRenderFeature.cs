using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// Gives the metaball surface its look: adds one <see cref="MetaballRenderPass"/> to every
/// camera, which draws the chosen layers off screen and composites them over the camera image.
/// </summary>
public sealed class MetaballRenderFeature : ScriptableRendererFeature
{
    /// <summary>The designer values.</summary>
    public MyFeatureSettings settings = new();

    /// <summary>The one pass, built when the renderer creates the feature.</summary>
    internal MetaballRenderPass? myRenderPass;

    /// <inheritdoc />
    public override void Create()
    {
        myRenderPass = new MetaballRenderPass(
            "MetaballRender",
            settings.WhenToInsert,
            settings.RenderQueueType,
            settings.VertexColorMaterial,
            settings.NormalsMaterial,
            settings.MetaballBlitMaterial,
            settings.FinalBlitMaterial,
            settings.LayerMask.Value,
            settings.ShaderTags)
        {
            LayerDownsample = settings.LayerDownsample,
            LayerBlurMaterial = settings.LayerBlurMaterial,
        };
    }

    /// <inheritdoc />
    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (!settings.IsEnabled || myRenderPass is null)
        {
            return;
        }
        myRenderPass.Setup(renderer.CameraColorTarget);
        renderer.EnqueuePass(myRenderPass);
    }
}
