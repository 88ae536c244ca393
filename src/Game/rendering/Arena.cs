using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>
/// Builds the static world around the surface: a tiled floor, low walls, box props, the ground
/// beyond the walls and the lights. Two hues set off the blobs: a light warm cream floor and
/// teal walls over a deeper teal ground that darkens away from the arena (the soft gradient
/// behind the play area). The floor carries a baked soft shade where it meets the walls and
/// the props (darkest in the corners), and walls and props darken towards their foot.
/// </summary>
public static class Arena
{
    /// <summary>Light warm cream of the floor.</summary>
    internal static readonly Vector4 FloorColor = new(0.97f, 0.93f, 0.86f, 1f);

    /// <summary>Colour of the walls: a mid teal, well apart from the floor.</summary>
    internal static readonly Vector4 WallColor = new(0.38f, 0.64f, 0.68f, 1f);

    /// <summary>Colour of the props (warm wood).</summary>
    internal static readonly Vector4 PropColor = new(0.93f, 0.7f, 0.5f, 1f);

    /// <summary>The ground just outside the walls.</summary>
    internal static readonly Vector4 GroundNearColor = new(0.42f, 0.66f, 0.67f, 1f);

    /// <summary>The ground far from the arena (the top of the view).</summary>
    internal static readonly Vector4 GroundFarColor = new(0.2f, 0.4f, 0.46f, 1f);

    /// <summary>Thickness of the walls, world units.</summary>
    internal const float WallThickness = 0.4f;

    /// <summary>A static object drawing a mesh with a material.</summary>
    internal static GameObject StaticObject(World world, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        GameObject obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>A floor of side <paramref name="size"/> centred on the origin with walls of the given height around it.</summary>
    public static GameObject Build(World world, float size, float wallHeight) => Build(world, size, wallHeight, []);

    /// <summary>The floor, walls and ground as above, with box props whose shade is baked into the floor.</summary>
    public static GameObject Build(World world, float size, float wallHeight, IReadOnlyList<ArenaProp> props)
    {
        GameObject root = world.CreateObject("Arena");
        float t = WallThickness, h = size * 0.5f + t * 0.5f;
        var walls = new List<ArenaProp>
        {
            new("Wall N", new Vector3(0, 0, h), new Vector3(size + 2 * t, wallHeight, t)),
            new("Wall S", new Vector3(0, 0, -h), new Vector3(size + 2 * t, wallHeight, t)),
            new("Wall E", new Vector3(h, 0, 0), new Vector3(t, wallHeight, size)),
            new("Wall W", new Vector3(-h, 0, 0), new Vector3(t, wallHeight, size)),
        };
        var shading = new List<ArenaProp>(walls);
        shading.AddRange(props);

        Material floor = GameShaders.LitMaterial(Vector4.One, 1f, "Floor");
        StaticObject(world, "Floor", FloorMesh(new Vector2(size), FloorColor, shading), floor, Vector3.Zero, root.Transform);
        Material ground = GameShaders.LitMaterial(Vector4.One, 0f, "Ground");
        StaticObject(world, "Ground", GroundMesh(new Vector2(size * 0.5f + t), GroundNearColor, GroundFarColor, walls), ground, new Vector3(0f, -0.002f, 0f), root.Transform);

        Material wall = GameShaders.LitMaterial(Vector4.One, 0f, "Wall");
        foreach (ArenaProp w in walls)
        {
            StaticObject(world, w.Name, WallMesh(w.Size, WallColor, w.Name), wall, w.Position, root.Transform);
        }
        Material prop = GameShaders.LitMaterial(Vector4.One, 0f, "Prop");
        foreach (ArenaProp p in props)
        {
            StaticObject(world, p.Name, MeshShapes.Box(p.Size, PropColor, 0.5f, 0.7f, p.Name), prop, p.Position, root.Transform);
        }
        return root;
    }

    /// <summary>The floor of an arena of <paramref name="size"/> (x, z): half-unit cells carrying <paramref name="color"/> with the soft shade of <paramref name="boxes"/> baked in.</summary>
    internal static Mesh FloorMesh(Vector2 size, Vector4 color, IReadOnlyList<ArenaProp> boxes) =>
        MeshShapes.Grid(size, Math.Max(1, (int)MathF.Round(size.X * 2f)), Math.Max(1, (int)MathF.Round(size.Y * 2f)), p => (color * Shade(p, boxes)) with { W = 1f }, "Floor");

    /// <summary>
    /// The ground around an arena whose outer edge has half extents <paramref name="inner"/>: from
    /// <paramref name="near"/> at the walls it darkens to <paramref name="far"/> 30 units out (the soft
    /// gradient behind the play area, since the tilted camera sees no sky), reaching 46 units,
    /// with the shade of <paramref name="boxes"/> (the outer walls) baked in.
    /// </summary>
    internal static Mesh GroundMesh(Vector2 inner, Vector4 near, Vector4 far, IReadOnlyList<ArenaProp> boxes) =>
        MeshShapes.Ring(inner, 46f, 14, Math.Max(4, (int)(MathF.Max(inner.X, inner.Y) / 0.75f)), p =>
        {
            float d = MathF.Max(MathF.Abs(p.X) - inner.X, MathF.Abs(p.Z) - inner.Y);
            float k = Math.Clamp(d / 30f, 0f, 1f);
            return (Vector4.Lerp(near, far, k * (2f - k)) * Shade(p, boxes)) with { W = 1f };
        }, "Ground");

    /// <summary>A wall of the given size: its faces cut every unit, darkening to 0.72 of <paramref name="color"/> at its foot.</summary>
    internal static Mesh WallMesh(Vector3 size, Vector4 color, string name = "Wall") => MeshShapes.Box(size, color, 1f, 0.72f, name);

    /// <summary>
    /// The soft shade of the ground at a point from boxes standing on it: each box darkens the
    /// ground up to a reach that grows with its height, most at its foot; boxes multiply, so
    /// corners come out darkest. 1 is unshaded.
    /// </summary>
    internal static float Shade(Vector3 point, IReadOnlyList<ArenaProp> boxes)
    {
        float shade = 1f;
        foreach (ArenaProp b in boxes)
        {
            Vector2 local = new(point.X - b.Position.X, point.Z - b.Position.Z);
            if (b.Rotation != 0f)
            {
                // Into the box's own frame: undo its turn about the vertical.
                float a = -b.Rotation * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
                local = new Vector2(c * local.X + s * local.Y, -s * local.X + c * local.Y);
            }
            Vector2 half = new(b.Size.X * 0.5f, b.Size.Z * 0.5f);
            float distance = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero).Length();
            float reach = 0.3f + 0.9f * b.Size.Y;
            float k = 1f - Math.Clamp(distance / reach, 0f, 1f);
            shade *= 1f - 0.38f * k * k;
        }
        return shade;
    }

    /// <summary>A sun (directional light) shining down at an angle.</summary>
    public static Light Sun(World world, float pitch = 62f, float yaw = 35f, float intensity = 1f)
    {
        GameObject sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Engine.Mathematics.MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Vector4(1f, 0.97f, 0.92f, 1f);
        light.Intensity = intensity;
        return light;
    }

    /// <summary>A point light (lamps of props) at a position.</summary>
    public static Light Lamp(World world, Vector3 position, Vector4 color, float intensity, float range)
    {
        GameObject lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = position;
        Light light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }
}
