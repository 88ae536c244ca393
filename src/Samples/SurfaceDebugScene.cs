using System.Numerics;
using Gloop.DebugTools;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;

namespace Gloop.Samples;

/// <summary>
/// The surface's debug view: nine balls circling on their <see cref="DebugMoveMetaball"/> paths
/// over a small, coarse grid, with <see cref="SurfaceMarkers"/> parked on the covered grid
/// points (key 1), the inside field cells (2) or the mesh's vertices (3), none (0), and the
/// red crosses of <see cref="GridCellDebug"/> on the covered grid points (G, on by default). The
/// markers and the crosses are drawn over the surface. With the demo flag the markers change
/// mode by themselves every 1.5 seconds. Runs headless as well as in the window.
/// </summary>
public static class SurfaceDebugScene
{
    /// <summary>The scene's name for the scene registry and the command line.</summary>
    public const string SceneName = "surface-debug";

    /// <summary>Layer of the surface (drawn by the metaball pass only).</summary>
    public const int SurfaceLayer = GameLayers.Surface;

    /// <summary>Layer of the markers (drawn over the composited surface).</summary>
    public const int OverlayLayer = GameLayers.Overlay;

    /// <summary>Side of the square the grid covers, world units.</summary>
    public const float GridSize = 6f;

    /// <summary>Grid points per side: coarse, so every point and cell can be seen.</summary>
    public const int GridResolution = 36;

    /// <summary>Registers the scene; with <paramref name="demo"/> the markers go through their modes by themselves.</summary>
    public static void Register(SceneManager scenes, bool demo = false) => scenes.Register(SceneName, world => Build(world, demo));

    /// <summary>Builds the scene into a world.</summary>
    public static void Build(World world, bool demo = false)
    {
        Arena.Build(world, GridSize + 1f, 0.3f);
        Arena.Sun(world, pitch: 58f, yaw: 105f);

        GameObject root = world.CreateObject("Balls");
        var balls = new List<DebugMoveMetaball>();
        for (int i = 0; i < 9; i++)
        {
            int row = i / 3, column = i % 3;
            GameObject ball = world.CreateObject($"Ball {i}", root.Transform);
            ball.Transform.Position = new Vector3((column - 1) * 1.6f, 0f, (row - 1) * 1.6f);
            Metaball m = ball.AddComponent<Metaball>();
            m.SetCurrentMetaballColor((MetaballColor)(i % 3));
            m._radius = i == 4 ? 0.6f : 0.45f;
            balls.Add(ball.AddComponent<DebugMoveMetaball>());
        }

        MetaballMeshGenerator generator = SurfaceObject.Create(world, SurfaceLayer, root.Transform, GridResolution, GridSize);

        SurfaceMarkers markers = null!;
        world.CreateObject("Markers", obj =>
        {
            obj.Layer = OverlayLayer;
            markers = obj.AddComponent<SurfaceMarkers>();
            markers.Generator = generator;
            obj.AddComponent<MeshRenderer>().Material = EffectTemplates.ParticleMaterial;
        });

        var renderer = new ForwardRenderer { LayerMask = ~((1 << SurfaceLayer) | (1 << OverlayLayer)) };
        var metaball = new MetaballRenderFeature { Name = "Metaball" };
        metaball.settings.VertexColorMaterial = new Material(GameShaders.VertexColor) { Name = "VertexColor" };
        metaball.settings.NormalsMaterial = new Material(GameShaders.Normals) { Name = "Normals" };
        metaball.settings.MetaballBlitMaterial = GameShaders.MetaballBlitMaterial();
        metaball.settings.LayerMask = LayerMask.Of(SurfaceLayer);
        renderer.AddFeature(metaball);
        renderer.AddFeature(new RenderObjectsFeature { Name = "Markers", LayerMask = 1 << OverlayLayer });

        GameObject cameraObject = world.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = new Vector4(0.2f, 0.22f, 0.28f, 1f);
        camera.Renderer = renderer;
        CameraRig rig = cameraObject.AddComponent<CameraRig>();
        rig.Pitch = 58f;
        rig.Distance = 9.5f;

        Canvas hud = WidgetFactory.CreateCanvas(world, "HUD");
        Label hint = WidgetFactory.CreateLabel(hud.Transform, "Keys", "", 24f, Anchors.Top, new Vector2(1100f, 40f), new Vector2(0f, 16f));

        SurfaceDebugKeys keys = world.CreateObject("Debug keys").AddComponent<SurfaceDebugKeys>();
        keys.Markers = markers;
        keys.Generator = generator;
        keys.Balls = balls;
        keys.Hint = hint;
        keys.Demo = demo;
    }
}
