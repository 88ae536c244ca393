namespace Gloop.Engine.Rendering;

/// <summary>
/// Draws one camera's frame: assembles the built-in passes and those its features queue, runs
/// them in insertion-point order, then the camera's image steps, then cleans up and copies the
/// finished image to the screen (from wherever the last image step left it). Each camera gets a
/// colour texture of its pixel size that is the "camera target" of the frame's commands. Main
/// thread only.
/// </summary>
public abstract class ScriptableRenderer
{
    private readonly List<ScriptableRendererFeature> _features = [];
    private readonly List<ScriptableRenderPass> _queue = [];
    private readonly List<ICameraImageStep> _imageSteps = [];
    private readonly CullingResults _culling = new();
    private readonly Dictionary<Camera, RenderTexture[]> _cameraTextures = [];

    /// <summary>The features, in the order they were added.</summary>
    public IReadOnlyList<ScriptableRendererFeature> Features => _features;

    /// <summary>The passes queued for the last camera drawn, in execution order.</summary>
    public IReadOnlyList<ScriptableRenderPass> ActivePasses => _queue;

    /// <summary>The colour target of the camera being drawn.</summary>
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraTarget;

    /// <summary>When false, the final copy to the screen is left out (cameras drawing into textures, tests).</summary>
    public bool PresentToScreen { get; set; } = true;

    /// <summary>Adds a feature and builds it.</summary>
    public void AddFeature(ScriptableRendererFeature feature)
    {
        _features.Add(feature);
        feature.Create();
    }

    /// <summary>Removes a feature.</summary>
    public bool RemoveFeature(ScriptableRendererFeature feature) => _features.Remove(feature);

    /// <summary>Builds every feature again (after designer values changed).</summary>
    public void RecreateFeatures()
    {
        foreach (ScriptableRendererFeature f in _features)
        {
            f.Create();
        }
    }

    /// <summary>Queues a pass for the camera being drawn.</summary>
    public void EnqueuePass(ScriptableRenderPass pass) => _queue.Add(pass);

    /// <summary>The colour texture a camera is drawn into (made on first use, resized to the camera).</summary>
    public RenderTexture ColorTextureOf(Camera camera) => TexturesOf(camera)[0];

    /// <summary>Releases every camera texture (the backend frees the GPU side).</summary>
    public void ReleaseTextures()
    {
        foreach (RenderTexture[] pair in _cameraTextures.Values)
        {
            pair[0].Release();
            pair[1].Release();
        }
        _cameraTextures.Clear();
    }

    /// <summary>Draws one camera's frame onto the context and submits it.</summary>
    public void Render(ScriptableRenderContext context, Camera camera)
    {
        RenderTexture[] textures = TexturesOf(camera);
        RenderTexture color = textures[0];
        _culling.Cull(camera);
        var data = new RenderingData
        {
            CameraData = new CameraData
            {
                Camera = camera,
                CameraTargetDescriptor = color.Descriptor,
                DefaultOpaqueSortFlags = SortingCriteria.CommonOpaque,
                Renderer = this,
            },
            CullingResults = _culling,
        };

        _queue.Clear();
        AddBuiltInPasses(ref data);
        foreach (ScriptableRendererFeature f in _features)
        {
            if (f.IsActive)
            {
                f.AddRenderPasses(this, ref data);
            }
        }
        SortQueueByEvent();

        CommandBuffer cmd = CommandBufferPool.Get("Camera");
        cmd.BeginCamera(color, camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.ViewPosition);
        cmd.SetRenderTarget(RenderTargetIdentifier.CameraTarget);
        cmd.ClearRenderTarget(camera.ClearFlags == CameraClearFlags.Depth ? RTClearFlags.Depth | RTClearFlags.Stencil : RTClearFlags.All, camera.BackgroundColor, 1f, 0);
        SetupFrame(cmd, ref data);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();

        foreach (ScriptableRenderPass pass in _queue)
        {
            pass.Configure(cmd, data.CameraData.CameraTargetDescriptor);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            pass.Execute(context, ref data);
        }

        RenderTargetIdentifier image = RunImageSteps(context, cmd, camera, textures);

        foreach (ScriptableRenderPass pass in _queue)
        {
            pass.OnCameraCleanup(cmd);
        }
        if (PresentToScreen)
        {
            cmd.Blit(image, RenderTargetIdentifier.Screen);
            OnPresented(cmd, ref data, image);
        }
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
        context.Submit();
    }

