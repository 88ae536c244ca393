namespace Gloop.Engine.Rendering;

/// <summary>
/// A designer-configured addition to a renderer: built once with <see cref="Create"/> when the
/// renderer takes it (again when the renderer recreates its features), then asked every frame
/// and camera to queue its passes.
/// </summary>
public abstract class ScriptableRendererFeature
{
    /// <summary>Name shown in tools.</summary>
    public string Name { get; set; } = "";

    /// <summary>Inactive features are skipped when a camera's passes are assembled.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Turns the feature on or off.</summary>
    public void SetActive(bool active) => IsActive = active;

    /// <summary>Builds the feature's passes from its settings.</summary>
    public abstract void Create();

    /// <summary>Queues the feature's passes for one camera's frame.</summary>
    public abstract void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData);
}
