namespace Gloop.Engine.Rendering;

/// <summary>
/// Draws every enabled camera of a world once per frame, in ascending camera depth, each with
/// its own renderer or the default one, onto a device. Main thread only.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<Camera> _cameras = [];

    /// <summary>A pipeline drawing onto the device.</summary>
    public RenderPipeline(IRenderDevice device)
    {
        Context = new ScriptableRenderContext(device);
    }

    /// <summary>The render context every camera's frame is queued on.</summary>
    public ScriptableRenderContext Context { get; }

    /// <summary>Renderer of cameras that name none.</summary>
    public ScriptableRenderer DefaultRenderer { get; set; } = new ForwardRenderer();

    /// <summary>Number of cameras drawn by the last <see cref="Render"/>.</summary>
    public int CamerasDrawn { get; private set; }

    /// <summary>Draws the world's cameras into targets of the given pixel size.</summary>
    public void Render(World world, int width, int height)
    {
        _cameras.Clear();
        IReadOnlyList<Camera> cameras = world.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.IsActiveAndEnabled)
            {
                InsertByDepth(c);
            }
        }
        float time = (float)world.Clock.Time;
        foreach (Camera camera in _cameras)
        {
            camera.PixelWidth = width;
            camera.PixelHeight = height;
            ScriptableRenderer renderer = camera.Renderer ?? DefaultRenderer;
            if (renderer is ForwardRenderer forward)
            {
                forward.Time = time;
            }
            renderer.Render(Context, camera);
        }
        CamerasDrawn = _cameras.Count;
    }

    private void InsertByDepth(Camera camera)
    {
        int i = _cameras.Count;
        while (i > 0 && _cameras[i - 1].Depth > camera.Depth)
        {
            i--;
        }
        _cameras.Insert(i, camera);
    }
}
