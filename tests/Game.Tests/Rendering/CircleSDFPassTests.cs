/*
 * Tests the pass that draws circles as merging shapes, by reading the commands a
 * RecordingRenderDevice collects. Scene builds a world with a camera, a renderer and a
 * CircleSDFFeature whose material carries the circles, and RenderPipeline then renders it at 320 x
 * 180. The tests check the order of the pass's commands, that no circles means no drawing, and
 * which screen tiles get marked. The last one calls MarkCircles directly and needs no scene.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Rendering;

namespace Gloop.Tests.Rendering;

public class CircleSDFPassTests
{
    /// <summary>
    /// Builds a scene with the given number of circles, at most 8 because the arrays have that
    /// length. The caller keeps the feature to read its pass after rendering.
    /// </summary>
    private static (World World, CircleSDFFeature Feature, Material Circles) Scene(int circles)
    {
        var world = new World();
        var renderer = new ForwardRenderer { PresentToScreen = false };
        var material = new Material("circle_pass_test") { Name = "Circles" };
        var balls = new Vector4[8];
        var colors = new Vector4[8];
        // Positions are fractions of the screen and the size is in pixels: two circles stand at x
        // 0.2 and 0.5, both at mid-height with size 12. Unused entries stay zero, and _BallCount
        // tells how many are meant.
        for (int i = 0; i < circles; i++)
        {
            balls[i] = new Vector4(0.2f + 0.3f * i, 0.5f, 12f, 0f);
            colors[i] = new Vector4(1f, 0.5f * i, 0f, 1f);
        }
        material.SetVectorArray("_Balls", balls, balls.Length);
        material.SetVectorArray("_BallColors", colors, colors.Length);
        material.SetFloat("_BallCount", circles);
        material.SetFloat("_Smooth", 4f);
        var feature = new CircleSDFFeature
        {
            MetaballBlitMaterial = material,
            SumsMaterial = new Material("circle_sums_test") { Name = "Sums" },
            RenderPassEvent = RenderPassEvent.AfterRenderingTransparents,
        };
        renderer.AddFeature(feature);
        world.CreateObject("Camera").AddComponent<Camera>().Renderer = renderer;
        return (world, feature, material);
    }

    [Fact]
    public void EveryFrameTheCirclesAddUpInTheSumsTargetAndAreDrawnOverTheCameraImage()
    {
        (World world, CircleSDFFeature feature, _) = Scene(circles: 2);
        var device = new RecordingRenderDevice();
        var pipeline = new RenderPipeline(device);

        for (int frame = 0; frame < 2; frame++)
        {
            // Clears the first frame's commands, so that the second frame has to request, draw and
            // release its target again by itself.
            device.Reset();
            pipeline.Render(world, 320, 180);
            List<string> all = device.Executed.Describe();
            int start = all.IndexOf("GetTemporaryRT MetaballRT 160x90 ARGBHalf depth 0 msaa 1");
            Assert.True(start >= 0, "the pass ran in frame " + frame);
            int end = all.IndexOf("ReleaseTemporaryRT MetaballRT");
            // Cuts the list from the target's request to its release and drops the SetGlobal
            // lines, so the fixed positions checked below do not shift when a global is added.
            // Position 0 is the request itself.
            List<string> pass = all.GetRange(start, end - start + 1).Where(l => !l.StartsWith("SetGlobal", StringComparison.Ordinal)).ToList();
            Assert.Equal("BeginSample FirstBlit", pass[1]);
            Assert.Equal("SetRenderTarget MetaballRT", pass[2]);
            Assert.Equal("Clear Color color 0,0,0,0 depth 1 stencil 0", pass[3]);
            // One quad a circle into the sums, then quads over the tiles near them onto the camera image.
            Assert.Contains("DrawImmediate mode 7 vertices 8 with Sums pass 0", pass);
            int onCamera = pass.IndexOf("SetRenderTarget CameraTarget");
            Assert.True(onCamera > 0);
            // The draw is the third command after the switch to the camera target; the two in
            // between are left unchecked. The vertex count is left open too, as it depends on the
            // tiles marked.
            Assert.StartsWith("DrawImmediate mode 7 vertices ", pass[onCamera + 3]);
            Assert.EndsWith("with Circles pass 0", pass[onCamera + 3]);
            Assert.DoesNotContain(pass, l => l.StartsWith("Copy", StringComparison.Ordinal) || l.StartsWith("Blit", StringComparison.Ordinal));
        }
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, feature.pass!.RenderPassEvent);
        Assert.Equal("CirlceSDFPass", CircleSDFPass.PROFILER_TAG);
        // At 16 pixels a tile, 320 x 180 makes 20 columns and 12 rows, the last row being partly
        // filled. The bound of 239 means that at least one tile was left out.
        Assert.InRange(feature.pass.ShadedTiles, 1, 20 * 12 - 1);
    }

    [Fact]
    public void WithoutCirclesNothingIsDrawn()
    {
        (World world, CircleSDFFeature feature, _) = Scene(circles: 0);
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 320, 180);
        Assert.DoesNotContain(device.Executed.Describe(), l => l.StartsWith("DrawImmediate", StringComparison.Ordinal));
        Assert.Equal(0, feature.pass!.ShadedTiles);
        // Whatever target the pass may have requested must be released even when it draws nothing.
        Assert.Empty(device.LiveTemporaries);
    }

    [Fact]
    public void OnlyTheTilesACircleCanReachAreShaded()
    {
        var tiles = new ScreenTiles(16);
        // A circle of 20 pixels in the middle of 640 x 320 that melts over 5 pixels reaches 32 pixels.
        CircleSDFPass.MarkCircles(tiles, 640, 320, [new Vector4(0.5f, 0.5f, 20f, 0f)], 5f);
        for (int r = 0; r < tiles.Rows; r++)
        {
            for (int c = 0; c < tiles.Columns; c++)
            {
                // Tile (c, r) spans pixels c·16 .. c·16 + 16; the reach spans 288 .. 352 and 128 .. 192.
                bool inReach = c * 16 < 352 && c * 16 + 16 > 288 && r * 16 < 192 && r * 16 + 16 > 128;
                // The centre is pixel (320, 160), so columns 18 to 21 and rows 8 to 11 must be
                // marked. The comparisons are strict: column 17 ends at exactly 288 and only
                // touches the reach, so it stays unmarked.
                Assert.Equal(inReach, tiles.IsMarked(c, r));
            }
        }
    }
}
