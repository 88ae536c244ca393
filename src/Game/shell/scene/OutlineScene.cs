using System.Globalization;
using System.Numerics;
using Gloop.DebugTools;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;
using Gloop.Shell.Screens;

namespace Gloop.Shell.Scene;

/// <summary>
/// Scene "outlines" (a development view, like the samples): the game's surface (the level's grid and values, the metaball look)
/// drawn flat white on black in a row of poses (one ball, pairs near and past their neck, a
/// chain, clumps) from the game camera's angle at three distances, so blobs span about 20 to
/// 300 pixels. At the last frame of each pose the window hands the drawn pixels to
/// <see cref="OutlinePoses"/>, which compares the drawn outline with the analytic projection of
/// the same balls' surface (<see cref="OutlineCheck"/>) and prints the figures; after the last
/// pose it prints the totals and ends the run.
/// </summary>
public static class OutlineScene
{
    /// <summary>The scene's name for the scene registry and the command line.</summary>
    public const string SceneName = "outlines";

    /// <summary>Layer of the surface.</summary>
    internal const int SurfaceLayer = 8;

    /// <summary>Registers the scene.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    /// <summary>Builds the scene into a world.</summary>
    internal static void Build(World world)
    {
        Light sun = Arena.Sun(world, pitch: 58f, yaw: 105f);
        GameObject root = world.CreateObject("Balls");
        var balls = new List<Metaball>();
        for (int i = 0; i < OutlinePoses.MostBalls; i++)
        {
            GameObject obj = world.CreateObject($"Ball {i}", root.Transform);
            obj.Transform.Position = OutlinePoses.Away;
            Metaball ball = obj.AddComponent<Metaball>();
            ball.SetCurrentMetaballColor(MetaballColor.Blue);
            balls.Add(ball);
        }
        MetaballMeshGenerator generator = SurfaceObject.Create(world, SurfaceLayer, root.Transform, 130, 22f);

        GameObject cameraObject = world.CreateObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = LevelCamera.FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = new Vector4(0f, 0f, 0f, 1f);
        CameraRig rig = cameraObject.AddComponent<CameraRig>();
        rig.Pitch = LevelCamera.Pitch;
        rig.Follow = 0f;
        LookSwitcher looks = SurfaceLooks.Build(world, camera, generator, sun, SurfaceLayer, SurfaceLook.Metaball, Vector4.One);
        looks.KeysSwitch = false;
        looks.Shadows?.SetActive(false);
        SurfaceLooks.DrawFlat(camera, new Vector4(1f, 1f, 1f, 1f));

        OutlinePoses poses = world.CreateObject("Poses").AddComponent<OutlinePoses>();
        poses.Balls = balls;
        poses.Rig = rig;
        poses.Camera = camera;
        poses.Generator = generator;
    }
}

/// <summary>
/// Steps the outline scene's poses (<see cref="Frames"/> frames each, so the surface settles)
/// and checks the drawn outline of each against the analytic one when the window hands over
/// the pixels of a pose's last frame (<see cref="Reader"/>). Prints one line per pose and the
/// totals, then asks the run to end.
/// </summary>
public sealed class OutlinePoses : Component
{
    /// <summary>Balls the largest pose uses.</summary>
    internal const int MostBalls = 19;

    /// <summary>Frames each pose is held.</summary>
    internal const int Frames = 8;

    /// <summary>Where balls a pose does not use wait (off the grid, as spent blobs are).</summary>
    internal static readonly Vector3 Away = new(1000f, 0f, 0f);

    // The game camera's distance, a wide view and a close one.
    private static readonly float[] Distances = [12.5f, 30f, 6.5f, 3.2f];

    // Off the grid's lattice, so no pose lines up with it.
    private static readonly Vector3 Centre = new(0.037f, 0f, 0.061f);

    private static readonly (string Name, Vector2[] Balls)[] Layouts =
    [
        ("one ball", [new(0f, 0f)]),
        ("two apart", [new(-0.56f, 0f), new(0.56f, 0f)]),
        ("pair joined", [new(-0.36f, 0.1f), new(0.36f, -0.1f)]),
        ("thin neck", [new(-0.45f, 0f), new(0.45f, 0.05f)]),
        ("chain", [new(-1.5f, -0.2f), new(-0.93f, 0.05f), new(-0.35f, 0.2f), new(0.25f, 0.18f), new(0.82f, -0.02f), new(1.36f, -0.3f)]),
        ("clump", Hex(1, 0.55f)),
        ("tight", [new(0f, 0f), new(0.38f, 0.12f), new(0.12f, -0.36f), new(-0.3f, -0.2f)]),
        ("player", [new(0f, 0f), new(0.248f, -0.52f), new(-0.491f, -0.307f)]),
        ("big clump", Hex(2, 0.5f)),
    ];

