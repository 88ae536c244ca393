using System.Numerics;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// First step of the band order: item i lists the cut cube columns of the band
/// <see cref="MeshBands"/> takes i-th and counts, from the field's inside bits alone, what the
/// band will write: its triangles (exactly: every cut cube writes its table row) and the cut grid
/// edges it owns, every one of which gives at most one vertex but for the rare edge whose two
/// walks round apart (see <see cref="MeshBands.Slack"/>). A band owns the grid edges its cubes
/// name, but for those of its lower seam row, which belong to the band below. The cut edges of
/// its upper seam row get seam slots, ranked in a fixed order that the band above works out
/// from this listing's table, so it names those vertices without waiting for them. From these
/// counts <see cref="JobMeshBandsInPlace"/> gives every band its place in the final arrays.
/// </summary>
internal unsafe struct JobListBands : IJobParallelFor
{
    /// <summary>The mesh job (inputs and final outputs).</summary>
    public JobGenerateMesh Mesh;

    /// <summary>The bands' storage.</summary>
    public MeshBands Bands;

    /// <inheritdoc />
    public void Execute(int index)
    {
        MeshBands bands = Bands;
        int b = bands.Claim(MeshBands.ClaimListing);
        bands.Stamp(b, MeshBands.TraceListStart);
        List(bands, b);
        bands.Stamp(b, MeshBands.TraceListEnd);
    }

    private readonly void List(MeshBands bands, int b)
    {
        int* state = bands.State(b);
        int* cache = bands.BandCache(b, out _);
        ScalarField<ScalarFieldCell> field = Mesh.InputScalarField;
        bool usable = Mesh.Summarised && Mesh.LatticeWeldsApply(cache) && field.Width == bands.Width
            && field.Height == bands.Layers && field.Depth == bands.Depth;
        state[MeshBands.InUsable] = usable ? 1 : 0;
        if (!usable)
        {
            return;
        }
        int r0 = bands.RowStart(b), r1 = bands.RowEnd(b);
        int* counts = stackalloc int[2];
        state[MeshBands.InListed] = Mesh.ListColumns(bands.ActiveColumns(b), bands.ActiveLayers(b), r0, r1, counts, firstRow: b == 0, bands.RowWork);
        state[MeshBands.InTriangles] = counts[0];
        state[MeshBands.StateIndexCount] = 3 * counts[0]; // the work that orders the bands
        state[MeshBands.InOwned] = counts[1];
        state[MeshBands.InTopSlots] = b < bands.Count - 1 ? RankSeam(Mesh.ColumnMasks.GetUnsafePtr() + r1 * bands.Width, bands.Width, bands.Layers, bands.SeamTop(b)) : 0;
    }

    private static ulong PlaneBits(int layers) => layers >= 64 ? ulong.MaxValue : (1UL << layers) - 1;

    // Ranks the cut edges of a seam row, column by column (the column's x edge by plane, then its
    // vertical edges by layer), into ranks[seam edge] (see CubeMesher.RecordSeam for the edge
    // numbers); returns how many there are.
    private static int RankSeam(ulong* row, int w, int layers, int* ranks)
    {
        ulong planes = PlaneBits(layers), uprights = PlaneBits(layers - 1);
        int vertical = layers * w, rank = 0;
        for (int x = 0; x < w; x++)
        {
            ulong m = row[x];
            if (x < w - 1)
            {
                for (ulong bits = (m ^ row[x + 1]) & planes; bits != 0; bits &= bits - 1)
                {
                    ranks[BitOperations.TrailingZeroCount(bits) * w + x] = rank++;
                }
            }
            for (ulong bits = (m ^ (m >> 1)) & uprights; bits != 0; bits &= bits - 1)
            {
                ranks[vertical + BitOperations.TrailingZeroCount(bits) * w + x] = rank++;
            }
        }
        return rank;
    }
}
