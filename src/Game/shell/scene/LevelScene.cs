using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Effects;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Metaballs;
using Gloop.Rendering;
using Gloop.Shell.Screens;
using MarchingCubes;

namespace Gloop.Shell.Scene;

/// <summary>
/// The level scene: every attempt at a level is one load of it. <see cref="Steps"/> is its
/// schedule: the objects are made in that order, and within each phase of a frame (start,
/// update, late update) the engine calls their components in the order they were made, so the
/// table is also the order in which they start and update. Objects that the level's placement
/// makes (the spawner, the navigation surface, the blobs) come after all of these: they start in
/// the next pass of the first frame's start and update after them.
/// </summary>
public static class LevelScene
{
    /// <summary>The scene's name for the scene registry and the command line.</summary>
    public const string SceneName = "level";

    /// <summary>
    /// The level scene's objects in the order they are made, with why each stands where it does
    /// (docs/ARCHITECTURE.md shows the same table).
    /// </summary>
    internal static readonly IReadOnlyList<LevelSceneStep> Steps =
    [
        new("Level", "the flow, then Levels: its start reports the level start and places the level, which moves the player to its start and lays out the blobs and the spawner, before the player starts", BuildLevel),
        new("Music director", "starts the music once per run, before the player's start picks the music object up", BuildMusic),
        new("Balls", "the parent of every ball of the surface (the player and the blobs)", BuildBalls),
        new("Camera Root", "the camera's rig and camera; it follows the player within the arena", BuildCamera),
        new("Player", "its start places the eyes and the arrow and sets its first colour before the spawner deals colours against it; its movement updates before the camera follows", BuildPlayer),
        new("UI", "the flow controller, its screens and joystick, the contact feedback; the progress bar starts after the placement filled the spawner", BuildScreens),
        new("Sound", "the sound player the feedback plays through", BuildSound),
        new("Start screen", "holds game time under the start screen at its start, after the controller's start asked for the start-up advert", BuildStartScreen),
        new("Sun", "the light of the looks", BuildSun),
        new("Surface", "the generator copies the balls in its update, after everything that moves them, and completes its jobs in the late update", BuildSurface),
        new("Looks", "the camera's renderer, the surface's shading (after the generator, as it reads its balls and mesh) and the contact shadows", BuildLooks),
        new("Particles", "gathers every live particle late in the frame, after every system has simulated", BuildParticles),
    ];

    /// <summary>Registers the scene.</summary>
    internal static void Register(SceneManager scenes, LevelSceneSetup setup) => scenes.Register(SceneName, world => Build(world, setup));

    /// <summary>Builds the scene into a world: every step of <see cref="Steps"/> in order, then the setup's extras.</summary>
    internal static void Build(World world, LevelSceneSetup setup)
    {
        GameLayers.Define();
        var parts = new LevelParts(world, setup);
        foreach (LevelSceneStep step in Steps)
        {
            step.Build(parts);
        }
        setup.Extras?.Invoke(world);
    }

    private static void BuildLevel(LevelParts p) => p.World.CreateObject("Level", obj =>
    {
        p.Flow = obj.AddComponent<GameFlow>();
        Levels levels = obj.AddComponent<Levels>();
        levels.levels = p.Setup.Levels;
        levels.NoEnvironmentLevels = p.Setup.NoEnvironmentLevels;
        if (p.World.Services.Get<DailyChoice>() is { Playing: true } daily)
        {
            levels.Instead = daily.Template;
            levels.PlainInstead = daily.PlainTemplate;
        }
    });

    private static void BuildMusic(LevelParts p) => p.World.CreateObject("Music director", obj => obj.AddComponent<Music>().GameMusic = p.Content.MusicClip);

    private static void BuildBalls(LevelParts p) => p.Balls = p.World.CreateObject("Balls").Transform;

