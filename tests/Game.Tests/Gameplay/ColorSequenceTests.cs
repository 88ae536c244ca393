/*
 * Covers the player's colour sequence: how a seed draws it, when it advances and what SetColor
 * accepts. A blob colour list that runs empty leads to a check about one second later, and if the
 * examined list is empty the player takes the next colour together with its carried blobs.
 * Requests made while a check is pending are dropped. metaballColors starts with the current
 * colour at its front, loses it on each advance and ends up empty, after which the player keeps
 * its last colour.
 */
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

public class ColorSequenceTests
{
    /// <summary>
    /// Names no player colours, so the sequence has to be drawn from the kit's seed.
    /// </summary>
    private static LevelDefinition Drawn() => TestLevels.Parse("""
        { "name": "drawn", "arena": { "size": [16, 16] }, "player": { "start": [0, 0] },
          "blobs": [ { "position": [6, 6] } ] }
        """);

    [Fact]
    public void EachSeedDrawsOneOfTheThreeRotationsAndTheFirstColourIsCurrent()
    {
        var seen = new HashSet<string>();
        // The seeds are fixed, so the run is repeatable, and 24 of them are enough to meet all
        // three rotations. An order such as Yellow Red Blue is not a rotation and would fail.
        for (ulong seed = 1; seed <= 24; seed++)
        {
            using var kit = new LevelKit(Drawn(), seed, surface: false);
            string sequence = string.Join(" ", kit.Player.metaballColors);
            Assert.Contains(sequence, new[] { "Yellow Blue Red", "Blue Red Yellow", "Red Yellow Blue" });
            Assert.Equal(kit.Player.metaballColors[0], kit.Player.blobColor);
            Assert.Equal(kit.Player.blobColor, kit.Player.playerColor!.GetMetaballColor());
            seen.Add(sequence);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void TheSameSeedGivesTheSameRotation()
    {
        using var a = new LevelKit(Drawn(), 7, surface: false);
        string first = string.Join(" ", a.Player.metaballColors);
        // The kit reads the player through a static instance, so the first world is gone before
        // the second is built. The using disposes it again at the end of the scope, so disposing a
        // world twice has to work.
        a.Dispose();
        using var b = new LevelKit(Drawn(), 7, surface: false);
        Assert.Equal(first, string.Join(" ", b.Player.metaballColors));
    }

    [Fact]
    public void OneSecondAfterTheLastYellowThePlayerAndItsBlobsTurnBlueOnce()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue Red", (3, 0), (5, 0), (-6, 6), (6, -6)), surface: false);
        int changes = 0;
        MetaballColor? changedTo = null;
        kit.Player.ChangeColor.AddListener(c =>
        {
            changes++;
            changedTo = c;
        });
        int before = kit.Interstitials;
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Touch(kit.Blob(1)));
        Assert.Empty(kit.Spawner.YellowBlobs);
        // The yellow list is already empty, but the colour holds until the delayed check runs;
        // 1.05 s takes the clock just past it.
        Assert.Equal(MetaballColor.Yellow, kit.Player.blobColor);
        kit.Seconds(1.05f);
        Assert.Equal(MetaballColor.Blue, kit.Player.blobColor);
        Assert.All(kit.Player.Blobs, b => Assert.Equal(MetaballColor.Blue, b.blobColor));
        Assert.All(kit.Player.Blobs, b => Assert.Equal(MetaballColor.Blue, b.blobMetaball!.GetMetaballColor()));
        Assert.Equal(1, changes);
        Assert.Equal(MetaballColor.Blue, changedTo);
        // The used-up yellow has left the front of the sequence, so blue is now both current and
        // first.
        Assert.Equal([MetaballColor.Blue, MetaballColor.Red], kit.Player.metaballColors);
        Assert.True(kit.Interstitials > before);
    }

    [Fact]
    public void TheLastColourStaysAndALaterEmptyListOnlyAsksForAnInterstitial()
    {
        using var kit = new LevelKit(TestLevels.Parse("""
            { "name": "one", "arena": { "size": [16, 16] }, "player": { "start": [0, 0], "colors": ["Yellow"] },
              "spawner": { "manualColors": true },
              "blobs": [ { "position": [3, 0], "color": "Yellow" }, { "position": [6, 6], "color": "Blue" } ] }
            """), surface: false);
        Assert.True(kit.Touch(kit.Blob(0)));
        kit.Seconds(1.1f);
        // The single colour is used up, but with nothing to follow it the player stays yellow,
        // although a blue blob is still in the level.
        Assert.Empty(kit.Player.metaballColors);
        Assert.Equal(MetaballColor.Yellow, kit.Player.blobColor);
        int before = kit.Interstitials;
        // An empty list handed in directly stands for a colour running out after the sequence has
        // ended; the check then adds one interstitial request and no colour change.
        kit.Player.CheckListForNull([]);
        kit.Seconds(1.1f);
        Assert.Equal(MetaballColor.Yellow, kit.Player.blobColor);
        Assert.Equal(before + 1, kit.Interstitials);
    }

    [Fact]
    public void RequestsWhileACheckIsPendingAreDroppedWithTheirLists()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Red", (6, 6), (-6, 6), (6, -6)), surface: false);
        var notEmpty = new List<Blob> { kit.Blob(0) };
        kit.Player.CheckListForNull(notEmpty); // examined: still holds a blob
        kit.Player.CheckListForNull([]);       // dropped: a check is pending
        Assert.True(kit.Player.ColorCheckPending);
        kit.Seconds(1.1f);
        Assert.False(kit.Player.ColorCheckPending);
        // Had the second, empty list been examined, the player would have turned blue.
        Assert.Equal(MetaballColor.Yellow, kit.Player.blobColor);
    }

    [Fact]
    public void AListOfAnotherColourRunningEmptyAdvancesTheSequenceToo()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Blue Red", (6, 6), (-6, 6), (6, -6)), surface: false);
        Blob red = kit.Blob(2);
        // Takes out the one red blob while the player is yellow. The player goes to blue, the next
        // in sequence, so the colour whose list ran empty does not matter.
        red.RemoveColoredBlobFromBlobsColorList();
        kit.Seconds(1.1f);
        Assert.Equal(MetaballColor.Blue, kit.Player.blobColor);
    }

    [Theory]
    [InlineData(MetaballColor.Blue, 1)]
    [InlineData(MetaballColor.Red, 1)]
    [InlineData((MetaballColor)7, 0)]
    public void SetColorTakesOnlyTheThreeColoursAndLeavesCarriedBlobsAlone(MetaballColor col, int eyeChanges)
    {
        // The second yellow blob keeps the yellow list from running empty, so no check interferes
        // with the colours.
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (3, 0), (6, 6)), surface: false);
        Assert.True(kit.Touch(kit.Blob(0)));
        int eyes = 0;
        kit.Player.ChangeBlobEyes.AddListener(_ => eyes++);
        kit.Player.SetColor(col);
        // eyeChanges doubles as the flag for an accepted colour: 7 is refused, raises no eye event
        // and leaves the player yellow.
        Assert.Equal(eyeChanges == 1 ? col : MetaballColor.Yellow, kit.Player.blobColor);
        Assert.Equal(kit.Player.blobColor, kit.Player.playerColor!.GetMetaballColor());
        // Unlike an advance of the sequence, SetColor does not recolour the blobs already carried.
        Assert.Equal(MetaballColor.Yellow, kit.Blob(0).blobColor);
        Assert.Equal(eyeChanges, eyes);
    }
}
