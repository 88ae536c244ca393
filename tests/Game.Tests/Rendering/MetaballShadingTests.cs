using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;
using Gloop.Tests.Gameplay;
using Gloop.Tests.Metaballs;
using MarchingCubes;

namespace Gloop.Tests.Rendering;

public class MetaballShadingTests
{
    /// <summary>
    /// Shading reads the generator and the shadows read the shading, so both links are set by hand
    /// before the tuple is returned. No step is taken here; the caller decides how many frames
    /// pass.
    /// </summary>
    private static (SurfaceScene Scene, MetaballShading Shading, BlobShadows Shadows) Shaded(IReadOnlyList<(Vector3, MetaballColor, float)> balls)
    {
        var scene = new SurfaceScene(balls, Level);
        scene.Meshes.GetComponent<MeshRenderer>()!.Material = new Material(Shader.Find("shading_test"));
        MetaballShading shading = scene.Generator.GameObject.AddComponent<MetaballShading>();
        shading.Generator = scene.Generator;
        BlobShadows shadows = scene.World.CreateObject("Shadows").AddComponent<BlobShadows>();
        shadows.Shading = shading;
        return (scene, shading, shadows);
    }

    private static void Level(MetaballMeshGenerator g)
    {
        g.ApplyPreset(SurfacePresets.Level);
        g.SetGridSize(96, 8f);
    }

    // The distance job's value for a summed coverage (the generator's rule), for checking the footprint's edge.
    private static float Value(float c, DistanceGridParams p)
    {
        static float EaseOut(float x) => 1f - (1f - x) * (1f - x);
        // Both branches give MinimalValue at the threshold itself, so the curve has no jump there.
        // With threshold 0.5, minimal 0.1 and usual 0.75, a coverage of 0.75 gives t = 0.5, eases
        // to 0.75 and returns 0.1 + 0.65 * 0.75 = 0.5875.
        if (c >= p.Threshold)
        {
            // A threshold of 1 or more would make the divisor zero or negative, so t is fixed at
            // 0; the lower branch guards a threshold of 0 in the same way.
            float t = p.Threshold >= 1f ? 0f : Math.Clamp((c - p.Threshold) / (1f - p.Threshold), 0f, 1f);
            return p.MinimalValue + (p.UsualValue - p.MinimalValue) * Math.Clamp(EaseOut(t), 0f, 1f);
        }
        float u = p.Threshold <= 0f ? 0f : Math.Clamp(c / p.Threshold, 0f, 1f);
        return -0.1f + (p.MinimalValue + 0.1f) * Math.Clamp(EaseOut(u), 0f, 1f);
    }

    /// <summary>
    /// The sign of the minimal value decides which branch holds the zero. Row one crosses below the
    /// threshold: -0.1 + 0.2 * ease = 0 needs ease 0.5, so u = 0.293 and c = 0.146. Row three
    /// starts at -0.05 and crosses just above it, at about c = 0.516.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 0.75f)]
    [InlineData(0.3f, 0.2f, 0.9f)]
    [InlineData(0.5f, -0.05f, 0.75f)]
    [InlineData(0.8f, 0.02f, 0.5f)]
    public void TheFootprintsEdgeIsWhereTheDistanceValueCrossesZero(float threshold, float minimal, float usual)
    {
        var p = new DistanceGridParams { Threshold = threshold, MinimalValue = minimal, UsualValue = usual };
        float c = MetaballShading.FootprintCoverage(p);
        Assert.InRange(c, 0f, 1f);
        Assert.Equal(0f, Value(c, p), 4);
        // The value must change sign within a hundredth either side, which a curve lying flat at
        // zero would not do.
        Assert.True(Value(c - 0.01f, p) < 0f && Value(c + 0.01f, p) > 0f);
    }

    [Fact]
    public void TheSurfaceIsBuiltOnceWhileShownAndTheGeneratorsOwnMeshComesBackWithoutTheShading()
    {
        List<(Vector3, MetaballColor, float)> balls = SurfaceScene.Scatter(12, 5f, 3);
        (SurfaceScene shaded, MetaballShading shading, _) = Shaded(balls);
        var plain = new SurfaceScene(balls, Level);
        for (int frame = 0; frame < 6; frame++)
        {
            shaded.Step();
            plain.Step();
            // The shading takes the jobs' output: nothing is uploaded into the generator's own mesh.
            Assert.Equal(0, shaded.Meshes.GetMesh().IndexCount);
            Assert.Equal(plain.Meshes.GetMesh().VertexCount, shaded.Generator.LastVertexCount);
            Assert.Equal(plain.Meshes.GetMesh().IndexCount, shaded.Generator.LastIndexCount);
        }
        Assert.True(shading.Shown);
        Assert.True(plain.Meshes.GetMesh().IndexCount > 0);
        // Without the shading (the looks that do not show the mesh) the generator uploads its own mesh again, exactly as made.
        shading.Enabled = false;
        for (int frame = 0; frame < 3; frame++)
        {
            shaded.Step();
            plain.Step();
            Engine.Meshes.Mesh a = shaded.Meshes.GetMesh(), b = plain.Meshes.GetMesh();
            Assert.True(a.VertexBytes.SequenceEqual(b.VertexBytes), $"frame {frame}: vertices differ");
            Assert.True(a.Indices.SequenceEqual(b.Indices), $"frame {frame}: indices differ");
        }
        Assert.False(shading.Shown);
    }

