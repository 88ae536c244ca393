using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Meshes;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Rendering;

namespace Gloop.Shell;

/// <summary>
/// Turns a checked level into the object template the level scene places: the floor, the outer
/// and inner walls (static colliders that block the player and shape the blobs' navigation
/// surface), the spawner with the level's blobs, the navigation surface and its baker, and,
/// with scenery, the props and lamps. The version without scenery is the same level with props
/// and lamps left out (the "Background" sample plays it).
/// </summary>
internal static class LevelTemplates
{
    /// <summary>Thickness of the outer walls, world units.</summary>
    public const float OuterWallThickness = 0.4f;

    /// <summary>Name of the layer walls are put on.</summary>
    public const string WallLayerName = "Wall";

    /// <summary>The template of a level.</summary>
    public static ObjectTemplate Build(LevelDefinition level, GameContent content, bool scenery) =>
        new(scenery ? level.Name : $"{level.Name} (plain)", root => Fill(root, level, content, scenery));

    private static void Fill(GameObject root, LevelDefinition level, GameContent content, bool scenery)
    {
        World world = root.World;
        ThemeColors colors = ThemeColors.Of(level.Theme);
        LevelLayout layout = root.AddComponent<LevelLayout>();
        BlobSpawner spawner = root.AddComponent<BlobSpawner>();
        spawner.ManualSetBlobsColor = level.ManualSetBlobsColor;
        spawner.ignoreLayer = LayerMask.GetMask(WallLayerName);
        layout.Definition = level;
        layout.BlobTemplate = content.Templates.blobTemplate;
        layout.Spawner = spawner;
        if (level.Tutorial)
        {
            root.AddComponent<Tutorial>();
        }

        // The floor carries the soft shade of the walls and props standing on it, the ground
        // beyond the walls a gradient away from the arena (Arena's meshes).
        float hx = level.ArenaSize.X * 0.5f, hz = level.ArenaSize.Y * 0.5f;
        float t = OuterWallThickness, h = level.WallHeight;
        var walls = new List<ArenaProp>
        {
            new("Wall N", new Vector3(0f, 0f, hz + t * 0.5f), new Vector3(level.ArenaSize.X + 2f * t, h, t)),
            new("Wall S", new Vector3(0f, 0f, -hz - t * 0.5f), new Vector3(level.ArenaSize.X + 2f * t, h, t)),
            new("Wall E", new Vector3(hx + t * 0.5f, 0f, 0f), new Vector3(t, h, level.ArenaSize.Y)),
            new("Wall W", new Vector3(-hx - t * 0.5f, 0f, 0f), new Vector3(t, h, level.ArenaSize.Y)),
        };
        int outer = walls.Count;
        for (int i = 0; i < level.Walls.Count; i++)
        {
            WallBox w = level.Walls[i];
            walls.Add(new ArenaProp($"Wall {i}", new Vector3(w.Center.X, 0f, w.Center.Y), new Vector3(w.Size.X, w.Height > 0f ? w.Height : h, w.Size.Y), w.Rotation));
        }
        var shade = new List<ArenaProp>(walls);
        if (scenery)
        {
            foreach (PropPlacement p in level.Props)
            {
                shade.Add(new ArenaProp(p.Kind.ToString(), new Vector3(p.Position.X, 0f, p.Position.Y), new Vector3(0.7f, 0.7f, 0.7f) * p.Scale));
            }
        }
        StaticMesh(root, "Ground", Arena.GroundMesh(new Vector2(hx + t, hz + t), colors.Ground, colors.GroundFar, walls.GetRange(0, outer)), GameShaders.LitMaterial(Vector4.One, 0f, "Ground"), new Vector3(0f, -0.002f, 0f), 0f);
        StaticMesh(root, "Floor", Arena.FloorMesh(level.ArenaSize, colors.Floor, shade), GameShaders.LitMaterial(Vector4.One, 1f, "Floor"), Vector3.Zero, 0f);

        Material wall = GameShaders.LitMaterial(Vector4.One, 0f, "Wall");
        foreach (ArenaProp w in walls)
        {
            Wall(root, w.Name, w.Position, w.Size, w.Rotation, wall, colors.Wall);
        }

        NavMeshSurface surface = root.AddComponent<NavMeshSurface>();
        surface.AgentRadius = 0.45f;
        surface.CellSize = 0.2f;
        surface.Size = new Vector3(level.ArenaSize.X, 2f, level.ArenaSize.Y);
        root.AddComponent<NavMeshBaker>().navMeshSurfaces = [surface];

        if (!scenery)
        {
            return;
        }
        foreach (PropPlacement p in level.Props)
        {
            Prop(root, p, content.Props);
        }
        foreach (LampPlacement l in level.Lights)
        {
            GameObject lamp = world.CreateObject("Lamp light", root.Transform);
            lamp.Transform.LocalPosition = l.Position;
            Light light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Vector4(l.Color, 1f);
            light.Intensity = l.Intensity;
            light.Range = l.Range;
            if (l.Flicker)
            {
                LightFlicker flicker = lamp.AddComponent<LightFlicker>();
                (float intensity, float range, float drift, float speed) = content.Props.Flicker;
                flicker.amountIntensity = intensity * l.Intensity;
                flicker.amountRange = range * l.Range;
                flicker.amountPos = drift;
                flicker.speed = speed;
            }
        }
    }

    private static void Wall(GameObject root, string name, Vector3 center, Vector3 size, float rotation, Material material, Vector4 color)
    {
        GameObject obj = StaticMesh(root, name, Arena.WallMesh(size, color, name), material, center, rotation);
        int layer = Layers.NameToLayer(WallLayerName);
        if (layer >= 0)
        {
            obj.Layer = layer;
        }
        obj.AddComponent<Gameplay.Wall>();
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    // A prop: an unturned root on the floor with the touch trigger and the reaction, and the
    // visible part as its child, turned about the vertical. The wobble sets the child's world and
    // local rotation to the same angles, which holds because the root is not turned.
    private static void Prop(GameObject root, PropPlacement p, PropAssets assets)
    {
        PropKindRow kind = PropKinds.Of(p.Kind);
        Mesh mesh = kind.Mesh();
        string name = p.Kind.ToString();
        GameObject obj = root.World.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = new Vector3(p.Position.X, 0f, p.Position.Y);
        obj.Transform.LocalScale = new Vector3(p.Scale);
        GameObject visual = StaticMesh(obj, $"{name} visual", mesh, GameShaders.LitMaterial(Vector4.One, 0f, name), Vector3.Zero, p.Rotation);
        SphereCollider touch = obj.AddComponent<SphereCollider>();
        touch.IsTrigger = true;
        touch.Radius = 0.45f;
        touch.Center = new Vector3(0f, 0.3f, 0f);
        PropAnimation reaction = obj.AddComponent<PropAnimation>();
        reaction.target = visual.Transform;
        reaction.Bounce = assets.Wobble;
        if (kind.Interaction is { } interaction)
        {
            Animator animator = obj.AddComponent<Animator>();
            animator.target = visual.Transform;
            animator.AddState(interaction(assets));
            reaction.animator = animator;
        }
    }

    private static GameObject StaticMesh(GameObject root, string name, Mesh mesh, Material material, Vector3 position, float rotation)
    {
        GameObject obj = root.World.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, rotation, 0f));
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }
}
