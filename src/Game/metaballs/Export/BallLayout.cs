using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gloop.Engine.IO;
using Gloop.Gameplay;

namespace Gloop.Metaballs.Export;

/// <summary>
/// A ball layout file: a JSON array of objects with "x", "z", "radius" (world units) and
/// "color" (the MetaballColor number, 0 yellow, 1 blue, 2 red), read for the headless mesh tools.
/// </summary>
public sealed class BallLayout
{
    /// <summary>The most balls a layout may hold.</summary>
    public const int MaxBalls = 1024;

    /// <summary>The largest layout file read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private BallLayout(IReadOnlyList<Ball> balls) => Balls = balls;

    /// <summary>One ball of the layout.</summary>
    internal readonly record struct Ball(float X, float Z, float Radius, MetaballColor Color)
    {
        /// <summary>The ball's centre at height 0.</summary>
        public Vector3 Position => new(X, 0f, Z);
    }

    /// <summary>The balls in file order (the first one's colour supplies the surface's saturation and value).</summary>
    internal IReadOnlyList<Ball> Balls { get; }

    /// <summary>Reads and checks a layout file; on failure returns null with a message naming the file and the problem.</summary>
    public static BallLayout? Load(string path, out string error)
    {
        if (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem) != SafeFile.ReadFailure.None)
        {
            error = $"{path}: cannot read the ball layout ({problem})";
            return null;
        }
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (System.Text.DecoderFallbackException)
        {
            error = $"{path}: the ball layout is not UTF-8 text";
            return null;
        }
        return Parse(text, path, out error);
    }

    /// <summary>Parses layout JSON; <paramref name="name"/> names the source in messages.</summary>
    internal static BallLayout? Parse(string json, string name, out string error)
    {
        error = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            error = $"{name}: not valid JSON ({e.Message})";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = $"{name}: expected a JSON array of balls";
                return null;
            }
            if (doc.RootElement.GetArrayLength() > MaxBalls)
            {
                error = $"{name}: the layout holds {doc.RootElement.GetArrayLength()} balls; the most it may hold is {MaxBalls}";
                return null;
            }
            var balls = new List<Ball>();
            int i = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    error = $"{name}: ball {i} is not an object";
                    return null;
                }
                if (Unexpected(e) is { } field)
                {
                    error = $"{name}: ball {i}: {field}";
                    return null;
                }
                if (!Number(e, "x", out float x, out error, name, i) || !Number(e, "z", out float z, out error, name, i)
                    || !Number(e, "radius", out float r, out error, name, i))
                {
                    return null;
                }
                if (r <= 0f)
                {
                    error = $"{name}: ball {i}: 'radius' must be positive, got {r.ToString(CultureInfo.InvariantCulture)}";
                    return null;
                }
                if (!e.TryGetProperty("color", out JsonElement c) || c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out int color) || color is < 0 or > 2)
                {
                    error = $"{name}: ball {i}: 'color' must be 0 (yellow), 1 (blue) or 2 (red)";
                    return null;
                }
                balls.Add(new Ball(x, z, r, (MetaballColor)color));
                i++;
            }
            if (balls.Count == 0)
            {
                error = $"{name}: the layout holds no balls";
                return null;
            }
            return new BallLayout(balls);
        }
    }

    // A field that is not a ball's, or one given twice (which of the two would count is hidden).
    private static string? Unexpected(JsonElement ball)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in ball.EnumerateObject())
        {
            if (p.Name is not ("x" or "z" or "radius" or "color"))
            {
                return $"unknown field '{(p.Name.Length <= 40 ? p.Name : p.Name[..40] + "…")}' (a ball has x, z, radius and color)";
            }
            if (!seen.Add(p.Name))
            {
                return $"'{p.Name}' is given twice";
            }
        }
        return null;
    }

    private static bool Number(JsonElement e, string property, out float value, out string error, string name, int index)
    {
        value = 0f;
        error = "";
        if (!e.TryGetProperty(property, out JsonElement p) || p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            error = $"{name}: ball {index}: '{property}' must be a number";
            return false;
        }
        value = (float)d;
        if (!float.IsFinite(value))
        {
            // 1e39 is a fine double but has no 32-bit float: it would become infinity in the grid.
            error = $"{name}: ball {index}: '{property}' is too large for a 32-bit float, got {d.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        return true;
    }
}
