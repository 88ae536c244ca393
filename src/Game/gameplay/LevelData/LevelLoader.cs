using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Gloop.Engine.IO;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// Reads and checks level files. Every problem is reported with the file, the place in it and
/// what is wrong ("level-03.json: at 'blobs[2].position': inside wall 1"); a file with any
/// problem gives no level, so a broken file can never half-build a level. The limits keep every
/// level playable with the game's surface, navigation and contact sizes.
/// </summary>
public static class LevelLoader
{
    /// <summary>Largest arena side: the surface grid covers 22 units around the centre.</summary>
    internal const float MaxArenaSide = 20f;

    /// <summary>Smallest arena side.</summary>
    internal const float MinArenaSide = 6f;

    /// <summary>Clearance the player's blob needs from walls and the arena's edge.</summary>
    internal const float PlayerClearance = 0.5f;

    /// <summary>Clearance a blob needs from walls and the edge: its navigation radius and its idle drift.</summary>
    internal const float BlobClearance = 0.75f;

    /// <summary>Closest two blobs may start: their contact radii and idle drift, so no two touch before play.</summary>
    internal const float BlobSpacing = 1.6f;

    /// <summary>Most blobs a level may hold (the surface and its shadows are sized for it).</summary>
    internal const int MaxBlobs = 63;

    /// <summary>Most inner walls a level may hold (each is a collider, a navigation obstacle and a drawn box).</summary>
    internal const int MaxWalls = 64;

    /// <summary>Most props a level may hold.</summary>
    internal const int MaxProps = 64;

    /// <summary>Most lamps a level may hold (the shading sums every lamp at every pixel).</summary>
    internal const int MaxLights = 8;

    /// <summary>Most colours the player's sequence may name (the three colours, four times over).</summary>
    internal const int MaxSequenceColors = 12;

    /// <summary>The largest level file read: the biggest shipped level is under 5 KB.</summary>
    internal const int MaxFileBytes = 256 * 1024;

    /// <summary>Problems of one kind reported line by line; the rest of that kind are counted in one line.</summary>
    internal const int ProblemsPerKind = 3;

    /// <summary>Reads a level file; null with the problems when it cannot be used.</summary>
    public static LevelDefinition? Load(string path, out List<string> problems) => Load(path, out problems, out _);

    /// <summary>
    /// Whether the first bytes of a file are a level file's, so the editor may save over it: a
    /// level the loader reads, or a JSON object whose first key is "name", as the level files
    /// begin (a level with a problem to mend is still a level file; another program's JSON is not).
    /// </summary>
    public static bool IsLevelText(byte[] head)
    {
        ReadOnlySpan<byte> s = head.AsSpan().TrimStart(" \t\r\n"u8);
        if (s.StartsWith("\uFEFF"u8))
        {
            s = s[3..].TrimStart(" \t\r\n"u8);
        }
        if (s.IsEmpty || s[0] != (byte)'{')
        {
            return false;
        }
        if (s[1..].TrimStart(" \t\r\n"u8).StartsWith("\"name\""u8))
        {
            return true;
        }
        try
        {
            return Parse(Encoding.UTF8.GetString(head), "level.json", out _) is not null;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads a level file; null with the problems when it cannot be used. The lines are capped
    /// per kind; <paramref name="found"/> counts every problem, the counted ones too.
    /// </summary>
    internal static LevelDefinition? Load(string path, out List<string> problems, out int found)
    {
        string name = System.IO.Path.GetFileName(path);
        found = 1;
        if (SafeFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string error) != SafeFile.ReadFailure.None)
        {
            problems = [$"{name}: could not be read: {error}"];
            return null;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            problems = [$"{name}: is not UTF-8 text"];
            return null;
        }
        return Parse(text, name, out problems, out found);
    }

    /// <summary>Checks level text; <paramref name="source"/> names it in the problems.</summary>
    internal static LevelDefinition? Parse(string json, string source, out List<string> problems) => Parse(json, source, out problems, out _);

    /// <summary>Checks level text; the lines capped per kind, <paramref name="count"/> every problem found.</summary>
    internal static LevelDefinition? Parse(string json, string source, out List<string> problems, out int count)
    {
        var found = new List<string>();
        LevelDefinition? level = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            level = Read(new JsonFields(doc.RootElement, "", found), source);
        }
        catch (JsonException e)
        {
            found.Add($"is not valid JSON: {e.Message}");
        }
        problems = Capped(found).ConvertAll(p => $"{source}: {p}");
        count = found.Count;
        return found.Count == 0 ? level : null;
    }

