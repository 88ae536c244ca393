using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Shell;

/// <summary>
/// The scenery props' meshes, built in code from a few shapes (turned profiles and boxes) with
/// smooth normals and vertex colours: a potted plant, a crate, a standing lamp and a traffic
/// cone. Each stands on the origin, about a blob high, and is made once and shared.
/// Triangles wind like the arena's boxes: (b − a) × (c − a) points out of the surface.
/// </summary>
public static class PropMeshes
{
    private const int Sides = 18;

    /// <summary>A terracotta pot with a round green crown.</summary>
    public static Mesh Plant()
    {
        var b = new Builder();
        Vector4 clay = new(0.82f, 0.46f, 0.32f, 1f), soil = new(0.36f, 0.25f, 0.18f, 1f);
        b.Lathe([(0.26f, 0f), (0.34f, 0.42f), (0.38f, 0.45f), (0.38f, 0.5f), (0.31f, 0.5f), (0.0f, 0.46f)], clay, soil, 0.47f);
        Vector4 leaf = new(0.35f, 0.72f, 0.38f, 1f), leafDark = new(0.22f, 0.55f, 0.3f, 1f);
        b.Sphere(new Vector3(0f, 0.78f, 0f), new Vector3(0.36f, 0.34f, 0.36f), leafDark, leaf);
        b.Sphere(new Vector3(0.2f, 0.68f, 0.1f), new Vector3(0.22f), leafDark, leaf);
        b.Sphere(new Vector3(-0.18f, 0.7f, -0.12f), new Vector3(0.24f), leafDark, leaf);
        return b.Build("Plant");
    }

    /// <summary>A wooden crate with darker edge boards.</summary>
    public static Mesh Crate()
    {
        var b = new Builder();
        Vector4 wood = new(0.86f, 0.66f, 0.42f, 1f), edge = new(0.64f, 0.45f, 0.27f, 1f);
        b.Box(new Vector3(0f, 0.34f, 0f), new Vector3(0.62f, 0.62f, 0.62f), wood);
        foreach (float x in (ReadOnlySpan<float>)[-0.33f, 0.33f])
        {
            foreach (float z in (ReadOnlySpan<float>)[-0.33f, 0.33f])
            {
                b.Box(new Vector3(x, 0.34f, z), new Vector3(0.1f, 0.7f, 0.1f), edge);
            }
        }
        b.Box(new Vector3(0f, 0.69f, 0f), new Vector3(0.76f, 0.06f, 0.76f), edge);
        b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.76f, 0.06f, 0.76f), edge);
        return b.Build("Crate");
    }

    /// <summary>A standing lamp: a round foot, a thin pole and a cream shade.</summary>
    public static Mesh Lamp()
    {
        var b = new Builder();
        Vector4 metal = new(0.35f, 0.37f, 0.45f, 1f), shade = new(1f, 0.93f, 0.74f, 1f);
        b.Lathe([(0.24f, 0f), (0.24f, 0.05f), (0.05f, 0.08f), (0.04f, 1.1f), (0.0f, 1.12f)], metal, metal, 0f);
        b.Lathe([(0.32f, 0.95f), (0.18f, 1.3f), (0.0f, 1.31f)], shade, shade, 0f);
        return b.Build("Lamp");
    }

    /// <summary>An orange traffic cone with a white band on a square foot.</summary>
    public static Mesh Cone()
    {
        var b = new Builder();
        Vector4 orange = new(1f, 0.5f, 0.16f, 1f), white = new(0.97f, 0.97f, 0.95f, 1f);
        b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f), orange);
        b.Lathe([(0.24f, 0.06f), (0.17f, 0.32f)], orange, orange, 0f);
        b.Lathe([(0.17f, 0.32f), (0.12f, 0.46f)], white, white, 0f);
        b.Lathe([(0.12f, 0.46f), (0.03f, 0.72f), (0f, 0.73f)], orange, orange, 0f);
        return b.Build("Cone");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector4> _colors = [];
        private readonly List<ushort> _indices = [];

        // A surface of revolution about +y through the profile points (radius, height), coloured
        // from bottom to top; the top colour starts at height `topFrom` (0: a gradient).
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

        public void Sphere(Vector3 center, Vector3 radii, Vector4 bottom, Vector4 top)
        {
            int start = _positions.Count;
            const int rings = 8;
            for (int ring = 0; ring <= rings; ring++)
            {
                float v = ring / (float)rings;
                float phi = MathF.PI * (v - 0.5f);
                for (int s = 0; s <= Sides; s++)
                {
                    float a = s * MathF.Tau / Sides;
                    var n = new Vector3(MathF.Cos(phi) * MathF.Cos(a), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(a));
                    _positions.Add(center + n * radii);
                    _normals.Add(Vector3.Normalize(n / radii));
                    _colors.Add(Vector4.Lerp(bottom, top, v));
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

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetGeometry(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _colors.ToArray());
            return mesh;
        }

        // Two triangles a-b-c and a-c-d, wound so that the face normal follows the first three.
        private void Quad(int a, int b, int c, int d)
        {
            _indices.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d]);
        }
    }
}
