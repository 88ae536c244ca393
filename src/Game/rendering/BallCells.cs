using System.Numerics;

namespace Gloop.Rendering;

/// <summary>
/// The balls of a snapshot sorted into square cells at least as wide as the widest dome, so a
/// point finds every ball that reaches it in the 3 × 3 cells around its own. Rebuilt every
/// frame without allocating once large enough. Main thread.
/// </summary>
internal sealed class BallCells
{
    // Most cells per side; a wider spread of balls gets wider cells.
    private const int MaxSide = 96;

    private int[] _fill = new int[1];

    /// <summary>For each cell, its first entry in <see cref="Entries"/>; one more entry ends the last cell.</summary>
    public int[] Starts { get; private set; } = new int[1];

    /// <summary>Ball numbers sorted by cell.</summary>
    public int[] Entries { get; private set; } = new int[64];

    /// <summary>x and z of the first cell's corner.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Cells per row.</summary>
    public int Width { get; private set; }

    /// <summary>Rows.</summary>
    public int Height { get; private set; }

    /// <summary>Side of a cell.</summary>
    public float Size { get; private set; }

    /// <summary>Sorts the balls (centre x, z and radius in x, z, w) whose domes reach <paramref name="reach"/> radii.</summary>
    public void Build(ReadOnlySpan<Vector4> balls, float reach)
    {
        int n = balls.Length;
        float widest = 1e-3f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector4 b in balls)
        {
            widest = MathF.Max(widest, b.W * reach);
            min = Vector2.Min(min, new Vector2(b.X, b.Z));
            max = Vector2.Max(max, new Vector2(b.X, b.Z));
        }
        if (n == 0)
        {
            min = max = Vector2.Zero;
        }
        float cell = MathF.Max(widest, MathF.Max(max.X - min.X, max.Y - min.Y) / (MaxSide - 2));
        Origin = min - new Vector2(cell);
        Size = cell;
        Width = (int)((max.X - Origin.X) / cell) + 2;
        Height = (int)((max.Y - Origin.Y) / cell) + 2;
        int cells = Width * Height;
        if (Starts.Length < cells + 1)
        {
            Starts = new int[cells + 1];
        }
        if (Entries.Length < n)
        {
            Entries = new int[n * 2];
        }
        if (_fill.Length < cells)
        {
            _fill = new int[cells];
        }
        Array.Clear(Starts, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            Starts[CellOf(balls[i]) + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            Starts[c + 1] += Starts[c];
        }
        // Fill each cell from its end backwards; the counts above leave every start in place.
        for (int c = 0; c < cells; c++)
        {
            _fill[c] = Starts[c + 1];
        }
        for (int i = n - 1; i >= 0; i--)
        {
            Entries[--_fill[CellOf(balls[i])]] = i;
        }
    }

    private int CellOf(Vector4 b)
    {
        int x = (int)((b.X - Origin.X) / Size), z = (int)((b.Z - Origin.Y) / Size);
        return z * Width + x;
    }
}
