/*
 * Holds LevelSolver's constants to what a running level does. Each test builds a LevelKit scene
 * without the surface, then reads its components or moves and watches its blobs. The shape test
 * compares fields directly, the two edge tests put a blob one Hair either side of a distance, and
 * the drift test takes the largest displacement over many frames.
 */
using System.Globalization;
using System.Numerics;
using Gloop.Bots;
using Gloop.Engine.Physics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The solver's distances are the engine's: found by putting real blobs at the edge of each
/// distance in a real level scene and seeing what the physics and the spawner make of them, a
/// hair inside and a hair outside.
/// </summary>
public sealed class SolverGeometryTests
{
    /// <summary>
    /// Half the width of the band that an edge test allows: the real distance must lie within 0.002
    /// of the solver's on either side.
    /// </summary>
    private const float Hair = 0.002f;

    [Fact]
    public void TheSolversShapesAreTheLevelScenesShapes()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        CharacterController controller = kit.Player.GetComponent<CharacterController>()!;
        Assert.Equal(LevelSolver.PlayerContactRadius, controller.Radius);
        Assert.True(controller.Height <= 2f * controller.Radius, "the controller is a sphere at the blobs' height, so contact is a plain distance");
        Assert.Equal(Vector3.Zero, controller.Center);
        Blob blob = kit.Blob(0);
        SphereCollider trigger = blob.GetComponent<SphereCollider>()!;
        Assert.Equal((GameContent.BlobTriggerRadius, true, Vector3.Zero), (trigger.Radius, trigger.IsTrigger, trigger.Center));
        // Two points of a circle are at most a diameter apart, hence twice the wander radius.
        Assert.Equal(LevelSolver.Drift, 2f * blob.GetComponent<BlobWander>()!.Radius);
        // With both at height 0, a distance in space equals the distance on the floor.
        Assert.Equal((0f, 0f), (kit.Player.Transform.Position.Y, blob.Transform.Position.Y));
    }

    [Theory]
    [InlineData(-Hair, true)]
    [InlineData(Hair, false)]
    public void APlayerTouchesABlobExactlyWithinTheContactDistance(float offset, bool touches)
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (6, 6), (-6, -6)), surface: false);
        Blob blob = kit.Blob(0);
        // A wandering blob could move more than a Hair during the steps and flip the result.
        blob.GetComponent<BlobWander>()!.Enabled = false;
        Vector3 p = kit.Player.Transform.Position;
        // Along a diagonal, so both coordinates count.
        var dir = Vector3.Normalize(new Vector3(1f, 0f, 0.6f));
        blob.Transform.Position = p + dir * (LevelSolver.ContactDistance + offset);
        kit.Step(2);
        Assert.Equal(touches, blob.Follow);
    }

    [Theory]
    [InlineData(-Hair)]
    [InlineData(Hair)]
    public void TheSpawnerDealsThePlayersColourExactlyWithinTheSolversNearDistance(float offset)
    {
        float r = LevelSolver.NearPlayer + offset;
        // 0.8 and 0.6 are the legs of a right triangle with hypotenuse 1, so the blob lies exactly
        // r from the start at the origin. The invariant culture keeps the decimal point that JSON
        // needs.
        string at = (r * 0.8f).ToString(CultureInfo.InvariantCulture) + "," + (r * 0.6f).ToString(CultureInfo.InvariantCulture);
        LevelDefinition level = TestLevels.Parse($$"""
            { "name": "Near", "arena": { "size": [16, 16] }, "player": { "start": [0, 0], "colors": ["Blue", "Red", "Yellow"] },
              "blobs": [ { "position": [{{at}}] }, { "position": [-6, 6] }, { "position": [-6, -6] }, { "position": [6, -6] } ] }
            """);
        using var kit = new LevelKit(level, surface: false);
        MetaballColor[] dealt = LevelSolver.DealtColors(level, MetaballColor.Blue);
        Assert.Equal(dealt, kit.Spawner.blobs.Select(b => b.blobColor));
        // The line above only shows that solver and spawner agree; this one fixes the answer
        // itself, Blue inside the distance and Yellow outside.
        Assert.Equal(offset < 0 ? MetaballColor.Blue : MetaballColor.Yellow, dealt[0]);
    }

    [Fact]
    public void AFreeBlobNeverStraysFartherThanTheSolversDrift()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Red", (5, 5), (-5, 5), (5, -5)), seed: 9, surface: false);
        // ToArray stores the positions before the first step, as the reference for every later
        // frame.
        var placed = kit.Spawner.blobs.Select(b => b.Transform.Position).ToArray();
        float most = 0f;
        for (int f = 0; f < 600; f++)
        {
            kit.Step();
            for (int i = 0; i < placed.Length; i++)
            {
                most = MathF.Max(most, Vector3.Distance(placed[i], kit.Spawner.blobs[i].Transform.Position));
            }
        }
        // The lower bound matters too: blobs that stood still, or a Drift set far too large, would
        // pass the upper one alone.
        Assert.InRange(most, LevelSolver.Drift * 0.9f, LevelSolver.Drift + 1e-4f);
    }
}
