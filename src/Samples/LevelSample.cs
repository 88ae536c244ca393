using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;

namespace Gloop.Samples;

/// <summary>
/// Sample scene "level-sample": a level's worth of surface to measure drawing on. The player's
/// ball and 60 blobs (20 absorbed in a clump behind it, 40 free across the floor) on the level's
/// 22-unit arena and 130 × 130 grid, with walls, crates and two lamps, seen from a camera framed
/// like the game's (55° down, the arena filling the view). The three looks switch as in the demo.
/// </summary>
public static class LevelSample
{
    /// <summary>The scene's name for the scene registry and the command line.</summary>
    public const string SceneName = "level-sample";

    /// <summary>Side of the arena, world units (the level's grid size).</summary>
    public const float ArenaSize = 22f;

    /// <summary>Blobs absorbed by the player.</summary>
    public const int AbsorbedCount = 20;

    /// <summary>Blobs still free.</summary>
    public const int FreeCount = 40;

    /// <summary>Registers the scene with the look it starts in.</summary>
    public static void Register(SceneManager scenes, SurfaceLook look = SurfaceLook.Metaball) =>
        scenes.Register(SceneName, world => Build(world, look));

    /// <summary>Builds the scene; with <paramref name="applyPalette"/> the demo's colours go into the colour table.</summary>
    public static void Build(World world, SurfaceLook look, bool applyPalette = true)
    {
        if (applyPalette)
        {
            MetaballColorConverter.AssignYellowColor(SurfaceDemo.Palette[0]);
            MetaballColorConverter.AssignBlueColor(SurfaceDemo.Palette[1]);
            MetaballColorConverter.AssignRedColor(SurfaceDemo.Palette[2]);
        }
        Arena.Build(world, ArenaSize, 0.6f,
        [
            new("Crate", new Vector3(-8.6f, 0f, 8.4f), new Vector3(1.2f, 0.9f, 1.2f)),
            new("Crate", new Vector3(8.5f, 0f, -8.6f), new Vector3(0.9f, 0.7f, 0.9f)),
            new("Crate", new Vector3(3.5f, 0f, 6.8f), new Vector3(1.6f, 0.6f, 0.8f)),
            new("Crate", new Vector3(-6f, 0f, -6.5f), new Vector3(0.8f, 0.8f, 0.8f)),
        ]);
        Light sun = Arena.Sun(world, pitch: 58f, yaw: 105f);
        Arena.Lamp(world, new Vector3(-8.5f, 1.2f, 8.5f), new Vector4(1f, 0.72f, 0.42f, 1f), 0.45f, 6f);
        Arena.Lamp(world, new Vector3(8.5f, 1.2f, -8.5f), new Vector4(0.5f, 0.72f, 1f, 1f), 0.35f, 6f);

        GameObject root = world.CreateObject("Balls");
        LevelSampleMotion motion = world.CreateObject("Level motion").AddComponent<LevelSampleMotion>();
        motion.Player = Ball(world, root.Transform, "Player", MetaballColor.Yellow, 0.6f, motion.PlayerAt(0));
        for (int i = 0; i < AbsorbedCount; i++)
        {
            motion.Absorbed.Add(Ball(world, root.Transform, $"Absorbed {i}", MetaballColor.Yellow, 0.5f, motion.AbsorbedAt(i, 0)));
        }
        var random = new Random(7);
        for (int i = 0; i < FreeCount; i++)
        {
            // A jittered 8 × 5 layout over the floor, clear of the walls.
            float x = -8.4f + (i % 8) * 2.4f + (float)(random.NextDouble() - 0.5) * 1.1f;
            float z = -7.6f + (i / 8) * 3.8f + (float)(random.NextDouble() - 0.5) * 1.4f;
            var spawn = new Vector3(x, 0f, z);
            motion.Spawns.Add(spawn);
            motion.Free.Add(Ball(world, root.Transform, $"Free {i}", (MetaballColor)(i % 3), 0.5f, LevelSampleMotion.FreeAt(spawn, i, 0)));
        }

        MetaballMeshGenerator generator = SurfaceObject.Create(world, SurfaceDemo.SurfaceLayer, root.Transform, 130, ArenaSize);

        GameObject cameraObject = world.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = new Vector4(0.62f, 0.74f, 0.78f, 1f);
        camera.ClearFlags = CameraClearFlags.Depth; // the ground reaches past the top of the view
        CameraRig rig = cameraObject.AddComponent<CameraRig>();
        rig.Pitch = 55f;
        rig.Distance = 30f;
        rig.Focus = new Vector3(0f, 0f, -0.8f);
        SurfaceLooks.Build(world, camera, generator, sun, SurfaceDemo.SurfaceLayer, look, ColorUtilities.HSV2RGBA(SurfaceDemo.Palette[2]));
    }

    private static Metaball Ball(World world, Transform parent, string name, MetaballColor color, float radius, Vector3 position)
    {
        GameObject obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        Metaball ball = obj.AddComponent<Metaball>();
        ball.SetCurrentMetaballColor(color);
        ball._radius = radius;
        return ball;
    }
}
