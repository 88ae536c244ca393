/*
 * Checks the level preset first by its sampling formula, layer by layer, then by meshing a
 * scattered scene, and shows that the default settings give an open surface instead. Both mesh
 * tests go through LevelSurface, which steps a scene, counts how often each directed edge occurs
 * and returns plain numbers.
 */
using MarchingCubes;

namespace Gloop.Tests.Metaballs;

public class SurfacePresetsTests
{
    [Fact]
    public void EveryCoverageKeepsTheInsideBandOffTheOuterLayersWithoutWrapping()
    {
        SurfaceSettings p = SurfacePresets.Level;
        for (int i = 0; i <= 750; i++)
        {
            float v = 0.75f * i / 750;
            bool anyInside = false;
            for (int h = 0; h < p.Layers; h++)
            {
                // Written out to see the sample before it is narrowed to a byte, where 256 would
                // wrap to 0 and read as inside.
                float s = MathF.Abs(p.HeightOffset + (p.Amplitude * ((float)(h + 1) / p.Layers) - 0.5f * v));
                Assert.True((int)(s * 255f) < 256, $"v {v} layer {h} wraps");
                bool inside = JobInitScalarField.Sample(v, h, p.Layers, p.HeightOffset, p.Amplitude) < p.IsoLevel;
                anyInside |= inside;
                // No cube lies beyond the outer layers, so a surface reaching them could not
                // close.
                if (h == 0 || h == p.Layers - 1)
                {
                    Assert.False(inside, $"v {v}: outer layer {h} is inside");
                }
            }
            Assert.True(anyInside, $"v {v}: no layer inside, the blob would have a hole");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void ATypicalLevelSurfaceIsClosedWithConsistentWinding(int seed)
    {
        (int vertices, int triangles, int open, int inconsistent, int degenerate, Gloop.Engine.Meshes.Bounds bounds) = LevelSurface(seed, SurfacePresets.Level);
        // The lower bound keeps an almost empty mesh from passing the zero counts below.
        Assert.InRange(vertices, 3000, 65535);
        Assert.Equal(0, open);
        Assert.Equal(0, inconsistent);
        Assert.True(degenerate < triangles / 50, $"{degenerate} slivers");
        // Blobs are shells above the floor: nothing on the first layer or the last.
        Assert.True(bounds.Min.Y > 0f && bounds.Max.Y < 7 * 0.08f);
    }

    [Fact]
    public void TheFieldDefaultsLeaveBlobsOpenUnderneath()
    {
        var defaults = new SurfaceSettings { MaxVerticesCount = 65535 };
        (_, _, int open, _, _, Gloop.Engine.Meshes.Bounds bounds) = LevelSurface(3, defaults);
        // With the first layer inside, no cube beneath it makes a floor, so the rims stay open at
        // height 0.
        Assert.True(open > 100);
        Assert.Equal(0f, bounds.Min.Y);
    }

    private static (int Vertices, int Triangles, int Open, int Inconsistent, int Degenerate, Gloop.Engine.Meshes.Bounds Bounds) LevelSurface(int seed, SurfaceSettings values)
    {
        // The player plus 60 balls of radius 0.5 on the 22 × 22 level grid, all inside the grid.
        var s = new SurfaceScene(SurfaceScene.Scatter(61, 20.6f, seed), g => g.ApplyPreset(values));
        s.Generator.SetGridSize(130, 22f);
        s.Step(4);
        var mesh = s.Meshes.GetMesh();
        ushort[] indices = mesh.Indices.ToArray();
        var directed = new Dictionary<(int, int), int>();
        int degenerate = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            // Welding to the thousandth folds a few slivers (an edge cut within 0.0005 of a
            // corner) into triangles with a repeated vertex: they cover nothing and draw nothing.
            if (indices[t] == indices[t + 1] || indices[t + 1] == indices[t + 2] || indices[t] == indices[t + 2])
            {
                // Left out of the edge counts: a sliver (a, a, b) would add (a, b) and (b, a) once
                // more and make sound neighbours look inconsistent.
                degenerate++;
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                (int, int) e = (indices[t + k], indices[t + (k + 1) % 3]);
                directed[e] = directed.GetValueOrDefault(e) + 1;
            }
        }
        int open = 0, inconsistent = 0;
        foreach (((int a, int b), int count) in directed)
        {
            // A closed, evenly wound surface walks each edge once each way. Two neighbours wound
            // against each other give (a, b) twice and (b, a) not at all, which adds one to both
            // counts.
            int back = directed.GetValueOrDefault((b, a));
            open += back == 0 ? 1 : 0;
            inconsistent += count != 1 || back != 1 ? 1 : 0;
        }
        var result = (mesh.VertexCount, indices.Length / 3, open, inconsistent, degenerate, mesh.Bounds);
        s.World.Destroy(s.Generator.GameObject);
        return result;
    }
}
