/*
 * Covers debug lines from both ends: projecting a world line to pixels, with clipping at the near
 * plane, and how long a drawn line stays in the world's list. The last test is about the forward
 * renderer, where a feature draws one layer after the regular passes. It renders to a recording
 * device and reads back the names of what was drawn.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Tests.Rendering;

public class DebugLinesTests
{
    private static Camera Camera(World world)
    {
        // At the origin looking along +z, 90 degrees high, on a 200 × 100 target.
        Camera cam = world.CreateObject("Camera").AddComponent<Camera>();
        // Aspect is not set here, yet the expected pixels rest on 2, the ratio of the pixel sizes:
        // half the width at depth d is 2·d.
        cam.FieldOfView = 90f;
        cam.NearClipPlane = 0.5f;
        cam.PixelWidth = 200;
        cam.PixelHeight = 100;
        return cam;
    }

    [Fact]
    public void ALineProjectsToPixelsFromTheTopLeft()
    {
        var world = new World();
        Camera cam = Camera(world);
        Assert.True(DebugLines.Project(cam, new Vector3(0f, 0f, 5f), new Vector3(0f, 5f, 5f), out Vector2 a, out Vector2 b));
        Assert.Equal(100f, a.X, 3);
        Assert.Equal(50f, a.Y, 3);
        Assert.Equal(100f, b.X, 3);
        Assert.Equal(0f, b.Y, 3); // 45 degrees up: the top edge
    }

    [Fact]
    public void ALineBehindTheCameraIsSkippedAndOneThroughTheNearPlaneIsCutThere()
    {
        var world = new World();
        Camera cam = Camera(world);
        Assert.False(DebugLines.Project(cam, new Vector3(0f, 0f, -1f), new Vector3(1f, 0f, -3f), out _, out _));
        Assert.True(DebugLines.Project(cam, new Vector3(1f, 0f, -2f), new Vector3(1f, 0f, 2f), out Vector2 a, out Vector2 b));
        // Cut at the near plane (depth 0.5), where x = 1 is at the right edge; at depth 2 a quarter right of the centre.
        Assert.Equal(200f, a.X, 2);
        // At depth 2 the half width is 4, so x = 1 lies 100 + 100·(1/4) = 125 pixels across.
        Assert.Equal(125f, b.X, 2);
        Assert.Equal(50f, b.Y, 2);
    }

    [Fact]
    public void TimedLinesLastTheirSecondsAndOneFrameLinesTheirFrame()
    {
        var world = new World();
        var showing = new List<DebugLine>();
        // Moves the clock off zero, so the line lifetimes are measured from a later time.
        world.Step(0.5f);
        DebugDraw.Line(world, Vector3.Zero, Vector3.One, Vector4.One);
        DebugDraw.Line(world, Vector3.Zero, Vector3.UnitX, Vector4.One, 0f);
        DebugDraw.Line(world, Vector3.Zero, Vector3.UnitY, Vector4.One, 1f);
        world.Rendering.DebugLines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        Assert.Equal(3, showing.Count);
        world.Step(0.25f);
        world.Step(0.25f);
        world.Rendering.DebugLines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        // Only the one second line outlives the 0.5 s. The list is passed in again without being
        // cleared, so Showing must replace its contents.
        Assert.Equal([Vector3.UnitY], showing.Select(l => l.End).ToArray());
        world.Step(0.3f);
        // Now 1.1 s after drawing, past the last line's second.
        world.Step(0.3f);
        world.Rendering.DebugLines.Showing(world.Clock.FrameCount, world.Clock.Time, showing);
        Assert.Empty(showing);
        // Expired lines must leave the store itself, not just be filtered from the result.
        Assert.Equal(0, world.Rendering.DebugLines.Count);
    }

    [Fact]
    public void AnOverlayFeatureDrawsItsLayersAfterTheRenderersOwnPasses()
    {
        var world = new World();
        // The renderer's own mask leaves out layer 11 and the feature takes only that layer. If
        // the two overlapped, "Eyes" would be drawn twice.
        var renderer = new ForwardRenderer { LayerMask = ~(1 << 11) };
        renderer.AddFeature(new RenderObjectsFeature { Name = "Overlay", LayerMask = 1 << 11 });
        RenderKit.Camera(world, new Vector3(0f, 0f, -5f), renderer);
        Material lit = RenderKit.Material("lit", RenderQueue.Geometry, "StandardForward");
        RenderKit.Renderer(world, "Floor", Vector3.Zero, lit);
        // Same place and material as the floor, so only the layer separates the two draws.
        RenderKit.Renderer(world, "Eyes", Vector3.Zero, lit, layer: 11);
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 64, 64);
        Assert.IsType<RenderObjectsPass>(renderer.ActivePasses[^1]);
        Assert.Equal(["Floor", "Eyes"], RenderKit.DrawnNames(device.Executed));
    }
}