    [Fact]
    public void ShadowsAndTheShownSurfaceWaitForTheFirstRealMesh()
    {
        (SurfaceScene scene, MetaballShading shading, BlobShadows shadows) = Shaded(SurfaceScene.Scatter(5, 4f, 1));
        // The generator uploads empty meshes for two frames after building its grid.
        for (int frame = 1; frame <= 2; frame++)
        {
            scene.Step();
            Assert.False(shading.Shown, $"frame {frame}");
            Assert.Equal(0, shadows.Count);
        }
        scene.Step();
        Assert.True(shading.Shown);
        Assert.Equal(5, shadows.Count);
        // The generator's own renderer is switched off once a separate object shows the shaded
        // mesh; otherwise the surface would be drawn twice.
        Assert.False(scene.Meshes.GetComponent<MeshRenderer>()!.Enabled);
        // Finds the showing object through the mesh it holds. Single throws if no filter or more
        // than one filter uses that mesh.
        MeshRenderer shown = shading.ShownMesh is { } mesh ? scene.World.FindObjectsOfType<MeshFilter>().Single(f => f.SharedMesh == mesh).GetComponent<MeshRenderer>()! : null!;
        Assert.True(shown.Enabled);
        Assert.Equal(scene.Meshes.GameObject.Layer, shown.GameObject.Layer);
    }

