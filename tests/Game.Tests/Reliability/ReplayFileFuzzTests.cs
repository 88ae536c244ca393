/*
 * Checks that the replay file reader either refuses a file with a message or yields a replay that
 * can be stepped through. Each test gets a real recording from Recording, turns its bytes into
 * text, edits that text at random or by a targeted replacement, and hands the result to
 * ReplayFile.Parse. The random test goes further and steps some accepted replays in a world built
 * by BotWorld.ForReplay. Its cases run on several workers and share the catalog, the recording and
 * the tallies, of which only the tallies change, under a lock.
 */
using System.Text;
using Gloop.Bots;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Replay files mutated from a real recording: each is refused with a message naming the file,
/// or read into a replay whose frames add up; some accepted ones are played back (a changed
/// file may differ from its digests, which the playback then reports) without an exception. The
/// recording left whole is read frame for frame.
/// </summary>
public sealed class ReplayFileFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void AnyReplayFileIsRefusedWithAReasonOrPlayedBackWithoutAnException()
    {
        LevelCatalog catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
        string recorded = Encoding.UTF8.GetString(Recording(catalog, out Replay reference));
        int cases = Budget.Cases(300, 10_000), accepted = 0, played = 0;
        object gate = new();
        Fuzz.Run(cases, n =>
        {
            // Seeding from the case number ties a case's mutation to n alone, whichever worker
            // runs it.
            var r = new GameRandom(n * 1000003);
            // Now and then the recording whole, which must be read: a reader that refused every
            // file would fail here.
            bool whole = n % 25 == 0;
            byte[] bytes = whole ? Encoding.UTF8.GetBytes(recorded) : Mutator.Mutate(recorded, r);
            Replay? replay = ReplayFile.Parse(bytes, "attempt.json", out string error);
            if (replay is null)
            {
                Assert.False(whole, $"the recording itself was refused: {error}");
                Assert.StartsWith("attempt.json: ", error, StringComparison.Ordinal);
                return;
            }
            // Playback compares one digest a frame, so a frame count that disagrees with the list
            // must not get through.
            Assert.Equal(replay.Frames, replay.Hashes.Count);
            if (whole)
            {
                Assert.Equal(reference.Frames, replay.Frames);
                Assert.Equal(reference.Hashes, replay.Hashes);
                Assert.Equal(reference.Actions.Count, replay.Actions.Count);
            }
            // Besides the frame indexes 0 to Frames - 1, an action may carry frame -1.
            Assert.All(replay.Actions, a => Assert.InRange(a.Frame, -1, replay.Frames - 1));
            // Plays cases 1, 21, 41 and so on. These leave 1 when divided by 5 and whole
            // recordings leave 0, so each replay played here went through the mutator.
            bool play = n % 20 == 1;
            if (play)
            {
                using var log = new LogCapture();
                using World? world = BotWorld.ForReplay(replay, catalog, out _, out error);
                // Steps one frame past the end of a short replay, 51 steps for 50 frames, and
                // stops at 120 for a long one to bound the time. A null world skips the loop, and
                // the assertion below then wants a reason.
                for (int f = 0; world is not null && f < Math.Min(120, replay.Frames + 1); f++)
                {
                    world.Step(replay.Dt);
                }
                Assert.True(world is not null || error.Length > 0);
                // Error lines starting with "Replay of" are let through, since a mutated file may
                // rightly differ from its digests.
                Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("Replay of", StringComparison.Ordinal));
            }
            lock (gate)
            {
                accepted++;
                played += play ? 1 : 0;
            }
        }, workers: Math.Max(1, Environment.ProcessorCount / 2));
        string line = $"replay files: {cases} cases mutated from a recording, {accepted} read ({played} played back), {cases - accepted} refused with messages";
        output.WriteLine(line);
        Budget.Report(line);
    }

    [Fact]
    public void AReplayOfNoFrameIsRefusedWithThatReasonAndARecordingIsRecognisedAsOne()
    {
        string recorded = Encoding.UTF8.GetString(Recording(LevelCatalog.Load(LevelCatalog.DefaultDirectory), out _));
        // The pattern needs the writer's single space after the colon. If it matched nothing, the
        // recording would stay valid and the null check below would fail.
        string empty = System.Text.RegularExpressions.Regex.Replace(recorded, "\"frames\": \\d+", "\"frames\": 0");
        Assert.Null(ReplayFile.Parse(Encoding.UTF8.GetBytes(empty), "empty.json", out string error));
        Assert.Equal("empty.json: 'frames' is 0: the recording holds no frame to play back", error);
        // A number too big for its field says so, not that it is no number.
        string huge = System.Text.RegularExpressions.Regex.Replace(recorded, "\"frames\": \\d+", "\"frames\": 1000000000000");
        Assert.Null(ReplayFile.Parse(Encoding.UTF8.GetBytes(huge), "huge.json", out error));
        Assert.Equal("huge.json: 'frames' is 1000000000000, too big for it (at most 2147483647)", error);
        Assert.True(ReplayFile.IsReplayText(Encoding.UTF8.GetBytes(recorded)));
        Assert.False(ReplayFile.IsReplayText(Encoding.UTF8.GetBytes("{ \"levels\": [] }")));
    }

    /// <summary>
    /// Enum.TryParse by itself takes comma lists, surrounding spaces and numbers, and other casing
    /// when told to ignore case, so a reader leaning on it alone would fail here.
    /// </summary>
    [Theory]
    [InlineData("SecondLife, Restart")]
    [InlineData(" BeginPlay")]
    [InlineData("beginplay")]
    [InlineData("0")]
    public void AnActionIsExactlyOneNameNotAListANumberOrAnotherCase(string name)
    {
        string recorded = Encoding.UTF8.GetString(Recording(LevelCatalog.Load(LevelCatalog.DefaultDirectory), out _));
        // Without this name in the recording the replacement would change nothing.
        Assert.Contains("\"BeginPlay\"", recorded);
        string hostile = recorded.Replace("\"BeginPlay\"", $"\"{name}\"", StringComparison.Ordinal);
        Assert.Null(ReplayFile.Parse(Encoding.UTF8.GetBytes(hostile), "names.json", out string error));
        Assert.Contains("every action must be [frame, name] with a known name", error);
    }

    [Fact]
    public void AReplaysSettingsAndSampleListsHaveTheLimitsOfTheFilesTheyStandFor()
    {
        string recorded = Encoding.UTF8.GetString(Recording(LevelCatalog.Load(LevelCatalog.DefaultDirectory), out _));
        // One key over the limit, each with its own name, so that merging duplicates cannot bring
        // the count back under it.
        string keys = string.Join(", ", Enumerable.Range(0, SettingsStore.MaxKeys + 1).Select(i => $"\"k{i}\": {i}"));
        // The match ends at the first closing brace, which holds while the settings object has no
        // nested object.
        string manyKeys = System.Text.RegularExpressions.Regex.Replace(recorded, "\"settings\": \\{[^}]*\\}", $"\"settings\": {{ {keys} }}");
        Assert.Null(ReplayFile.Parse(Encoding.UTF8.GetBytes(manyKeys), "keys.json", out string error));
        Assert.Contains($"'settings' holds more than {SettingsStore.MaxKeys} keys", error);

        string names = string.Join(", ", Enumerable.Range(0, Gloop.Services.QZConfigFile.MaxSamples + 1).Select(i => $"\"S{i}\""));
        string manyNames = System.Text.RegularExpressions.Regex.Replace(recorded, "\"abSamples\": \\[[^\\]]*\\]", $"\"abSamples\": [{names}]");
        Assert.Null(ReplayFile.Parse(Encoding.UTF8.GetBytes(manyNames), "names.json", out error));
        Assert.Contains($"lists {Gloop.Services.QZConfigFile.MaxSamples + 1} names", error);
    }

    /// <summary>
    /// Plays the bad bot with a fixed seed until the session reports a finished recording or 600
    /// frames have passed. It returns the file's bytes and also hands out the in-memory replay,
    /// against which a parsed copy can be compared.
    /// </summary>
    private static byte[] Recording(LevelCatalog catalog, out Replay record)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1);
        record = new Replay { Seed = 9, Surface = false };
        // Seed and Surface must match those put in the replay above, because playback rebuilds the
        // world from the replay.
        using (World world = BotWorld.Create(new BotWorldOptions { Catalog = catalog, Settings = settings, Seed = 9, Bot = BotKind.Bad, Record = record, Surface = false }, out BotSession session))
        {
            for (int f = 0; f < 600 && session.Recorded is null; f++)
            {
                world.Step(record.Dt);
            }
        }
        var file = new MemoryStream();
        ReplayFile.Write(record, file);
        return file.ToArray();
    }
}
