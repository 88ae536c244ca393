using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Rendering;

/// <summary>
/// Static meshes for the arena and props: planes, rings and boxes with flat normals and vertex
/// colours. The subdivided shapes carry their shading in the colours (baked corner shade, a
/// darker foot, a gradient), which the lit shader lights per vertex: a vertex every half unit or
/// so keeps the lamps' pools round.
/// </summary>
internal static class MeshShapes
{
    /// <summary>A horizontal square of the given side centred on the origin, facing up.</summary>
    public static Mesh Plane(float size, Vector4 color, string name = "Plane") => Grid(size, 1, _ => color, name);

    /// <summary>
    /// A horizontal square of side <paramref name="size"/> centred on the origin, facing up, cut
    /// into <paramref name="cells"/> × <paramref name="cells"/> squares; each vertex takes the
    /// colour <paramref name="colorAt"/> gives for its position.
    /// </summary>
    public static Mesh Grid(float size, int cells, Func<Vector3, Vector4> colorAt, string name = "Grid") =>
        Grid(new Vector2(size), cells, cells, colorAt, name);

    /// <summary>
    /// A horizontal rectangle of <paramref name="size"/> (x, z) centred on the origin, facing up,
    /// cut into <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells; each vertex takes
    /// the colour <paramref name="colorAt"/> gives for its position.
    /// </summary>
    public static Mesh Grid(Vector2 size, int cellsX, int cellsZ, Func<Vector3, Vector4> colorAt, string name = "Grid")
    {
        cellsX = Math.Clamp(cellsX, 1, 250);
        cellsZ = Math.Clamp(cellsZ, 1, Math.Max(1, 65000 / (cellsX + 1) - 1));
        int side = cellsX + 1;
        var positions = new Vector3[side * (cellsZ + 1)];
        var colors = new Vector4[positions.Length];
        var uvs = new Vector2[positions.Length];
        var normals = new Vector3[positions.Length];
        Vector2 h = size * 0.5f;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x < side; x++)
            {
                int i = z * side + x;
                positions[i] = new Vector3(-h.X + size.X * x / cellsX, 0f, -h.Y + size.Y * z / cellsZ);
                colors[i] = colorAt(positions[i]);
                uvs[i] = new Vector2((float)x / cellsX, (float)z / cellsZ);
                normals[i] = Vector3.UnitY;
            }
        }
        var indices = new ushort[cellsX * cellsZ * 6];
        int n = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                ushort a = (ushort)(z * side + x), b = (ushort)(a + side);
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = (ushort)(b + 1);
                indices[n++] = a;
                indices[n++] = (ushort)(b + 1);
                indices[n++] = (ushort)(a + 1);
            }
        }
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions, indices, normals, colors, uvs);
        return mesh;
    }

    /// <summary>
    /// A flat horizontal band facing up between a square of half side <paramref name="inner"/>
    /// and one of half side <paramref name="outer"/> around the origin: <paramref name="rings"/>
    /// squares spaced wider and wider outwards, each side cut into <paramref name="segments"/>.
    /// Each vertex takes the colour <paramref name="colorAt"/> gives for its position.
    /// </summary>
    public static Mesh Ring(float inner, float outer, int rings, int segments, Func<Vector3, Vector4> colorAt, string name = "Ring") =>
        Ring(new Vector2(inner), outer - inner, rings, segments, colorAt, name);

    /// <summary>
    /// A flat horizontal band facing up around a rectangle of half extents <paramref name="inner"/>
    /// (x, z), reaching <paramref name="width"/> further out on every side: <paramref name="rings"/>
    /// rectangles spaced wider and wider outwards, each side cut into <paramref name="segments"/>.
    /// Each vertex takes the colour <paramref name="colorAt"/> gives for its position.
    /// </summary>
    public static Mesh Ring(Vector2 inner, float width, int rings, int segments, Func<Vector3, Vector4> colorAt, string name = "Ring")
    {
        rings = Math.Clamp(rings, 1, 64);
        segments = Math.Clamp(segments, 1, 64);
        int perRect = 4 * segments;
        var positions = new List<Vector3>((rings + 1) * perRect);
        for (int r = 0; r <= rings; r++)
        {
            // Closer rectangles near the arena, where the colours change fastest.
            float t = (float)r / rings;
            Vector2 half = inner + new Vector2(width * t * t);
            for (int k = 0; k < perRect; k++)
            {
                positions.Add(RectanglePoint(half, k / segments, (float)(k % segments) / segments));
            }
        }
        var indices = new List<ushort>(rings * perRect * 6);
        for (int r = 0; r < rings; r++)
        {
            for (int k = 0; k < perRect; k++)
            {
                ushort a = (ushort)(r * perRect + k), b = (ushort)(r * perRect + (k + 1) % perRect);
                ushort c = (ushort)(a + perRect), d = (ushort)(b + perRect);
                // Faces up: (c − a) × (d − a) points along +y for rectangles walked clockwise seen from above.
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        Vector3[] p = positions.ToArray();
        var colors = new Vector4[p.Length];
        var normals = new Vector3[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            colors[i] = colorAt(p[i]);
            normals[i] = Vector3.UnitY;
        }
        var mesh = new Mesh(name);
        mesh.SetGeometry(p, indices.ToArray(), normals, colors);
        return mesh;
    }

    /// <summary>A box of the given size whose base sits on the origin (y from 0 to size.Y).</summary>
    public static Mesh Box(Vector3 size, Vector4 color, string name = "Box") => Box(size, color, float.MaxValue, 1f, name);

    /// <summary>
    /// A box of the given size whose base sits on the origin, each face cut into squares of at
    /// most <paramref name="segment"/> units, its colour falling to <paramref name="footShade"/>
    /// times itself at the foot (the shade where it meets the ground).
    /// </summary>
    public static Mesh Box(Vector3 size, Vector4 color, float segment, float footShade, string name = "Box")
    {
        Vector3 h = new(size.X * 0.5f, 0f, size.Z * 0.5f);
        Vector3 min = new(-h.X, 0f, -h.Z), max = new(h.X, size.Y, h.Z);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        var indices = new List<ushort>();
        // Each face: its normal and two in-face axes chosen so that (b − a) × (c − a) is the normal.
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions.ToArray(), indices.ToArray(), normals.ToArray(), colors.ToArray());
        return mesh;

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            Vector3 center = (min + max) * 0.5f + n * Vector3.Abs(Vector3.Dot(n, max - min) * 0.5f * n);
            float lu = MathF.Abs(Vector3.Dot(u, max - min)), lv = MathF.Abs(Vector3.Dot(v, max - min));
            int su = Math.Max(1, (int)MathF.Ceiling(lu / segment - 1e-4f)), sv = Math.Max(1, (int)MathF.Ceiling(lv / segment - 1e-4f));
            var start = (ushort)positions.Count;
            for (int j = 0; j <= sv; j++)
            {
                for (int i = 0; i <= su; i++)
                {
                    Vector3 p = center + u * lu * ((float)i / su - 0.5f) + v * lv * ((float)j / sv - 0.5f);
                    positions.Add(p);
                    normals.Add(n);
                    float up = size.Y > 0f ? Math.Clamp(p.Y / size.Y, 0f, 1f) : 1f;
                    float shade = footShade + (1f - footShade) * MathF.Sqrt(up);
                    colors.Add(new Vector4(color.X * shade, color.Y * shade, color.Z * shade, color.W));
                }
            }
            for (int j = 0; j < sv; j++)
            {
                for (int i = 0; i < su; i++)
                {
                    ushort a = (ushort)(start + j * (su + 1) + i), b = (ushort)(a + 1);
                    ushort c = (ushort)(a + su + 2), d = (ushort)(a + su + 1);
                    indices.AddRange([a, b, c, a, c, d]);
                }
            }
        }
    }

    // A point a fraction f along side `side` (0 top, 1 right, 2 bottom, 3 left) of a rectangle
    // of half extents `half`, walked clockwise seen from above.
    private static Vector3 RectanglePoint(Vector2 half, int side, float f) => side switch
    {
        0 => new Vector3(-half.X + 2f * half.X * f, 0f, half.Y),
        1 => new Vector3(half.X, 0f, half.Y - 2f * half.Y * f),
        2 => new Vector3(half.X - 2f * half.X * f, 0f, -half.Y),
        _ => new Vector3(-half.X, 0f, -half.Y + 2f * half.Y * f),
    };
}
