using System.Numerics;
using System.Runtime.InteropServices;
using Gloop.Engine.Meshes;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A coarse grid of square tiles over a render target that marks where drawing landed, so that
/// a composite which leaves its destination unchanged wherever its source is empty only shades
/// the tiles near what was drawn. Meshes are marked triangle by triangle from their projected
/// screen boxes (conservative: a tile touched by a box counts as drawn). Pixels count from the
/// bottom-left corner, as render targets store them. Storage is reused; marking and reading
/// allocate nothing once the grid and the projection buffer have their size. Main thread only.
/// </summary>
public sealed class ScreenTiles
{
    private byte[] _marks = [];
    private byte[] _grown = [];
    private Vector2[] _projected = [];
    private bool _all;

    /// <summary>A grid of tiles of <paramref name="tileSize"/> pixels.</summary>
    public ScreenTiles(int tileSize = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tileSize, 1);
        TileSize = tileSize;
    }

    /// <summary>Side of a tile in target pixels.</summary>
    public int TileSize { get; }

    /// <summary>Target width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Target height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Tiles per row.</summary>
    public int Columns { get; private set; }

    /// <summary>Rows of tiles.</summary>
    public int Rows { get; private set; }

    /// <summary>Whether every tile is marked (a full-screen draw, or geometry behind the eye).</summary>
    public bool IsAll => _all;

    /// <summary>Number of marked tiles.</summary>
    public int MarkedCount
    {
        get
        {
            if (_all)
            {
                return Columns * Rows;
            }
            int n = 0;
            for (int i = 0; i < Columns * Rows; i++)
            {
                n += _marks[i];
            }
            return n;
        }
    }

    /// <summary>Sizes the grid for a target and unmarks every tile.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Columns = (Width + TileSize - 1) / TileSize;
        Rows = (Height + TileSize - 1) / TileSize;
        int n = Columns * Rows;
        if (_marks.Length < n)
        {
            _marks = new byte[n];
            _grown = new byte[n];
        }
        Array.Clear(_marks, 0, n);
        _all = false;
    }

    /// <summary>Whether the tile at a column and row is marked.</summary>
    public bool IsMarked(int column, int row) => _all || _marks[row * Columns + column] != 0;

    /// <summary>Marks every tile.</summary>
    public void MarkAll() => _all = true;

    /// <summary>Marks the tiles a pixel rectangle touches (exclusive ends; clipped to the target).</summary>
    public void MarkPixels(float x0, float y0, float x1, float y1)
    {
        if (_all || x1 <= 0f || y1 <= 0f || x0 >= Width || y0 >= Height || x1 <= x0 || y1 <= y0)
        {
            return;
        }
        int c0 = Math.Clamp((int)(x0 / TileSize), 0, Columns - 1);
        int c1 = Math.Clamp((int)((x1 - 1e-3f) / TileSize), 0, Columns - 1);
        int r0 = Math.Clamp((int)(y0 / TileSize), 0, Rows - 1);
        int r1 = Math.Clamp((int)((y1 - 1e-3f) / TileSize), 0, Rows - 1);
        for (int r = r0; r <= r1; r++)
        {
            Array.Fill(_marks, (byte)1, r * Columns + c0, c1 - c0 + 1);
        }
    }

    /// <summary>
    /// Marks the tiles the mesh's triangles cover when drawn with <paramref name="localToClip"/>
    /// (object space to clip space, row-vector convention). A vertex on or behind the eye plane
    /// marks every tile.
    /// </summary>
    public void MarkMesh(Mesh mesh, Matrix4x4 localToClip)
    {
        if (_all || mesh.IndexCount == 0)
        {
            return;
        }
        int count = mesh.VertexCount;
        if (_projected.Length < count)
        {
            _projected = new Vector2[Math.Max(count, _projected.Length * 2)];
        }
        ReadOnlySpan<byte> bytes = mesh.VertexBytes;
        int stride = mesh.VertexStride, offset = mesh.PositionOffset;
        float hw = Width * 0.5f, hh = Height * 0.5f;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = MemoryMarshal.Read<Vector3>(bytes.Slice(i * stride + offset, 12));
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), localToClip);
            if (clip.W <= 1e-4f)
            {
                _all = true;
                return;
            }
            float inv = 1f / clip.W;
            _projected[i] = new Vector2((clip.X * inv + 1f) * hw, (clip.Y * inv + 1f) * hh);
        }
        ReadOnlySpan<ushort> indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector2 a = _projected[indices[t]], b = _projected[indices[t + 1]], c = _projected[indices[t + 2]];
            Vector2 min = Vector2.Min(a, Vector2.Min(b, c)), max = Vector2.Max(a, Vector2.Max(b, c));
            // A triangle thinner than a pixel still lights the pixel it crosses.
            MarkPixels(min.X - 0.5f, min.Y - 0.5f, max.X + 0.5f, max.Y + 0.5f);
        }
    }

    /// <summary>
    /// Writes the marked tiles, grown by <paramref name="marginPixels"/> in every direction, as
    /// pixel rectangles (x0, y0, x1, y1; exclusive ends, clipped to the target), one per run of
    /// neighbouring tiles in a row. Returns the number written; stops when the span is full.
    /// </summary>
    public int Rectangles(int marginPixels, Span<(int X0, int Y0, int X1, int Y1)> output)
    {
        if (output.IsEmpty || Columns == 0)
        {
            return 0;
        }
        if (_all)
        {
            output[0] = (0, 0, Width, Height);
            return 1;
        }
        int grow = marginPixels <= 0 ? 0 : (marginPixels + TileSize - 1) / TileSize;
        Grow(grow);
        int n = 0;
        for (int r = 0; r < Rows && n < output.Length; r++)
        {
            int c = 0;
            while (c < Columns && n < output.Length)
            {
                if (_grown[r * Columns + c] == 0)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < Columns && _grown[r * Columns + c] != 0)
                {
                    c++;
                }
                output[n++] = (start * TileSize, r * TileSize, Math.Min(Width, c * TileSize), Math.Min(Height, (r + 1) * TileSize));
            }
        }
        return n;
    }

    // Dilates the marks by `tiles` tiles into _grown (a square neighbourhood).
    private void Grow(int tiles)
    {
        int n = Columns * Rows;
        if (tiles == 0)
        {
            Array.Copy(_marks, _grown, n);
            return;
        }
        Array.Clear(_grown, 0, n);
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                if (_marks[r * Columns + c] == 0)
                {
                    continue;
                }
                int c0 = Math.Max(0, c - tiles), c1 = Math.Min(Columns - 1, c + tiles);
                for (int rr = Math.Max(0, r - tiles); rr <= Math.Min(Rows - 1, r + tiles); rr++)
                {
                    Array.Fill(_grown, (byte)1, rr * Columns + c0, c1 - c0 + 1);
                }
            }
        }
    }
}
