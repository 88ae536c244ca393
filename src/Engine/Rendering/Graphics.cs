using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Immediate drawing calls (blits, target changes) for camera image steps. They record into the
/// command buffer of the current recording scope; outside a scope they are dropped with one
/// error line. Main thread only.
/// </summary>
public static class Graphics
{
    // Recording state is per thread: the game draws on its main thread; tests may draw on several.
    [ThreadStatic]
    private static bool s_warned;

    [ThreadStatic]
    private static int s_dropped;

    [ThreadStatic]
    private static CommandBuffer? s_recorder;

    [ThreadStatic]
    private static RenderTexture? s_activeTarget;

    /// <summary>The buffer immediate calls record into, or null outside a camera's image step.</summary>
    public static CommandBuffer? Recorder
    {
        get => s_recorder;
        private set => s_recorder = value;
    }

    /// <summary>The active target of the scope (null: the camera target).</summary>
    public static RenderTexture? ActiveTarget
    {
        get => s_activeTarget;
        private set => s_activeTarget = value;
    }

    /// <summary>Starts recording immediate calls into the buffer until the scope is disposed.</summary>
    public static RecordingScope BeginRecording(CommandBuffer commandBuffer)
    {
        var scope = new RecordingScope(Recorder, ActiveTarget);
        Recorder = commandBuffer;
        ActiveTarget = null;
        GL.ResetState();
        return scope;
    }

    /// <summary>Makes a texture (null: the camera target) the target of later immediate drawing.</summary>
    public static void SetRenderTarget(RenderTexture? target)
    {
        ActiveTarget = target;
        RecorderOrWarn()?.SetRenderTarget(target is null ? RenderTargetIdentifier.CameraTarget : target);
    }

    /// <summary>Copies the source into the destination (null: the camera target).</summary>
    public static void Blit(Texture source, RenderTexture? destination) =>
        RecorderOrWarn()?.Blit(source, Target(destination));

    /// <summary>Draws the source through a material pass into the destination (null: the camera target).</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material, int pass = -1) =>
        RecorderOrWarn()?.Blit(source, Target(destination), material, pass);

    /// <summary>Immediate calls dropped on this thread because no recording scope was open.</summary>
    public static int DroppedCalls => s_dropped;

    internal static CommandBuffer? RecorderOrWarn()
    {
        if (Recorder is null)
        {
            s_dropped++;
            if (!s_warned)
            {
                s_warned = true;
                Log.Error("Immediate drawing outside a camera's image step was dropped");
            }
        }
        return Recorder;
    }

    private static RenderTargetIdentifier Target(RenderTexture? t) => t is null ? RenderTargetIdentifier.CameraTarget : t;

    /// <summary>Ends a recording scope, restoring the previous one.</summary>
    public readonly struct RecordingScope(CommandBuffer? previous, RenderTexture? previousTarget) : IDisposable
    {
        /// <inheritdoc />
        public void Dispose()
        {
            Recorder = previous;
            ActiveTarget = previousTarget;
        }
    }
}
