/*
 * Checks that a surface built from a text layout equals, index for index and byte for byte, the
 * one the reference pipeline builds from the same balls. Scattered balls are written as JSON and
 * parsed for HeadlessSurface, while the reference takes them directly, so the text must lose
 * nothing. One settings object drives both paths.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Gloop.Gameplay;
using Gloop.Metaballs.Export;
using MarchingCubes;

namespace Gloop.Tests.Metaballs.Export;

public sealed class HeadlessSurfaceTests
{
    // The export writes the plain loop's order, byte for byte, though the game meshes in bands:
    // a grid big enough for bands on every core, a layout with seams and the grid's edge in it.
    [Fact]
    public void TheExportKeepsThePlainLoopsBytes()
    {
        List<(System.Numerics.Vector3, MetaballColor, float)> balls = SurfaceScene.Scatter(24, 9f, 5);
        var json = new StringBuilder("[");
        foreach ((System.Numerics.Vector3 p, MetaballColor c, float r) in balls)
        {
            // The R format and the invariant culture let each float come back from the text
            // unchanged; a comma goes in once the builder holds more than the opening bracket.
            json.Append(CultureInfo.InvariantCulture, $"{(json.Length > 1 ? "," : "")}{{\"x\": {p.X:R}, \"z\": {p.Z:R}, \"radius\": {r:R}, \"color\": {(int)c}}}");
        }
        BallLayout layout = BallLayout.Parse(json.Append(']').ToString(), "layout", out string error)!;
        Assert.True(layout is not null, error);
        SurfaceSettings settings = ReferencePipeline.Settings(72, 10f, 5);

        SurfaceSnapshot? surface = HeadlessSurface.FromLayout(layout, settings, out error);

        Assert.True(surface is not null, error);
        // The text carries only x and z, so the reference balls are put at height 0.
        var reference = new ReferencePipeline.Layout(
            balls.Select(b => b.Item1 with { Y = 0f }).ToArray(),
            balls.Select(b => MetaballColorConverter.ConvertEnumToFloat3(b.Item2)).ToArray(),
            balls.Select(b => b.Item3).ToArray());
        DistanceFieldCell[] grid = ReferencePipeline.Distance(reference, settings);
        (VertexData[] vertices, ushort[] indices, _) = ReferencePipeline.Mesh(ReferencePipeline.Scalar(grid, settings), grid, settings);
        ReferencePipeline.Uv(vertices, settings.CellHeight * settings.Layers);
        // The comparison says something about bands only if this grid would be cut into more than
        // one; a single-processor machine is let off.
        Assert.True(SurfaceBuffers.BandsFor(Gloop.Engine.Jobs.JobScheduler.Shared.ThreadCount, settings.Resolution) > 1 || Environment.ProcessorCount == 1);
        Assert.Equal(indices, surface.Indices);
        // Comparing bytes also tells 0 from -0, which float equality does not.
        Assert.True(MemoryMarshal.AsBytes(vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(surface.RawVertices.AsSpan())), "vertex bytes differ");
    }
}
