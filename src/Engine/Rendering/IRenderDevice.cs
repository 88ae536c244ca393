namespace Gloop.Engine.Rendering;

/// <summary>
/// Carries out recorded render commands: the raylib backend on the GPU, or a recorder when the
/// game runs headless. Called on the main thread when a render context is submitted.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Executes the commands in order.</summary>
    void Execute(RenderCommandList commands);
}
