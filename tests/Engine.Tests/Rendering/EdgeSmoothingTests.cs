/*
 * Checks how EdgeSmoothing redraws mesh edges as thin quads over the finished image. Scene builds
 * a world whose camera looks down on the origin, where the tests place cubes; a full
 * RenderPipeline frame then runs against a RecordingRenderDevice, and the assertions read
 * DrawnEdges, the described commands or the recorded vertices. The last test skips the pipeline
 * and calls EdgeSmoothing.Project directly with a plain perspective matrix.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;
using static Gloop.Tests.Rendering.RenderKit;

namespace Gloop.Tests.Rendering;

public class EdgeSmoothingTests
{
    private static (World World, ForwardRenderer Renderer, EdgeSmoothing Edges) Scene()
    {
        var world = new World();
        var edges = new EdgeSmoothing(new Material(Shader.Declare("edge_test", RenderQueue.Overlay, CullMode.Off, BlendMode.Opaque, depthTest: false)) { Name = "Edges" });
        var renderer = new ForwardRenderer { EdgeSmoothing = edges };
        // Above and in front of a unit cube, looking at it: its front (−z) and top faces show.
        Camera cam = Camera(world, new Vector3(0.5f, 4f, -3f), renderer);
        // The cube's centre (0.5, 0.5, 0.5) lies 3.5 below and 3.5 ahead of the camera, so the
        // pitch is 45 degrees. With x at 0.5 the camera stands between the two side faces, and
        // both turn away from it.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(3.5f, 3.5f));
        return (world, renderer, edges);
    }

    [Fact]
    public void EdgesWithAFaceTurnedToTheCameraAreDrawnOnTheScreenAfterThePresent()
    {
        (World world, _, EdgeSmoothing edges) = Scene();
        Renderer(world, "cube", Vector3.Zero, Material("edge_box", 2000, "StandardForward"), mesh: MeshEdgesTests.Cube());
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 320, 200);

        // Four edges of the front face and four of the top share one: seven.
        Assert.Equal(7, edges.DrawnEdges);
        List<string> commands = device.Executed.Describe();
        int present = commands.IndexOf("Copy CameraTarget -> Screen");
        // IndexOf gives −1 when the copy is missing, and the next lookup would then silently read
        // command 0.
        Assert.True(present >= 0);
        Assert.Equal("SetRenderTarget Screen", commands[present + 1]);
        // Seven edges at four vertices each make 28. Skipping to the present proves the draw comes
        // after the copy, not merely somewhere in the frame.
        Assert.Contains("DrawImmediate mode 7 vertices 28 with Edges pass 0", commands.Skip(present));
        Assert.Equal(RenderTargetIdentifier.CameraTarget, edges.Material.GetTexture("_MainTex"));
    }

    [Fact]
    public void EachQuadCarriesItsLineThroughTheEdgesScreenPoints()
    {
        (World world, _, _) = Scene();
        Renderer(world, "cube", Vector3.Zero, Material("edge_box2", 2000, "StandardForward"), mesh: MeshEdgesTests.Cube());
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 320, 200);
        ReadOnlySpan<ImmediateVertex> v = device.Executed.Vertices;
        Assert.Equal(28, v.Length);
        for (int q = 0; q < v.Length; q += 4)
        {
            // The line travels in the vertex colour: X and Y are a unit normal and Z the offset,
            // so the dot product below is a distance in pixels.
            Vector4 line = v[q].Color;
            Assert.Equal(1f, new Vector2(line.X, line.Y).Length(), 4);
            // The quad's corners lie 1.5 pixels either side of the line.
            for (int k = 0; k < 4; k++)
            {
                // Positions are fractions of the target, so they are scaled by the 320 by 200
                // render size before being measured.
                Vector2 p = new(v[q + k].Position.X * 320f, v[q + k].Position.Y * 200f);
                Assert.Equal(1.5f, MathF.Abs(line.X * p.X + line.Y * p.Y + line.Z), 3);
                Assert.Equal(line, v[q + k].Color);
            }
        }
    }

    [Fact]
    public void MovingMeshesBlendedMaterialsAndOtherLayersAreLeftAlone()
    {
        (World world, ForwardRenderer renderer, EdgeSmoothing edges) = Scene();
        // Clears only bit 5, so layer 0 still draws and the first two cubes must be rejected for
        // other reasons.
        renderer.LayerMask = ~(1 << 5);
        Mesh moving = MeshEdgesTests.Cube();
        moving.MarkDynamic();
        Renderer(world, "moving", Vector3.Zero, Material("edge_moving", 2000, "StandardForward"), mesh: moving);
        Material glass = Material("edge_glass", 3000, "StandardForward");
        // Material() always declares an opaque shader, so blending has to be switched on
        // afterwards.
        glass.Blend = BlendMode.Alpha;
        Renderer(world, "glass", Vector3.Zero, glass, mesh: MeshEdgesTests.Cube());
        Renderer(world, "hidden layer", Vector3.Zero, Material("edge_layer", 2000, "StandardForward"), layer: 5, mesh: MeshEdgesTests.Cube());
        new RenderPipeline(new RecordingRenderDevice()).Render(world, 320, 200);
        Assert.Equal(0, edges.DrawnEdges);
    }

    [Fact]
    public void SegmentsAreCutAtTheNearPlaneAndDroppedWhenBehindItOrUnderAPixel()
    {
        Matrix4x4 vp = Gloop.Engine.Rendering.Camera.Perspective(90f, 1f, 1f, 100f);
        // Camera space looks along −z; the near plane is z = −1.
        Assert.True(EdgeSmoothing.Project(new Vector3(0, 0, -2), new Vector3(0, 0.5f, 0), vp, 100, 100, out Vector2 p0, out Vector2 p1));
        Assert.Equal(new Vector2(50, 50), p0);
        // The part in front of the near plane ends where it crosses z = −1, halfway: y = 0.25 at
        // distance 1 is an eighth of the view up from the middle.
        Assert.Equal(62.5f, p1.Y, 3);
        // Both ends have z above −1, so no part of the segment is left to cut.
        Assert.False(EdgeSmoothing.Project(new Vector3(0, 0, 0.5f), new Vector3(1, 0, 0.2f), vp, 100, 100, out _, out _));
        // 0.1 across at distance 50 is 0.002 in clip space, or 0.1 pixel on a target 100 wide.
        Assert.False(EdgeSmoothing.Project(new Vector3(0, 0, -50), new Vector3(0.1f, 0, -50), vp, 100, 100, out _, out _));
    }
}
