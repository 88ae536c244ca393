using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Shell;

/// <summary>
/// Builds the small meshes the game makes in code (props, eyes, the arrow) from a few shapes:
/// turned profiles, ellipsoids, boxes and flat prisms, with smooth normals and vertex colours.
/// Triangles wind like the arena's boxes: (b − a) × (c − a) points out of the surface.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>Segments around a turned shape or an ellipsoid.</summary>
    public const int Sides = 18;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector4> _colors = [];
    private readonly List<ushort> _indices = [];

    /// <summary>Vertices so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>
    /// A surface of revolution about +y through the profile points (radius, height), coloured from
    /// bottom to top; the top colour starts at height <paramref name="topFrom"/> (0: a gradient).
    /// </summary>
    public void Lathe(ReadOnlySpan<(float R, float Y)> profile, Vector4 bottom, Vector4 top, float topFrom)
    {
        int start = _positions.Count;
        float y0 = profile[0].Y, y1 = profile[^1].Y;
        for (int i = 0; i < profile.Length; i++)
        {
            (float r, float y) = profile[i];
            // The profile's normal in the (radius, height) plane, averaged with its neighbours.
            Vector2 prev = i > 0 ? new Vector2(profile[i].R - profile[i - 1].R, profile[i].Y - profile[i - 1].Y) : Vector2.Zero;
            Vector2 next = i < profile.Length - 1 ? new Vector2(profile[i + 1].R - profile[i].R, profile[i + 1].Y - profile[i].Y) : Vector2.Zero;
            Vector2 tangent = prev + next;
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            float t = topFrom > 0f ? (y >= topFrom ? 1f : 0f) : (y1 > y0 ? (y - y0) / (y1 - y0) : 0f);
            Vector4 c = Vector4.Lerp(bottom, top, t);
            for (int s = 0; s <= Sides; s++)
            {
                float a = s * MathF.Tau / Sides;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                _positions.Add(new Vector3(r * cos, y, r * sin));
                _normals.Add(Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin)));
                _colors.Add(c);
            }
        }
        for (int i = 0; i < profile.Length - 1; i++)
        {
            for (int s = 0; s < Sides; s++)
            {
                int a = start + i * (Sides + 1) + s, b = a + 1, c = a + Sides + 1, d = c + 1;
                Quad(a, c, d, b);
            }
        }
    }

    /// <summary>An ellipsoid coloured from bottom to top.</summary>
    public void Sphere(Vector3 center, Vector3 radii, Vector4 bottom, Vector4 top) => Sphere(center, radii, Quaternion.Identity, null, bottomToTop: (bottom, top));

    /// <summary>
    /// An ellipsoid turned by <paramref name="rotation"/>, each vertex coloured by
    /// <paramref name="colorOf"/> of its unrotated unit direction (a painted pupil), or from
    /// bottom to top by <paramref name="bottomToTop"/>.
    /// </summary>
    public void Sphere(Vector3 center, Vector3 radii, Quaternion rotation, Func<Vector3, Vector4>? colorOf, int rings = 8, (Vector4 Bottom, Vector4 Top)? bottomToTop = null)
    {
        int start = _positions.Count;
        for (int ring = 0; ring <= rings; ring++)
        {
            float v = ring / (float)rings;
            float phi = MathF.PI * (v - 0.5f);
            for (int s = 0; s <= Sides; s++)
            {
                float a = s * MathF.Tau / Sides;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(a), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(a));
                _positions.Add(center + Vector3.Transform(n * radii, rotation));
                _normals.Add(Vector3.Normalize(Vector3.Transform(n / radii, rotation)));
                _colors.Add(bottomToTop is { } g ? Vector4.Lerp(g.Bottom, g.Top, v) : colorOf?.Invoke(n) ?? Vector4.One);
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < Sides; s++)
            {
                int a = start + ring * (Sides + 1) + s, b = a + 1, c = a + Sides + 1, d = c + 1;
                Quad(a, c, d, b);
            }
        }
    }

    /// <summary>An axis-aligned box of one colour.</summary>
    public void Box(Vector3 center, Vector3 size, Vector4 color)
    {
        Vector3 h = size * 0.5f;
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int s = _positions.Count;
            Vector3 c = center + n * Vector3.Dot(n * n, h);
            Vector3 du = u * Vector3.Dot(u * u, h), dv = v * Vector3.Dot(v * v, h);
            _positions.AddRange([c - du - dv, c + du - dv, c + du + dv, c - du + dv]);
            for (int i = 0; i < 4; i++)
            {
                _normals.Add(n);
                _colors.Add(color);
            }
            Quad(s, s + 1, s + 2, s + 3);
        }
    }

    /// <summary>
    /// A flat prism: a convex polygon in the ground plane (x, z), listed counter-clockwise seen
    /// from above, standing from height <paramref name="bottom"/> to <paramref name="top"/>, its
    /// top face in one colour and its sides and bottom in another.
    /// </summary>
    public void Prism(ReadOnlySpan<Vector2> polygon, float bottom, float top, Vector4 topColor, Vector4 sideColor)
    {
        int n = polygon.Length;
        int up = _positions.Count;
        for (int i = 0; i < n; i++)
        {
            _positions.Add(new Vector3(polygon[i].X, top, polygon[i].Y));
            _normals.Add(Vector3.UnitY);
            _colors.Add(topColor);
        }
        for (int i = 1; i < n - 1; i++)
        {
            // Counter-clockwise from above: a, c, b makes (b − a) × (c − a) point up in a left-to-right x, z frame.
            _indices.AddRange([(ushort)up, (ushort)(up + i + 1), (ushort)(up + i)]);
        }
        int down = _positions.Count;
        for (int i = 0; i < n; i++)
        {
            _positions.Add(new Vector3(polygon[i].X, bottom, polygon[i].Y));
            _normals.Add(-Vector3.UnitY);
            _colors.Add(sideColor);
        }
        for (int i = 1; i < n - 1; i++)
        {
            _indices.AddRange([(ushort)down, (ushort)(down + i), (ushort)(down + i + 1)]);
        }
        for (int i = 0; i < n; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % n];
            Vector2 edge = b - a;
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            int s = _positions.Count;
            _positions.AddRange([new Vector3(a.X, bottom, a.Y), new Vector3(b.X, bottom, b.Y), new Vector3(b.X, top, b.Y), new Vector3(a.X, top, a.Y)]);
            for (int k = 0; k < 4; k++)
            {
                _normals.Add(outward);
                _colors.Add(sideColor);
            }
            Quad(s, s + 3, s + 2, s + 1);
        }
    }

    /// <summary>The mesh of everything added.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _colors.ToArray());
        return mesh;
    }

    // Two triangles a-b-c and a-c-d, wound so that the face normal follows the first three.
    private void Quad(int a, int b, int c, int d) => _indices.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d]);
}
