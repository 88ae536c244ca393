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
        if (c >= p.Threshold)
        {
            float t = p.Threshold >= 1f ? 0f : Math.Clamp((c - p.Threshold) / (1f - p.Threshold), 0f, 1f);
            return p.MinimalValue + (p.UsualValue - p.MinimalValue) * Math.Clamp(EaseOut(t), 0f, 1f);
        }
        float u = p.Threshold <= 0f ? 0f : Math.Clamp(c / p.Threshold, 0f, 1f);
        return -0.1f + (p.MinimalValue + 0.1f) * Math.Clamp(EaseOut(u), 0f, 1f);
    }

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
        Assert.True(Value(c - 0.01f, p) < 0f && Value(c + 0.01f, p) > 0f);
    }

    [Fact]
    public void TheGeneratorsMeshStaysByteForByteWhatItMade()
    {
        List<(Vector3, MetaballColor, float)> balls = SurfaceScene.Scatter(12, 5f, 3);
        (SurfaceScene shaded, _, _) = Shaded(balls);
        var plain = new SurfaceScene(balls, Level);
        for (int frame = 0; frame < 6; frame++)
        {
            shaded.Step();
            plain.Step();
            Engine.Meshes.Mesh a = shaded.Meshes.GetMesh(), b = plain.Meshes.GetMesh();
            Assert.True(a.VertexBytes.SequenceEqual(b.VertexBytes), $"frame {frame}: vertices differ");
            Assert.True(a.Indices.SequenceEqual(b.Indices), $"frame {frame}: indices differ");
        }
        Assert.True(plain.Meshes.GetMesh().IndexCount > 0);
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
        Assert.False(scene.Meshes.GetComponent<MeshRenderer>()!.Enabled);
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

    [Fact]
    public void OneBallReadsAsASmoothDomeOfItsColourWithItsWallOnTheFootprintCircle()
    {
        (SurfaceScene scene, MetaballShading shading, _) = Shaded([(Vector3.Zero, MetaballColor.Blue, 1f)]);
        scene.Step(4);
        Engine.Meshes.Mesh shown = shading.ShownMesh!;
        Engine.Meshes.Mesh source = scene.Meshes.GetMesh();
        Assert.Equal(source.VertexCount, shown.VertexCount);
        Assert.True(shown.IndexCount < source.IndexCount, "the underside is left out");
        Vector4 blue = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Blue));
        float edge = 1f - MetaballShading.FootprintCoverage(scene.Generator._distanceGridParams);
        float cell = scene.Generator.CellSize;
        int walls = 0;
        for (int i = 0; i < shown.VertexCount; i++)
        {
            Vector3 p = shown.GetPosition(i), n = Vector3.Normalize(shown.GetNormal(i));
            Vector4 c = shown.GetColor(i);
            Assert.Equal(new Vector3(blue.X, blue.Y, blue.Z), new Vector3(c.X, c.Y, c.Z));
            Assert.Equal(0f, c.W);
            // The normal leans away from the ball's centre, like a dome's.
            Assert.True(Vector3.Dot(n, p) > -1e-4f, $"vertex {i} at {p}: normal {n} leans inward");
            Vector3 meshNormal = source.GetNormal(i);
            if (MathF.Abs(meshNormal.Y) < 0.3f * meshNormal.Length() && p.Y > 0.05f)
            {
                walls++;
                float r = new Vector2(p.X, p.Z).Length();
                Assert.InRange(r, edge - 0.15f * cell, edge + 0.15f * cell);
            }
        }
        Assert.True(walls > 20, $"only {walls} wall vertices");
    }

    [Fact]
    public void ASteadyFrameAllocatesNothingOnTheMainThread()
    {
        (SurfaceScene scene, _, _) = Shaded(SurfaceScene.Scatter(30, 6f, 9));
        Vector3[] home = scene.Balls.Select(b => b.Transform.Position).ToArray();
        // The balls sway through the same places every 40 frames: the first round sizes every buffer.
        void Sway(int frame)
        {
            for (int i = 0; i < home.Length; i++)
            {
                scene.Balls[i].Transform.Position = home[i] + new Vector3(0.3f * MathF.Sin(frame * MathF.Tau / 40f + i), 0f, 0f);
            }
            scene.Step();
        }
        for (int frame = 0; frame < 40; frame++)
        {
            Sway(frame);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 40; frame < 80; frame++)
        {
            Sway(frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
