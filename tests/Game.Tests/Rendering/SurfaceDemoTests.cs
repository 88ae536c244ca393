/*
 * Loads the surface demo into worlds without a window and checks its three looks: metaball mesh,
 * circle drawing and raymarching. Demo registers and loads the scene, after which a test steps the
 * world and inspects the mesh or the components, or renders one image through a recording device
 * and compares the commands. Tests that read the mesh call MeshAsMade before running frames, so
 * that the generator fills the mesh they look at. Each test disposes the world it made.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Effects;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;
using Gloop.Metaballs;
using Gloop.Rendering;
using Gloop.Samples;

namespace Gloop.Tests.Rendering;

// The demo writes its palette into the colour table of its own world, so these run in parallel.
public sealed class SurfaceDemoTests
{
    /// <summary>
    /// The look is fixed at registration, which must come before the load because the scene is
    /// loaded by name. Asserting the load makes a missing scene fail here and not later as a null
    /// component.
    /// </summary>
    private static World Demo(SurfaceLook look)
    {
        var world = new World();
        SurfaceDemo.Register(world.Scenes, look);
        Assert.True(world.Scenes.Load(SurfaceDemo.SceneName));
        return world;
    }

    // The generator's mesh as the jobs made it: with the jelly shading resting, the generator
    // uploads it into its own mesh instead of handing it over.
    private static MetaballMeshGenerator MeshAsMade(World world)
    {
        // The switcher's reference is cleared as well as the component disabled, so the switcher
        // has no shading left to turn back on while frames run.
        world.FindObjectOfType<LookSwitcher>()!.Shading = null;
        world.FindObjectOfType<MetaballShading>()!.Enabled = false;
        return world.FindObjectOfType<MetaballMeshGenerator>()!;
    }

    [Fact]
    public void TheBallsWanderAndTheSurfaceCarriesTheirThreeHues()
    {
        using World world = Demo(SurfaceLook.Metaball);
        MetaballMeshGenerator generator = MeshAsMade(world);
        // The start position is taken before the run, which lasts 30 frames of 1/60 s, or half a
        // second of wandering.
        Vector3 start = generator.Metaballs[0]!.Transform.Position;
        HeadlessRunner.Run(world, 30, 1f / 60f);

        Assert.Equal(12, generator.Metaballs.Count);
        Assert.NotEqual(start, generator.Metaballs[0]!.Transform.Position);
        var mesh = generator.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(mesh.IndexCount > 0);
        var hues = new HashSet<float>();
        foreach (Vector4 c in mesh.GetColors())
        {
            // Only colours with a positive Z contribute their X as a hue. The lookup below
            // compares floats exactly, so each palette hue must reach at least one vertex
            // unblended.
            if (c.Z > 0f)
            {
                hues.Add(c.X);
            }
        }
        foreach (Vector3 palette in SurfaceDemo.Palette)
        {
            Assert.Contains(palette.X, hues);
        }
        // Loads the scene again over the running one; all that is required is that this does not
        // throw.
        world.Scenes.Load(SurfaceDemo.SceneName);
    }

    [Fact]
    public void TheDemosSurfaceValuesGiveAClosedSurfaceEveryFrame()
    {
        using World world = Demo(SurfaceLook.Metaball);
        MetaballMeshGenerator generator = MeshAsMade(world);
        // The mesh is fetched once and read after every round, which works only while the
        // generator keeps uploading into this same object.
        Engine.Meshes.Mesh mesh = generator.GetComponent<MeshFilter>()!.SharedMesh!;
        // The surface is checked after 25, 50, 75 and 100 frames, with the balls in a different
        // arrangement each time.
        for (int round = 0; round < 4; round++)
        {
            HeadlessRunner.Run(world, 25, 1f / 60f);
            Assert.True(mesh.IndexCount > 0);
            int open = OpenEdges(mesh);
            Assert.True(open == 0, $"frame {world.Clock.FrameCount}: {open} edges are not shared by exactly two triangles");
        }
    }

    /// <summary>
    /// Edges not shared by exactly two triangles, with vertices closer than 1e-5 units taken as one
    /// (a cube edge interpolated from its two ends can land one float step apart) and triangles
    /// that collapse to a line left out (they have no area).
    /// </summary>
    private static int OpenEdges(Engine.Meshes.Mesh mesh)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var map = new int[mesh.VertexCount];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Scaling by 1e5 and rounding turns a position into whole steps: x = 0.123456 becomes
            // 12345.6 and x = 0.123462 becomes 12346.2, and both round to 12346, so the two
            // vertices share an id. The int keys hold for coordinates up to about 21,474 units.
            Vector3 p = mesh.GetPosition(i) * 1e5f;
            (int, int, int) key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!ids.TryGetValue(key, out int id))
            {
                id = ids.Count;
                ids.Add(key, id);
            }
            map[i] = id;
        }
        var uses = new Dictionary<(int, int), int>();
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = map[idx[t]], b = map[idx[t + 1]], c = map[idx[t + 2]];
            // Merging can give two corners the same id. Counting such a triangle (a, a, b) would
            // add two uses to edge a–b and report a closed surface as open.
            if (a == b || b == c || a == c)
            {
                continue;
            }
            foreach ((int x, int y) in new[] { (a, b), (b, c), (c, a) })
            {
                (int, int) key = x < y ? (x, y) : (y, x);
                // The smaller id comes first in the key, so an edge walked as (5, 2) by one
                // triangle and (2, 5) by its neighbour is counted in one place.
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }
        // One use marks the rim of a hole, and three or more mark triangles crowding one edge. An
        // empty mesh gives 0, which is why the caller first asserts that there are indices.
        return uses.Count(kv => kv.Value != 2);
    }

    /// <summary>
    /// These are whole command lines, pass number included. The 48 vertices make 12 quads of four
    /// corners, the same number as the demo's balls.
    /// </summary>
    public static TheoryData<SurfaceLook, string> Looks => new()
    {
        { SurfaceLook.Metaball, "Blit LayerRT -> CameraTarget with MetaballBlit pass 0" },
        { SurfaceLook.CircleSdf, "DrawImmediate mode 7 vertices 48 with CircleSdfSums pass 0" },
        { SurfaceLook.Raymarch, "DrawImmediate mode 7 vertices 4 with raymarch pass 0" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void EachLookDrawsThroughItsOwnStepAndOnlyThat(SurfaceLook look, string signature)
    {
        using World world = Demo(look);
        HeadlessRunner.Run(world, 5, 1f / 60f);
        var device = new RecordingRenderDevice();
        new RenderPipeline(device).Render(world, 1280, 720);
        List<string> commands = device.Executed.Describe();

        foreach ((SurfaceLook other, string otherSignature) in new[]
        {
            (SurfaceLook.Metaball, "Blit LayerRT -> CameraTarget"),
            (SurfaceLook.CircleSdf, "DrawImmediate mode 7 vertices 48 with CircleSdfSums"),
            (SurfaceLook.Raymarch, "DrawImmediate mode 7 vertices 4 with raymarch"),
        })
        {
            // Comparing the two booleans checks both directions at once: the chosen look's command
            // must be present and the other two looks' commands absent.
            Assert.True(other == look == commands.Any(c => c.StartsWith(otherSignature, StringComparison.Ordinal)), string.Join("\n", commands));
        }
        Assert.True(commands.Contains(signature), string.Join("\n", commands));
        // Every temporary texture taken during the render must have been given back by its end.
        Assert.Empty(device.LiveTemporaries);
    }

    [Fact]
    public void NumberKeysAndTabSwitchTheLook()
    {
        using World world = Demo(SurfaceLook.Metaball);
        LookSwitcher switcher = world.FindObjectOfType<LookSwitcher>()!;
        world.Step(1f / 60f);

        // Digits pick a look directly, while Tab moves from the current look to the next. Each
        // look has its own switch: the settings' IsEnabled for metaballs, the object's IsActive
        // for circles and the component's Enabled for raymarching.
        Press(world, Key.Digit2);
        Assert.Equal(SurfaceLook.CircleSdf, switcher.Look);
        Assert.False(switcher.Metaball!.settings.IsEnabled);
        Assert.True(switcher.Circles!.IsActive);

        Press(world, Key.Tab);
        Assert.Equal(SurfaceLook.Raymarch, switcher.Look);
        Assert.True(switcher.Raymarch!.Enabled);
        Assert.False(switcher.Circles.IsActive);

        Press(world, Key.Digit1);
        Assert.Equal(SurfaceLook.Metaball, switcher.Look);
        Assert.True(switcher.Metaball.settings.IsEnabled);
        Assert.False(switcher.Raymarch.Enabled);
    }

    [Fact]
    public void EffectsAppearAndClearThemselvesAway()
    {
        using World world = Demo(SurfaceLook.Metaball);
        int Effects() => world.FindObjectsOfType<ParticleSystem>().Count;
        // 70 frames are about 1.17 s, a moment when an effect has to be alive; the 100 frames
        // after that reach about 2.83 s.
        HeadlessRunner.Run(world, 70, 1f / 60f);
        Assert.True(Effects() >= 1);
        // Effects come every 1.4 s and last under a second: never more than one or two at once.
        HeadlessRunner.Run(world, 100, 1f / 60f);
        Assert.InRange(Effects(), 0, 2);
    }

    /// <summary>
    /// The key must be down while the frame runs for the switcher to see it, and is released
    /// afterwards so that a later press counts as a new one.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Step(1f / 60f);
        world.Input.ReleaseKey(key);
    }
}
