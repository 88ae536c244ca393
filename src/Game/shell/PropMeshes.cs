using System.Numerics;
using Gloop.Engine.Meshes;

namespace Gloop.Shell;

/// <summary>
/// The scenery props' meshes, built in code from a few shapes (turned profiles and boxes) with
/// smooth normals and vertex colours: a potted plant, a crate, a standing lamp and a traffic
/// cone. Each stands on the origin, about a blob high, and is made once and shared.
/// Triangles wind like the arena's boxes: (b − a) × (c − a) points out of the surface.
/// </summary>
internal static class PropMeshes
{
    /// <summary>A terracotta pot with a round green crown.</summary>
    public static Mesh Plant()
    {
        var b = new MeshBuilder();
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
        var b = new MeshBuilder();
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
        var b = new MeshBuilder();
        Vector4 metal = new(0.35f, 0.37f, 0.45f, 1f), shade = new(1f, 0.93f, 0.74f, 1f);
        b.Lathe([(0.24f, 0f), (0.24f, 0.05f), (0.05f, 0.08f), (0.04f, 1.1f), (0.0f, 1.12f)], metal, metal, 0f);
        b.Lathe([(0.32f, 0.95f), (0.18f, 1.3f), (0.0f, 1.31f)], shade, shade, 0f);
        return b.Build("Lamp");
    }

    /// <summary>An orange traffic cone with a white band on a square foot.</summary>
    public static Mesh Cone()
    {
        var b = new MeshBuilder();
        Vector4 orange = new(1f, 0.5f, 0.16f, 1f), white = new(0.97f, 0.97f, 0.95f, 1f);
        b.Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f), orange);
        b.Lathe([(0.24f, 0.06f), (0.17f, 0.32f)], orange, orange, 0f);
        b.Lathe([(0.17f, 0.32f), (0.12f, 0.46f)], white, white, 0f);
        b.Lathe([(0.12f, 0.46f), (0.03f, 0.72f), (0f, 0.73f)], orange, orange, 0f);
        return b.Build("Cone");
    }
}
