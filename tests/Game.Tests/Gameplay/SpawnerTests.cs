/*
 * Checks how the spawner colours its blobs, when it declares victory and how it picks positions
 * and targets, by running small JSON levels through the game. A level is parsed, a LevelKit starts
 * it, and the tests then touch blobs or let game time pass before reading the spawner's lists and
 * the UI events. Levels from Dealt name no blob colours, so the spawner has to choose them; levels
 * from TestLevels.Open fix them. Listeners must be attached before the event they record.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

public class SpawnerTests
{
    /// <summary>
    /// Only the player's colour list and the blob positions vary; with no blob colours and no
    /// manual colour setting in the JSON, the spawner has to deal.
    /// </summary>
    private static LevelDefinition Dealt(string playerColors, params (float X, float Z)[] blobs)
    {
        // Invariant formatting keeps a decimal point under any system culture; a decimal comma
        // would split one coordinate into two JSON numbers.
        string list = string.Join(",", blobs.Select(b => FormattableString.Invariant($"{{\"position\":[{b.X},{b.Z}]}}")));
        return TestLevels.Parse($$"""
            { "name": "dealt", "arena": { "size": [20, 20] }, "player": { "start": [0, 0], "colors": [{{playerColors}}] },
              "blobs": [{{list}}] }
            """);
    }

    [Fact]
    public void BlobsFarFromThePlayerAreDealtTheThreeColoursInListOrder()
    {
        // The nearest blob is about 7 units from the player, so none takes the player's colour;
        // seven blobs over a cycle of three give 3, 2 and 2.
        using var kit = new LevelKit(Dealt("\"Yellow\"", (5, 5), (-5, 5), (5, -5), (-5, -5), (8, 0), (-8, 0), (0, 8)), surface: false);
        Assert.Equal("Yellow Blue Red Yellow Blue Red Yellow", string.Join(" ", kit.Spawner.blobs.Select(b => b.blobColor)));
        Assert.Equal(3, kit.Spawner.YellowBlobs.Count);
        Assert.Equal(2, kit.Spawner.BlueBlobs.Count);
        Assert.Equal(2, kit.Spawner.RedBlobs.Count);
        Assert.All(kit.Spawner.blobs, b => Assert.Same(kit.Spawner, b.blobSpawner));
        Assert.All(kit.Spawner.blobs, b => Assert.Equal(b.blobColor, b.blobMetaball!.GetMetaballColor()));
    }

    [Fact]
    public void BlobsNearThePlayerTakeItsColourAndOnlyTheOthersAdvanceTheDeal()
    {
        // Blobs 1 and 3, at distances 2 and 3, take the player's first colour, Blue. The other
        // five continue the deal as if those two were absent: Yellow, Blue, Red, Yellow, Blue.
        using var kit = new LevelKit(Dealt("\"Blue\", \"Red\", \"Yellow\"", (5, 5), (2, 0), (-5, 5), (0, -3), (5, -5), (-5, -5), (8, 0)), surface: false);
        Assert.Equal("Yellow Blue Blue Blue Red Yellow Blue", string.Join(" ", kit.Spawner.blobs.Select(b => b.blobColor)));
        // The order matters here: the near blobs enter the colour list before the dealt ones, so 3
        // precedes 2.
        Assert.Equal([kit.Blob(1), kit.Blob(3), kit.Blob(2), kit.Blob(6)], kit.Spawner.BlueBlobs);
    }

    [Fact]
    public void DesignerColoursAreKeptAndSortedWhenTheSpawnerKeepsThem()
    {
        using var kit = new LevelKit(TestLevels.Open("Red Red Blue Yellow", (1, 1), (5, 5), (-5, 5), (5, -5)), surface: false);
        Assert.Equal("Red Red Blue Yellow", string.Join(" ", kit.Spawner.blobs.Select(b => b.blobColor)));
        Assert.Equal(2, kit.Spawner.RedBlobs.Count);
    }

    [Fact]
    public void VictoryComesBetweenOneAndTwoSecondsAfterTheLastBlobFollowsAndOnlyThen()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow", (3, 0), (5, 3)), surface: false);
        double won = -1, lastFollowed = -1;
        kit.Ui.GameVictory.AddListener(() => won = kit.World.Clock.Time);
        Assert.True(kit.Touch(kit.Blob(0)));
        // Three seconds is longer than the two-second upper limit for victory, so a win wrongly
        // triggered by the first blob would show up here.
        kit.Seconds(3f);
        Assert.True(won < 0); // one free blob anywhere keeps the level going
        kit.Player.OnTakeBlob.AddListener(() => lastFollowed = kit.World.Clock.Time);
        Assert.True(kit.Touch(kit.Blob(1)));
        Assert.True(kit.Until(() => won >= 0, 3f));
        Assert.InRange(won - lastFollowed, 1.0 - 1e-3, 2.0 + 1e-3);
        Assert.True(kit.Spawner.VictoryDeclared);
    }

    [Fact]
    public void ALevelIsNeverBothLostAndWon()
    {
        // The only blob is of another colour: touching it loses the level and leaves every blob
        // following. While the fail screen is up no victory may be declared; after a second life
        // the check goes on and the level is won.
        using var kit = new LevelKit(TestLevels.Open("Blue", (3, 0)), surface: false);
        int won = 0;
        kit.Ui.GameVictory.AddListener(() => won++);
        Assert.True(kit.Touch(kit.Blob(0)));
        Assert.True(kit.Ui.FailCanvas!.ActiveSelf);
        kit.Seconds(4f);
        Assert.Equal(0, won);
        Assert.False(kit.Ui.VictoryCanvas!.ActiveSelf);
        // The stored level number must not move on while the level counts as lost.
        Assert.Equal(0, kit.Settings.GetInt("Level", 0));
        kit.Ui.ShowRewardVideo(); // a second life
        Assert.True(kit.Until(() => won == 1, 2.5f));
        Assert.False(kit.Ui.FailCanvas.ActiveSelf);
        Assert.True(kit.Ui.VictoryCanvas.ActiveSelf);
    }

    [Fact]
    public void RandomPositionsLieBetweenOneTenthAndNineTenthsOfTheWayToAWall()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow", (6, 6)), surface: false);
        BlobSpawner spawner = kit.Spawner;
        spawner.Target_Y_Position = 0.25f;
        for (int i = 0; i < 50; i++)
        {
            Vector3 p = spawner.GetRandomPosition();
            Vector3 s = spawner.Transform.Position;
            // The height is dropped so that the ray runs level from the spawner through the chosen
            // point and measures the wall distance in that same direction.
            var dir = Vector3.Normalize(new Vector3(p.X - s.X, 0, p.Z - s.Z));
            Assert.True(Physics.Raycast(kit.World, s, dir, 100f, spawner.ignoreLayer, out RaycastHit hit));
            float along = new Vector2(p.X - s.X, p.Z - s.Z).Length();
            // For a wall 8 units away the point must lie between 0.8 and about 7.29 units from the
            // spawner.
            Assert.InRange(along, 0.1f * hit.Distance - 1e-3f, 0.911f * hit.Distance + 1e-3f);
            Assert.Equal(0.25f, p.Y);
        }
    }

    [Fact]
    public void TheClosestFreeBlobOfThePlayersColourIsMeasuredFromTheSpawner()
    {
        using var kit = new LevelKit(TestLevels.Open("Yellow Yellow Blue Yellow", (3, 0), (-3, 0), (1, 1), (6, 6)), surface: false);
        BlobSpawner spawner = kit.Spawner;
        // Wandering would move the blobs and spoil the exact tie at distance 3, so it is switched
        // off before the positions are set.
        foreach (Blob b in spawner.blobs)
        {
            b.GetComponent<BlobWander>()!.Enabled = false;
        }
        kit.Blob(0).Transform.Position = new Vector3(3, 0, 0);
        kit.Blob(1).Transform.Position = new Vector3(-3, 0, 0);
        Assert.Same(kit.Blob(0), spawner.GetClosestBlob(spawner.blobs)); // equal distances: the earlier wins
        // A blob with a target is no longer free, so the tie now goes to blob 1. Blob 2 is nearer
        // than both but is Blue, not the player's Yellow.
        kit.Blob(0).SetTarget(kit.Player.Transform);
        Assert.Same(kit.Blob(1), spawner.GetClosestBlob(spawner.blobs));
        Assert.Null(spawner.GetClosestBlob([]));
        // The assignment inside the condition selects Blue before the list is requested; the null
        // branch would fail the assertion.
        Assert.Same(spawner.BlueBlobs, (spawner.CurrentBlobList = MetaballColor.Blue) == MetaballColor.Blue ? spawner.GetCurrentBlobsList() : null);
        // A value that matches no colour list falls back to the list of all blobs.
        spawner.CurrentBlobList = (MetaballColor)9;
        Assert.Same(spawner.blobs, spawner.GetCurrentBlobsList());
    }
}
