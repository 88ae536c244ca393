using System.Numerics;
using Gloop.Engine.Collections;

namespace MarchingCubes;

/// <summary>
/// A coarse grid over the distance grid: for each block of BlockSize × BlockSize points, the
/// balls whose square of influence (radius plus one point of margin) overlaps the block, in
/// ball order. Rebuilt on the main thread each frame before the distance job; storage grows
/// only when a layout needs more entries than any before. Balls with a non-finite centre or a
/// NaN radius are listed everywhere, so the result never differs from visiting every ball.
/// </summary>
internal unsafe struct MetaballBallGrid : IDisposable
{
    /// <summary>Grid points per block side.</summary>
    public const int BlockSize = 8;

    private NativeArray<int> _blockStart;
    private NativeArray<int> _ballIndices;
    private NativeArray<int> _scratch;
    private int _blocksPerSide;

    /// <summary>Whether storage exists.</summary>
    public readonly bool IsCreated => _blockStart.IsCreated;

    /// <summary>Allocates the blocks for an N × N grid.</summary>
    public static MetaballBallGrid Create(int gridResolution)
    {
        int blocks = (gridResolution + BlockSize - 1) / BlockSize;
        return new MetaballBallGrid
        {
            _blocksPerSide = blocks,
            _blockStart = new NativeArray<int>(blocks * blocks + 1, Allocator.Persistent),
            _ballIndices = new NativeArray<int>(Math.Max(64, blocks * blocks), Allocator.Persistent),
            _scratch = new NativeArray<int>(blocks * blocks, Allocator.Persistent),
        };
    }

    /// <summary>The balls listed for the block holding point (column, row).</summary>
    public readonly void GetBalls(int column, int row, out int* balls, out int count)
    {
        int block = column / BlockSize + _blocksPerSide * (row / BlockSize);
        int* start = _blockStart.GetUnsafePtr();
        balls = _ballIndices.GetUnsafePtr() + start[block];
        count = start[block + 1] - start[block];
    }

    /// <summary>Lists the balls for the lattice of N × N points from startCell with spacing cellDelta (main thread, outside the job window).</summary>
    public void Build(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, Vector3 startCell, float cellDelta, int gridResolution)
    {
        int blocks = _blocksPerSide * _blocksPerSide;
        Span<int> counts = _scratch.AsSpan();
        counts.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            Span<int> start = _blockStart.AsSpan();
            if (pass == 1)
            {
                int total = 0;
                for (int b = 0; b < blocks; b++)
                {
                    start[b] = total;
                    total += counts[b];
                    counts[b] = start[b];
                }
                start[blocks] = total;
                if (total > _ballIndices.Length)
                {
                    _ballIndices.Dispose();
                    _ballIndices = new NativeArray<int>(Math.Max(total, _ballIndices.Length * 2), Allocator.Persistent);
                }
            }
            Span<int> indices = _ballIndices.AsSpan();
            for (int i = 0; i < centres.Length; i++)
            {
                if (!BlockRange(centres[i], radii[i], startCell, cellDelta, gridResolution, out int bx0, out int bx1, out int bz0, out int bz1))
                {
                    continue;
                }
                for (int bz = bz0; bz <= bz1; bz++)
                {
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bx + _blocksPerSide * bz;
                        if (pass == 0)
                        {
                            counts[b]++;
                        }
                        else
                        {
                            indices[counts[b]++] = i;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Releases the storage (owner only).</summary>
    public void Dispose()
    {
        _blockStart.Dispose();
        _ballIndices.Dispose();
        _scratch.Dispose();
        _blocksPerSide = 0;
    }

    private readonly bool BlockRange(Vector3 c, float r, Vector3 startCell, float cellDelta, int n, out int bx0, out int bx1, out int bz0, out int bz1)
    {
        int last = _blocksPerSide - 1;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z) || float.IsNaN(r) || float.IsInfinity(r) || !(cellDelta > 0f))
        {
            // A NaN radius or distance counts as covering (a distance is never greater than NaN),
            // so such a ball is listed everywhere.
            bx0 = bz0 = 0;
            bx1 = bz1 = last;
            return true;
        }
        if (r < 0f)
        {
            bx0 = bx1 = bz0 = bz1 = 0;
            return false;
        }
        double x0 = Math.Floor((c.X - r - (double)startCell.X) / cellDelta) - 1;
        double x1 = Math.Ceiling((c.X + r - (double)startCell.X) / cellDelta) + 1;
        double z0 = Math.Floor((c.Z - r - (double)startCell.Z) / cellDelta) - 1;
        double z1 = Math.Ceiling((c.Z + r - (double)startCell.Z) / cellDelta) + 1;
        bx0 = bx1 = bz0 = bz1 = 0;
        if (x1 < 0 || z1 < 0 || x0 > n - 1 || z0 > n - 1)
        {
            return false;
        }
        bx0 = (int)Math.Max(0, x0) / BlockSize;
        bx1 = (int)Math.Min(n - 1, x1) / BlockSize;
        bz0 = (int)Math.Max(0, z0) / BlockSize;
        bz1 = (int)Math.Min(n - 1, z1) / BlockSize;
        return true;
    }
}
