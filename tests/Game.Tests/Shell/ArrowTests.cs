/*
 * Checks the arrow that leads the player to the next blob: when it shows and hides, which blob it
 * targets and how it turns. Tests use a level kit with blobs at chosen places, then either wait
 * out the search time or call `ShowArrow` to skip it. The `Kit` helper stores the first-launch key
 * to get the normal mode; the first-start test builds its kit without it to get the tutorial mode.
 * The target and direction are read after a wait of at least 0.6 seconds, which gives the search
 * time to run again.
 */
using System.Numerics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

public class ArrowTests
{
    // A player who has played before: the arrow is in its normal mode.
    private static LevelKit Kit(string colors, params (float X, float Z)[] blobs)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1);
        return new LevelKit(TestLevels.Open(colors, blobs), settings: settings, surface: false);
    }

    private static Arrow ArrowOf(LevelKit kit) => kit.Player.ArrowObject!.GetComponent<Arrow>()!;

    [Fact]
    public void TheArrowShowsAfterTheSearchTimeAndPointsAtTheNearestFreeBlobOfThePlayersColour()
    {
        // Blue is nearer but of another colour; of the two yellows the one at (0, -6) is nearer.
        using LevelKit kit = Kit("Blue Yellow Yellow", (3, 0), (0, 7), (0, -6));
        Arrow arrow = ArrowOf(kit);
        Assert.False(arrow.IsShown);
        Assert.False(arrow.IsTutorial);
        // Checks half a second on each side of the timer, so the exact frame on which the arrow
        // appears does not matter.
        kit.Seconds(kit.Player.TimerToShowArrow - 0.5f);
        Assert.False(arrow.IsShown);
        kit.Seconds(1f);
        Assert.True(arrow.IsShown);
        Assert.Same(kit.Blob(2), arrow.TargetBlob);
        kit.Seconds(2f);
        // It floats at the player with its offset and has turned towards the target (−z).
        Vector3 expected = kit.Player.Transform.Position + arrow.offsetMovePosition;
        Assert.True(Vector3.Distance(expected, arrow.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.Equal(0f, arrow.Direction.Y);
    }

    [Fact]
    public void TiesGoToTheEarlierBlobAndFollowersAndOtherColoursAreNeverChosen()
    {
        using LevelKit kit = Kit("Yellow Yellow Blue Yellow", (4, 0), (-4, 0), (4, 4), (0, 4));
        Arrow arrow = ArrowOf(kit);
        Vector3 p = kit.Player.Transform.Position;
        List<Blob> list = kit.Spawner.blobs;
        // Distances from the player become 2, 2, 0.5 and 1. The last two are nearer but ruled out
        // by colour and by following, which leaves a tie between the two yellows at 2.
        list[0].Transform.Position = p + new Vector3(2f, 0f, 0f);
        list[1].Transform.Position = p + new Vector3(-2f, 0f, 0f);
        list[2].Transform.Position = p + new Vector3(0.5f, 0f, 0f); // nearest, but blue
        list[3].Transform.Position = p + new Vector3(0f, 0f, 1f);   // nearest yellow, but following
        list[3].Follow = true;
        Assert.Same(list[0], arrow.GetClosestBlob(list));
        (list[0], list[1]) = (list[1], list[0]);
        // After the swap the other blob comes first and wins, so the order of the list settles a
        // tie and not anything about the blob itself.
        Assert.Same(list[0], arrow.GetClosestBlob(list));
    }

    [Fact]
    public void AnAbsorbedBlobOrVictoryHidesTheArrowAndTheNextColourIsTargetedAfterAColourChange()
    {
        using LevelKit kit = Kit("Yellow Yellow Blue", (2, 0), (-6, 0), (0, 6));
        Arrow arrow = ArrowOf(kit);
        arrow.ShowArrow();
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.False(arrow.IsShown);
        arrow.ShowArrow();
        kit.Ui.GameVictory.Invoke();
        Assert.False(arrow.IsShown);
        // `SetGreenColor` makes the player's colour `MetaballColor.Blue`, so the blue blob, number
        // 2, becomes the target although a yellow one is still free.
        kit.Player.SetGreenColor();
        kit.Seconds(0.6f);
        Assert.Same(kit.Blob(2), arrow.TargetBlob);
    }

    [Fact]
    public void WithNoTargetLeftTheArrowHidesAndKeepsItsLastDirection()
    {
        using LevelKit kit = Kit("Yellow Blue", (5, 0), (-5, 5));
        Arrow arrow = ArrowOf(kit);
        kit.Seconds(0.6f);
        Vector3 before = arrow.Direction;
        Assert.True(before.X > 0.9f);
        arrow.ShowArrow();
        // The blob is not touched, so nothing reports an absorption to the arrow; it can hide only
        // because its own search finds no target.
        kit.Blob(0).Follow = true; // taken by other means: no yellow left
        kit.Seconds(0.6f);
        Assert.Null(arrow.TargetBlob);
        Assert.False(arrow.IsShown);
        Assert.Equal(before, arrow.Direction);
    }

    [Fact]
    public void ATargetAtTheArrowStopsTheTurnAndOneFarAboveStillGivesAHorizontalHeading()
    {
        using LevelKit kit = Kit("Yellow", (5, 0));
        Arrow arrow = ArrowOf(kit);
        Blob target = kit.Blob(0);
        // Wandering and navigation are switched off because either could move the blob away from
        // the position the test gives it.
        target.GetComponent<BlobWander>()!.Enabled = false;
        target.navMeshAgent!.Enabled = false;
        // The arrow floats three units behind the player, clear of it, and the target sits on it.
        arrow.offsetMovePosition = new Vector3(0f, 0f, -3f);
        // Lets the arrow reach its new offset first; the target is then placed exactly on it, not
        // on a spot the arrow is about to leave.
        kit.Seconds(1f);
        target.Transform.Position = arrow.Transform.Position;
        kit.Seconds(0.6f);
        // A target at the arrow's own position gives no heading, so the direction is zero and the
        // rotation must hold still instead of turning towards a meaningless value.
        Assert.Equal(Vector3.Zero, arrow.Direction);
        Quaternion held = arrow.Transform.Rotation;
        kit.Seconds(0.3f);
        Assert.Equal(held, arrow.Transform.Rotation);

        // The offset is (0, 50, -1). Without its height only −z is left, so the arrow must turn
        // level towards −z; a heading that kept the height would point almost straight up.
        target.Transform.Position = arrow.Transform.Position + new Vector3(0f, 50f, -1f);
        kit.Seconds(0.6f);
        Assert.Equal(0f, arrow.Direction.Y);
        Assert.True(arrow.Direction.Z < 0f);
        kit.Seconds(3f);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void OnAFirstStartTheArrowShowsAtOnceAndNeverHides()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (2, 0), (-6, 0)), surface: false);
        Arrow arrow = ArrowOf(kit);
        Assert.True(arrow.IsTutorial);
        Assert.True(arrow.IsShown);
        // The events that hide the arrow in normal mode follow in turn: an absorbed blob, a search
        // without a result and victory. In the tutorial none of them may hide it.
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(arrow.IsShown);
        kit.Seconds(0.6f); // no yellow left: the search finds none
        Assert.Null(arrow.TargetBlob);
        Assert.True(arrow.IsShown);
        kit.Ui.GameVictory.Invoke();
        Assert.True(arrow.IsShown);
    }

    [Fact]
    public void TheArrowTemplateHasAVisibleArrowThatFollowsThePlayersColour()
    {
        using LevelKit kit = Kit("Yellow Blue", (5, 0), (-5, 5));
        Arrow arrow = ArrowOf(kit);
        Assert.NotNull(arrow.arrowObject);
        Assert.Equal(GameLayers.Overlay, arrow.arrowObject!.Layer);
        arrow.ShowArrow();
        kit.Step();
        var renderer = arrow.arrowObject.GetComponent<Gloop.Engine.Rendering.MeshRenderer>()!;
        Assert.Same(kit.Content.ArrowMaterials[(int)kit.Player.blobColor], renderer.Material);
        kit.Player.SetGreenColor();
        kit.Step();
        // The arrow's materials are indexed by the colour value, so after `SetGreenColor` the
        // entry for `Blue` is the one expected.
        Assert.Same(kit.Content.ArrowMaterials[(int)MetaballColor.Blue], renderer.Material);
    }
}