    /// <summary>Queues the renderer's own passes (opaque and transparent objects) before the features'.</summary>
    protected virtual void AddBuiltInPasses(ref RenderingData renderingData)
    {
    }

    /// <summary>Records drawing onto the screen right after the camera's finished image (<paramref name="image"/>) was copied there.</summary>
    protected virtual void OnPresented(CommandBuffer cmd, ref RenderingData renderingData, RenderTargetIdentifier image)
    {
    }

    /// <summary>Records per-frame globals (lights, time) after the camera target is cleared.</summary>
    protected virtual void SetupFrame(CommandBuffer cmd, ref RenderingData renderingData)
    {
    }

    // Runs the camera's image steps, each from the last one's result; returns where the
    // finished image is. Presented to the screen, it is shown from there; otherwise (a camera
    // drawing into a texture, a test) it is copied back into the camera target.
    private RenderTargetIdentifier RunImageSteps(ScriptableRenderContext context, CommandBuffer cmd, Camera camera, RenderTexture[] textures)
    {
        _imageSteps.Clear();
        camera.GameObject.GetComponents(_imageSteps);
        RenderTexture source = textures[0], destination = textures[1];
        foreach (ICameraImageStep step in _imageSteps)
        {
            if (!step.IsActiveAndEnabled)
            {
                continue;
            }
            bool over = step.DrawsOverSource;
            using (Graphics.BeginRecording(cmd))
            {
                step.OnRenderImage(source, over ? source : destination);
            }
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            if (!over)
            {
                (source, destination) = (destination, source);
            }
        }
        if (source == textures[0])
        {
            return RenderTargetIdentifier.CameraTarget;
        }
        if (PresentToScreen)
        {
            return source;
        }
        cmd.Blit(source, RenderTargetIdentifier.CameraTarget);
        return RenderTargetIdentifier.CameraTarget;
    }

    private RenderTexture[] TexturesOf(Camera camera)
    {
        var descriptor = new RenderTextureDescriptor(Math.Max(1, camera.PixelWidth), Math.Max(1, camera.PixelHeight));
        if (!_cameraTextures.TryGetValue(camera, out RenderTexture[]? pair))
        {
            ForgetDestroyedCameras();
            pair = [new RenderTexture(descriptor) { Name = "_CameraColorTexture" }, new RenderTexture(descriptor) { Name = "_CameraImageTexture" }];
            _cameraTextures.Add(camera, pair);
        }
        pair[0].Resize(descriptor);
        pair[1].Resize(descriptor);
        return pair;
    }

    // Every scene load brings new cameras: drop the textures of cameras that are gone.
    private void ForgetDestroyedCameras()
    {
        List<Camera>? gone = null;
        foreach (Camera c in _cameraTextures.Keys)
        {
            if (c.IsDestroyed)
            {
                (gone ??= []).Add(c);
            }
        }
        if (gone is null)
        {
            return;
        }
        foreach (Camera c in gone)
        {
            _cameraTextures.Remove(c, out RenderTexture[]? pair);
            pair![0].Release();
            pair[1].Release();
        }
    }

    // Insertion sort: stable (equal events keep queue order) and allocation-free.
    private void SortQueueByEvent()
    {
        for (int i = 1; i < _queue.Count; i++)
        {
            ScriptableRenderPass p = _queue[i];
            int j = i - 1;
            while (j >= 0 && _queue[j].RenderPassEvent > p.RenderPassEvent)
            {
                _queue[j + 1] = _queue[j];
                j--;
            }
            _queue[j + 1] = p;
        }
    }
}
