using System.Numerics;

namespace Gloop.Engine.Navigation;

/// <summary>
/// Spatial hash of agent positions on the ground plane, rebuilt each frame by a counting sort;
/// neighbour queries look at the 3×3 cells around a point. Allocates only when the agent count grows.
/// </summary>
internal sealed class AgentHash
{
    private int[] _bucketStart = [];
    private int[] _entries = [];
    private int[] _bucketOf = [];
    private int _mask;
    private float _inverseCell;

    /// <summary>Hashes <paramref name="positions"/> into cells of <paramref name="cellSize"/> (at least the widest query reach).</summary>
    public void Build(ReadOnlySpan<Vector2> positions, float cellSize)
    {
        int n = positions.Length;
        int buckets = 64;
        while (buckets < n * 2)
        {
            buckets <<= 1;
        }
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
        }
        if (_entries.Length < n)
        {
            _entries = new int[Math.Max(n, _entries.Length * 2)];
            _bucketOf = new int[_entries.Length];
        }
        _mask = buckets - 1;
        _inverseCell = 1f / MathF.Max(cellSize, 1e-3f);
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            int b = Bucket(Cell(positions[i].X), Cell(positions[i].Y));
            _bucketOf[i] = b;
            _bucketStart[b + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
        }
        // Fill each bucket in agent order: bucketStart[b] is used as a cursor, then shifted back.
        for (int i = 0; i < n; i++)
        {
            _entries[_bucketStart[_bucketOf[i]]++] = i;
        }
        for (int b = buckets; b > 0; b--)
        {
            _bucketStart[b] = _bucketStart[b - 1];
        }
        _bucketStart[0] = 0;
    }

    /// <summary>
    /// Writes the indices of agents in the 3×3 cells around p into <paramref name="found"/> (at
    /// most its length, without duplicates) and returns how many. Callers check real distances.
    /// </summary>
    public int Query(Vector2 p, Span<int> found)
    {
        int cx = Cell(p.X), cz = Cell(p.Y);
        int count = 0;
        Span<int> seen = stackalloc int[9];
        int seenCount = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                // Distinct cells may share a bucket; visit each bucket once.
                if (seen[..seenCount].Contains(b))
                {
                    continue;
                }
                seen[seenCount++] = b;
                for (int e = _bucketStart[b]; e < _bucketStart[b + 1]; e++)
                {
                    if (count == found.Length)
                    {
                        return count;
                    }
                    found[count++] = _entries[e];
                }
            }
        }
        return count;
    }

    private int Cell(float v) => (int)MathF.Floor(v * _inverseCell);

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;
}
