using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>Designer values of the metaball render feature, created together with it.</summary>
public sealed class MyFeatureSettings
{
    /// <summary>False: no pass is added to any camera.</summary>
    public bool IsEnabled = true;

    /// <summary>When the pass runs within the camera's frame (after all of its rendering by default).</summary>
    public RenderPassEvent WhenToInsert = RenderPassEvent.AfterRendering;

    /// <summary>Chooses the sort order of the drawn renderers (the filter stays on the opaque queues).</summary>
    public RenderQueueType RenderQueueType = RenderQueueType.Transparent;

    /// <summary>Override material of the layer drawing.</summary>
    public Material? VertexColorMaterial;

    /// <summary>Override material of the normals drawing.</summary>
    public Material? NormalsMaterial;

    /// <summary>Blit material that composites the layer over the camera image.</summary>
    public Material? MetaballBlitMaterial;

    /// <summary>Handed to the pass and kept there; no step draws with it.</summary>
    public Material? FinalBlitMaterial;

    /// <summary>Layers whose renderers are drawn (the metaball surface's layer).</summary>
    public LayerMask LayerMask = LayerMask.Nothing;

    /// <summary>Shader pass tags that are drawn; null or empty selects the four defaults.</summary>
    public string[]? ShaderTags;
}
