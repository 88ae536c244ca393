using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>Designer values of the metaball render feature, created together with it.</summary>
public sealed class MyFeatureSettings
{
    /// <summary>False: no pass is added to any camera.</summary>
    internal bool IsEnabled = true;

    /// <summary>When the pass runs within the camera's frame (after all of its rendering by default).</summary>
    internal RenderPassEvent WhenToInsert = RenderPassEvent.AfterRendering;

    /// <summary>Chooses the sort order of the drawn renderers (the filter stays on the opaque queues).</summary>
    internal RenderQueueType RenderQueueType = RenderQueueType.Transparent;

    /// <summary>Override material of the layer drawing.</summary>
    public Material? VertexColorMaterial;

    /// <summary>Override material of the normals drawing; none leaves the normals target and its drawing out.</summary>
    public Material? NormalsMaterial;

    /// <summary>Blit material that composites the layer over the camera image.</summary>
    public Material? MetaballBlitMaterial;

    /// <summary>
    /// Makes "LayerBlurRT", a quarter-size blur of the layer image that the composite reads to
    /// fill gaps; none leaves the blur out (the composite sees "_LayerBlurOn" 0).
    /// </summary>
    internal Material? LayerBlurMaterial;

    /// <summary>Handed to the pass and kept there; no step draws with it.</summary>
    internal Material? FinalBlitMaterial;

    /// <summary>Layers whose renderers are drawn (the metaball surface's layer).</summary>
    public LayerMask LayerMask = LayerMask.Nothing;

    /// <summary>The layer and normals targets are the camera's size divided by this (1: full size).</summary>
    internal int LayerDownsample = 2;

    /// <summary>Shader pass tags that are drawn; null or empty selects the four defaults.</summary>
    internal string[]? ShaderTags;
}
