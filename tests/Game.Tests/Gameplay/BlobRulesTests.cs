/*
 * Pins how blobs behave towards the player and each other: re-targeting, magnetic pull, chain
 * pickups, mixed-colour contacts, the bounce curve and leaving a colour list. Each test builds its
 * own LevelKit, whose constructor has already stepped one frame, then places blobs at chosen
 * distances, steps a few frames and reads the result. Blob(i) looks a blob up by its BlobIndex,
 * and the tests count on that index following the order of the colours and positions given to
 * TestLevels.Open.
 */
using System.Numerics;
using Gloop.Engine.Animation;
using Gloop.Engine.Haptics;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

public class BlobRulesTests
{
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.8f, false)]
    public void AFollowingBlobReTargetsOnlyBeyondItsFollowDistance(float distance, bool retargets)
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (6, 6), (-6, 6)), surface: false);
        Blob blob = kit.Blob(0);
        blob.SetTarget(kit.Player.Transform);
        blob.navMeshAgent!.Warp(new Vector3(distance, 0, 0));
        blob.navMeshAgent.SetDestination(new Vector3(-7, 0, -7)); // a stale destination to tell
        // Stopped, so the agent does not walk towards the stale destination and change the
        // distance under test.
        blob.navMeshAgent.IsStopped = true;
        kit.Player.Transform.Position = Vector3.Zero;
        kit.Step();
        // The stale destination differs from zero, so equality means the step re-targeted the blob
        // at the player. 1.5 away does and 0.8 does not, which puts the follow distance between
        // them.
        Assert.Equal(retargets, blob.navMeshAgent.Destination == Vector3.Zero);
    }

    /// <summary>
    /// The reach is exclusive: 2.9 pulls and exactly 3.0 does not. The blue row is inside the reach
    /// but differs from the yellow player, so colour alone stops it.
    /// </summary>
    [Theory]
    [InlineData(2.9f, "Yellow", true)]
    [InlineData(3.0f, "Yellow", false)]
    [InlineData(2.9f, "Blue", false)]
    public void AMagneticBlobOfThePlayersColourIsPulledInWithinItsReach(float distance, string color, bool pulled)
    {
        using var kit = new LevelKit(TestLevels.Open($"{color} Yellow", (distance, 0), (-6, 6)), surface: false);
        Blob blob = kit.Blob(0);
        // A wandering blob could pick a destination of its own and hide whether the magnet set
        // one.
        blob.GetComponent<BlobWander>()!.Enabled = false;
        // Placed again because the constructor's first frame may have moved the blob, and the 3.0
        // case needs the exact distance.
        blob.Transform.Position = new Vector3(distance, 0, 0);
        blob.Magnetic = true;
        blob.navMeshAgent!.SetDestination(new Vector3(-7, 0, -7)); // a stale destination to tell
        blob.navMeshAgent.IsStopped = true;
        kit.Step();
        Assert.Equal(pulled, blob.navMeshAgent!.Destination == kit.Player.Transform.Position);
    }

    [Fact]
    public void AFollowingBlobSweepsUpAFreeBlobOfItsColourForThePlayer()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Yellow", (2, 0), (7, 4), (-6, 6)), surface: false);
        Blob carried = kit.Blob(0), loose = kit.Blob(1);
        Assert.True(kit.Touch(carried));
        int taken = 0;
        kit.Player.OnTakeBlob.AddListener(() => taken++);
        // Read after the first pickup, so that contact's own haptics stay out of the count checked
        // at the end.
        int light = kit.Haptics.Felt(HapticType.LightImpact);
        // The carried blob starts 1.5 to the side and walks in, so the contact comes from the
        // simulation and not from a direct call.
        carried.navMeshAgent!.Warp(loose.Transform.Position + new Vector3(1.5f, 0, 0));
        carried.navMeshAgent.SetDestination(loose.Transform.Position);
        Assert.True(kit.Until(() => loose.Follow, 3f));
        // The swept-up blob follows the player itself, not the blob that touched it, and joins the
        // list after it.
        Assert.Same(kit.Player.Transform, loose.Target);
        Assert.Equal([carried, loose], kit.Player.Blobs);
        Assert.Equal(1, taken);
        Assert.Equal(light + 1, kit.Haptics.Felt(HapticType.LightImpact));
    }

    [Fact]
    public void AFollowingBlobTouchingAFreeBlobOfAnotherColourChangesNothing()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue", (2, 0), (-6, 6), (7, 4)), surface: false);
        Blob carried = kit.Blob(0), blue = kit.Blob(2);
        Assert.True(kit.Touch(carried));
        int hurts = 0;
        kit.Player.OnTakeWrongBlob.AddListener(() => hurts++);
        carried.navMeshAgent!.Warp(blue.Transform.Position + new Vector3(0.6f, 0, 0));
        kit.Step(5);
        Assert.False(blue.Follow);
        // A carried yellow meeting a free blue costs nothing, unlike the contact of two free blobs
        // of different colours, which hurts once.
        Assert.Equal(0, hurts);
        Assert.Equal([carried], kit.Player.Blobs);
    }

    [Fact]
    public void TwoFreeBlobsOfDifferentColoursSendOneToThePlayerWithOneHurt()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Yellow", (4, 4), (6, 4), (-6, -6)), surface: false);
        Blob first = kit.Blob(0), second = kit.Blob(1);
        int hurts = 0, flashes = 0;
        kit.Player.OnTakeWrongBlob.AddListener(() => hurts++);
        // With both wanderers off, the pair stays 0.7 apart until the contact is handled.
        second.GetComponent<BlobWander>()!.Enabled = false;
        first.GetComponent<BlobWander>()!.Enabled = false;
        second.Transform.Position = first.Transform.Position + new Vector3(0.7f, 0, 0);
        kit.Step(2);
        // Tells whether a flash is under way, not how many there were: an alpha strictly between 0
        // and 1 after two frames means it has started to fade.
        flashes = kit.Ui.DamagedFrameColor.W < 1f && kit.Ui.DamagedFrameColor.W > 0f ? 1 : 0;
        Assert.Equal(1, hurts);
        Assert.Equal(1, flashes);
        // The blob made first handles the contact first, so the other one is sent.
        Assert.False(first.Follow);
        Assert.True(second.Follow);
        Assert.Same(kit.Player.Transform, second.Target);
        // Being sent is not being carried: the blue blob targets the player and has left the
        // spawner's blue list, yet keeps its colour and is missing from the player's list.
        Assert.DoesNotContain(second, kit.Player.Blobs);
        Assert.Equal(MetaballColor.Blue, second.blobColor);
        Assert.DoesNotContain(second, kit.Spawner.BlueBlobs);
    }

    [Fact]
    public void TwoFollowingBlobsOnlyEaseTheirForce()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Yellow", (2, 0), (-2, 0), (6, 6)), surface: false);
        Blob a = kit.Blob(0), b = kit.Blob(1);
        // Setting the target directly makes the blob a follower without a pickup, so the player's
        // list starts empty and the last assertion can show that the contact adds nothing to it.
        a.SetTarget(kit.Player.Transform);
        b.SetTarget(kit.Player.Transform);
        a.navMeshAgent!.Warp(new Vector3(5, 0, -5));
        b.navMeshAgent!.Warp(new Vector3(5.5f, 0, -5));
        kit.Step(2);
        Assert.Equal(a.MinForce, a.Force);
        Assert.Equal(b.MinForce, b.Force);
        Assert.Empty(kit.Player.Blobs);
    }

    [Fact]
    public void ABounceShorterThanASecondHoldsTheCurvesEndUntilTheSecondIsUp()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (6, 6), (-6, 6)), surface: false);
        Blob blob = kit.Blob(0);
        blob.Bounce = AnimationCurve.Linear(0f, 0.5f); // ends at half: the ball keeps half its radius
        blob.duration = 0.5f;
        float rest = blob.normalRadius;
        blob.StartBouceAnimation();
        // 0.55 s is past the 0.5 s duration but inside the full second, so this reads the hold:
        // the radius is the resting one times the curve's last value, 0.5.
        kit.Seconds(0.55f);
        Assert.Equal(rest * 0.5f, blob.blobMetaball!.GetRadius(), 3);
        // Brings the total to 1.15 s, past the second, where the radius still keeps the curve's
        // end.
        kit.Seconds(0.6f);
        Assert.Equal(rest * 0.5f, blob.blobMetaball.GetRadius(), 3); // never restored by itself
        // This curve ends back at the resting size, so the second run brings the radius back to
        // normal.
        blob.Bounce = AnimationCurve.Bounce(0.4f, 0.5f);
        blob.StartBouceAnimation();
        kit.Seconds(1.1f);
        Assert.Equal(rest, blob.blobMetaball.GetRadius(), 3);
    }

    [Fact]
    public void LeavingAColourListTwiceStillAsksForACheckAndBadColoursSelectNothing()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (6, 6), (-6, 6)), surface: false);
        Blob blob = kit.Blob(0);
        blob.RemoveColoredBlobFromBlobsColorList();
        // Lets the check asked for by the first removal run out. Without the wait, a pending check
        // could be the old one and would prove nothing about the second call.
        kit.Seconds(1.1f);
        blob.RemoveColoredBlobFromBlobsColorList();
        Assert.True(kit.Player.ColorCheckPending);
        // 3 is outside the colours SetColor accepts, so both the blob and its metaball stay
        // yellow.
        blob.SetColor((MetaballColor)3);
        Assert.Equal(MetaballColor.Yellow, blob.blobColor);
        Assert.Equal(MetaballColor.Yellow, blob.blobMetaball!.GetMetaballColor());
    }
}