    private static void BuildCamera(LevelParts p) => p.CameraRoot = p.World.CreateObject("Camera Root", root =>
    {
        GameObject rig = p.World.CreateObject("Camera Rig", root.Transform);
        rig.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(LevelCamera.Pitch, 0f, 0f));
        GameObject cameraObject = p.World.CreateObject("Main Camera", rig.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -LevelCamera.Distance);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = LevelCamera.FieldOfView;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 120f;
        camera.BackgroundColor = new Vector4(0.62f, 0.74f, 0.8f, 1f);
        camera.ClearFlags = CameraClearFlags.Depth; // the ground reaches past the top of the view
        p.Camera = camera;
        LevelFraming framing = root.AddComponent<LevelFraming>();
        framing.Camera = camera;
        framing.Flow = p.Flow;
    });

    // The player's object: its ball, the player with everything it is handed (the shared records,
    // its colour tables, its ball, the camera whose rig the zoom variant moves, the flow), its
    // controller, movement and feel. The surface generator is handed to it when the surface is made.
    private static void BuildPlayer(LevelParts p)
    {
        GameContent content = p.Content;
        GameObject player = p.World.CreateObject("Player", obj =>
        {
            Metaball ball = obj.AddComponent<Metaball>();
            ball._radius = 0.55f;
            Player pl = obj.AddComponent<Player>();
            pl.blobColors = content.Colors;
            pl.effects = content.Effects;
            pl.blobTemplates = content.Templates;
            pl.playerColor = ball;
            pl.PlayerCamera = p.Camera;
            pl.Flow = p.Flow;
            // The links of the carried chain: two balls of 0.5 melt into one lump closer than 0.93,
            // and the surface's grid (0.17 apart) shows the neck between them for sure below
            // about 0.85; a chain at full speed stretches its links, after sharp turns by half.
            pl.BlobMInDist = 0.6f;
            foreach (MetaballColor c in MetaballColors.All)
            {
                pl.EyeMaterials[c] = content.EyeMaterials[c];
                pl.AbsorbEffects[c] = content.AbsorbEffect(obj, c);
            }
            CharacterController controller = obj.AddComponent<CharacterController>();
            controller.Radius = 0.5f;
            controller.Height = 1f;
            obj.AddComponent<PlayerMovement>();
            obj.AddComponent<PlayerTrail>(); // after the movement: the way the carried blobs follow
            PlayerFeel feel = obj.AddComponent<PlayerFeel>();
            feel.Squash = content.Squash;
            feel.HurtEffects = [.. content.HurtEffects];
            p.Player = pl;
        }, p.Balls);
        FollowTarget follow = p.CameraRoot.AddComponent<FollowTarget>();
        follow.Target = player.Transform;
        follow.RealTime = true;
        p.CameraRoot.GetComponent<LevelFraming>()!.Follow = follow;
    }

    private static void BuildScreens(LevelParts p)
    {
        p.Ui = LevelScreens.Build(p.World, p.Setup, p.Player.GameObject, p.Flow, p.CameraRoot.GetComponent<LevelFraming>());
        p.Player.GetComponent<PlayerMovement>()!.Joystick = p.Ui.Joystick;
    }

    private static void BuildSound(LevelParts p) => p.World.CreateObject("Sound", obj =>
    {
        obj.AddComponent<AudioSource>().playOnAwake = false;
        obj.AddComponent<SoundPlayer>().soundAudioClips = p.Content.Sounds;
    });

    private static void BuildStartScreen(LevelParts p) => p.World.CreateObject("Start screen", obj =>
    {
        StartScreenFlow start = obj.AddComponent<StartScreenFlow>();
        start.Controller = p.Ui;
        start.AutoStart = p.Setup.AutoStart;
        start.NothingToPlay = p.Setup.Levels.Length == 0;
    });

    private static void BuildSun(LevelParts p)
    {
        GameObject sun = p.World.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(60f, 120f, 0f));
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Vector4(1f, 0.97f, 0.92f, 1f);
        light.Intensity = 1f;
        p.Sun = light;
    }

    private static void BuildSurface(LevelParts p)
    {
        GameContent content = p.Content;
        p.Generator = SurfaceObject.Create(p.World, GameLayers.Surface, p.Balls, generator =>
        {
            // The player's record brings the surface its material.
            content.Colors.material ??= generator.GetComponent<MeshRenderer>()!.Material;
            generator.GetComponent<MetaballMeshes>()!.Material = content.Colors.material;
            generator._distanceGridParams.GridResolution = 130;
            generator._distanceGridParams.GridSize = 22f;
            generator.ApplyPreset(SurfacePresets.Level);
        });
        p.Player.metaballMeshGenerator = p.Generator;
    }

    // The camera's renderer and looks (the overlay drawn last, over the blobs), the surface's
    // shading and the contact shadows.
    private static void BuildLooks(LevelParts p)
    {
        Vector4 shapeColor = ColorUtilities.HSV2RGBA(MetaballColorConverter.ConvertEnumToFloat3(MetaballColor.Red));
        SurfaceLooks.Build(p.World, p.Camera, p.Generator, p.Sun, GameLayers.Surface, p.Setup.Look, shapeColor, GameLayers.Overlay).KeysSwitch = false;
    }

    private static void BuildParticles(LevelParts p) => CreateParticleBatch(p.World);

    /// <summary>The one batch that draws every particle of the scene, over the surface.</summary>
    internal static ParticleBatch CreateParticleBatch(World world)
    {
        GameObject obj = world.CreateObject("Particles");
        obj.Layer = GameLayers.Overlay;
        ParticleBatch batch = obj.AddComponent<ParticleBatch>();
        obj.AddComponent<MeshRenderer>().Material = EffectTemplates.ParticleMaterial;
        return batch;
    }
}
