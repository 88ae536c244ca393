/*
 * Runs whole frames through RenderPipeline and checks how a renderer orders its passes, features,
 * image steps and cameras. SpyFeature queues a SpyPass each time the renderer asks for passes,
 * while SpyImage and OverlayImage sit on the camera's object and run as image steps. The spies
 * write to a list that the test supplies, so the order of entries is the order of calls. Other
 * checks read the RecordingRenderDevice, which keeps the commands, global textures and temporary
 * targets.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using static Gloop.Tests.Rendering.RenderKit;

namespace Gloop.Tests.Rendering;

public class ScriptableRendererTests
{
    /// <summary>A pass that logs its calls and holds one temporary target during the camera's frame.</summary>
    private sealed class SpyPass : ScriptableRenderPass
    {
        private readonly string _name;
        private readonly List<string> _log;
        private readonly int _id;

        public SpyPass(string name, List<string> log, RenderPassEvent when)
        {
            _name = name;
            _log = log;
            // The name decides the target's id, so spies in one renderer need different names;
            // "late" yields "Spylate".
            _id = Shader.PropertyToID("Spy" + name);
            RenderPassEvent = when;
        }

        public RenderTextureDescriptor Seen { get; private set; }

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            Seen = cameraTextureDescriptor;
            _log.Add($"{_name}.Configure");
            // Taken here and given back in OnCameraCleanup; the two must stay paired or the device
            // would still list the target as live.
            cmd.GetTemporaryRT(_id, cameraTextureDescriptor);
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) => _log.Add($"{_name}.Execute");

        public override void OnCameraCleanup(CommandBuffer cmd)
        {
            _log.Add($"{_name}.Cleanup");
            cmd.ReleaseTemporaryRT(_id);
        }
    }

    /// <summary>
    /// Holds a single pass instance and queues it again for each frame, so state such as Seen
    /// carries over between renders.
    /// </summary>
    private sealed class SpyFeature(ScriptableRenderPass pass) : ScriptableRendererFeature
    {
        public int Creates { get; private set; }

        public override void Create() => Creates++;

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(pass);
    }

    /// <summary>
    /// Reports that it draws over its source, so the pipeline can hand it one texture as both ends.
    /// It only logs and draws nothing.
    /// </summary>
    private sealed class OverlayImage : Component, ICameraImageStep
    {
        public List<string> Log { get; set; } = [];

        public bool DrawsOverSource => true;

        public void OnRenderImage(RenderTexture source, RenderTexture destination) => Log.Add($"{source.Name} -> {destination.Name}");
    }

    /// <summary>
    /// Leaves DrawsOverSource to the interface's default and is given two different textures. It
    /// must fill the destination itself, because the next step or the present reads from there.
    /// </summary>
    private sealed class SpyImage : Component, ICameraImageStep
    {
        public List<string> Log { get; set; } = [];

        public void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Log.Add($"{GameObject.Name}: {source.Name} -> {destination.Name}");
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void PassesRunByInsertionPointAndReleaseTheirTargetsWhenTheFrameEnds()
    {
        var log = new List<string>();
        var renderer = new ForwardRenderer();
        var late = new SpyFeature(new SpyPass("late", log, RenderPassEvent.AfterRendering));
        var early = new SpyFeature(new SpyPass("early", log, RenderPassEvent.BeforeRenderingOpaques));
        var late2 = new SpyFeature(new SpyPass("late2", log, RenderPassEvent.AfterRendering));
        // Added out of running order on purpose: early must move ahead by its event, while late
        // and late2 share an event and keep the order they were added in.
        renderer.AddFeature(late);
        renderer.AddFeature(early);
        renderer.AddFeature(late2);
        var world = new World();
        Camera(world, Vector3.Zero, renderer);
        var device = new RecordingRenderDevice();

        new RenderPipeline(device).Render(world, 640, 360);

        Assert.Equal(
            ["early.Configure", "early.Execute", "late.Configure", "late.Execute", "late2.Configure", "late2.Execute", "early.Cleanup", "late.Cleanup", "late2.Cleanup"],
            log);
        Assert.Equal(1, late.Creates);
        Assert.Empty(device.LiveTemporaries);
        // Cleanup waits until the last pass has executed, so all three targets are alive at once.
        Assert.Equal(3, device.PeakTemporaries);
        // Each requested target is visible to shaders as a global texture of its own name.
        Assert.True(device.Globals.TryGet(Shader.PropertyToID("Spylate"), out ShaderValue global));
        Assert.Equal("Spylate", global.Target.ToString());
        // Built-in passes run first among passes of their own insertion point.
        Assert.Same(renderer.OpaquePass, renderer.ActivePasses[0]);
        // Index 2 leaves one place after the opaque pass, which early takes, as it shares that
        // insertion point.
        Assert.Same(renderer.TransparentPass, renderer.ActivePasses[2]);
    }

    [Fact]
    public void InactiveFeaturesQueueNothingAndPassesSeeTheCameraDescriptor()
    {
        var log = new List<string>();
        var renderer = new ForwardRenderer();
        var pass = new SpyPass("p", log, RenderPassEvent.AfterRendering);
        var feature = new SpyFeature(pass);
        renderer.AddFeature(feature);
        var world = new World();
        Camera(world, Vector3.Zero, renderer);
        var device = new RecordingRenderDevice();
        var pipeline = new RenderPipeline(device);

        pipeline.Render(world, 800, 600);
        Assert.Equal(new RenderTextureDescriptor(800, 600), pass.Seen);

        // The first frame filled the log, so it is emptied to let the second frame be judged
        // alone.
        log.Clear();
        feature.SetActive(false);
        pipeline.Render(world, 800, 600);
        Assert.Empty(log);
        // The list of active passes is rebuilt per frame; a pass left over from the first frame
        // would show up here.
        Assert.DoesNotContain(pass, renderer.ActivePasses);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ImageStepsChainAndTheirResultBecomesTheCameraImage(int steps)
    {
        var world = new World();
        // Without a present the result has to end in the camera target, which is what makes a copy
        // back necessary or not.
        var renderer = new ForwardRenderer { PresentToScreen = false };
        Camera cam = Camera(world, Vector3.Zero, renderer);
        var log = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            cam.GameObject.AddComponent<SpyImage>().Log = log;
        }
        var device = new RecordingRenderDevice();

        new RenderPipeline(device).Render(world, 320, 200);

        string first = "Camera: _CameraColorTexture -> _CameraImageTexture";
        string second = "Camera: _CameraImageTexture -> _CameraColorTexture";
        // The two textures swap roles at each step. After one step the image is in
        // _CameraImageTexture and must be copied back; after two it is in _CameraColorTexture
        // again.
        Assert.Equal(steps == 1 ? [first] : [first, second], log);
        List<string> commands = device.Executed.Describe();
        bool copiedBack = commands.Contains("Copy _CameraImageTexture -> CameraTarget");
        Assert.Equal(steps == 1, copiedBack);
    }

    [Fact]
    public void APresentedImageIsShownFromWhereTheLastImageStepLeftIt()
    {
        var world = new World();
        var renderer = new ForwardRenderer();
        Camera cam = Camera(world, Vector3.Zero, renderer);
        cam.GameObject.AddComponent<SpyImage>();
        var device = new RecordingRenderDevice();

        new RenderPipeline(device).Render(world, 320, 200);

        List<string> commands = device.Executed.Describe();
        Assert.Contains("Copy _CameraImageTexture -> Screen", commands);
        // Presenting straight from the image texture saves the detour through the camera target.
        Assert.DoesNotContain("Copy _CameraImageTexture -> CameraTarget", commands);
    }

    [Fact]
    public void AStepThatOnlyDrawsOverTheImageGetsItAsBothEndsAndNothingIsCopied()
    {
        var world = new World();
        var renderer = new ForwardRenderer();
        Camera cam = Camera(world, Vector3.Zero, renderer);
        var log = new List<string>();
        cam.GameObject.AddComponent<OverlayImage>().Log = log;
        // Steps run in the order they are added, so the overlay comes first and this one reads its
        // result.
        cam.GameObject.AddComponent<SpyImage>().Log = log;
        var device = new RecordingRenderDevice();

        new RenderPipeline(device).Render(world, 320, 200);

        // The overlay draws into the camera image itself; the next step reads that image.
        Assert.Equal(["_CameraColorTexture -> _CameraColorTexture", "Camera: _CameraColorTexture -> _CameraImageTexture"], log);
        Assert.Contains("Copy _CameraImageTexture -> Screen", device.Executed.Describe());
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, "Clear All color 0,0,1,1 depth 1 stencil 0")]
    [InlineData(CameraClearFlags.Depth, "Clear Depth, Stencil color 0,0,1,1 depth 1 stencil 0")]
    public void ACameraClearsWhatItsFlagsSay(CameraClearFlags flags, string clear)
    {
        var world = new World();
        Camera cam = Camera(world, Vector3.Zero);
        cam.BackgroundColor = new Vector4(0, 0, 1, 1);
        cam.ClearFlags = flags;
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 64, 64);
        // The Depth flag leaves the colour buffer alone, although the description still prints the
        // background colour.
        Assert.Equal(clear, device.Executed.Describe().First(l => l.StartsWith("Clear", StringComparison.Ordinal)));
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndEachFrameEndsOnTheScreen()
    {
        var world = new World();
        Camera back = Camera(world, Vector3.Zero);
        back.Depth = 5;
        back.BackgroundColor = new Vector4(1, 0, 0, 1);
        Camera front = Camera(world, Vector3.Zero);
        // The lower depth draws first, so this camera, created second, must clear blue before the
        // other clears red.
        front.Depth = -1;
        front.BackgroundColor = new Vector4(0, 0, 1, 1);
        var device = new RecordingRenderDevice();

        new RenderPipeline(device).Render(world, 64, 64);

        List<string> clears = device.Executed.Describe().Where(l => l.StartsWith("Clear All", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Clear All color 0,0,1,1 depth 1 stencil 0", "Clear All color 1,0,0,1 depth 1 stencil 0"], clears);
        Assert.Equal(2, device.Executed.Describe().Count(l => l == "Copy CameraTarget -> Screen"));
    }

    [Fact]
    public void TexturesOfCamerasFromAnEarlierSceneAreReleased()
    {
        var world = new World();
        var renderer = new ForwardRenderer();
        Camera first = Camera(world, Vector3.Zero, renderer);
        var pipeline = new RenderPipeline(new RecordingRenderDevice());
        pipeline.Render(world, 64, 64);
        // Fetched while the camera still exists, so the texture can be inspected after its owner
        // is gone.
        RenderTexture old = renderer.ColorTextureOf(first);
        world.Destroy(first.GameObject);
        Camera(world, Vector3.Zero, renderer);

        // The release happens during this render: the renderer is shared by both cameras, and the
        // first one is no longer in the world.
        pipeline.Render(world, 64, 64);

        Assert.True(old.Released);
    }
}
