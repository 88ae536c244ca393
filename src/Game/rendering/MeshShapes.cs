using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Rendering;

/// <summary>Static meshes for the arena and props: planes and boxes with flat normals and a vertex colour.</summary>
public static class MeshShapes
{
    /// <summary>A horizontal square of the given side centred on the origin, facing up.</summary>
    public static Mesh Plane(float size, Vector4 color, string name = "Plane")
    {
        float h = size * 0.5f;
        var mesh = new Mesh(name);
        Vector4 c = color;
        mesh.SetGeometry(
            [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            [0, 1, 2, 0, 2, 3],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [c, c, c, c],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        return mesh;
    }

    /// <summary>A box of the given size whose base sits on the origin (y from 0 to size.Y).</summary>
    public static Mesh Box(Vector3 size, Vector4 color, string name = "Box")
    {
        Vector3 h = new(size.X * 0.5f, 0f, size.Z * 0.5f);
        Vector3 min = new(-h.X, 0f, -h.Z), max = new(h.X, size.Y, h.Z);
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<ushort>(36);
        // Each face: its normal and two in-face axes chosen so that (b − a) × (c − a) is the normal.
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var colors = new Vector4[positions.Count];
        Array.Fill(colors, color);
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions.ToArray(), indices.ToArray(), normals.ToArray(), colors);
        return mesh;

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var start = (ushort)positions.Count;
            Vector3 center = (min + max) * 0.5f + n * Vector3.Abs(Vector3.Dot(n, max - min) * 0.5f * n);
            Vector3 du = u * Vector3.Dot(u, max - min) * 0.5f, dv = v * Vector3.Dot(v, max - min) * 0.5f;
            positions.Add(center - du - dv);
            positions.Add(center + du - dv);
            positions.Add(center + du + dv);
            positions.Add(center - du + dv);
            for (int i = 0; i < 4; i++)
            {
                normals.Add(n);
            }
            indices.AddRange([start, (ushort)(start + 1), (ushort)(start + 2), start, (ushort)(start + 2), (ushort)(start + 3)]);
        }
    }
}
