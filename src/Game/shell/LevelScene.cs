using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Effects;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;
using Gloop.Shell.Screens;
using MarchingCubes;

namespace Gloop.Shell;

/// <summary>
/// The level scene: every attempt at a level is one load of it. Its objects are created in an
/// order that makes the start order hold by construction: <see cref="Levels"/> first (its start
/// places the level, which lays out the blobs and brings the spawner), then the music, the
/// player, the flow controller with its screens and joystick (<see cref="LevelScreens"/>), the
/// sound player, the start-screen wiring, the camera rig and the surface. So the level is placed
/// before the player starts, the player starts before the spawner (made by the placement, it starts in the next pass of the
/// same frame) and before the progress bar reads the filled spawner, and the navigation surface
/// is built before any blob is given a destination (destinations are set in Update).
/// </summary>
public static class LevelScene
{
    /// <summary>The scene's name for the scene registry and the command line.</summary>
    public const string SceneName = "level";

    /// <summary>Degrees the game camera looks down.</summary>
    public const float CameraPitch = 56f;

    /// <summary>Distance of the game camera from the player, world units.</summary>
    public const float CameraDistance = 12.5f;

    /// <summary>Vertical field of view of the game camera, degrees.</summary>
    public const float CameraFieldOfView = 40f;

    /// <summary>How far past the arena's edge the view may show, world units.</summary>
    public const float ViewMargin = 1.5f;

    /// <summary>
    /// Where the camera may look so that the view keeps to a level's floor (plus the margin), for
    /// a 16:9 window: the view reaches about 4.4 units toward the camera from the looked-at point,
    /// 7.3 away from it and 8.1 to either side.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) FocusBounds(Vector2 arena)
    {
        float height = CameraDistance * MathF.Sin(CameraPitch * MathF.PI / 180f);
        float behind = CameraDistance * MathF.Cos(CameraPitch * MathF.PI / 180f);
        float halfFov = CameraFieldOfView * 0.5f * MathF.PI / 180f;
        float near = behind - height / MathF.Tan(CameraPitch * MathF.PI / 180f + halfFov);
        float far = height / MathF.Tan(CameraPitch * MathF.PI / 180f - halfFov) - behind;
        float side = CameraDistance * MathF.Tan(halfFov) * 16f / 9f;
        Vector2 half = arena * 0.5f;
        return (new Vector2(-half.X + side - ViewMargin, -half.Y + near - ViewMargin), new Vector2(half.X - side + ViewMargin, half.Y - far + ViewMargin));
    }

    /// <summary>Registers the scene.</summary>
    public static void Register(SceneManager scenes, LevelSceneSetup setup) => scenes.Register(SceneName, world => Build(world, setup));

