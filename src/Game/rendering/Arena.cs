using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Meshes;
using Gloop.Engine.Rendering;

namespace Gloop.Rendering;

/// <summary>Builds the static world around the surface: a tiled floor, low walls, a few props and the lights.</summary>
public static class Arena
{
    /// <summary>Warm off-white of the floor.</summary>
    public static readonly Vector4 FloorColor = new(0.93f, 0.89f, 0.84f, 1f);

    /// <summary>Colour of the walls.</summary>
    public static readonly Vector4 WallColor = new(0.78f, 0.72f, 0.86f, 1f);

    /// <summary>A static object drawing a mesh with a material.</summary>
    public static GameObject StaticObject(World world, string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        GameObject obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    /// <summary>A floor of side <paramref name="size"/> centred on the origin with walls of the given height around it.</summary>
    public static GameObject Build(World world, float size, float wallHeight)
    {
        GameObject root = world.CreateObject("Arena");
        float border = size + 8f;
        StaticObject(world, "Ground", MeshShapes.Plane(border * 2f, Vector4.One, "Ground"), GameShaders.LitMaterial(new Vector4(0.72f, 0.8f, 0.78f, 1f), 0f, "Ground"), new Vector3(0f, -0.02f, 0f), root.Transform);
        Material floor = GameShaders.LitMaterial(FloorColor, 1f, "Floor");
        StaticObject(world, "Floor", MeshShapes.Plane(size, Vector4.One, "Floor"), floor, Vector3.Zero, root.Transform);
        Material wall = GameShaders.LitMaterial(WallColor, 0f, "Wall");
        float t = 0.4f, h = size * 0.5f + t * 0.5f;
        StaticObject(world, "Wall N", MeshShapes.Box(new Vector3(size + 2 * t, wallHeight, t), Vector4.One), wall, new Vector3(0, 0, h), root.Transform);
        StaticObject(world, "Wall S", MeshShapes.Box(new Vector3(size + 2 * t, wallHeight, t), Vector4.One), wall, new Vector3(0, 0, -h), root.Transform);
        StaticObject(world, "Wall E", MeshShapes.Box(new Vector3(t, wallHeight, size), Vector4.One), wall, new Vector3(h, 0, 0), root.Transform);
        StaticObject(world, "Wall W", MeshShapes.Box(new Vector3(t, wallHeight, size), Vector4.One), wall, new Vector3(-h, 0, 0), root.Transform);
        return root;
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
