using Gloop.Bots;
using Gloop.Engine;
using Gloop.Gameplay.LevelData;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Attempts recorded once with the game's own <c>--record</c> and kept as files
/// (Fixtures/Replays, each named after what it plays through) still play back frame for frame:
/// every frame's digest of the world's state equals the recorded one. They hold the game's
/// behaviour still while its wiring changes: absorptions and chains, hurts with and without
/// carried blobs, the fail screen, second lives, both rewards, colour advances, victories,
/// restarts, a first start, walled levels and the last level, with and without the surface.
/// </summary>
public sealed class RecordedReplayTests(ITestOutputHelper output)
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Replays");
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    public static TheoryData<string> Recordings()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.EnumerateFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void ARecordedAttemptPlaysBackFrameForFrame(string name)
    {
        Replay? replay = ReplayFile.Load(Path.Combine(Folder, name), out string error);
        Assert.True(replay is not null, error);
        Assert.True(replay!.Frames > 0, $"{name} holds no frames");

        ReplayDriver? done = null;
        using World? world = BotWorld.ForReplay(replay, Catalog, out BotSession? session, out error, finished: d => done = d);
        Assert.True(world is not null, $"{name}: {error}");
        for (int f = 0; f < replay.Frames + 10 && done is null; f++)
        {
            world!.Step(replay.Dt);
        }

        Assert.NotNull(done);
        output.WriteLine($"{name}: {replay.Level}, {replay.Frames} frames, {replay.Result}, buttons {string.Join(" ", replay.Actions.Select(a => a.Action))}");
        Assert.True(done!.FirstMismatch < 0, $"{name}: frame {done.FirstMismatch} of {replay.Frames} differs from the recording");
        Assert.Equal(replay.Hashes, done.Hashes);
        Assert.True(done.Matched);
        Assert.Equal(0, session!.Tally.InvariantsBroken);
    }
}