    /// <summary>
    /// At most <see cref="ProblemsPerKind"/> lines of each kind of problem (the same check at
    /// the same field of different items), then one line counting the rest, so a file with
    /// thousands of close blobs reports a handful of lines. Linear in the problems.
    /// </summary>
    internal static List<string> Capped(List<string> problems)
    {
        var kept = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<(string Kind, string First)>();
        foreach (string p in problems)
        {
            string kind = KindOf(p);
            int n = counts.GetValueOrDefault(kind);
            counts[kind] = n + 1;
            if (n == 0)
            {
                order.Add((kind, p));
            }
            if (n < ProblemsPerKind)
            {
                kept.Add(p);
            }
        }
        foreach ((string kind, string first) in order)
        {
            if (counts[kind] > ProblemsPerKind)
            {
                kept.Add($"and {counts[kind] - ProblemsPerKind} more like the one {Where(first)}");
            }
        }
        return kept;
    }

    // "at 'blobs[1].position': ..." is told by its place; a problem without one by its first words.
    private static string Where(string problem)
    {
        int split = problem.IndexOf("': ", StringComparison.Ordinal);
        if (problem.StartsWith("at '", StringComparison.Ordinal) && split > 0)
        {
            return problem[..(split + 1)];
        }
        return $"that begins \"{(problem.Length <= 40 ? problem : problem[..40] + "…")}\"";
    }

    // "at 'blobs[17].position': (1, 2) is inside walls[3] (...)" is of the kind
    // "at 'blobs[].position': ... is inside walls[]": indices and figures left out.
    private static string KindOf(string problem)
    {
        int split = problem.IndexOf("': ", StringComparison.Ordinal);
        string place = split > 0 ? problem[..(split + 2)] : "";
        string text = split > 0 ? problem[(split + 3)..] : problem;
        int cut = text.IndexOf(" (", StringComparison.Ordinal);
        text = cut > 0 ? text[..cut] : text;
        // The place and the first words of the complaint: what the check was, not the values it found.
        IEnumerable<string> words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(w => !w.StartsWith('(') && !w.StartsWith('\'') && !w.StartsWith('"'))
            .Select(WithoutFigures)
            .Where(w => w.Any(char.IsLetter));
        return string.Join(' ', words.Take(5).Prepend(WithoutFigures(place)).Where(w => w.Length > 0));
    }

    private static string WithoutFigures(string s)
    {
        var sb = new StringBuilder(s.Length);
        bool inNumber = false;
        foreach (char c in s)
        {
            bool figure = char.IsDigit(c) || (inNumber && c is '.' or ',' or '-' or 'e');
            if (!figure)
            {
                sb.Append(c);
            }
            inNumber = figure;
        }
        return sb.ToString();
    }

