/*
 * Compares screenshots of the real game with the same scenes stepped headless in this process.
 * GameProcess runs a scene for a fixed number of frames and saves a picture; a World built from
 * the same scene code and stepped equally far then tells where the balls and the camera are.
 * ToPixel carries those world positions into the picture, and HueShare, Pixel and Hsv judge the
 * colours found there. Both runs must use the same frame count and time step, or the positions no
 * longer fit the picture. The mesh growth test reads only the game's log.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Rendering;
using Gloop.Samples;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// Runs the surface demo in a real window (a private Xvfb display), saves a screenshot
/// and checks its pixels against the same scene stepped headless: each ball's hue shows where the
/// ball is, the floor shows away from the balls, and no GPU object outlives the window.
/// </summary>
public sealed partial class SurfaceDemoWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Frames = 120;
    /// <summary>
    /// Kept as text so that the game's command line and the headless run parse the same digits.
    /// </summary>
    private const string Dt = "0.0166667";

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-demo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Looks => ["metaball", "circle-sdf"];

    [WindowTheory]
    [MemberData(nameof(Looks))]
    public void EachHueShowsWhereItsBallsAreAndTheFloorShowsElsewhere(string look)
    {
        string shot = Path.Combine(_dir, $"{look}.png");
        (int exit, string log) = GameProcess.Run("--scene", "surface-demo", "--look", look, "--frames", Frames.ToString(), "--dt", Dt, "--screenshot", shot);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        Assert.Contains("GPU objects left: 0", log);
        PngImage image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        using World world = HeadlessDemo(look == "metaball" ? SurfaceLook.Metaball : SurfaceLook.CircleSdf);
        Camera camera = Camera.MainOf(world)!;
        var balls = world.FindObjectOfType<MetaballMeshGenerator>(includeInactive: true)!.Metaballs.Select(b => b!).ToList();
        // Counts the checked balls by colour; the colour's integer value is the index here and in
        // the palette.
        var checkedPerColor = new int[3];
        foreach (Metaball ball in balls)
        {
            Vector3 p = ball.Transform.Position;
            int color = (int)ball.GetMetaballColor();
            // A ball of another colour within 1.4 units could tint the pixels around this one, so
            // the ball is skipped. Neighbours of the same colour do no harm, as the hue stays the
            // same.
            if (balls.Any(o => (int)o.GetMetaballColor() != color && Vector3.Distance(o.Transform.Position, p) < 1.4f))
            {
                continue;
            }
            // The palette entry's X is the hue, in turns from 0 to 1. The default radius of 5
            // gives a patch of 11 × 11 = 121 pixels, so a share of 0.4 needs at least 49 matches.
            float share = HueShare(image, camera, p, SurfaceDemo.Palette[color].X);
            Assert.True(share >= 0.4f, $"{ball.GameObject.Name} at {p}: only {share:P0} of the pixels around it have its hue");
            checkedPerColor[color]++;
        }
        // Without this the test could pass with all balls of a colour skipped.
        Assert.All(checkedPerColor, n => Assert.True(n >= 2, "every colour has balls apart from the others"));

        int floorPoints = 0;
        // Seven steps each way give 49 grid points. The sum test below drops just the four corners
        // (4.5 + 4.5 = 9, above 8), while 4.5 + 3 = 7.5 stays in.
        for (float x = -4.5f; x <= 4.5f; x += 1.5f)
        {
            for (float z = -4.5f; z <= 4.5f; z += 1.5f)
            {
                var q = new Vector3(x, 0f, z);
                // The distance is wider than the one between balls, so the sampled pixel lies
                // clear of a ball's surface and not just of its centre.
                if (balls.Any(b => Vector3.Distance(b.Transform.Position, q) < 1.8f) || Math.Abs(x) + Math.Abs(z) > 8f)
                {
                    continue;
                }
                (float h, float s, float v) = Hsv(Pixel(image, camera, q));
                // The floor counts as pale and bright: low saturation tells it from a ball's hue,
                // and the value limit rules out dark pixels.
                Assert.True(s < 0.2f && v > 0.55f, $"floor point {q}: saturation {s:F2}, value {v:F2}");
                floorPoints++;
            }
        }
        Assert.True(floorPoints >= 5, $"only {floorPoints} floor points were free of balls");
        Assert.Equal(0, Specks(image));
    }

    [WindowFact]
    public void InTheLevelSampleEveryLoneBallShowsItsHueAndNoPixelIsARedSpeck()
    {
        string shot = Path.Combine(_dir, "level-sample.png");
        (int exit, string log) = GameProcess.Run("--scene", "level-sample", "--frames", Frames.ToString(), "--dt", Dt, "--screenshot", shot);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        Assert.Contains("GPU objects left: 0", log);
        PngImage image = PngImage.Load(shot);

        using var world = new World();
        world.Scenes.Register(LevelSample.SceneName, w => LevelSample.Build(w, SurfaceLook.Metaball, applyPalette: false));
        world.Scenes.Load(LevelSample.SceneName);
        HeadlessRunner.Run(world, Frames, float.Parse(Dt, System.Globalization.CultureInfo.InvariantCulture));
        Camera camera = Camera.MainOf(world)!;
        var balls = world.FindObjectOfType<MetaballMeshGenerator>(includeInactive: true)!.Metaballs.Select(b => b!).ToList();
        int lone = 0;
        foreach (Metaball ball in balls)
        {
            Vector3 p = ball.Transform.Position;
            // Stricter than in the demo test: a neighbour of any colour, the ball's own included,
            // rules the ball out.
            if (balls.Any(o => o != ball && Vector3.Distance(o.Transform.Position, p) < 1.6f))
            {
                continue;
            }
            // The smaller patch is 7 × 7 = 49 pixels, so a share of 0.6 needs 30 of them.
            float share = HueShare(image, camera, p, SurfaceDemo.Palette[(int)ball.GetMetaballColor()].X, radius: 3);
            Assert.True(share >= 0.6f, $"{ball.GameObject.Name} at {p}: only {share:P0} of the pixels around it have its hue");
            lone++;
        }
        Assert.True(lone >= 20, $"only {lone} balls stood alone");
        Assert.Equal(0, Specks(image));
    }

    /// <summary>
    /// Saturated red pixels: the surface used to carry red-brown specks in its creases (about 50
    /// a frame in the demo); no colour of these scenes is red.
    /// </summary>
    private static int Specks(PngImage image)
    {
        int specks = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                (float h, float s, float v) = Hsv(image[x, y]);
                // Hue is a circle with red at both ends, so both ends are tested. Greys also come
                // out of Hsv with hue 0; the saturation limit keeps them from counting, and the
                // value limit does so for near-black pixels.
                if ((h < 0.05f || h > 0.95f) && s > 0.5f && v > 0.2f)
                {
                    specks++;
                }
            }
        }
        return specks;
    }

    [WindowFact]
    public void TheRayMarchedShapeShowsAtTheArenaCentre()
    {
        // The 30 frames passed to the game must match the frames given to HeadlessDemo below.
        string shot = Path.Combine(_dir, "raymarch.png");
        (int exit, string log) = GameProcess.Run("--scene", "surface-demo", "--look", "raymarch", "--frames", "30", "--dt", Dt, "--screenshot", shot);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        PngImage image = PngImage.Load(shot);
        using World world = HeadlessDemo(SurfaceLook.Raymarch, frames: 30);
        // A wide patch: the shape's glossy highlight covers part of the centre.
        float share = HueShare(image, Camera.MainOf(world)!, new Vector3(0f, 0.3f, 0f), SurfaceDemo.Palette[2].X, radius: 15);
        Assert.True(share >= 0.5f, $"only {share:P0} of the centre has the shape's hue");
    }

    [WindowFact]
    public void GrowingMeshesReuseTheirBuffersAndNothingLeaks()
    {
        (int exit, string log) = GameProcess.Run("--scene", "mesh-growth", "--frames", "90", "--dt", Dt);
        output.WriteLine(log);
        Assert.Equal(0, exit);
        Assert.Contains("GPU objects left: 0", log);
        // 90 frames of ever larger uploads; doubling capacities need only a handful of replacements.
        int growths = int.Parse(GrowthLine().Match(log).Groups[1].Value);
        // A log without the growth line fails earlier, since int.Parse throws on the empty group.
        // The lower bound of 1 shows that the meshes did outgrow their first buffers.
        Assert.InRange(growths, 1, 20);
    }

    /// <summary>
    /// The caller owns the returned world and disposes it.
    /// </summary>
    private static World HeadlessDemo(SurfaceLook look, int frames = Frames)
    {
        var world = new World();
        // The motion only: the class-wide colour table stays as other tests expect it.
        world.Scenes.Register(SurfaceDemo.SceneName, w => SurfaceDemo.Build(w, look, applyPalette: false));
        world.Scenes.Load(SurfaceDemo.SceneName);
        HeadlessRunner.Run(world, frames, float.Parse(Dt, System.Globalization.CultureInfo.InvariantCulture));
        return world;
    }

    /// <summary>Share of the pixels in a square patch around a world point that are saturated and within 0.07 turns of the hue.</summary>
    private static float HueShare(PngImage image, Camera camera, Vector3 world, float hue, int radius = 5)
    {
        (int cx, int cy) = ToPixel(image, camera, world);
        int match = 0, total = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                // Counts positions, not distinct pixels: where the patch crosses the picture's
                // border, clamping reads the edge pixels again and the total stays (2 × radius +
                // 1) squared.
                total++;
                (float h, float s, _) = Hsv(image[Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1)]);
                float d = MathF.Abs(h - hue);
                // Takes the shorter way round the hue circle: for 0.98 against 0.03, d is 0.95 and
                // 1 - d is 0.05, which matches.
                if (s > 0.3f && MathF.Min(d, 1f - d) < 0.07f)
                {
                    match++;
                }
            }
        }
        return (float)match / total;
    }

    private static (float R, float G, float B) Pixel(PngImage image, Camera camera, Vector3 world)
    {
        (int x, int y) = ToPixel(image, camera, world);
        return image[x, y];
    }

    private static (int X, int Y) ToPixel(PngImage image, Camera camera, Vector3 world)
    {
        Vector3 v = camera.WorldToViewportPoint(world);
        int x = Math.Clamp((int)(v.X * image.Width), 0, image.Width - 1);
        // Viewport Y grows upwards and picture rows grow downwards, hence the flip: Y = 0.75 in a
        // height of 720 gives row 180. Clamping turns a coordinate of exactly 1 into the last
        // pixel and pins points outside the view to the border.
        int y = Math.Clamp((int)((1f - v.Y) * image.Height), 0, image.Height - 1);
        return (x, y);
    }

    private static (float H, float S, float V) Hsv((float R, float G, float B) c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        // Yields the hue in sixths of a turn; a grey has no spread to divide by and gets 0. In C#
        // the remainder keeps its sign, so the red case adds 6 and wraps again: (1, 0, 0.5) gives
        // -0.5, then 5.5, and about 0.917 after the division by 6.
        float h = d <= 1e-6f ? 0f
            : max == c.R ? ((c.G - c.B) / d % 6f + 6f) % 6f
            : max == c.G ? (c.B - c.R) / d + 2f
            : (c.R - c.G) / d + 4f;
        // Black has a maximum of 0, so its saturation is set to 0 instead of dividing by it.
        return (h / 6f, max <= 0f ? 0f : d / max, max);
    }

    /// <summary>
    /// Group 1 is the count that the mesh growth test parses, so the pattern must follow the
    /// wording of the game's log line.
    /// </summary>
    [GeneratedRegex(@"GPU mesh buffers grew (\d+) times")]
    private static partial Regex GrowthLine();
}