    [Fact]
    public void InTheLevelTheEyesAndShadowsComeWithTheSurfacesFirstMesh()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (3, 0), (-3, 0)));
        Camera camera = Camera.MainOf(kit.World)!;
        RenderObjectsFeature overlay = camera.Renderer!.Features.OfType<RenderObjectsFeature>().Single(f => f.Name == "Overlay");
        MetaballShading shading = kit.World.FindObjectOfType<MetaballShading>()!;
        BlobShadows shadows = kit.World.FindObjectOfType<BlobShadows>()!;
        int frames = 0;
        kit.Step();
        // The limit of ten ends the loop if the surface never shows, and the assertion after it
        // then fails.
        while (!shading.Shown && frames < 10)
        {
            // Nothing that sits on a blob is drawn before the blob is.
            Assert.False(overlay.IsActive, $"frame {frames + 1}");
            Assert.Equal(0, shadows.Count);
            kit.Step();
            frames++;
        }
        Assert.True(shading.Shown);
        Assert.True(frames > 0, "the surface showed in the first frame; the wait went untested");
        Assert.True(overlay.IsActive);
        Assert.Equal(3, shadows.Count); // the player and its two blobs
    }

    private static Vector3 Rgb(MetaballColor color)
    {
        Vector4 c = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(color));
        return new Vector3(c.X, c.Y, c.Z);
    }

    [Fact]
    public void OneBallIsARoundDomeOfItsColourStandingUprightOnTheFloor()
    {
        (SurfaceScene scene, MetaballShading shading, _) = Shaded([(Vector3.Zero, MetaballColor.Blue, 1f)]);
        scene.Step(4);
        Engine.Meshes.Mesh shown = shading.ShownMesh!;
        JellyShape shape = shading.Shape;
        Vector4[] ball = [shading.Balls[0]];
        float footprint = shape.Footprint * ball[0].W;
        Assert.True(shown.IndexCount > 0);
        Assert.True(shown.IndexCount < 3 * scene.Generator.LastIndexCount, "the underside and the back are left out");
        Vector3 blue = Rgb(MetaballColor.Blue);
        float topGloss = 0f, lowest = float.MaxValue;
        for (int k = 0; k < shown.IndexCount; k++)
        {
            int i = shown.Indices[k];
            Vector3 p = shown.GetPosition(i), n = shown.GetNormal(i);
            Vector4 c = shown.GetColor(i);
            Assert.Equal(blue, new Vector3(c.X, c.Y, c.Z));
            Assert.InRange(c.W, 0f, 1f);
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            // On the shape (the field there is the iso level) or on the floor under it, and the
            // normal leans away from the centre like a dome's.
            float field = shape.Field(ball, p);
            Assert.InRange(field, shape.Iso * 0.99f, p.Y > 1e-4f ? shape.Iso * 1.01f : float.MaxValue);
            Assert.True(Vector3.Dot(n, p) > -1e-4f, $"vertex {i} at {p}: normal {n} leans inward");
            Assert.True(new Vector2(p.X, p.Z).Length() <= footprint * 1.001f, $"vertex {i} at {p} lies outside the footprint {footprint}");
            if (p.Y > 0.8f * shape.Squash * footprint)
            {
                topGloss = MathF.Max(topGloss, c.W);
            }
            lowest = MathF.Min(lowest, p.Y);
        }
        // The blob reaches the floor (no cut above it), and its top carries the highlight.
        Assert.Equal(0f, lowest, 4);
        Assert.True(topGloss > 0.75f, $"the top's gloss is {topGloss}");
    }

    [Fact]
    public void ColoursMeltAcrossAJoinAndTheJoinCarriesNoHighlight()
    {
        (SurfaceScene scene, MetaballShading shading, _) = Shaded([(new Vector3(-0.75f, 0f, 0f), MetaballColor.Blue, 1f), (new Vector3(0.75f, 0f, 0f), MetaballColor.Yellow, 1f)]);
        scene.Step(4);
        Engine.Meshes.Mesh shown = shading.ShownMesh!;
        Vector3 blue = Rgb(MetaballColor.Blue), yellow = Rgb(MetaballColor.Yellow);
        int neck = 0;
        for (int k = 0; k < shown.IndexCount; k++)
        {
            int i = shown.Indices[k];
            Vector3 p = shown.GetPosition(i);
            Vector4 c = shown.GetColor(i);
            var rgb = new Vector3(c.X, c.Y, c.Z);
            // Every colour is a blend of the two, nearer the ball whose side it is on.
            float t = Vector3.Dot(rgb - blue, yellow - blue) / (yellow - blue).LengthSquared();
            Assert.InRange(Vector3.Distance(rgb, blue + t * (yellow - blue)), 0f, 1e-3f);
            Assert.True(p.X < -0.05f ? t < 0.5f : p.X > 0.05f ? t > 0.5f : true, $"vertex {i} at {p}: blend {t}");
            if (MathF.Abs(p.X) < 0.05f && p.Y > 0.02f)
            {
                neck++;
                Assert.InRange(t, 0.25f, 0.75f);
                Assert.InRange(c.W, 0f, 0.05f);
            }
        }
        Assert.True(neck > 3, $"only {neck} vertices at the join: the balls did not join");
    }

    // The upload holds only what the triangles use, numbered as they first use it: the software
    // renderer shades a run of triangles' vertices as one block only when their numbers lie close.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void TheShownMeshHoldsOnlyTheVerticesItsTrianglesUseInTheOrderTheyUseThem(int balls)
    {
        var layout = new List<(Vector3, MetaballColor, float)>();
        for (int b = 0; b < balls; b++)
        {
            float angle = b * 2.4f;
            float r = b == 0 ? 0f : 1.1f + 0.3f * b;
            layout.Add((new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle)), (MetaballColor)(b % 3), 0.8f));
        }
        (SurfaceScene scene, MetaballShading shading, _) = Shaded(layout);
        scene.Step(4);
        Engine.Meshes.Mesh shown = shading.ShownMesh!;
        Assert.True(shown.IndexCount > 0);
        var used = new bool[shown.VertexCount];
        int next = 0;
        for (int k = 0; k < shown.IndexCount; k++)
        {
            int i = shown.Indices[k];
            Assert.True(i <= next, $"index {k} is vertex {i}, but the next vertex not yet used is {next}");
            Assert.True(i < shown.VertexCount, $"index {k} is vertex {i} of {shown.VertexCount}");
            if (i == next)
            {
                next++;
            }
            used[i] = true;
        }
        Assert.Equal(shown.VertexCount, next);
        Assert.All(used, Assert.True);
    }

    [Fact]
    public void ASteadyFrameAllocatesNothingOnTheMainThread()
    {
        (SurfaceScene scene, _, _) = Shaded(SurfaceScene.Scatter(30, 6f, 9));
        Vector3[] home = scene.Balls.Select(b => b.Transform.Position).ToArray();
        // The balls sway through the same places every 40 frames. The shown surface is built from
        // the balls of three frames before, on a worker or on the main thread while it waits, so
        // the shapes of a round's last frames are first built early in the next round: two rounds
        // size every buffer.
        void Sway(int frame)
        {
            for (int i = 0; i < home.Length; i++)
            {
                scene.Balls[i].Transform.Position = home[i] + new Vector3(0.3f * MathF.Sin(frame * MathF.Tau / 40f + i), 0f, 0f);
            }
            scene.Step();
        }
        for (int frame = 0; frame < 80; frame++)
        {
            Sway(frame);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 80; frame < 120; frame++)
        {
            Sway(frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
