/*
 * Starts the game with its settings writes traced to the output, kills it and compares the
 * settings file with what the trace reported. KillOnce chooses the arguments and the moment of the
 * kill, and Check turns the printed lines into expected values and opens the file. The expected
 * values live in a model dictionary that goes with one folder: both pass from run to run in order,
 * so a value written in an early run must still be there after later ones. Headless lanes run in
 * parallel, each with its own folder and model, and share only the totals.
 */
using System.Globalization;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Settings;
using Xunit.Abstractions;

namespace Gloop.Tests.Reliability;

/// <summary>
/// The game killed (SIGKILL) at random points while bots play and the settings change (first
/// start, victories, restarts, the switches): every write it reported done before the kill is
/// in the file afterwards, the one it was in the middle of is either there or not, and the file
/// always opens without a complaint. Each lane carries its settings from one run to the next, as
/// a player's machine does; some runs are killed the moment a write begins.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Integer keys that Check reads back from the file after each run. ABSample holds text and is
    /// therefore added separately there.
    /// </summary>
    private static readonly string[] Ints = ["Level", "CurrentLevel", "FirstLaunch", "sound", "vibration", "LevelsPlayed"];

    [Fact]
    public void HeadlessRunsKilledAtRandomLoseNothingTheyWrote()
    {
        // A full run uses a third of the processors but at least two lanes: 16 processors give 5
        // lanes, 4 give 2.
        int runs = Budget.Cases(12, 1000), lanes = Budget.Full ? Math.Max(2, Environment.ProcessorCount / 3) : 2;
        int writes = 0, inFlight = 0, killedDuringAWrite = 0;
        object gate = new();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            string dir = Directory.CreateTempSubdirectory($"gloop-kill-{lane}-").FullName;
            try
            {
                var model = new Dictionary<string, string>(StringComparer.Ordinal);
                int laneWrites = 0;
                // Lanes deal out the run numbers in turn: with 12 runs and 2 lanes, lane 0 takes
                // 0, 2, 4 up to 10 and lane 1 the odd ones. No number, and so no seed, is used
                // twice.
                for (int run = lane; run < runs; run += lanes)
                {
                    (int w, bool pending, bool duringWrite) = KillOnce(dir, run, model, window: null);
                    laneWrites += w;
                    // The totals are shared by all lanes, and += on them is not atomic.
                    lock (gate)
                    {
                        writes += w;
                        inFlight += pending ? 1 : 0;
                        killedDuringAWrite += duringWrite ? 1 : 0;
                    }
                }
                // A lane whose runs never reported a write checked nothing against the file.
                Assert.True(laneWrites > 0, $"lane {lane}: no settings write was reported done in its runs");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        });
        string line = $"kill tests (headless): {runs} runs killed with SIGKILL, {writes} settings writes reported before the kills all found, {inFlight} kills with a write in flight ({killedDuringAWrite} aimed at the moment a write began), every settings file opened cleanly";
        output.WriteLine(line);
        Budget.Report(line);
    }

    [WindowFact]
    public void WindowRunsKilledAtRandomLoseNothingTheyWrote()
    {
        using var server = new XServer(1280, 720);
        string dir = Directory.CreateTempSubdirectory("gloop-kill-window-").FullName;
        try
        {
            int runs = Budget.Cases(2, 20), writes = 0;
            var model = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int run = 0; run < runs; run++)
            {
                // The numbers start at 5000, away from the low ones of the headless test, because
                // the run number seeds both the choices in KillOnce and the game.
                writes += KillOnce(dir, 5000 + run, model, server.Display).Writes;
            }
            Assert.True(writes > 0, "no settings write was reported done before the kills: nothing was checked against the file");
            string line = $"kill tests (window): {runs} runs killed with SIGKILL, {writes} settings writes all found, every settings file opened cleanly";
            output.WriteLine(line);
            Budget.Report(line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // One run killed at a random moment; checks the file against what the run reported and updates the model.
    private static (int Writes, bool Pending, bool DuringWrite) KillOnce(string dir, int run, Dictionary<string, string> model, string? window)
    {
        // Makes the choices of a run repeatable by its number. The exact point of the kill still
        // depends on the timing of the process.
        var r = new GameRandom((ulong)run * 7 + 1);
        string settings = Path.Combine(dir, "settings.json");
        var args = new List<string> { "--bot", "mixed", "--seed", run.ToString(CultureInfo.InvariantCulture), "--trace-settings", "--settings", settings };
        if (window is null)
        {
            args.Add("--headless");
            // Every fourth headless run, starting with run 0, leaves the surface on.
            if (run % 4 != 0)
            {
                args.Add("--no-surface");
            }
        }
        else
        {
            args.AddRange(["--dt", "0.0166667"]);
        }
        bool duringWrite = window is null && r.Value < 0.3f;
        using (var game = new GloopRun(dir, args, window))
        {
            if (duringWrite)
            {
                // The moment the n-th write begins (the test sees the line a little later).
                int n = r.Range(1, 6);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                // WaitFor looks at all lines printed so far and returns at once when one matches,
                // so the lines must be counted to find the n-th write. After the first match the
                // loop polls without pausing, which keeps the kill close to the line.
                while (game.Lines.Count(l => l.StartsWith("settings saving", StringComparison.Ordinal)) < n && clock.Elapsed < GameSlots.Patience)
                {
                    game.WaitFor("settings saving", TimeSpan.FromMilliseconds(5));
                }
                // The loop also ends when the time runs out, so the count is checked again.
                Assert.True(game.Lines.Count(l => l.StartsWith("settings saving", StringComparison.Ordinal)) >= n, $"write {n} never began:\n{game.Output}");
            }
            else
            {
                // Waiting for the level first places the random delay in play and not in startup.
                Assert.True(game.WaitFor("Level placed", GameSlots.Patience), game.Output);
                Thread.Sleep(TimeSpan.FromSeconds(window is null ? r.Range(0f, 2.5f) : r.Range(1f, 5f)));
            }
            // SIGKILL cannot be caught, so no shutdown code gets a chance to finish a write.
            game.Signal(9);
            // Must come before Lines is read: it returns only when the process has ended and its
            // last output has been collected.
            game.Wait(GameSlots.Patience);
            return Check(settings, game.Lines, model, duringWrite);
        }
    }

    /// <summary>
    /// Replays the trace in order. After "saving Level=3", "saved Level=3", "saving sound=0" the
    /// model holds Level=3, one write is counted and sound=0 is pending.
    /// </summary>
    private static (int Writes, bool Pending, bool DuringWrite) Check(string settings, string[] lines, Dictionary<string, string> model, bool duringWrite)
    {
        (string Key, string Value)? pending = null;
        int writes = 0;
        foreach (string line in lines)
        {
            if (Trace(line, "settings saving ") is { } begun)
            {
                pending = begun;
            }
            else if (Trace(line, "settings saved ") is { } done)
            {
                model[done.Key] = done.Value;
                pending = null;
                writes++;
            }
        }
        // Must exist before the store is opened, so that warnings logged while the file is read
        // are captured.
        using var log = new LogCapture();
        var store = new SettingsStore(settings);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(settings)!, "*.corrupt-*"));
        // Goes through keys from earlier runs too, not just those written in this one.
        foreach ((string key, string expected) in model)
        {
            string actual = Value(store, key);
            // A differing value is accepted only if it is exactly the pending one. With 3 reported
            // done and 4 in flight, the file may hold 3 or 4 but not 5.
            bool inFlight = pending is { } p && p.Key == key && p.Value == actual;
            Assert.True(actual == expected || inFlight, $"{key}: the file holds {actual}, the last write reported done was {expected}{(pending is { } q ? $", in flight {q.Key}={q.Value}" : "")}");
        }
        // The next run starts from this file, so the model takes over its values. Otherwise a
        // pending write that did reach the file would look like an error next time.
        foreach (string key in Ints.Append("ABSample"))
        {
            if (store.HasKey(key))
            {
                model[key] = Value(store, key);
            }
        }
        return (writes, pending is not null, duringWrite);
    }

    /// <summary>
    /// Must give the same text as the trace: quotes around ABSample, plain digits for the rest. A
    /// missing key yields "?" or int.MinValue, which then shows up as a mismatch.
    /// </summary>
    private static string Value(SettingsStore store, string key) =>
        key == "ABSample" ? "\"" + store.GetString(key, "?") + "\"" : store.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits at the first "=", so a value may itself contain one. Returns null for another prefix,
    /// a missing "=" or an empty key, and Check then passes over the line.
    /// </summary>
    private static (string Key, string Value)? Trace(string line, string prefix)
    {
        if (!line.StartsWith(prefix, StringComparison.Ordinal))
        {
            return null;
        }
        string rest = line[prefix.Length..];
        int eq = rest.IndexOf('=', StringComparison.Ordinal);
        return eq > 0 ? (rest[..eq], rest[(eq + 1)..]) : null;
    }
}
