/*
 * Checks how contacts move the camera rig, the parent of the player camera's transform.
 * Player.CountCameraUP holds the number of steps out: a right contact adds one up to 15, a wrong
 * one takes one off down to zero, and a step is 0.2 units along the rig's backward direction. The
 * rig moves when the kit is built with the "CameraZoom" sample and stays put under "Background".
 * Two tests also check that the parent of the player, which holds the surface's balls, stays at
 * the origin.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

public class CameraZoomTests
{
    /// <summary>
    /// Builds the JSON for a row of yellow blobs 1.7 apart from x = -8; ten of them end at -8 + 9 *
    /// 1.7 = 7.3. Invariant formatting keeps the decimal point on machines whose culture writes a
    /// comma, which would break the JSON.
    /// </summary>
    private static string Row(int count, float z) => string.Join(",", Enumerable.Range(0, count).Select(i => FormattableString.Invariant($"{{\"position\":[{-8 + i * 1.7f},{z}],\"color\":\"Yellow\"}}")));

    private static Transform Rig(LevelKit kit) => kit.Player.PlayerCamera!.Transform.Parent!;

    [Fact]
    public void InTheSampleTheRigBacksOffPerBlobUpToItsLimitAndComesInOnAHurt()
    {
        using var kit = new LevelKit(TestLevels.Parse($$"""
            { "name": "zoom", "arena": { "size": [20, 20] }, "player": { "start": [0, 0], "colors": ["Yellow"] },
              "spawner": { "manualColors": true },
              "blobs": [ {{Row(10, 6)}}, {{Row(6, -6)}}, { "position": [8, 0], "color": "Blue" }, { "position": [-8, 0], "color": "Blue" } ] }
            """), surface: false, sample: "CameraZoom");
        Transform rig = Rig(kit);
        Vector3 start = rig.LocalPosition;
        Vector3 back = -rig.Forward;
        // Sixteen pickups, one more than the limit, so the last must add no step: 15 * 0.2 = 3
        // units back.
        for (int i = 0; i < 16; i++)
        {
            kit.Player.TakeRightBlob(kit.Blob(i));
        }
        Assert.Equal(15, kit.Player.CountCameraUP);
        Assert.Equal(3f, Vector3.Dot(rig.LocalPosition - start, back), 3);
        // The two rows fill indices 0 to 15, so 16 is the first blue blob. The hurt takes one step
        // off: 14 * 0.2 = 2.8.
        kit.Player.TakeWrongBlob(kit.Blob(16));
        Assert.Equal(14, kit.Player.CountCameraUP);
        Assert.Equal(2.8f, Vector3.Dot(rig.LocalPosition - start, back), 3);
        // The surface's balls (the player's parent) never move.
        Assert.Equal(Vector3.Zero, kit.Player.Transform.Parent!.Position);
    }

    [Fact]
    public void OutsideTheSampleNeitherContactMovesTheRig()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue Blue", (6, 6), (-6, 6), (6, -6), (-6, -6)), surface: false, sample: "Background");
        Transform rig = Rig(kit);
        Vector3 start = rig.LocalPosition;
        kit.Player.TakeRightBlob(kit.Blob(0));
        kit.Player.TakeWrongBlob(kit.Blob(2));
        Assert.Equal(0, kit.Player.CountCameraUP);
        Assert.Equal(start, rig.LocalPosition);
    }

    [Fact]
    public void AtZeroStepsAHurtDoesNotMoveTheRig()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue Blue", (6, 6), (-6, 6), (6, -6), (-6, -6)), surface: false, sample: "CameraZoom");
        Transform rig = Rig(kit);
        Vector3 start = rig.LocalPosition;
        kit.Player.Blobs.Add(kit.Blob(1)); // something to lose, so the hurt is not a fail
        kit.Player.TakeWrongBlob(kit.Blob(3));
        // The counter stops at zero; going to -1 would bring the rig closer than its starting
        // place.
        Assert.Equal(0, kit.Player.CountCameraUP);
        Assert.Equal(start, rig.LocalPosition);
    }

    [Fact]
    public void ChainsAndWrongContactsMoveTheRigWithinThePlayersOneCounter()
    {
        // The blobs' own zoom steps used to move the parent of every ball, with a counter per
        // blob and no lower bound: now they step the camera rig on the player's counter.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Yellow Blue", (2, 0), (7, 4), (-6, 6), (-6, -3)), surface: false, sample: "CameraZoom");
        Transform rig = Rig(kit);
        Transform balls = kit.Player.Transform.Parent!;
        Blob carried = kit.Blob(0), loose = kit.Blob(1);
        Assert.True(kit.Touch(carried));
        Assert.Equal(1, kit.Player.CountCameraUP);
        carried.navMeshAgent!.Warp(loose.Transform.Position + new Vector3(1.5f, 0, 0));
        carried.navMeshAgent.SetDestination(loose.Transform.Position);
        Assert.True(kit.Until(() => loose.Follow, 3f));
        // The blob swept up by the carried one counts as a step just as the direct touch did, on
        // the same counter.
        Assert.Equal(2, kit.Player.CountCameraUP);
        Assert.Equal(Vector3.Zero, balls.Position);
        Vector3 before = rig.LocalPosition;
        // A free blue sent to the player by touching a free yellow: one step back in.
        Blob blue = kit.Blob(3), yellow = kit.Blob(2);
        blue.GetComponent<BlobWander>()!.Enabled = false;
        yellow.GetComponent<BlobWander>()!.Enabled = false;
        blue.Transform.Position = yellow.Transform.Position + new Vector3(0.7f, 0, 0);
        kit.Step(2);
        Assert.Equal(1, kit.Player.CountCameraUP);
        // Distance gives the size of the move but not its direction; the counter falling from 2 to
        // 1 shows that it went inwards.
        Assert.Equal(0.2f, Vector3.Distance(before, rig.LocalPosition), 3);
        Assert.Equal(Vector3.Zero, balls.Position);
    }
}
