using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// First step of the banded mesher: item b marches band b's cube rows, every layer, in the plain
/// loop's order, into the band's own arrays, and records its seams (the vertices it made on the
/// grid rows it shares with its neighbours), the vertices whose key is a seam grid point's, and
/// where each layer's output starts. Bands share nothing they write, so they run on as many
/// threads as there are bands; item i is the band <see cref="MeshBands"/> lists i-th (the
/// largest of the last run first). Needs the regular lattice (see <see cref="JobGenerateMesh.LatticeGrid"/>):
/// without it every band reports itself full and the stitch meshes the field alone.
/// </summary>
internal unsafe struct JobMeshBands : IJobParallelFor
{
    /// <summary>The mesh job as the single-threaded mesher would run it (inputs, final outputs, scratch).</summary>
    public JobGenerateMesh Mesh;

    /// <summary>The bands' storage.</summary>
    public MeshBands Bands;

    /// <inheritdoc />
    public void Execute(int index)
    {
        MeshBands bands = Bands;
        int b = bands.Order[index];
        int* state = bands.State(b);
        state[MeshBands.StateDirectDups] = 0;
        int* cache = bands.BandCache(b, out int cacheLength);
        int stamp = bands.CacheStamp(b);
        new Span<int>(bands.SeamTop(b), bands.SeamLength).Fill(-1);
        bands.Map(b).Clear();
        var t = new MeshTarget
        {
            Vertices = bands.BandVertices(b),
            Triangles = bands.BandIndices(b),
            VertexCapacity = bands.BandVertexCapacity,
            IndexCapacity = bands.BandIndexCapacity,
            IndexStart = 0,
            Map = bands.Map(b),
            Slots = cache,
            SlotsLength = cacheLength,
            RunStamp = stamp,
            ActiveColumns = bands.ActiveColumns(b),
            ActiveLayers = bands.ActiveLayers(b),
            RowStart = bands.RowStart(b),
            RowEnd = bands.RowEnd(b),
            SeamBottom = b > 0 ? bands.SeamBottom(b) : null,
            SeamBottomCapacity = bands.BottomCapacity,
            SeamTop = b < bands.Count - 1 ? bands.SeamTop(b) : null,
            NearList = bands.Near(b),
            NearCapacity = MeshBands.NearCapacity,
            Marks = bands.BandMarks(b),
            LayerVertexStart = bands.LayerVertexStart(b),
            LayerIndexStart = bands.LayerIndexStart(b),
        };
        if (!Mesh.LatticeWeldsApply(cache) || Mesh.InputScalarField.Height > 64 || Mesh.InputScalarField.Width != bands.Width
            || Mesh.InputScalarField.Height != bands.Layers || Mesh.InputScalarField.Depth != bands.Depth)
        {
            state[MeshBands.StateStopped] = 1;
            state[MeshBands.StateStopLayer] = 0;
            state[MeshBands.StateBottomCount] = 0;
            FinishSeams(bands, b);
            return;
        }
        Mesh.MeshRows(ref t, 0);
        state[MeshBands.StateVertexCount] = t.VertexCount;
        state[MeshBands.StateIndexCount] = t.IndexCount;
        state[MeshBands.StateStopped] = t.Stopped ? 1 : 0;
        state[MeshBands.StateStopLayer] = t.StoppedLayer;
        state[MeshBands.StateNearCount] = t.NearCount;
        state[MeshBands.StateBottomCount] = t.SeamBottomCount;
        FinishSeams(bands, b);
    }

    // The second band of a pair to finish matches their seam; the fence of the count makes the
    // other band's writes visible. The count goes back to 0 for the next run.
    private static void FinishSeams(MeshBands bands, int b)
    {
        int* done = bands.SeamsDone;
        for (int seam = b; seam <= b + 1; seam++)
        {
            if (seam < 1 || seam >= bands.Count || Interlocked.Increment(ref done[seam]) != 2)
            {
                continue;
            }
            done[seam] = 0;
            if (!JobStitchBands.MatchSeam(bands, seam))
            {
                bands.Result[4] = 1;
            }
        }
    }
}