    private static LevelDefinition? Read(JsonFields root, string source)
    {
        if (!root.IsObject)
        {
            return null;
        }
        string title = root.String("name", required: true) ?? "";
        JsonFields? arena = root.Object("arena", required: true);
        Vector2 size = arena?.Vector2("size", MinArenaSide, MaxArenaSide, required: true) ?? new Vector2(MinArenaSide);
        float wallHeight = arena?.Number("wallHeight", 0.6f, 0.2f, 3f) ?? 0.6f;
        LevelTheme theme = arena?.Enum<LevelTheme>("theme", required: false) ?? LevelTheme.Cream;
        arena?.RejectUnknown();

        var walls = new List<WallBox>();
        foreach (JsonFields w in Limited(root, "walls", MaxWalls, "walls"))
        {
            Vector2? c = w.Vector2("center", -MaxArenaSide, MaxArenaSide, required: true);
            Vector2? s = w.Vector2("size", 0.1f, MaxArenaSide, required: true);
            float rot = w.Number("rotation", 0f, -360f, 360f);
            float h = w.Number("height", 0f, 0.2f, 3f);
            w.RejectUnknown();
            if (c is { } center && s is { } wallSize)
            {
                var box = new WallBox(center, wallSize, rot, h);
                if (!WithinArena(box, size))
                {
                    w.Problem(w.Path, "reaches outside the arena");
                }
                walls.Add(box);
            }
        }

        var props = new List<PropPlacement>();
        foreach (JsonFields p in Limited(root, "props", MaxProps, "props"))
        {
            PropKind? kind = p.Enum<PropKind>("kind", required: true);
            Vector2? at = p.Vector2("position", -MaxArenaSide, MaxArenaSide, required: true);
            float rot = p.Number("rotation", 0f, -360f, 360f);
            float scale = p.Number("scale", 1f, 0.25f, 3f);
            p.RejectUnknown();
            if (kind is { } k && at is { } pos)
            {
                if (!Inside(pos, size, 0.3f))
                {
                    p.Problem(p.At("position"), $"{Show(pos)} is outside the arena");
                }
                props.Add(new PropPlacement(k, pos, rot, scale));
            }
        }

        var lights = new List<LampPlacement>();
        foreach (JsonFields l in Limited(root, "lights", MaxLights, "lamps"))
        {
            Vector3? at = l.Vector3("position", -50f, 50f, required: true);
            Vector3 color = l.Vector3("color", 0f, 1f, required: false) ?? new Vector3(1f, 0.85f, 0.6f);
            float intensity = l.Number("intensity", 0.5f, 0f, 8f);
            float range = l.Number("range", 5f, 0.1f, 50f);
            bool flicker = l.Bool("flicker", false);
            l.RejectUnknown();
            if (at is { } pos)
            {
                lights.Add(new LampPlacement(pos, color, intensity, range, flicker));
            }
        }

        JsonFields? player = root.Object("player", required: true);
        Vector2 start = player?.Vector2("start", -MaxArenaSide, MaxArenaSide, required: true) ?? Vector2.Zero;
        List<string> sequenceNames = player?.StringArray("colors", required: false) ?? [];
        bool fixedSequence = player?.Has("colors") == true;
        player?.RejectUnknown();
        List<MetaballColor>? sequence = null;
        if (fixedSequence && sequenceNames.Count > MaxSequenceColors)
        {
            player!.Problem("player.colors", $"names {sequenceNames.Count} colours; a sequence holds at most {MaxSequenceColors}");
            sequenceNames.Clear();
            sequence = [];
        }
        else if (fixedSequence)
        {
            sequence = [];
            for (int i = 0; i < sequenceNames.Count; i++)
            {
                if (player!.ParseEnum<MetaballColor>(sequenceNames[i], $"player.colors[{i}]") is { } c)
                {
                    sequence.Add(c);
                }
            }
            if (sequenceNames.Count == 0)
            {
                player!.Problem("player.colors", "names no colour (leave it out to draw a rotation)");
            }
        }
        if (player is not null)
        {
            CheckPlace(player, "player.start", start, size, walls, PlayerClearance);
        }

        JsonFields? spawner = root.Object("spawner", required: false);
        bool manual = spawner?.Bool("manualColors", false) ?? false;
        spawner?.RejectUnknown();

        var blobs = new List<BlobPlacement>();
        List<JsonFields> blobFields = root.Count("blobs") > MaxBlobs ? [] : root.ObjectArray("blobs", required: true);
        if (root.Count("blobs") > MaxBlobs)
        {
            // Too many to be a level: refused without looking at each one.
            root.Skip("blobs");
            root.Problem("blobs", $"{root.Count("blobs")} blobs; a level holds at most {MaxBlobs}");
        }
        else if (root.Has("blobs") && blobFields.Count == 0)
        {
            root.Problem("blobs", "a level needs at least one blob");
        }
        var near = new BlobGrid(BlobSpacing);
        for (int i = 0; i < blobFields.Count; i++)
        {
            JsonFields b = blobFields[i];
            Vector2? at = b.Vector2("position", -MaxArenaSide, MaxArenaSide, required: true);
            MetaballColor? color = b.Enum<MetaballColor>("color", required: manual);
            b.RejectUnknown();
            if (at is not { } pos)
            {
                continue;
            }
            CheckPlace(b, b.At("position"), pos, size, walls, BlobClearance);
            foreach (int j in near.Within(pos, BlobSpacing))
            {
                b.Problem(b.At("position"), $"{Show(pos)} is closer than {Show(BlobSpacing)} to blobs[{j}] at {Show(blobs[j].Position)}");
            }
            near.Add(pos, blobs.Count);
            blobs.Add(new BlobPlacement(pos, color));
        }

        bool tutorial = root.Bool("tutorial", false);
        root.RejectUnknown();
        return new LevelDefinition(title, source, size, wallHeight, theme, walls, props, lights, start, blobs, manual, sequence, tutorial);
    }

