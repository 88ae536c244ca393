namespace Gloop.Engine.Rendering;

/// <summary>
/// A component on a camera's object that rewrites the camera's finished image. The renderer
/// calls it after all passes, inside a recording scope, so <see cref="Graphics"/> and
/// <see cref="GL"/> calls become part of the camera's frame. The destination then replaces the
/// camera image.
/// </summary>
public interface ICameraImageStep
{
    /// <summary>Whether the step runs this frame (enabled components on active objects).</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>
    /// Whether the step only blends over the image without reading it: then the renderer hands
    /// it the image as both source and destination, which saves a full-screen copy.
    /// </summary>
    bool DrawsOverSource => false;

    /// <summary>Draws from the rendered image into the destination.</summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
