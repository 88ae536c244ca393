using System.Globalization;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The bots play level after level for a long stretch of game time, headless and in the window:
/// nothing is logged as an error or an exception, no invariant breaks, each level holds no more
/// managed memory when it comes round again than it did the first time (after the run's warm-up),
/// the native buffers alive stay the same from attempt to attempt and are all given back at the
/// end, and the window leaves no GPU object. The figures go to the report (frame times too; they
/// are measured, not asserted).
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-soak-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    [LongRunning]
    public void HeadlessTheBotsPlayOnWithNothingLeakingOrBreaking()
    {
        int minutes = Budget.Cases(2, 30);
        string stats = Path.Combine(_dir, "stats.txt");
        using var game = new GloopRun(_dir, ["--headless", "--bot", "mixed", "--seed", "17", "--frames", (minutes * 3600).ToString(CultureInfo.InvariantCulture), "--stats", stats, "--settings", Path.Combine(_dir, "settings.json")]);
        int code = game.Wait(GameSlots.Patience + TimeSpan.FromMinutes(minutes * 2));
        Check(code, game.Output, stats, $"soak headless, {minutes} minutes of game time (60 frames a second)");
    }

    [WindowFact]
    [LongRunning]
    public void InTheWindowTheBotsPlayOnWithNothingLeakingOrBreaking()
    {
        using var server = new XServer(1280, 720);
        int seconds = Budget.Cases(20, 300);
        string stats = Path.Combine(_dir, "stats.txt");
        using var game = new GloopRun(_dir, ["--bot", "mixed", "--seed", "23", "--frames", (seconds * 60).ToString(CultureInfo.InvariantCulture), "--dt", "0.0166667", "--stats", stats, "--settings", Path.Combine(_dir, "settings.json")], server.Display);
        int code = game.Wait(GameSlots.Patience + TimeSpan.FromSeconds(seconds * 12));
        Assert.Contains("GPU objects left: 0; audio objects left: 0", game.Output);
        Check(code, game.Output, stats, $"soak in the window under Xvfb, {seconds / 60.0:0.#} minutes of game time");
    }

    private void Check(int code, string log, string statsFile, string what)
    {
        string[] stats = File.ReadAllLines(statsFile);
        output.WriteLine(string.Join('\n', stats));
        Assert.Equal(0, code);
        Assert.DoesNotContain("Exception", log);
        Assert.DoesNotContain("[error]", log);
        Assert.Contains("Native buffers left: 0", log);
        var attempts = stats.Where(l => l.StartsWith("attempt ", StringComparison.Ordinal)).Select(Fields).ToList();
        var minutes = stats.Where(l => l.StartsWith("minute ", StringComparison.Ordinal)).Select(Fields).ToList();
        Dictionary<string, string> end = Fields(stats.Single(l => l.StartsWith("end ", StringComparison.Ordinal)));
        Assert.Equal("0", end["native_live"]);
        Assert.NotEmpty(attempts);
        // Play goes on: a bot finishes an attempt in well under two minutes (a run stuck on a screen, or with game time frozen, does not).
        long frames = long.Parse(end["frames"], CultureInfo.InvariantCulture);
        Assert.True(attempts.Count >= Math.Max(1, frames / 7200), $"only {attempts.Count} attempts in {frames} frames: play got stuck");
        // Warm-up: the first round of levels. After it, a level holds what it held before, give or
        // take the bots' planners. One sample may catch what an attempt holds for a moment (in the
        // window the heap at a restart swings by up to 3 MB and is back down at the next one); a
        // leak raises every later sample, so the least of a level's later samples is compared.
        int warm = Math.Min(attempts.Count - 1, 3);
        var firstSeen = new Dictionary<string, long>(StringComparer.Ordinal);
        var leastLater = new Dictionary<string, long>(StringComparer.Ordinal);
        long spike = 0;
        foreach (Dictionary<string, string> a in attempts.Skip(warm))
        {
            long managed = long.Parse(a["managed_kb"], CultureInfo.InvariantCulture);
            if (firstSeen.TryGetValue(a["level"], out long before))
            {
                leastLater[a["level"]] = Math.Min(leastLater.GetValueOrDefault(a["level"], long.MaxValue), managed);
                spike = Math.Max(spike, managed - before);
            }
            else
            {
                firstSeen[a["level"]] = managed;
            }
        }
        long grew = leastLater.Count == 0 ? 0 : leastLater.Max(l => l.Value - firstSeen[l.Key]);
        Assert.True(grew <= 1024, $"a level came round every time holding at least {grew} KB more managed memory than the first time");
        Assert.Single(attempts.Skip(warm).Select(a => a["native_live"]).Distinct());
        long managedMin = attempts.Min(a => long.Parse(a["managed_kb"], CultureInfo.InvariantCulture));
        long managedMax = attempts.Max(a => long.Parse(a["managed_kb"], CultureInfo.InvariantCulture));
        string frameMs = minutes.Count == 0 ? "" : $", frame time per minute (mean) {string.Join(" ", minutes.Select(m => m["frame_ms_mean"]))} ms, slowest frames {string.Join(" ", minutes.Select(m => m["frame_ms_max"]))} ms";
        string line = $"{what}: {attempts.Count} attempts, {end["frames"]} frames, managed memory at attempt starts {managedMin}–{managedMax} KB (a level coming round: at least {grew} KB more every time, at most {spike} KB more once), native buffers alive in play {attempts.Last()["native_live"]} ({minutes.LastOrDefault()?["native_kb"] ?? "?"} KB), at exit 0, managed after the world is gone {end["managed_kb"]} KB{frameMs}";
        output.WriteLine(line);
        Budget.Report(line);
    }

    private static Dictionary<string, string> Fields(string line)
    {
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = words[0] == "end" ? 1 : 0; i + 1 < words.Length; i += 2)
        {
            d[words[i]] = words[i + 1];
        }
        return d;
    }
}
