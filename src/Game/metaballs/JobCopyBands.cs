using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// Last step of the banded mesher: item b numbers band b's new vertices layer by layer from the
/// numbers the stitch gave each layer part, copies those within the bound to their place in the
/// final vertex array, and writes the band's indices, renumbered, at their place in the final
/// index array. Bands touch only their own marks, so all run at once. Does nothing after a
/// stitch that meshed the field alone.
/// </summary>
internal unsafe struct JobCopyBands : IJobParallelFor
{
    /// <summary>The mesh job (final outputs).</summary>
    public JobGenerateMesh Mesh;

    /// <summary>The bands' storage.</summary>
    public MeshBands Bands;

    // Band vertices [from, to) are new vertices numbered from `at`; those below the bound are copied.
    private static void Copy(VertexData* source, VertexData* target, int from, int to, int at, int total)
    {
        int n = Math.Min(to - from, total - at);
        if (n > 0)
        {
            new ReadOnlySpan<VertexData>(source + from, n).CopyTo(new Span<VertexData>(target + at, n));
        }
    }

    /// <inheritdoc />
    public void Execute(int b)
    {
        MeshBands bands = Bands;
        int* result = bands.Result;
        if (result[3] != 0)
        {
            return;
        }
        int total = result[0];
        JobStitchBands.NumberRepeats(bands, b);
        int* marks = bands.BandMarks(b);
        int* starts = bands.LayerVertexStart(b);
        VertexData* source = bands.BandVertices(b);
        VertexData* target = Mesh.OutputVertices.GetUnsafePtr();
        for (int y = 0; y < bands.CubeLayers; y++)
        {
            int g = bands.SegmentStart(b)[y];
            int end = starts[y + 1];
            // New vertices come in runs between the few repeats: each run is one block copy.
            int run = starts[y], runTarget = g;
            for (int u = starts[y]; u < end; u++)
            {
                int m = marks[u];
                if (m is -1 or -2)
                {
                    marks[u] = g++;
                    continue;
                }
                Copy(source, target, run, u, runTarget, total);
                run = u + 1;
                runTarget = g;
                // A repeat numbered by the stitch, or (past the bound) one that is never used.
                marks[u] = m >= 0 ? m & 0xFFFF : 0;
            }
            Copy(source, target, run, end, runTarget, total);
        }
        ushort* local = bands.BandIndices(b);
        ushort* triangles = Mesh.OutputTriangles.GetUnsafePtr();
        for (int y = 0; y < bands.CubeLayers; y++)
        {
            int n = bands.CopyIndexCount(b)[y];
            int from = bands.LayerIndexStart(b)[y];
            ushort* to = triangles + bands.CopyIndexStart(b)[y];
            for (int k = 0; k < n; k++)
            {
                to[k] = (ushort)marks[local[from + k]];
            }
        }
    }
}
