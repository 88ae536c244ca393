/*
 * Checks how QZConfigFile.Load turns a JSON file into a QZConfig and what it logs on the way. Most
 * tests hand JSON text to the Load helper, which writes it to this instance's temporary folder,
 * reads it under a LogCapture and gives back the config with just the log lines that quote that
 * path. xUnit builds a new instance for each test case, so the folder starts empty and Dispose
 * removes it. Messages are compared by their wording, so rewording one in the reader means
 * changing it here too.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Services;

namespace Gloop.Tests.Services;

// Every test reads a file of its own in a temporary folder. The log is shared with tests running
// alongside, so only lines naming this test's file are looked at.
public sealed class QZConfigFileTests : IDisposable
{
    /// <summary>
    /// The random suffix the system adds keeps the path unique, which also lets About tell this
    /// test's log lines from those of tests running alongside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "publisher.json");

    /// <summary>
    /// Null writes no file, so the reader meets a missing one; an empty string writes an empty
    /// file, which is a different case with its own message.
    /// </summary>
    private (QZConfig Config, List<(LogLevel Level, string Message)> Log) Load(string? json)
    {
        if (json is not null)
        {
            File.WriteAllText(FilePath, json);
        }
        // Capturing has to begin before the read, and About has to copy its lines out before the
        // capture is disposed on return.
        using var log = new LogCapture();
        QZConfig config = QZConfigFile.Load(FilePath);
        return (config, About(log, FilePath));
    }

    /// <summary>
    /// Matches the path together with its single quotes, as the reader's messages write it. ToList
    /// makes a copy that outlives the capture.
    /// </summary>
    private static List<(LogLevel Level, string Message)> About(LogCapture log, string file) =>
        log.Lines.Where(l => l.Message.Contains($"'{file}'", StringComparison.Ordinal)).ToList();

    [Fact]
    public void TheShippedFileReadsCleanlyAndNamesTheGamesSamples()
    {
        string dir = AppContext.BaseDirectory;
        // Climbs from the test binaries to the first folder that holds assets/publisher.json.
        // GetDirectoryName gives null at the root, which ends the search with an exception instead
        // of an endless loop.
        while (!File.Exists(Path.Combine(dir, "assets", "publisher.json")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new FileNotFoundException("assets/publisher.json above " + AppContext.BaseDirectory);
        }
        string file = Path.Combine(dir, "assets", "publisher.json");
        using var log = new LogCapture();
        QZConfig config = QZConfigFile.Load(file);
        // The filter needs the full path as the log quotes it; a path in another form would match
        // no line, and the check would pass whatever was logged.
        Assert.Empty(About(log, Path.GetFullPath(file)));
        Assert.Equal(["CameraZoom", "Background", "ProgressBar"], config.ABSamples);
        Assert.True(config.InterstitialInterval > 0f);
        // A forced sample left in the shipped file would fail here.
        Assert.Equal("", config.ABForcedSample);
    }

    [Fact]
    public void EveryFieldIsRead()
    {
        (QZConfig c, var log) = Load("""
            {
              // designers' notes are allowed
              "InterstitialInterval": 45.5,
              "ABVersion": 3,
              "ABSamples": [" CameraZoom ", "Background"],
              "ABForcedSample": " Background ",
            }
            """);
        // The text holds a comment, a trailing comma and names padded with spaces, so an empty log
        // shows that all three are accepted without a warning.
        Assert.Empty(log);
        Assert.Equal((45.5f, 3, "Background"), (c.InterstitialInterval, c.ABVersion, c.ABForcedSample));
        Assert.Equal(["CameraZoom", "Background"], c.ABSamples);
    }

    /// <summary>
    /// The second row breaks off after a valid ABVersion of 2, yet version 0 is expected: nothing
    /// read before the error is kept.
    /// </summary>
    [Theory]
    [InlineData(null, "the file is missing; using the defaults")]
    [InlineData("{ \"ABVersion\": 2, ", "malformed JSON")]
    [InlineData("", "malformed JSON")]
    [InlineData("[1, 2]", "expected a JSON object, found a list; using the defaults")]
    public void AMissingOrBrokenFileGivesTheDefaultsAndSaysWhy(string? json, string problem)
    {
        (QZConfig c, var log) = Load(json);
        Assert.Equal((QZConfig.DEFAULT_INTERSTITIAL_INTERVAL, 0, 0, ""), (c.InterstitialInterval, c.ABVersion, c.ABSamples.Count, c.ABForcedSample));
        (LogLevel level, string message) = Assert.Single(log);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith($"Publisher configuration '{FilePath}': ", message);
        Assert.Contains(problem, message);
    }

    /// <summary>
    /// The value column is raw JSON, so "\"30\"" is a text and "-5" a number. The problem column
    /// ends with what is used instead.
    /// </summary>
    [Theory]
    [InlineData("InterstitialInterval", "-5", "InterstitialInterval takes seconds of at least 0, not the number -5; using 60")]
    [InlineData("InterstitialInterval", "\"30\"", "InterstitialInterval takes seconds of at least 0, not the text \"30\"; using 60")]
    [InlineData("ABVersion", "1.5", "ABVersion takes a whole number, not the number 1.5; using 0")]
    [InlineData("ABSamples", "\"CameraZoom\"", "ABSamples takes a list of names, not the text \"CameraZoom\"; no A/B samples")]
    [InlineData("ABForcedSample", "4", "ABForcedSample takes a name, not the number 4; no sample is forced")]
    [InlineData("Interval", "30", "unknown key 'Interval' is ignored")]
    public void ABadFieldKeepsItsDefaultAndTheOthersAreRead(string key, string value, string problem)
    {
        // The last entry replaces a good value or adds a new key. With ABVersion and 1.5 the file
        // holds an interval of 20, the version 1.5 and the samples ["A"], so exactly one field is
        // bad.
        var fields = new Dictionary<string, string> { ["InterstitialInterval"] = "20", ["ABVersion"] = "9", ["ABSamples"] = "[\"A\"]", [key] = value };
        (QZConfig c, var log) = Load("{" + string.Join(",", fields.Select(f => $"\"{f.Key}\": {f.Value}")) + "}");
        (LogLevel level, string message) = Assert.Single(log);
        Assert.Equal(LogLevel.Warning, level);
        Assert.EndsWith(problem, message);
        // The default of 60 is expected only in the interval's own rows; elsewhere the good 20
        // must survive the bad neighbour. The next two checks follow the same pattern.
        Assert.Equal(key == "InterstitialInterval" ? 60f : 20f, c.InterstitialInterval);
        Assert.Equal(key == "ABVersion" ? 0 : 9, c.ABVersion);
        Assert.Equal(key == "ABSamples" ? [] : ["A"], c.ABSamples);
    }

    [Fact]
    public void AKeyGivenTwiceIsSaidAndOnlyItsLastValueCountsAndUnknownKeysAreToldAFewThenCounted()
    {
        string unknown = string.Concat(Enumerable.Range(0, 500).Select(i => $", \"Extra{i}\": {i}"));
        (QZConfig c, var log) = Load("{ \"ABSamples\": [\"A\", \"B\"], \"InterstitialInterval\": 10, \"ABSamples\": [\"C\"], \"InterstitialInterval\": 20" + unknown + " }");
        // The second list replaces the first and is not joined to it, so A and B are gone.
        Assert.Equal(["C"], c.ABSamples);
        Assert.Equal(20f, c.InterstitialInterval);
        // Cuts the "Publisher configuration '...': " prefix by taking what follows the first "':
        // ", three characters long.
        string[] told = [.. log.Select(l => l.Message[(l.Message.IndexOf("': ", StringComparison.Ordinal) + 3)..])];
        Assert.Contains("key 'ABSamples' is given twice; the last value is used", told);
        Assert.Contains("key 'InterstitialInterval' is given twice; the last value is used", told);
        Assert.Equal(3, told.Count(t => t.StartsWith("unknown key 'Extra", StringComparison.Ordinal)));
        Assert.Contains("and 497 more unknown keys ignored", told);
        // Two repeated keys, three unknown keys told by name and one line for the other 497 make
        // six.
        Assert.InRange(told.Length, 6, 6);
    }

    [Fact]
    public void SampleNamesAreTrimmedAndNamesThatWouldSkewTheDrawAreLeftOut()
    {
        (QZConfig c, var log) = Load("""{ "ABSamples": [" A ", "A", "", 3, "control", "B"] }""");
        // Names are trimmed before they are compared, so " A " is kept as A and the plain "A"
        // after it counts as the repeat. The messages below come in the order of the list.
        Assert.Equal(["A", "B"], c.ABSamples);
        Assert.Equal(
            [
                "ABSamples lists 'A' twice; the second is left out",
                "ABSamples holds the text \"\", which is not a name; it is left out",
                "ABSamples holds the number 3, which is not a name; it is left out",
                "ABSamples lists 'control', the group outside every sample; it is left out",
            ],
            log.Select(l => l.Message[(l.Message.IndexOf("': ", StringComparison.Ordinal) + 3)..]));
    }

    [Fact]
    public void TheSampleListHasALimitAndRepeatedProblemsAreToldAFewTimesThenCounted()
    {
        (QZConfig many, var tooMany) = Load("{ \"ABSamples\": [" + string.Join(", ", Enumerable.Range(0, 40).Select(i => $"\"S{i}\"")) + "] }");
        // A list over the limit is dropped whole, not cut to its first 32 names, and a single
        // warning covers it.
        Assert.Empty(many.ABSamples);
        Assert.Contains("ABSamples lists 40 names; the most it may list is 32", Assert.Single(tooMany).Message);

        (QZConfig twice, var repeated) = Load("{ \"ABSamples\": [\"A\", " + string.Join(", ", Enumerable.Repeat("\"A\"", 10)) + ", 1, 2] }");
        // Repeats and values that are not names are limited separately, so the two numbers are
        // still told after the repeats have used up their three lines.
        Assert.Equal(["A"], twice.ABSamples);
        Assert.Equal(6, repeated.Count); // three of the ten repeats, the line that counts the rest, and the two numbers
        Assert.Contains(repeated, l => l.Message.Contains("more names of that kind (twice)", StringComparison.Ordinal));
    }

    [Fact]
    public void AByteOrderMarkIsReadLikeTheLevelFiles()
    {
        (QZConfig c, var log) = Load("\uFEFF{ \"InterstitialInterval\": 12, }");
        Assert.Equal(12f, c.InterstitialInterval);
        Assert.Empty(log);
    }
}