    /// <summary>Builds the scene into a world.</summary>
    public static void Build(World world, LevelSceneSetup setup)
    {
        GameLayers.Define();
        GameContent content = setup.Content;

        world.CreateObject("Level", obj =>
        {
            Levels levels = obj.AddComponent<Levels>();
            levels.levels = setup.Levels;
            levels.NoEnvironmentLevels = setup.NoEnvironmentLevels;
        });
        world.CreateObject("Music director", obj => obj.AddComponent<Music>().GameMusic = content.MusicClip);

        GameObject balls = world.CreateObject("Balls");
        Camera camera = null!;
        Transform rig = null!;
        GameObject cameraRoot = world.CreateObject("Camera Root", root =>
        {
            GameObject rigObject = world.CreateObject("Camera Rig", root.Transform);
            rigObject.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(CameraPitch, 0f, 0f));
            rig = rigObject.Transform;
            GameObject cameraObject = world.CreateObject("Main Camera", rig);
            cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -CameraDistance);
            camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = CameraFieldOfView;
            camera.NearClipPlane = 0.5f;
            camera.FarClipPlane = 120f;
            camera.BackgroundColor = new Vector4(0.62f, 0.74f, 0.8f, 1f);
            camera.ClearFlags = CameraClearFlags.Depth; // the ground reaches past the top of the view
        });

        MetaballMeshGenerator generator = null!;
        GameObject player = world.CreateObject("Player", obj =>
        {
            Metaball ball = obj.AddComponent<Metaball>();
            ball._radius = 0.55f;
            Player p = obj.AddComponent<Player>();
            p.blobColors = content.Colors;
            p.effects = content.Effects;
            p.blobTemplates = content.Templates;
            p.YellowMaterial = content.YellowEyes;
            p.BlueMaterial = content.BlueEyes;
            p.RedMaterial = content.RedEyes;
            p.playerColor = ball;
            p.PlayerCamera = camera;
            // The links of the carried chain: two balls of 0.5 melt into one lump closer than 0.93,
            // and the surface's grid (0.17 apart) shows the neck between them for sure below
            // about 0.85; a moving chain's links stretch by up to a tenth.
            p.BlobMInDist = 0.7f;
            p.YellowAbsorbEffect = content.AbsorbEffect(obj, MetaballColor.Yellow);
            p.BlueAbsorbEffect = content.AbsorbEffect(obj, MetaballColor.Blue);
            p.RedAbsorbEffect = content.AbsorbEffect(obj, MetaballColor.Red);
            CharacterController controller = obj.AddComponent<CharacterController>();
            controller.Radius = 0.5f;
            controller.Height = 1f;
            obj.AddComponent<PlayerMovement>();
            obj.AddComponent<PlayerTrail>(); // after the movement: the way the carried blobs follow
            PlayerFeel feel = obj.AddComponent<PlayerFeel>();
            feel.Squash = content.Squash;
            feel.HurtEffects = [.. content.HurtEffects];
        }, balls.Transform);
        cameraRoot.AddComponent<FollowTarget>().Target = player.Transform;

        UI ui = LevelScreens.Build(world, setup, player);
        world.CreateObject("Sound", obj =>
        {
            obj.AddComponent<AudioSource>().playOnAwake = false;
            obj.AddComponent<SoundPlayer>().soundAudioClips = content.Sounds;
        });
        world.CreateObject("Start screen", obj =>
        {
            StartScreenFlow flow = obj.AddComponent<StartScreenFlow>();
            flow.Controller = ui;
            flow.AutoStart = setup.AutoStart;
        });

        Light sun = CreateSun(world);
        generator = CreateSurface(world, balls.Transform, content);
        player.GetComponent<Player>()!.metaballMeshGenerator = generator;
        // The camera's renderer and looks (the overlay drawn last, over the blobs), the surface's
        // shading and the contact shadows; the particles' batch on the overlay.
        Vector4 shapeColor = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Red));
        SurfaceLooks.Build(world, camera, generator, sun, GameLayers.Surface, setup.Look, shapeColor, GameLayers.Overlay).KeysSwitch = false;
        CreateParticleBatch(world);
        setup.Extras?.Invoke(world);
    }

    /// <summary>The one batch that draws every particle of the scene, over the surface.</summary>
    public static ParticleBatch CreateParticleBatch(World world)
    {
        GameObject obj = world.CreateObject("Particles");
        obj.Layer = GameLayers.Overlay;
        ParticleBatch batch = obj.AddComponent<ParticleBatch>();
        obj.AddComponent<MeshRenderer>().Material = EffectTemplates.ParticleMaterial;
        return batch;
    }

    private static Light CreateSun(World world)
    {
        GameObject sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(60f, 120f, 0f));
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Vector4(1f, 0.97f, 0.92f, 1f);
        light.Intensity = 1f;
        return light;
    }

    private static MetaballMeshGenerator CreateSurface(World world, Transform balls, GameContent content) =>
        SurfaceObject.Create(world, GameLayers.Surface, balls, generator =>
        {
            // The player's record brings the surface its material.
            content.Colors.material ??= generator.GetComponent<MeshRenderer>()!.Material;
            generator._distanceGridParams.GridResolution = 130;
            generator._distanceGridParams.GridSize = 22f;
            SurfacePresets.ApplyTo(generator, SurfacePresets.Level);
        });
}
