/*
 * Checks the two rewards, the magnet and the bonus blob, mostly through the Ui calls that grant
 * them after an advert. The magnet marks blobs and later steps pull them in; the bonus blob is
 * created straight into the player's list. An advert that earns nothing must leave the level and
 * the rewards canvas as they were.
 */
using System.Numerics;
using Gloop.Gameplay;
using Gloop.Metaballs;

namespace Gloop.Tests.Gameplay;

public class RewardsTests
{
    [Fact]
    public void TheMagnetPullsBlobsOfThePlayersColourThatComeWithinReach()
    {
        // The first two blobs are both 2.6 away, so only colour separates them. The third has the
        // right colour but is about 9.9 away.
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Yellow", (2.6f, 0), (0, 2.6f), (7, 7)), surface: false);
        kit.Ui.GetMagnetReward();
        kit.Step(2);
        // Even the blue blob is marked; colour and distance are judged later, when blobs are
        // pulled.
        Assert.All(kit.Spawner.blobs, b => Assert.True(b.Magnetic));
        Assert.False(kit.Ui.RewardsCanvas!.ActiveSelf);
        Assert.True(kit.Until(() => kit.Blob(0).Follow, 3f)); // pulled in and absorbed
        kit.Seconds(1f);
        Assert.False(kit.Blob(1).Follow); // blue: not the player's colour, stays put
        Assert.False(kit.Blob(2).Follow); // out of reach
        Assert.Equal([kit.Blob(0)], kit.Player.Blobs);
    }

    [Fact]
    public void TheBonusBlobJoinsThePlayerInItsColourAndTheSurfaceButNotTheVictoryCount()
    {
        // The surface is left on here because the test reads the mesh generator's list of balls.
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue", (6, 6), (-6, 6)));
        MetaballMeshGenerator generator = kit.World.FindObjectOfType<MetaballMeshGenerator>()!;
        kit.Step(3);
        int balls = generator.Metaballs.Count;
        // The colour is changed from the starting yellow, so a blue bonus shows that it takes the
        // player's current colour.
        kit.Player.SetColor(MetaballColor.Blue);
        kit.Ui.GetBonusBlobReward();
        kit.Step(3);
        Blob bonus = kit.Player.Blobs.Single();
        Assert.Equal(MetaballColor.Blue, bonus.blobColor);
        Assert.True(bonus.Follow);
        Assert.Same(kit.Player.Transform.Parent, bonus.Transform.Parent);
        Assert.Equal(balls + 1, generator.Metaballs.Count);
        // The bonus stays out of the spawner's lists, so it adds nothing to the blobs the level
        // counts.
        Assert.DoesNotContain(bonus, kit.Spawner.blobs);
        Assert.DoesNotContain(bonus, kit.Spawner.BlueBlobs);
        Assert.False(kit.Ui.RewardsCanvas!.ActiveSelf);
    }

    [Fact]
    public void TheBonusBlobStartsOneUnitTowardMinusZ()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        Vector3 at = kit.Player.Transform.Position;
        // The player is called directly and no step follows, so the blob is seen where it was
        // created, before it starts to follow.
        kit.Player.GetRewardBonusBlob();
        Blob bonus = kit.Player.Blobs.Single();
        Assert.Equal(at - new Vector3(0, 0, 1), bonus.Transform.Position);
    }

    [Fact]
    public void AnUnearnedRewardChangesNothing()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        // The canvas is opened by hand: a granted reward closes it, so finding it still open shows
        // that none was granted.
        kit.Ui.RewardsCanvas!.SetActive(true);
        kit.Adverts.EarnRewards = false;
        kit.Ui.GetMagnetReward();
        kit.Step(2);
        kit.Ui.GetBonusBlobReward();
        kit.Step(2);
        Assert.True(kit.Ui.RewardsCanvas.ActiveSelf);
        Assert.False(kit.Blob(0).Magnetic);
        Assert.Empty(kit.Player.Blobs);
    }
}