    // A list over its limit is refused whole, its items not read one by one.
    private static List<JsonFields> Limited(JsonFields root, string key, int max, string what)
    {
        int count = root.Count(key);
        if (count > max)
        {
            root.Skip(key);
            root.Problem(key, $"{count} {what}; a level holds at most {max}");
            return [];
        }
        return root.ObjectArray(key, required: false);
    }

    private static void CheckPlace(JsonFields at, string where, Vector2 p, Vector2 arena, List<WallBox> walls, float clearance)
    {
        if (!Inside(p, arena, clearance))
        {
            at.Problem(where, $"{Show(p)} is outside the arena (it needs {Show(clearance)} from the edge of the {Show(arena.X)} × {Show(arena.Y)} floor)");
            return;
        }
        for (int i = 0; i < walls.Count; i++)
        {
            if (DistanceToWall(p, walls[i]) < clearance)
            {
                at.Problem(where, $"{Show(p)} is inside walls[{i}] (it needs {Show(clearance)} from it)");
            }
        }
    }

    /// <summary>Whether a point keeps <paramref name="margin"/> from the arena's edge.</summary>
    internal static bool Inside(Vector2 p, Vector2 arena, float margin) =>
        MathF.Abs(p.X) <= arena.X * 0.5f - margin && MathF.Abs(p.Y) <= arena.Y * 0.5f - margin;

    /// <summary>Distance from a point to a wall's footprint (0 inside it).</summary>
    internal static float DistanceToWall(Vector2 p, WallBox w)
    {
        Vector2 local = Rotate(p - w.Center, -w.Rotation);
        Vector2 half = w.Size * 0.5f;
        Vector2 d = Vector2.Max(Vector2.Abs(local) - half, Vector2.Zero);
        return d.Length();
    }

    private static bool WithinArena(WallBox w, Vector2 arena)
    {
        Vector2 half = w.Size * 0.5f;
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)])
        {
            if (!Inside(w.Center + Rotate(corner, w.Rotation), arena, -0.01f))
            {
                return false;
            }
        }
        return true;
    }

    // Turns a ground vector by degrees about the vertical, the way a wall's rotation turns it
    // (a positive angle turns +x toward −z, as a rotation about +y does).
    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * v.X + s * v.Y, -s * v.X + c * v.Y);
    }

    private static string Show(Vector2 v) => $"({Show(v.X)}, {Show(v.Y)})";

    private static string Show(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
