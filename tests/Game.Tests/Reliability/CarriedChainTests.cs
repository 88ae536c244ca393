using System.Numerics;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Tests.Gameplay;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The carried blobs keep with the player and melt into one chain with it: a recorded walk
/// away from three gathered blobs (once they stood still for good), and a scripted run at full
/// speed with turns and stops checked on the surface's mesh.
/// </summary>
public sealed class CarriedChainTests(ITestOutputHelper output)
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    [Fact]
    public void ThreeBlobsGatheredRoundThePlayerComeAfterItWhenItWalksOn()
    {
        // Level 1, seed 11, played by keys: the three carried blobs gather round the player at
        // about frame 800; from about frame 945 the player walks about 3 to 5 units away, and the
        // blobs used to stand still there to the end (frame 2,057). Its recorded digests are of
        // that old behaviour, so only its input is played here.
        string file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Played", "level01-three-carried-blobs-gather-then-the-player-walks-on.json");
        Replay replay = ReplayFile.Load(file, out string error) ?? throw new Xunit.Sdk.XunitException(error);
        using var log = new LogCapture();
        using World world = BotWorld.ForReplay(replay, Catalog, out BotSession? session, out error) ?? throw new Xunit.Sdk.XunitException(error);
        ChainCheck chain = world.CreateObject("Chain check").AddComponent<ChainCheck>();
        GameInvariants? invariants = null;
        var at945 = new List<Vector3>();
        float farthestAfter = 0f;
        int most = 0;
        for (int frame = 0; frame < replay.Frames; frame++)
        {
            world.Step(replay.Dt);
            invariants ??= world.FindObjectOfType<GameInvariants>();
            Player player = Player.instance!;
            most = Math.Max(most, player.Blobs.Count);
            if (frame == 945)
            {
                at945.AddRange(player.Blobs.Select(b => b.Transform.Position));
            }
            if (frame > 945)
            {
                foreach (Blob b in player.Blobs)
                {
                    farthestAfter = MathF.Max(farthestAfter, Flat(b.Transform.Position - player.Transform.Position));
                }
            }
        }
        Player end = Player.instance!;
        string line = $"recorded walk away from gathered blobs: {most} carried at most, {at945.Count} at frame 945, farthest from the player after it {farthestAfter:0.00}, " +
            $"longest out of the chain {invariants!.LongestLeftBehind:0.00} s, longest apart on the surface {chain.LongestApart:0.00} s, one piece at {chain.Whole} of {chain.Checks} reads";
        output.WriteLine(line);

        Assert.Equal(3, at945.Count);
        Assert.Equal(0, session!.Tally.InvariantsBroken);
        Assert.True(invariants.LongestLeftBehind <= GameInvariants.LeftBehindSeconds, line);
        // Three blobs string out at most about four follow distances behind a walking player.
        Assert.True(farthestAfter < 4f * end.BlobMInDist + 0.5f, line);
        Assert.All(end.Blobs.Zip(at945), p => Assert.True(Flat(p.First.Transform.Position - p.Second) > 1f, line));
        Assert.True(chain.LongestApart <= ChainCheck.ApartSeconds, line);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error && !l.Message.StartsWith("Replay of", StringComparison.Ordinal));
    }

    [Fact]
    public void AChainOfFourRunAtFullSpeedWithTurnsAndStopsIsOnePieceOfTheSurface()
    {
        LevelDefinition level = TestLevels.Open("Yellow Yellow Yellow Yellow Blue", (1.8f, 0f), (3.6f, 0f), (5.4f, 0f), (7.2f, 0f), (-6f, -6f));
        using var kit = new LevelKit(level, surface: true);
        Assert.True(kit.SteerTo(new Vector2(7.2f, 0f)), "the player should reach the last blob");
        Assert.Equal(4, kit.Player.Blobs.Count);
        kit.Seconds(1f); // the last one taken joins
        ChainCheck chain = kit.World.CreateObject("Chain check").AddComponent<ChainCheck>();
        chain.Every = 1;
        var stick = kit.Ui.Joystick!;
        // Full speed in the eight directions of the keys, sharp turns, back the way it came, a stop.
        (Vector2 Direction, float Seconds)[] legs =
        [
            (new(0f, 1f), 1.5f), (new(-1f, 0f), 2f), (Vector2.Normalize(new(1f, -1f)), 1f), (new(0f, -1f), 0.8f),
            (new(0f, 1f), 0.8f), (Vector2.Zero, 2.5f), (Vector2.Normalize(new(-1f, 1f)), 1.5f), (new(1f, 0f), 1.2f), (Vector2.Zero, 2.5f),
        ];
        foreach ((Vector2 direction, float seconds) in legs)
        {
            stick.Override = direction;
            kit.Seconds(seconds);
        }
        stick.Override = Vector2.Zero;
        string line = $"chain of four on the surface: one piece at {chain.Whole} of {chain.Checks} reads, longest apart {chain.LongestApart:0.00} s; " +
            $"after stops one piece at {chain.StillWhole} of {chain.StillChecks} reads, spread {chain.StillSpread:0.00}";
        output.WriteLine(line);

        Assert.True(chain.Checks > 300, line);
        Assert.True(chain.LongestApart <= ChainCheck.ApartSeconds, line);
        // One piece nearly all the time (blobs that chase the player straight, 0.8 apart, were
        // one piece at seven reads in ten: lumps a ball-width apart at full speed).
        Assert.True(chain.Whole >= chain.Checks * 0.85f, line);
        Assert.True(chain.StillChecks > 0 && chain.StillWhole == chain.StillChecks, line);
        // Gathered: every blob within about two ball widths of the player.
        Assert.True(chain.StillSpread < 2f, line);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
