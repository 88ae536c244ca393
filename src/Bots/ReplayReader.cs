/*
 * Turns the parsed JSON of a recorded attempt into a Replay, or into null and one message. Read
 * checks the top-level names, then format and version, then the plain fields, and last hands the
 * same Replay to ReadAdverts, ReadPublisher, ReadSettings, ReadActions and ReadFrames, each of
 * which fills its part. The small typed readers below them share one problem text by reference and
 * write it only while it is empty, so an earlier message survives later failures. The frame count
 * is checked before the actions and frame data, which are measured against it.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;
using Gloop.Engine.Settings;
using Gloop.Services;

namespace Gloop.Bots;

/// <summary>Checks and reads the fields of a replay file (see <see cref="ReplayFile"/>); the first problem found is the answer.</summary>
internal static class ReplayReader
{
    /// <summary>
    /// Top-level names only, matched with case. Read refuses a file with a name not listed here, so
    /// a new root field has to be added to this set as well as read. Names inside 'adverts' and
    /// 'publisher' are not checked against a list.
    /// </summary>
    private static readonly HashSet<string> Fields = new(StringComparer.Ordinal)
    {
        "format", "version", "level", "levelIndex", "levelDigest", "seed", "dt", "surface", "adverts", "publisher", "settings", "result", "frames", "actions", "stick", "hashes",
    };

    /// <summary>
    /// The endings ReplayRecorder writes: Note sets restart and next, Finish sets victory and fail,
    /// and unfinished is what remains when neither applies.
    /// </summary>
    private static readonly string[] Results = ["victory", "fail", "restart", "next", "unfinished"];

    /// <summary>
    /// Returns the filled replay with an empty problem, or null with a message. Whether the level
    /// exists in the catalogue, unchanged, is left to ReplayStart.Restore.
    /// </summary>
    public static Replay? Read(JsonElement root, out string problem)
    {
        // Has to start empty: the typed readers take a non-empty text as an earlier problem and
        // keep it.
        problem = "";
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "not a replay file (expected a JSON object)";
            return null;
        }
        // Runs before the format check, so a JSON object of another kind is usually reported by
        // its first unknown name. A repeated known name passes here, and TryGetProperty later
        // takes the last one.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (!Fields.Contains(p.Name))
            {
                problem = $"unknown field '{p.Name}'";
                return null;
            }
        }
        // Two failures meet here. If Str failed, problem already says why; if the string was read
        // but differs, problem is still empty and the format message is built.
        if (!Str(root, "format", out string format, ref problem) || format != ReplayFile.Format)
        {
            problem = problem.Length > 0 ? problem : $"not a replay file (format '{format}')";
            return null;
        }
        // Checked ahead of the remaining fields, so a file of another version is told so instead
        // of being faulted for a field's content.
        if (!Int(root, "version", out int version, ref problem) || version != ReplayFile.Version)
        {
            problem = problem.Length > 0 ? problem : $"replay version {version} is not supported (this build reads version {ReplayFile.Version})";
            return null;
        }
        var r = new Replay();
        // The single & runs every reader even after one has failed, which gives all the out
        // variables a value for the code below. With && the compiler would reject their use. The
        // message is still that of the first failure.
        bool ok = Str(root, "level", out string level, ref problem)
            & Int(root, "levelIndex", out int index, ref problem)
            & Str(root, "levelDigest", out string digest, ref problem)
            & ULong(root, "seed", out ulong seed, ref problem)
            & Float(root, "dt", out float dt, ref problem)
            & Bool(root, "surface", out bool surface, ref problem)
            & Str(root, "result", out string result, ref problem)
            & Int(root, "frames", out int frames, ref problem);
        if (!ok)
        {
            return null;
        }
        // Only the lower bound can be judged here; Restore compares the index with the catalogue's
        // level count.
        if (index < 0 || level.Length == 0)
        {
            problem = "'level' must name a level file and 'levelIndex' be at least 0";
            return null;
        }
        // Zero is excluded and 1 included. A positive number too small for a float, such as 1e-60,
        // has become 0 in Float and is refused here.
        if (!(dt > 0f && dt <= 1f))
        {
            problem = $"'dt' must be between 0 and 1 seconds, got {dt.ToString(CultureInfo.InvariantCulture)}";
            return null;
        }
        if (Array.IndexOf(Results, result) < 0)
        {
            problem = $"'result' must be one of {string.Join(", ", Results)}, got '{result}'";
            return null;
        }
        // The recorder can produce this: an attempt that ends before its first late update has no
        // digest, and Finish then drops its stick reading too.
        if (frames == 0)
        {
            problem = "'frames' is 0: the recording holds no frame to play back";
            return null;
        }
        // Bounds the byte lengths ReadFrames works out from this count, so it must come before
        // that call.
        if (frames is < 0 or > ReplayFile.MaxFrames)
        {
            problem = $"'frames' must be between 1 and {ReplayFile.MaxFrames}, got {frames}";
            return null;
        }
        (r.Level, r.LevelIndex, r.LevelDigest, r.Seed, r.Dt, r.Surface, r.Result) = (level, index, digest, seed, dt, surface, result);
        // Runs left to right and stops at the first failure. A replay filled only in part is
        // dropped, since the result is then null.
        return ReadAdverts(root, r, ref problem) && ReadPublisher(root, r, ref problem) && ReadSettings(root, r, ref problem)
            && ReadActions(root, r, frames, ref problem) && ReadFrames(root, r, frames, ref problem) ? r : null;
    }

    private static bool ReadAdverts(JsonElement root, Replay r, ref string problem)
    {
        if (!Obj(root, "adverts", out JsonElement a, ref problem))
        {
            return false;
        }
        // All five are required for both networks, the seed included, although Restore passes the
        // seed only to the scripted one.
        bool ok = Str(a, "network", out string network, ref problem) & ULong(a, "seed", out ulong seed, ref problem)
            & Float(a, "interstitial", out float i, ref problem) & Float(a, "rewarded", out float rw, ref problem) & Float(a, "closeDelay", out float c, ref problem);
        if (!ok)
        {
            return false;
        }
        // Restore treats anything but scripted as simulated, so without this test a misspelt name
        // would quietly play with the simulated adverts.
        if (network is not ("scripted" or "simulated"))
        {
            problem = $"'adverts.network' must be scripted or simulated, got '{network}'";
            return false;
        }
        // Both ends are allowed: 0 and 600 pass, 600.5 does not.
        if (!(i >= 0f && i <= 600f && rw >= 0f && rw <= 600f && c >= 0f && c <= 600f))
        {
            problem = "the adverts' seconds must be between 0 and 600";
            return false;
        }
        (r.Adverts, r.AdvertSeed, r.AdvertSeconds) = (network, seed, (i, rw, c));
        return true;
    }

    private static bool ReadPublisher(JsonElement root, Replay r, ref string problem)
    {
        if (!Obj(root, "publisher", out JsonElement p, ref problem))
        {
            return false;
        }
        // As in Read, & keeps all four variables assigned and the first message in place.
        bool ok = Float(p, "interstitialInterval", out float interval, ref problem) & Int(p, "abVersion", out int version, ref problem)
            & Str(p, "abForcedSample", out string forced, ref problem) & Bool(p, "development", out bool dev, ref problem);
        if (!ok)
        {
            return false;
        }
        // The interval has no upper limit here beyond what a float holds.
        if (!(interval >= 0f) || !p.TryGetProperty("abSamples", out JsonElement samples) || samples.ValueKind != JsonValueKind.Array)
        {
            problem = "'publisher' needs an interval of at least 0 and a list 'abSamples'";
            return false;
        }
        // Tested before any name is copied, so an overlong list costs no more than its count.
        if (samples.GetArrayLength() > QZConfigFile.MaxSamples)
        {
            problem = $"'publisher.abSamples' lists {samples.GetArrayLength()} names; a configuration lists at most {QZConfigFile.MaxSamples}";
            return false;
        }
        var names = new List<string>();
        foreach (JsonElement s in samples.EnumerateArray())
        {
            // A JSON null has its own kind and is refused, which is why GetString cannot give null
            // below. Order, repeats and empty names are kept.
            if (s.ValueKind != JsonValueKind.String)
            {
                problem = "'publisher.abSamples' must hold names";
                return false;
            }
            names.Add(s.GetString()!);
        }
        (r.InterstitialInterval, r.Ab, r.DevelopmentBuild) = (interval, (version, names, forced), dev);
        return true;
    }

    private static bool ReadSettings(JsonElement root, Replay r, ref string problem)
    {
        if (!Obj(root, "settings", out JsonElement s, ref problem))
        {
            return false;
        }
        int count = 0;
        // Any key is accepted, and the kind of its value picks the map. A key repeated with the
        // same kind keeps its last value, yet each occurrence adds to the count.
        foreach (JsonProperty p in s.EnumerateObject())
        {
            // Counting before comparing lets exactly MaxKeys entries through and refuses the next
            // one.
            if (++count > SettingsStore.MaxKeys)
            {
                problem = $"'settings' holds more than {SettingsStore.MaxKeys} keys, the most a settings file is read with";
                return false;
            }
            // A number such as 1.5 or 3000000000 is no Int32 and no string either, so it falls
            // through to the error.
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
            {
                r.IntSettings[p.Name] = v;
            }
            else if (p.Value.ValueKind == JsonValueKind.String)
            {
                r.StringSettings[p.Name] = p.Value.GetString()!;
            }
            else
            {
                problem = $"setting '{p.Name}' must be a whole number or a string";
                return false;
            }
        }
        return true;
    }

    private static bool ReadActions(JsonElement root, Replay r, int frames, ref string problem)
    {
        if (!root.TryGetProperty("actions", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            problem = "'actions' must be a list";
            return false;
        }
        // Starting at -1 lets frame -1 through, which ReplayRecorder writes for a button noted
        // before its first update.
        int last = -1;
        foreach (JsonElement a in list.EnumerateArray())
        {
            if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2 || !a[0].TryGetInt32(out int frame) || a[1].ValueKind != JsonValueKind.String
                || ActionNamed(a[1].GetString()!) is not { } action)
            {
                problem = "every action must be [frame, name] with a known name (" + string.Join(", ", Enum.GetNames<FlowAction>()) + ")";
                return false;
            }
            // Equal frames are allowed, as several buttons can be pressed in one frame. With 3
            // frames, -1, 0, 0, 2 passes; 2 followed by 1 fails, and so does 3.
            if (frame < last || frame >= frames)
            {
                problem = $"action frames must be in order and below 'frames' ({frames}), got {frame}";
                return false;
            }
            last = frame;
            r.Actions.Add((frame, action));
        }
        return true;
    }

    // Exactly one name as the recorder writes it: the runtime's parser would take "SecondLife,
    // Restart" (read as NextLevel), " Restart" or "3".
    private static FlowAction? ActionNamed(string name)
    {
        foreach (FlowAction action in Enum.GetValues<FlowAction>())
        {
            if (string.Equals(action.ToString(), name, StringComparison.Ordinal))
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>
    /// Fills Stick and Hashes side by side, so entry i of both belongs to frame i and both end up
    /// with exactly the announced number of frames.
    /// </summary>
    private static bool ReadFrames(JsonElement root, Replay r, int frames, ref string problem)
    {
        // Each frame takes 8 bytes of stick data and 4 of digest: 100 frames need 800 and 400
        // bytes once unpacked.
        if (!Base64(root, "stick", frames * 8, out byte[]? stick, ref problem) || !Base64(root, "hashes", frames * 4, out byte[]? hashes, ref problem))
        {
            return false;
        }
        for (int i = 0; i < frames; i++)
        {
            var v = ReplayFile.ReadStick(stick, i);
            // The finite tests are needed because a comparison with NaN is false and would let it
            // pass. The limit applies to the squared length, leaving a margin of about 0.00005
            // over 1 for rounding.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.LengthSquared() > 1.0001f)
            {
                problem = $"frame {i}: the stick's direction must be finite and at most 1 long";
                return false;
            }
            r.Stick.Add(v);
            // Digest i starts at byte i * 4, so frame 2 reads bytes 8 to 11.
            r.Hashes.Add(BinaryPrimitives.ReadUInt32LittleEndian(hashes.AsSpan(i * 4)));
        }
        return true;
    }

    /// <summary>
    /// Decodes the text, inflates it and insists on exactly the given number of bytes; on failure
    /// data stays an empty array.
    /// </summary>
    private static bool Base64(JsonElement e, string name, int length, out byte[] data, ref string problem)
    {
        data = [];
        if (!Str(e, name, out string text, ref problem))
        {
            return false;
        }
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            problem = $"'{name}' is not base64";
            return false;
        }
        byte[]? raw = ReplayFile.Inflate(packed, length);
        // Data that does not inflate and data of the wrong size share one message.
        if (raw is null || raw.Length != length)
        {
            // Turns bytes back into frames, so 8 and 4 must match the factors ReadFrames
            // multiplies by.
            problem = $"'{name}' does not hold the data of {length / (name == "stick" ? 8 : 4)} frames";
            return false;
        }
        data = raw;
        return true;
    }

    /// <summary>
    /// The element passed to this and the other typed readers must itself be an object, as
    /// TryGetProperty throws on other kinds. Read checks the root, and this method vouches for the
    /// nested ones.
    /// </summary>
    private static bool Obj(JsonElement e, string name, out JsonElement value, ref string problem)
    {
        if (e.TryGetProperty(name, out value) && value.ValueKind == JsonValueKind.Object)
        {
            return true;
        }
        problem = problem.Length > 0 ? problem : $"'{name}' must be an object";
        return false;
    }

    /// <summary>
    /// An empty string counts as a string; a caller that needs content tests for it, as Read does
    /// for 'level'.
    /// </summary>
    private static bool Str(JsonElement e, string name, out string value, ref string problem)
    {
        value = "";
        if (e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String)
        {
            value = v.GetString()!;
            return true;
        }
        problem = problem.Length > 0 ? problem : $"'{name}' must be a string";
        return false;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number.
    /// </summary>
    private static bool Int(JsonElement e, string name, out int value, ref string problem)
    {
        value = 0;
        if (e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value))
        {
            return true;
        }
        // 3000000000 is reported as too big, 1.5 or a missing field as not a whole number.
        // GetProperty finds its field, since TooBig is true only when it is present.
        problem = problem.Length > 0 ? problem
            : TooBig(e, name, int.MaxValue) ? $"'{name}' is {e.GetProperty(name).GetRawText()}, too big for it (at most {int.MaxValue})"
            : $"'{name}' must be a whole number";
        return false;
    }

    // A number the field cannot hold says so, rather than that it is no number.
    private static bool TooBig(JsonElement e, string name, double max) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && Math.Abs(d) > max;

    /// <summary>
    /// NumberStyles.None takes digits alone, so "42" is read while "-1", "+5" and " 5" are refused.
    /// A value over 18446744073709551615 fails the same way.
    /// </summary>
    private static bool ULong(JsonElement e, string name, out ulong value, ref string problem)
    {
        value = 0;
        if (e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String
            && ulong.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        problem = problem.Length > 0 ? problem : $"'{name}' must be a whole number of at least 0, written as a string";
        return false;
    }

    private static bool Float(JsonElement e, string name, out float value, ref string problem)
    {
        value = 0f;
        // Read as a double and then narrowed: 1e39 is a finite double but an infinite float, so it
        // is refused.
        if (e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d))
        {
            value = (float)d;
            return true;
        }
        // A number that TryGetDouble cannot read is also reported as too big, not as something
        // other than a number.
        problem = problem.Length > 0 ? problem
            : TooBig(e, name, float.MaxValue) || (e.TryGetProperty(name, out JsonElement n) && n.ValueKind == JsonValueKind.Number && !n.TryGetDouble(out _))
                ? $"'{name}' is {e.GetProperty(name).GetRawText()}, too big for it (the most is about 3.4e38)"
            : $"'{name}' must be a number";
        return false;
    }

    private static bool Bool(JsonElement e, string name, out bool value, ref string problem)
    {
        value = false;
        // The pattern covers both kinds as one test after the &&. GetBoolean throws on other
        // kinds, so 0, 1 and "true" must be stopped here.
        if (e.TryGetProperty(name, out JsonElement v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = v.GetBoolean();
            return true;
        }
        problem = problem.Length > 0 ? problem : $"'{name}' must be true or false";
        return false;
    }
}
