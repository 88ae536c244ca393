/*
 * Turns the bytes of a JSON file into a QZConfig and does not stop the game over bad content: a
 * problem becomes a warning and a default. Load checks the file as a whole first (readable, valid
 * JSON, an object), then gathers the last value of each known key. It hands these to Read, which
 * checks one field and writes it into the config; ReadSamples does the same for the name list.
 * Because the config starts out holding the defaults, a rejected field is simply not assigned.
 */
using System.Globalization;
using System.Text.Json;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;

namespace Gloop.Services;

/// <summary>
/// Reads the publisher's configuration record from a JSON file (assets/publisher.json):
/// <c>InterstitialInterval</c> (seconds), <c>ABVersion</c> (whole number), <c>ABSamples</c>
/// (names) and <c>ABForcedSample</c> (name). A missing or unreadable file, or one that is not
/// a JSON object, gives the defaults of <see cref="QZConfig"/>; a bad field gives that field's
/// default. Every problem is one warning line naming the file. Main thread, at start-up.
/// </summary>
public static class QZConfigFile
{
    /// <summary>The largest configuration file read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The most A/B sample names the file may list.</summary>
    public const int MaxSamples = 32;

    /// <summary>The longest A/B sample name.</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// Hand-edited files may hold comments and trailing commas. Nesting deeper than 8 levels makes
    /// the parser throw, so the file then counts as malformed.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    /// <summary>The configuration in the file at <paramref name="path"/>, or the defaults.</summary>
    public static QZConfig Load(string path)
    {
        // Starts as the defaults, so the early returns below can hand it back untouched.
        var config = new QZConfig();
        string full = Path.GetFullPath(path);
        SafeFile.ReadFailure failure = SafeFile.TryRead(full, MaxFileBytes, out byte[] bytes, out string error);
        if (failure != SafeFile.ReadFailure.None)
        {
            string problem = failure == SafeFile.ReadFailure.Missing ? "the file is missing" : error;
            Warn(full, $"{problem}; using the defaults (an interstitial at most every {Seconds(config.InterstitialInterval)} s, no A/B samples)");
            return config;
        }
        try
        {
            ReadOnlyMemory<byte> text = bytes;
            // The parser rejects a byte order mark, which some editors put first; its three UTF-8
            // bytes are skipped.
            if (text.Span.StartsWith("\uFEFF"u8))
            {
                text = text[3..];
            }
            using JsonDocument doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Warn(full, $"expected a JSON object, found {Describe(doc.RootElement)}; using the defaults");
                return config;
            }
            // Unknown keys and keys given twice are told a few at a time, then counted.
            var last = new Dictionary<string, JsonProperty>(StringComparer.Ordinal);
            int unknown = 0, twice = 0;
            // This pass only collects. Names match by exact case, so "abversion" counts as
            // unknown.
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!Known.Contains(p.Name))
                {
                    if (++unknown <= 3)
                    {
                        Warn(full, $"unknown key '{Shorten(p.Name)}' is ignored");
                    }
                }
                else if (last.ContainsKey(p.Name) && ++twice <= 3)
                {
                    Warn(full, $"key '{p.Name}' is given twice; the last value is used");
                }
                if (Known.Contains(p.Name))
                {
                    last[p.Name] = p;
                }
            }
            // Values are read only after duplicates are settled. With "ABVersion": "x" followed by
            // "ABVersion": 2, the bad first value is never checked and 2 is used; two ABSamples
            // lists would otherwise be merged, as names are added to one list. This must run
            // before the document is disposed, since the properties point into it.
            foreach (JsonProperty p in last.Values)
            {
                Read(full, p, config);
            }
            if (twice > 3)
            {
                Warn(full, $"and {twice - 3} more keys given twice");
            }
            if (unknown > 3)
            {
                Warn(full, $"and {unknown - 3} more unknown keys ignored");
            }
        }
        catch (JsonException e)
        {
            // Parsing throws before any field is read, so config still holds the defaults here.
            Warn(full, $"malformed JSON ({e.Message}); using the defaults");
            return config;
        }
        catch (InvalidOperationException)
        {
            // A key or a text with bytes that are not UTF-8: nothing of the file can be trusted.
            Warn(full, "the file is not UTF-8 text; using the defaults");
            // A fresh object, because fields read before the bad text was reached may already be
            // set in config.
            return new QZConfig();
        }
        return config;
    }

    /// <summary>
    /// Expects a name from Known. The kind is tested before each typed getter, since those throw
    /// InvalidOperationException on another kind, and Load would then drop the whole file instead
    /// of one field.
    /// </summary>
    private static void Read(string file, JsonProperty p, QZConfig config)
    {
        JsonElement v = p.Value;
        switch (p.Name)
        {
            case nameof(QZConfig.InterstitialInterval):
                // Zero is allowed. A number too large for a float, such as 1e39, comes back as
                // infinity rather than as a failure, hence the finite test.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float seconds) && float.IsFinite(seconds) && seconds >= 0f)
                {
                    config.InterstitialInterval = seconds;
                }
                else
                {
                    Warn(file, $"InterstitialInterval takes seconds of at least 0, not {Describe(v)}; using {Seconds(config.InterstitialInterval)}");
                }
                break;
            case nameof(QZConfig.ABVersion):
                // Fails for fractions such as 2.5 and for numbers outside the int range such as
                // 3000000000; negative ones pass.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int version))
                {
                    config.ABVersion = version;
                }
                else
                {
                    Warn(file, $"ABVersion takes a whole number, not {Describe(v)}; using {config.ABVersion}");
                }
                break;
            case nameof(QZConfig.ABSamples):
                ReadSamples(file, v, config.ABSamples);
                break;
            case nameof(QZConfig.ABForcedSample):
                // The length is measured after trimming. A blank text passes and becomes "", which
                // forces no sample.
                if (v.ValueKind == JsonValueKind.String && v.GetString()!.Trim().Length <= MaxNameLength)
                {
                    config.ABForcedSample = v.GetString()!.Trim();
                }
                else
                {
                    Warn(file, $"ABForcedSample takes a name, not {Describe(v)}; no sample is forced");
                }
                break;
        }
    }

    /// <summary>
    /// Must list the same names as the cases in Read: a key missing here is reported as unknown and
    /// never reaches the switch.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        nameof(QZConfig.InterstitialInterval), nameof(QZConfig.ABVersion), nameof(QZConfig.ABSamples), nameof(QZConfig.ABForcedSample),
    };

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";

    /// <summary>
    /// Adds the accepted names to the given list in file order. A wrong kind or an overlong list
    /// leaves it empty, while a bad entry costs only itself.
    /// </summary>
    private static void ReadSamples(string file, JsonElement v, List<string> samples)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Warn(file, $"ABSamples takes a list of names, not {Describe(v)}; no A/B samples");
            return;
        }
        // Counts raw entries, before blanks and duplicates are dropped: 33 entries are refused
        // even if half are repeats.
        if (v.GetArrayLength() > MaxSamples)
        {
            Warn(file, $"ABSamples lists {v.GetArrayLength()} names; the most it may list is {MaxSamples}, so no A/B samples are used");
            return;
        }
        var told = new Dictionary<string, int>(StringComparer.Ordinal);
        // Each kind has its own count, so many duplicates don't hide the first overlong name. Six
        // duplicates give three lines, then the summary, then silence.
        void Left(string kind, string problem)
        {
            // A few lines of each kind, then one that says the rest are not told one by one.
            int n = told[kind] = told.GetValueOrDefault(kind) + 1;
            if (n <= 3)
            {
                Warn(file, problem);
            }
            else if (n == 4)
            {
                Warn(file, $"ABSamples holds more names of that kind ({kind}); they are left out without a line each");
            }
        }
        foreach (JsonElement item in v.EnumerateArray())
        {
            // Null marks an entry that is not text; it joins blank names in the "not a name"
            // branch.
            string? name = item.ValueKind == JsonValueKind.String ? item.GetString()!.Trim() : null;
            if (name is { Length: > MaxNameLength })
            {
                Left("too long", $"ABSamples holds a name of {name.Length} characters (at most {MaxNameLength}); it is left out");
            }
            else if (string.IsNullOrEmpty(name))
            {
                Left("not a name", $"ABSamples holds {Describe(item)}, which is not a name; it is left out");
            }
            else if (name == ABTestingManager.CONTROL)
            {
                // "control" is the group outside every sample; listing it would draw it twice as often.
                Left("control", $"ABSamples lists '{ABTestingManager.CONTROL}', the group outside every sample; it is left out");
            }
            else if (samples.Contains(name))
            {
                Left("twice", $"ABSamples lists '{name}' twice; the second is left out");
            }
            else
            {
                samples.Add(name);
            }
        }
    }

    private static void Warn(string file, string problem) => Log.Warning("Publisher configuration '{0}': {1}", file, problem);

    /// <summary>
    /// Invariant culture keeps the decimal point, so 0.5 is shown as it would be typed in the file.
    /// </summary>
    private static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Words a rejected value for a warning; text is cut to 40 characters to keep the line short.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{(v.GetString()!.Length <= 40 ? v.GetString() : v.GetString()![..40] + "…")}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => "null",
    };
}
