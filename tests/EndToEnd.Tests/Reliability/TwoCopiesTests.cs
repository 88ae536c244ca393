using System.Text.Json;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Copies of the game started at once on one settings file, as real processes: the first holds
/// the lock beside the file and saves; every other reads the progress, says in its log that it
/// saves nothing, and writes nothing, so no good file is ever moved aside, no write fails for
/// a shared temporary file and no copy overwrites another's progress.
/// </summary>
public sealed class TwoCopiesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-copies-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ASecondCopyReadsTheProgressSaysItSavesNothingAndWritesNothing()
    {
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """{ "CurrentLevel": 3, "FirstLaunch": 1, "Level": 2, "sound": 1, "vibration": 1 }""");
        using var first = new GloopRun(_dir, ["--headless", "--seed", "1", "--log", Path.Combine(_dir, "first.log")]);
        Assert.True(first.WaitFor("Level placed", TimeSpan.FromSeconds(60)), first.Output);
        string held = File.ReadAllText(settings);

        using (var second = new GloopRun(_dir, ["--headless", "--frames", "60", "--level", "7", "--trace-settings", "--log", Path.Combine(_dir, "second.log")]))
        {
            Assert.Equal(0, second.Wait(TimeSpan.FromSeconds(60)));
            output.WriteLine(second.Output);
            Assert.Contains("another copy of Gloop is running on these settings", second.Output);
            Assert.Contains("Level placed: Four rooms (level 7", second.Output); // it plays what it was asked to
            Assert.Contains("settings not saved Level=6", second.Output);
            Assert.DoesNotContain("settings saved", second.Output);
        }
        Assert.Equal(held, File.ReadAllText(settings));

        first.Signal(15);
        Assert.Equal(0, first.Wait(TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain("another copy", first.Output);

        // Once the first has gone, the next copy holds the file and saves again.
        using var third = new GloopRun(_dir, ["--headless", "--frames", "30", "--level", "5", "--log", Path.Combine(_dir, "third.log")]);
        Assert.Equal(0, third.Wait(TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain("another copy", third.Output);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(5, doc.RootElement.GetProperty("CurrentLevel").GetInt32());
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void ThreeCopiesStartedTogetherAgainAndAgainNeverLoseOrMoveAsideTheFile()
    {
        int rounds = Budget.Cases(3, 50), runs = 0, unsaved = 0;
        string settings = Path.Combine(_dir, "settings.json");
        for (int round = 0; round < rounds; round++)
        {
            var copies = Enumerable.Range(0, 3)
                .Select(i => new GloopRun(_dir, ["--headless", "--frames", "240", "--bot", "--seed", $"{(round * 3) + i + 1}", "--trace-settings", "--log", Path.Combine(_dir, $"copy{i}.log")]))
                .ToList();
            try
            {
                foreach (GloopRun copy in copies)
                {
                    Assert.Equal(0, copy.Wait(TimeSpan.FromSeconds(120)));
                    Assert.DoesNotContain("could not be written", copy.Output);
                    Assert.DoesNotContain("moved to", copy.Output);
                    Assert.DoesNotContain("[error]", copy.Output);
                    runs++;
                    unsaved += copy.Output.Contains("another copy", StringComparison.Ordinal) ? 1 : 0;
                }
            }
            finally
            {
                copies.ForEach(c => c.Dispose());
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(settings));
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        }
        string line = $"copies at once: {rounds} rounds of three copies on one settings file, {runs} runs, {unsaved} ran without saving as a second copy, no file moved aside, no failed write";
        output.WriteLine(line);
        Budget.Report(line);
    }
}
