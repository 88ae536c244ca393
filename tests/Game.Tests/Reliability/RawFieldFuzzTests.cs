using Gloop.Engine.Jobs;
using Gloop.Engine.Mathematics;
using Gloop.Metaballs.Export;
using Gloop.Tests.Metaballs;
using MarchingCubes;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Raw fields of the mesh command (one byte a cell) with random sizes, contents and grid
/// values: each is refused with a message, or meshed, in the game's band order and in the
/// export's plain order, into surfaces whose indices stay inside their vertices and whose
/// vertices are finite and inside the grid, and which short of the capacity cut are the same
/// surface. Every field the checks let through is meshed, several at a time. A field whose
/// values were all drawn from their usable ranges must be meshed: checks that refused
/// everything would fail here.
/// </summary>
public sealed class RawFieldFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void AnyFieldIsRefusedWithAReasonOrMeshedInsideItsGrid()
    {
        int cases = Budget.Cases(300, 10_000), meshed = 0, goodMeshed = 0;
        object gate = new();
        Fuzz.Run(cases, n =>
        {
            var r = new GameRandom(n * 40503);
            // good: every value drawn from its usable range and the field exactly the grid's size.
            bool good = true;
            int resolution = Pick(r, 0.1f, () => r.Range(-2, 3), () => r.Range(2, 48), ref good);
            int layers = Pick(r, 0.1f, () => r.Range(-1, 2), () => r.Range(1, 12), ref good);
            float size = r.Value < 0.05f ? Bad(float.NaN, ref good) : r.Value < 0.05f ? Bad(-1f, ref good) : r.Range(0.5f, 12f);
            var options = new SurfaceSettings
            {
                Resolution = resolution,
                Layers = layers,
                Size = size,
                IsoLevel = (byte)r.Range(0, 256),
                CellHeight = Pick(r, 0.05f, () => 0f, () => r.Range(0.005f, 0.2f), ref good),
                MaxVerticesCount = Pick(r, 0.2f, () => r.Range(0, 200), () => ushort.MaxValue, ref good),
                MaxIndicesCountFactor = r.Value < 0.2f ? r.Range(0.001f, 0.5f) : 3f,
            };
            long cells = (long)Math.Max(0, resolution) * Math.Max(0, resolution) * Math.Max(0, layers);
            int length = r.Value < 0.15f ? r.Range(0, 5000) : (int)Math.Min(cells, 1 << 20);
            good &= length == cells;
            var bytes = new byte[length];
            int pattern = r.Range(0, 4);
            for (int i = 0; i < length; i++)
            {
                bytes[i] = pattern switch
                {
                    0 => (byte)r.Range(0, 256),
                    1 => (byte)(i % 7 == 0 ? 255 : 0), // a comb: the most cubes cut
                    2 => (byte)((i / Math.Max(1, resolution)) % 2 * 255),
                    _ => (byte)(r.Value < 0.5f ? options.IsoLevel : 255 - options.IsoLevel),
                };
            }
            // The mesh command's own path (HeadlessSurface.FromField) minus its timing runs.
            string? error = RawFieldSurface.Problem(bytes, options);
            if (error is not null)
            {
                Assert.False(good, $"a usable field was refused: {error} ({options})");
                Assert.False(string.IsNullOrWhiteSpace(error));
                return;
            }
            SurfaceSnapshot game, export;
            using (var field = new RawFieldSurface(bytes, options, SurfaceBuffers.BandsFor(JobScheduler.Shared.ThreadCount, options.Resolution)))
            {
                field.Mesh(JobScheduler.Shared, MeshOrder.Bands);
                game = field.Snapshot();
                field.Mesh(JobScheduler.Shared, MeshOrder.Plain);
                export = field.Snapshot();
            }
            foreach (SurfaceSnapshot surface in new[] { game, export })
            {
                Assert.Equal(0, surface.Indices.Length % 3);
                Assert.All(surface.Indices, i => Assert.InRange(i, 0, surface.Positions.Length - 1));
                float half = options.Size * 0.5f + 1e-3f;
                Assert.All(surface.Positions, p => Assert.True(float.IsFinite(p.Y) && MathF.Abs(p.X) <= half && MathF.Abs(p.Z) <= half));
                Assert.Equal(bytes, surface.FieldBytes);
            }
            // Short of the capacity cut the game's order holds the export's surface.
            if (!game.CutAtCapacity && !export.CutAtCapacity)
            {
                SurfaceSet.AssertSame(new SurfaceSet(export.RawVertices, export.Indices), new SurfaceSet(game.RawVertices, game.Indices), $"case {n}");
            }
            lock (gate)
            {
                meshed++;
                goodMeshed += good ? 1 : 0;
            }
        }, perCase: TimeSpan.FromSeconds(60), workers: Math.Max(1, Environment.ProcessorCount - 2));
        Assert.True(goodMeshed > 0, "no case drew a usable field");
        string line = $"raw fields: {cases} cases, {meshed} meshed (indices inside the vertices, vertices inside the grid; {goodMeshed} drawn from the usable ranges, every one of those meshed), {cases - meshed} refused with messages";
        output.WriteLine(line);
        Budget.Report(line);
    }

    // A value drawn from the unusable branch (with chance p) or the usable one; the unusable
    // branch marks the case as not good, though its value may happen to be usable too.
    private static T Pick<T>(GameRandom r, float p, Func<T> unusable, Func<T> usable, ref bool good)
    {
        if (r.Value < p)
        {
            good = false;
            return unusable();
        }
        return usable();
    }

    private static float Bad(float value, ref bool good)
    {
        good = false;
        return value;
    }
}
