/*
 * Checks that rendering a warmed-up scene allocates no managed memory on the calling thread. The
 * test builds a world with a camera, ten renderers, a light, edge smoothing and BlitFeature, runs
 * a few frames so that one-off allocations are done, then compares the thread's allocation counter
 * around twenty renders. BlitFeature enqueues the same pass object whenever the renderer asks for
 * passes, so temporary targets, pooled command buffers and draws fall inside the measurement.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using static Gloop.Tests.Rendering.RenderKit;

namespace Gloop.Tests.Rendering;

public class SteadyFrameRenderTests
{
    private sealed class BlitFeature : ScriptableRendererFeature
    {
        private sealed class Pass : ScriptableRenderPass
        {
            /// <summary>
            /// The id, material and tag list are built once with the pass; a new list inside
            /// Execute would allocate on each render and fail the test.
            /// </summary>
            private readonly int _id = Shader.PropertyToID("_SteadyRT");
            private readonly Material _material = new("steady_blit");
            private readonly List<ShaderTagId> _tags = [ShaderTagId.DefaultUnlit];

            public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) => cmd.GetTemporaryRT(_id, cameraTextureDescriptor);

            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
            {
                DrawingSettings drawing = CreateDrawingSettings(_tags, ref renderingData, SortingCriteria.CommonTransparent);
                drawing.OverrideMaterial = _material;
                var filtering = new FilteringSettings(RenderQueueRange.Opaque, -1);
                CommandBuffer cmd = CommandBufferPool.Get("Steady");
                cmd.BeginSample("Steady");
                cmd.Blit(RenderTargetIdentifier.CameraTarget, _id, _material, 0);
                // Hand over the first blit before DrawRenderers, which goes straight to the
                // context; left in the buffer, the copy would be queued after the draws.
                context.ExecuteCommandBuffer(cmd);
                // The same buffer is filled again below, so without this the first blit would be
                // submitted twice.
                cmd.Clear();
                context.DrawRenderers(renderingData.CullingResults, ref drawing, ref filtering);
                cmd.Blit(_id, RenderTargetIdentifier.CameraTarget);
                cmd.EndSample("Steady");
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }

            public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(_id);
        }

        private readonly Pass _pass = new() { RenderPassEvent = RenderPassEvent.AfterRendering };

        public override void Create()
        {
        }

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass);
    }

    [Fact]
    public void ASteadyFrameOfCamerasPassesLightsAndSmoothedEdgesAllocatesNothing()
    {
        var world = new World();
        var renderer = new ForwardRenderer { EdgeSmoothing = new EdgeSmoothing(new Material("steady_edges")) };
        renderer.AddFeature(new BlitFeature());
        Camera(world, new Vector3(0, 5, -5), renderer);
        Material m = Material("steady_lit", 2000, "StandardForward");
        for (int i = 0; i < 10; i++)
        {
            Renderer(world, $"r{i}", new Vector3(i, 0, 0), m);
        }
        GameObject lamp = world.CreateObject("Lamp");
        lamp.AddComponent<Light>();
        var device = new RecordingRenderDevice { Keep = false };
        var pipeline = new RenderPipeline(device);
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
            pipeline.Render(world, 1280, 720);
        }

        // Only Render is measured, not Step. The counter is read again as an argument, before
        // Assert.Equal itself runs, so the assertion's own allocations do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            pipeline.Render(world, 1280, 720);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 5 warm-up renders plus 20 measured ones, with one submit each.
        Assert.Equal(25, device.SubmitCount);
    }
}
