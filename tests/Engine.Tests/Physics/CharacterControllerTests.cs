/*
 * Tests how a character controller moves among walls: sliding, stopping in corners, holding at
 * extreme speeds, passing what should not block, and getting out of a wall it starts in. Each test
 * builds its own world and calls Move directly, without stepping frames, so a move's result can be
 * read as soon as the call returns. Clearance and SameSideAsOrigin judge the outcome from the
 * colliders' world shapes, apart from what the controller itself reports.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Physics;
using static Gloop.Tests.Physics.PhysicsKit;

namespace Gloop.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Player(World world, Vector3 position) =>
        world.CreateObject("player", go =>
        {
            go.Transform.Position = position;
            go.AddComponent<CharacterController>();
        }).GetComponent<CharacterController>()!;

    /// <summary>Gap between the capsule (radius 0.5) and the nearest wall; negative means inside.</summary>
    private static float Clearance(CharacterController cc, params GameObject[] walls)
    {
        WorldShape capsule = cc.GetWorldShape();
        float best = float.PositiveInfinity;
        foreach (GameObject w in walls)
        {
            Footprint f = Footprint.FromShape(w.GetComponent<BoxCollider>()!.GetWorldShape());
            // Measured in the ground plane from the capsule's centre line, so height plays no
            // part. Pass only walls that stand at the capsule's height.
            best = MathF.Min(best, f.SignedDistance(Footprint.Flat(capsule.Center)) - capsule.Radius);
        }
        return best;
    }

    /// <summary>Whether p lies on the same side of a thin wall's plane as the world origin.</summary>
    private static bool SameSideAsOrigin(GameObject wall, Vector3 p)
    {
        WorldShape s = wall.GetComponent<BoxCollider>()!.GetWorldShape();
        // The axis with the smaller half extent points through the wall, which also holds for a
        // wall turned by a yaw.
        Vector3 thin = s.HalfExtents.X < s.HalfExtents.Z ? s.AxisX : s.AxisZ;
        // For a wall at x = 5, p at x = 4 gives -1 and the origin gives -5: same sign, same side.
        // At x = 6 the signs differ. A point exactly on the plane has sign 0 and counts as having
        // left.
        return MathF.Sign(Vector3.Dot(p - s.Center, thin)) == MathF.Sign(Vector3.Dot(-s.Center, thin));
    }

    [Fact]
    public void SlidesAlongAWallItMeetsAtAnAngleAndKeepsItsHeight()
    {
        var world = new World();
        GameObject wall = Wall(world, new Vector3(0f, 1f, 2f), new Vector3(20f, 2f, 1f)); // face at z = 1.5
        CharacterController cc = Player(world, new Vector3(0f, 1f, 0f));

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves ask for 6 units in x and z and 1.8 in y. The wall cuts z short at 1.5 -
            // 0.5 = 1, and the upward part is dropped.
            cc.Move(new Vector3(1f, 0.3f, 1f) * 0.1f);
        }

        Vector3 p = cc.Transform.Position;
        Assert.Equal(1f, p.Y);
        Assert.InRange(p.Z, 0.99f, 1f);   // stopped against the wall at radius distance
        Assert.InRange(p.X, 5.9f, 6.01f); // the sideways half of each move was kept
        Assert.True(Clearance(cc, wall) >= 0f);
        Assert.Equal(CollisionFlags.Sides, cc.CollisionFlags);
        // The flags tell of the latest move only: backing away from the wall reports no contact.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(-0.1f, 0f, -0.1f)));
    }

    [Fact]
    public void StopsInACornerWithoutJitter()
    {
        var world = new World();
        GameObject east = Wall(world, new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f));  // face x = 2.5
        GameObject north = Wall(world, new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 1f)); // face z = 2.5
        CharacterController cc = Player(world, new Vector3(0f, 1f, 0f));

        Vector3 previous = default;
        for (int i = 0; i < 120; i++)
        {
            // After the loop this holds the position before the last move, so the distance checked
            // below is what one more push into the corner changes.
            previous = cc.Transform.Position;
            // The uneven push meets the north wall first, in the sixth move, and then has to slide
            // along it to the east wall.
            cc.Move(new Vector3(0.2f, 0f, 0.35f));
        }

        Vector3 p = cc.Transform.Position;
        Assert.InRange(p.X, 1.99f, 2f);
        Assert.InRange(p.Z, 1.99f, 2f);
        Assert.True(Vector3.Distance(previous, p) < 1e-4f);
        Assert.True(Clearance(cc, east, north) >= 0f);
    }

    /// <summary>
    /// The rows give moves of 0.05, 1.5, about 16.7 and 100,000 units against walls 0.01 thick. All
    /// but the first can jump a wall completely if just the end point is tested.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f / 60f)]
    [InlineData(3f, 0.5f)]
    [InlineData(500f, 1f / 30f)]
    [InlineData(1e5f, 1f)]
    public void NeverLeavesARoomOfThinWallsAtAnySpeedOrFrameTime(float speed, float dt)
    {
        var world = new World();
        // A 10 × 10 room whose four walls are 1 cm thick, one of them slanted.
        GameObject[] walls =
        [
            Wall(world, new Vector3(0f, 1f, 5f), new Vector3(12f, 2f, 0.01f)),
            Wall(world, new Vector3(0f, 1f, -5f), new Vector3(12f, 2f, 0.01f)),
            Wall(world, new Vector3(5f, 1f, 0f), new Vector3(0.01f, 2f, 12f), yawDegrees: 8f),
            Wall(world, new Vector3(-5f, 1f, 0f), new Vector3(0.01f, 2f, 12f)),
        ];
        CharacterController cc = Player(world, new Vector3(0f, 1f, 0f));
        var random = new Random(7);

        for (int i = 0; i < 200; i++)
        {
            float angle = (float)(random.NextDouble() * Math.Tau);
            cc.Move(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * speed * dt);
            Vector3 p = cc.Transform.Position;
            // Both checks are needed. Clearance is also positive outside the room, and the side
            // test alone would accept a capsule sunk halfway into a wall.
            Assert.True(walls.All(w => SameSideAsOrigin(w, p)), $"left the room at {p} on move {i}");
            Assert.True(Clearance(cc, walls) >= 0f, $"inside a wall at {p} on move {i}");
        }
    }

    [Fact]
    public void TheFloorLowStepsTriggersAndBodiesDoNotBlockButAWallOnAnIgnoredLayerDoesNot()
    {
        var world = new World();
        Wall(world, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));             // floor, top at y = 0
        Wall(world, new Vector3(2f, 0.1f, 0f), new Vector3(1f, 0.2f, 4f));                 // kerb 0.2 high
        Volume(world, "zone", new Vector3(4f, 1f, 0f), new Vector3(1f, 2f, 4f), []);
        Body(world, "blob", new Vector3(6f, 1f, 0f), [], trigger: false);
        Wall(world, new Vector3(8f, 1f, 0f), new Vector3(1f, 2f, 4f), layer: 12);
        // The full name is needed because this file's own namespace ends in Physics and would be
        // found first.
        Gloop.Engine.Physics.Physics.IgnoreLayerCollision(world, 0, 12);
        Wall(world, new Vector3(11f, 1f, 0f), new Vector3(1f, 2f, 4f));                    // face at x = 10.5
        CharacterController cc = Player(world, new Vector3(0f, 1f, 0f));                   // bottom at y = 0

        for (int i = 0; i < 40; i++)
        {
            // Forty moves ask for 20 units, enough to pass each obstacle and reach the last wall.
            // Stopping at 10.5 - 0.5 = 10 shows that this wall alone blocked.
            cc.Move(new Vector3(0.5f, 0f, 0f));
        }

        Assert.Equal(10f, cc.Transform.Position.X, 2);
    }

    [Fact]
    public void AControllerStartingInsideAWallIsPushedOutAndAHiddenOneDoesNotMove()
    {
        var world = new World();
        GameObject wall = Wall(world, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        CharacterController cc = Player(world, new Vector3(0.8f, 1f, 0.2f));

        // A move of zero length still resolves overlap. The start is 0.2 from the face at x = 1
        // and 0.8 or more from the others, so the shortest way out ends at 1 + 0.5 = 1.5.
        cc.Move(Vector3.Zero);

        Assert.True(Clearance(cc, wall) >= 0f);
        Assert.Equal(1.5f, cc.Transform.Position.X, 2);

        cc.GameObject.SetActive(false);
        // This move points straight back into the block, so an active controller would have
        // something to hit. A hidden one reports no contact and stays put.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(-5f, 0f, 0f)));
        Assert.Equal(1.5f, cc.Transform.Position.X, 2);
    }
}
