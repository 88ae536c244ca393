using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class CircleSDFPassTests
{
    [Fact]
    public void EveryFrameTheCameraImageGoesThroughTheMaterialAndComesBack()
    {
        var world = new World();
        var renderer = new ForwardRenderer { PresentToScreen = false };
        var material = new Material("circle_pass_test") { Name = "Circles" };
        var feature = new CircleSDFFeature { MetaballBlitMaterial = material, RenderPassEvent = RenderPassEvent.AfterRenderingTransparents };
        renderer.AddFeature(feature);
        world.CreateObject("Camera").AddComponent<Camera>().Renderer = renderer;
        var device = new RecordingRenderDevice();
        var pipeline = new RenderPipeline(device);

        for (int frame = 0; frame < 2; frame++)
        {
            device.Reset();
            pipeline.Render(world, 320, 180);
            List<string> all = device.Executed.Describe();
            int start = all.IndexOf("GetTemporaryRT MetaballRT 320x180 ARGB32 depth 24 msaa 1");
            Assert.True(start >= 0, "the pass ran in frame " + frame);
            Assert.Equal(
            [
                "GetTemporaryRT MetaballRT 320x180 ARGB32 depth 24 msaa 1",
                "BeginSample FirstBlit",
                "Blit CameraTarget -> MetaballRT with Circles pass 0",
                "SetRenderTarget CameraTarget",
                "Clear Color color 0,0,0,0 depth 1 stencil 0",
                "Copy MetaballRT -> CameraTarget",
                "EndSample FirstBlit",
                "ReleaseTemporaryRT MetaballRT",
            ],
                all.GetRange(start, 8));
        }
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, feature.pass!.RenderPassEvent);
        Assert.Equal("CirlceSDFPass", CircleSDFPass.PROFILER_TAG);
    }
}
