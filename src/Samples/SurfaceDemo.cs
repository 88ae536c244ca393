using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;
using MarchingCubes;

namespace Gloop.Samples;

/// <summary>
/// The surface demo scene: a dozen balls of the three colours wandering and merging on a tiled
/// floor inside low walls, drawn through the metaball pass, with the circle and ray-march looks
/// on keys 1, 2, 3 (see <see cref="LookSwitcher"/>). Runs headless as well as in the window.
/// </summary>
public static class SurfaceDemo
{
    /// <summary>The scene's name for the scene registry and the command line.</summary>
    public const string SceneName = "surface-demo";

    /// <summary>Layer of the metaball surface: drawn by the metaball pass only.</summary>
    public const int SurfaceLayer = 8;

    /// <summary>Side of the floor, world units.</summary>
    public const float ArenaSize = 12f;

    /// <summary>Balls per colour.</summary>
    public const int BallsPerColor = 4;

    /// <summary>The demo's designer colours: golden yellow, sky blue and purple (hue, saturation, value).</summary>
    public static readonly Vector3[] Palette = [new(0.125f, 0.78f, 1f), new(0.575f, 0.72f, 0.98f), new(0.79f, 0.55f, 0.9f)];

    /// <summary>Registers the scene with the look it starts in.</summary>
    public static void Register(SceneManager scenes, SurfaceLook look = SurfaceLook.Metaball) =>
        scenes.Register(SceneName, world => Build(world, look));

    /// <summary>
    /// Builds the scene into a world. With <paramref name="applyPalette"/> the demo's colours are
    /// written into the class-wide colour table (the scene's own look); without, the table is
    /// left alone (a headless copy of the scene that only needs the motion).
    /// </summary>
    public static void Build(World world, SurfaceLook look, bool applyPalette = true)
    {
        if (applyPalette)
        {
            MetaballColorConverter.AssignYellowColor(Palette[0]);
            MetaballColorConverter.AssignBlueColor(Palette[1]);
            MetaballColorConverter.AssignRedColor(Palette[2]);
        }

        Arena.Build(world, ArenaSize, 0.45f,
        [
            new("Crate", new Vector3(-5f, 0f, 4.9f), new Vector3(0.9f, 0.7f, 0.9f)),
            new("Crate", new Vector3(4.9f, 0f, -5f), new Vector3(0.7f, 0.5f, 0.7f)),
        ]);
        Light sun = Arena.Sun(world, pitch: 58f, yaw: 105f);
        Arena.Lamp(world, new Vector3(-5f, 1.2f, 5f), new Vector4(1f, 0.72f, 0.42f, 1f), 0.45f, 5f);
        Arena.Lamp(world, new Vector3(5f, 1.2f, -5f), new Vector4(0.5f, 0.72f, 1f, 1f), 0.35f, 5f);

        List<Metaball> balls = CreateBalls(world, out Transform ballsParent);
        MetaballMeshGenerator generator = CreateSurface(world, ballsParent);

        GameObject cameraObject = world.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = new Vector4(0.62f, 0.74f, 0.78f, 1f);
        camera.ClearFlags = CameraClearFlags.Depth; // the ground reaches past the top of the view
        CameraRig rig = cameraObject.AddComponent<CameraRig>();
        rig.Pitch = 58f;
        rig.Distance = 18.5f;
        rig.Focus = new Vector3(0f, 0f, -0.6f);
        LookSwitcher switcher = SurfaceLooks.Build(world, camera, generator, sun, SurfaceLayer, look, ColorUtilities.HSV2RGBA(Palette[2]));

        DemoAnimator animator = world.CreateObject("Demo").AddComponent<DemoAnimator>();
        animator.Raymarch = switcher.Raymarch;
        animator.Balls = balls;
        animator.Effects = EffectTemplates.CreateEffects();
    }

    /// <summary>The demo's grid (160 × 160 over the arena) and its close-up surface values.</summary>
    public static void ApplySurfaceValues(MetaballMeshGenerator generator)
    {
        generator._distanceGridParams.GridResolution = 160;
        generator._distanceGridParams.GridSize = ArenaSize;
        generator.ApplyPreset(SurfacePresets.Showcase);
    }

    private static List<Metaball> CreateBalls(World world, out Transform parent)
    {
        GameObject root = world.CreateObject("Balls");
        parent = root.Transform;
        var balls = new List<Metaball>();
        for (int group = 0; group < 3; group++)
        {
            for (int i = 0; i < BallsPerColor; i++)
            {
                GameObject ballObject = world.CreateObject($"Ball {group}.{i}", root.Transform);
                Metaball ball = ballObject.AddComponent<Metaball>();
                ball.SetCurrentMetaballColor((MetaballColor)group);
                ball._radius = i == 0 ? 0.62f : 0.5f;
                DemoWanderer wanderer = ballObject.AddComponent<DemoWanderer>();
                wanderer.Group = group;
                wanderer.Phase = i * MathF.Tau / BallsPerColor + group * 0.7f;
                ballObject.Transform.Position = wanderer.PositionAt(0);
                balls.Add(ball);
            }
        }
        return balls;
    }

    private static MetaballMeshGenerator CreateSurface(World world, Transform ballsParent) =>
        SurfaceObject.Create(world, SurfaceLayer, ballsParent, ApplySurfaceValues);
}