    private readonly List<string> _lines = [];
    private readonly List<(OutlineFigures Figures, float Distance)> _results = [];
    private int _pose = -1;
    private int _frame;

    /// <summary>The balls, placed by each pose.</summary>
    internal List<Metaball> Balls = [];

    /// <summary>The camera's rig, moved by each pose.</summary>
    internal CameraRig? Rig;

    /// <summary>The camera drawing the poses.</summary>
    internal Camera? Camera;

    /// <summary>The surface.</summary>
    internal MetaballMeshGenerator? Generator;

    /// <summary>Poses in the run.</summary>
    internal static int PoseCount => Layouts.Length * Distances.Length;

    /// <summary>The lines printed so far (pose figures, then the totals).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Whether the run is over (every pose checked).</summary>
    public bool Done { get; private set; }

    /// <summary>The reader of this frame's pixels when it is the last of a pose, else null (for the window's read-back).</summary>
    public Action<byte[], int, int>? Reader => !Done && _pose >= 0 && _frame == Frames ? Check : null;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Done)
        {
            return;
        }
        if (_pose < 0 || _frame == Frames)
        {
            _pose++;
            _frame = 0;
            if (_pose == PoseCount)
            {
                Finish();
                return;
            }
            Place(_pose);
        }
        _frame++;
    }

    private void Place(int pose)
    {
        (string _, Vector2[] layout) = Layouts[pose % Layouts.Length];
        for (int i = 0; i < Balls.Count; i++)
        {
            Balls[i].Transform.Position = i < layout.Length ? Centre + new Vector3(layout[i].X, 0f, layout[i].Y) : Away;
        }
        if (Rig is not null)
        {
            Rig.Distance = Distances[pose / Layouts.Length];
            Rig.Focus = Centre;
        }
    }

    private void Check(byte[] rgba, int width, int height)
    {
        if (Camera is null)
        {
            return;
        }
        (string name, Vector2[] layout) = Layouts[_pose % Layouts.Length];
        float distance = Distances[_pose / Layouts.Length];
        var balls = new List<Vector4>();
        for (int i = 0; i < layout.Length; i++)
        {
            balls.Add(new Vector4(Balls[i].Transform.Position, Balls[i].GetRadius()));
        }
        IOutlineSolid solid = new JellySolid(Generator!.GetComponent<MetaballShading>()!.Shape, balls);
        Matrix4x4 viewProjection = Camera.WorldToCameraMatrix * Camera.ProjectionMatrix;
        float[] analytic = OutlineCheck.Coverage(solid, viewProjection, Camera.ViewPosition, width, height);
        float[] drawn = OutlineCheck.FromRed(rgba, width, height);
        OutlineFigures f = OutlineCheck.Compare(drawn, analytic, width, height);
        float across = ScreenSpan(viewProjection, width, height, balls[0]);
        _results.Add((f, distance));
        _lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"outline {name} at {distance:F1} ({across:F0} px a ball, {width}x{height}): {f.Samples} points, mean {f.Mean:F3} px, max {f.Max:F2} px, ripple {f.Ripple:F3} px, bias {f.Bias:+0.000;-0.000} px"));
        Console.WriteLine(_lines[^1]);
    }

    private void Finish()
    {
        Done = true;
        int samples = 0;
        double mean = 0, ripple = 0;
        float max = 0f;
        foreach ((OutlineFigures f, _) in _results)
        {
            samples += f.Samples;
            mean += f.Mean * f.Samples;
            ripple += f.Ripple * f.Ripple * f.Samples;
            max = MathF.Max(max, f.Max);
        }
        samples = Math.Max(samples, 1);
        _lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"outline totals: {_results.Count} poses, {samples} points, mean {mean / samples:F3} px, max {max:F2} px, ripple {Math.Sqrt(ripple / samples):F3} px"));
        Console.WriteLine(_lines[^1]);
        World.Services.Get<QuitRequest>()?.Request();
    }

    // Pixels across the first ball's footprint.
    private static float ScreenSpan(Matrix4x4 viewProjection, int width, int height, Vector4 ball)
    {
        var c = new Vector3(ball.X, 0f, ball.Z);
        Vector2 a = Project(viewProjection, c - new Vector3(ball.W * 0.85f, 0f, 0f), width, height);
        Vector2 b = Project(viewProjection, c + new Vector3(ball.W * 0.85f, 0f, 0f), width, height);
        return Vector2.Distance(a, b);
    }

    private static Vector2 Project(Matrix4x4 viewProjection, Vector3 p, int width, int height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
    }

    private static Vector2[] Hex(int rings, float spacing)
    {
        var points = new List<Vector2>();
        for (int q = -rings; q <= rings; q++)
        {
            for (int r = Math.Max(-rings, -q - rings); r <= Math.Min(rings, -q + rings); r++)
            {
                points.Add(new Vector2((q + r * 0.5f) * spacing, r * spacing * 0.866f));
            }
        }
        return [.. points];
    }
}
