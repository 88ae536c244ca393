using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Gloop.Engine.IO;

namespace Gloop.Bots;

/// <summary>
/// The replay file: a JSON object holding the attempt's start (level, seed, frame time,
/// settings, publisher configuration) and its frames as base64 of deflated little-endian data
/// (the stick: two floats a frame; the digests: one 32-bit word a frame). A 30-second attempt
/// takes about 10 KB. Writes are atomic (a temporary file renamed into place); reading checks
/// every field and refuses a file that is not a regular file, larger than
/// <see cref="MaxFileBytes"/>, malformed, names an unknown action or whose frame data
/// does not add up, with a message naming the file and the problem.
/// </summary>
public static class ReplayFile
{
    /// <summary>The value of the file's "format" field.</summary>
    internal const string Format = "gloop-replay";

    /// <summary>The version this build writes and reads.</summary>
    internal const int Version = 1;

    /// <summary>The most frames a file may hold (an hour at 60 frames a second).</summary>
    internal const int MaxFrames = 216_000;

    /// <summary>The largest replay file read: an hour of frames with room to spare.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Whether the first bytes of a file are a replay this game wrote (its "format" field comes first).</summary>
    public static bool IsReplayText(byte[] head)
    {
        ReadOnlySpan<byte> s = head.AsSpan().TrimStart(" \t\r\n"u8);
        return s.IsEmpty || (s[0] == (byte)'{' && s[..Math.Min(s.Length, 200)].IndexOf("\"gloop-replay\""u8) >= 0);
    }

    /// <summary>Writes the replay to <paramref name="path"/> whole or not at all; false with a message on failure (nothing is left behind then).</summary>
    public static bool Save(Replay replay, string path, out string error)
    {
        if (SafeFile.WriteWhole(path, s => Write(replay, s), out string reason))
        {
            error = "";
            return true;
        }
        error = $"{path}: the replay cannot be written ({reason})";
        return false;
    }

    /// <summary>Writes the replay as JSON.</summary>
    internal static void Write(Replay r, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", Version);
        w.WriteString("level", r.Level);
        w.WriteNumber("levelIndex", r.LevelIndex);
        w.WriteString("levelDigest", r.LevelDigest);
        w.WriteString("seed", r.Seed.ToString(CultureInfo.InvariantCulture));
        w.WriteNumber("dt", (double)r.Dt);
        w.WriteBoolean("surface", r.Surface);
        w.WriteStartObject("adverts");
        w.WriteString("network", r.Adverts);
        w.WriteString("seed", r.AdvertSeed.ToString(CultureInfo.InvariantCulture));
        w.WriteNumber("interstitial", (double)r.AdvertSeconds.Interstitial);
        w.WriteNumber("rewarded", (double)r.AdvertSeconds.Rewarded);
        w.WriteNumber("closeDelay", (double)r.AdvertSeconds.CloseDelay);
        w.WriteEndObject();
        w.WriteStartObject("publisher");
        w.WriteNumber("interstitialInterval", (double)r.InterstitialInterval);
        w.WriteNumber("abVersion", r.Ab.Version);
        w.WriteStartArray("abSamples");
        foreach (string s in r.Ab.Samples)
        {
            w.WriteStringValue(s);
        }
        w.WriteEndArray();
        w.WriteString("abForcedSample", r.Ab.Forced);
        w.WriteBoolean("development", r.DevelopmentBuild);
        w.WriteEndObject();
        w.WriteStartObject("settings");
        foreach ((string key, int value) in r.IntSettings.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            w.WriteNumber(key, value);
        }
        foreach ((string key, string value) in r.StringSettings.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            w.WriteString(key, value);
        }
        w.WriteEndObject();
        w.WriteString("result", r.Result);
        w.WriteNumber("frames", r.Frames);
        w.WriteStartArray("actions");
        foreach ((int frame, FlowAction action) in r.Actions)
        {
            w.WriteStartArray();
            w.WriteNumberValue(frame);
            w.WriteStringValue(action.ToString());
            w.WriteEndArray();
        }
        w.WriteEndArray();
        var stick = new byte[r.Frames * 8];
        for (int i = 0; i < r.Frames; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(stick.AsSpan(i * 8), r.Stick[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(stick.AsSpan(i * 8 + 4), r.Stick[i].Y);
        }
        w.WriteString("stick", Convert.ToBase64String(Deflate(stick)));
        var hashes = new byte[r.Hashes.Count * 4];
        for (int i = 0; i < r.Hashes.Count; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(hashes.AsSpan(i * 4), r.Hashes[i]);
        }
        w.WriteString("hashes", Convert.ToBase64String(Deflate(hashes)));
        w.WriteEndObject();
    }

    /// <summary>Reads a replay file; null with a message naming the file and the problem.</summary>
    public static Replay? Load(string path, out string error)
    {
        if (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem) != SafeFile.ReadFailure.None)
        {
            error = $"{path}: the replay cannot be read ({problem})";
            return null;
        }
        return Parse(bytes, path, out error);
    }

    /// <summary>Parses replay JSON; <paramref name="name"/> names the source in messages.</summary>
    internal static Replay? Parse(ReadOnlySpan<byte> json, string name, out string error)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            Replay? replay = ReplayReader.Read(doc.RootElement, out string problem);
            error = replay is null ? $"{name}: {problem}" : "";
            return replay;
        }
        catch (JsonException e)
        {
            error = $"{name}: not a replay file (malformed JSON: {e.Message})";
            return null;
        }
        catch (InvalidOperationException)
        {
            error = $"{name}: not a replay file (text that is not UTF-8)";
            return null;
        }
    }

    internal static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var z = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(data);
        }
        return output.ToArray();
    }

    /// <summary>Inflates at most <paramref name="limit"/> bytes; null when the data is broken or longer.</summary>
    internal static byte[]? Inflate(byte[] data, int limit)
    {
        try
        {
            using var input = new MemoryStream(data);
            using var z = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > limit)
                {
                    return null;
                }
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    internal static Vector2 ReadStick(ReadOnlySpan<byte> data, int frame) =>
        new(BinaryPrimitives.ReadSingleLittleEndian(data[(frame * 8)..]), BinaryPrimitives.ReadSingleLittleEndian(data[(frame * 8 + 4)..]));
}
