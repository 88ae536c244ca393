namespace Gloop.Engine.Rendering;

/// <summary>
/// Draws the renderers of some layers later than the renderer's own passes: the game draws its
/// guides, eyes and particles this way after the metaball surface is composited, so they sit on
/// top of the blobs. Leave those layers out of the renderer's <see cref="ForwardRenderer.LayerMask"/>
/// so they are not drawn twice. Features queued at the same insertion point run in the order
/// they were added.
/// </summary>
public sealed class RenderObjectsFeature : ScriptableRendererFeature
{
    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int LayerMask;

    /// <summary>Insertion point of the pass.</summary>
    public RenderPassEvent Event = RenderPassEvent.AfterRendering;

    /// <summary>The pass, built by <see cref="Create"/>.</summary>
    public RenderObjectsPass? Pass { get; private set; }

    /// <inheritdoc />
    public override void Create()
    {
        List<ShaderTagId> tags = [new("DefaultUnlit"), new("StandardForward"), new("StandardForwardOnly"), new("LegacyForward")];
        Pass = new RenderObjectsPass(string.IsNullOrEmpty(Name) ? "RenderObjects" : Name, Event, LayerMask, tags);
    }

    /// <inheritdoc />
    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (Pass is not null)
        {
            renderer.EnqueuePass(Pass);
        }
    }
}
