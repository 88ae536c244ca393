using System.Globalization;
using System.Text;
using System.Text.Json;
using Gloop.Engine.IO;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// Writes a level as the level file the loader reads (docs/levels.md), and saves it: the text is
/// first read back through <see cref="LevelLoader"/>, so a level the loader would refuse is never
/// written and the file on disk always reads back as the same level. The file is written all or
/// nothing (<see cref="SafeFile.WriteWhole(string, byte[], out string, bool)"/>), and the only
/// file it replaces is a level file (never a folder, a link, or a file of any other kind).
/// </summary>
internal static class LevelWriter
{
    /// <summary>The level as level-file JSON (every field the loader knows, indented).</summary>
    public static string Json(LevelDefinition level)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", level.Name);
            w.WriteStartObject("arena");
            Pair(w, "size", level.ArenaSize.X, level.ArenaSize.Y);
            w.WriteString("theme", level.Theme.ToString());
            Number(w, "wallHeight", level.WallHeight);
            w.WriteEndObject();
            w.WriteStartObject("player");
            Pair(w, "start", level.PlayerStart.X, level.PlayerStart.Y);
            if (level.ColorSequence is { } sequence)
            {
                w.WriteStartArray("colors");
                foreach (MetaballColor c in sequence)
                {
                    w.WriteStringValue(c.ToString());
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartArray("walls");
            foreach (WallBox wall in level.Walls)
            {
                w.WriteStartObject();
                Pair(w, "center", wall.Center.X, wall.Center.Y);
                Pair(w, "size", wall.Size.X, wall.Size.Y);
                Number(w, "rotation", wall.Rotation);
                if (wall.Height > 0f)
                {
                    Number(w, "height", wall.Height);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("blobs");
            foreach (BlobPlacement blob in level.Blobs)
            {
                w.WriteStartObject();
                Pair(w, "position", blob.Position.X, blob.Position.Y);
                if (blob.Color is { } color)
                {
                    w.WriteString("color", color.ToString());
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("spawner");
            w.WriteBoolean("manualColors", level.ManualSetBlobsColor);
            w.WriteEndObject();
            w.WriteStartArray("props");
            foreach (PropPlacement prop in level.Props)
            {
                w.WriteStartObject();
                w.WriteString("kind", prop.Kind.ToString());
                Pair(w, "position", prop.Position.X, prop.Position.Y);
                Number(w, "rotation", prop.Rotation);
                Number(w, "scale", prop.Scale);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("lights");
            foreach (LampPlacement light in level.Lights)
            {
                w.WriteStartObject();
                w.WriteStartArray("position");
                w.WriteRawValue(Show(light.Position.X));
                w.WriteRawValue(Show(light.Position.Y));
                w.WriteRawValue(Show(light.Position.Z));
                w.WriteEndArray();
                w.WriteStartArray("color");
                w.WriteRawValue(Show(light.Color.X));
                w.WriteRawValue(Show(light.Color.Y));
                w.WriteRawValue(Show(light.Color.Z));
                w.WriteEndArray();
                Number(w, "intensity", light.Intensity);
                Number(w, "range", light.Range);
                w.WriteBoolean("flicker", light.Flicker);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteBoolean("tutorial", level.Tutorial);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// What the loader says about the level as it would be saved under <paramref name="fileName"/>:
    /// its problems (each naming the file and the place), or, when it loads, the first field
    /// that would not read back the same. Empty when the level can be saved.
    /// </summary>
    public static List<string> Check(LevelDefinition level, string fileName)
    {
        LevelDefinition? back = LevelLoader.Parse(Json(level), fileName, out List<string> problems);
        if (back is not null && Difference(level, back) is { } field)
        {
            problems.Add($"{fileName}: at '{field}': would not read back as written");
        }
        return problems;
    }

    /// <summary>
    /// Saves the level at <paramref name="path"/>, all or nothing, through the game's safe file
    /// calls; false with the reason (naming the file) when the loader would refuse the level, when
    /// the path holds a folder, a link or a file that is no level file, or when the disk refuses.
    /// </summary>
    public static bool Save(LevelDefinition level, string path, out string error)
    {
        string name = Path.GetFileName(path);
        if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            error = $"{name}: a level file's name ends in .json";
            return false;
        }
        List<string> problems = Check(level, name);
        if (problems.Count > 0)
        {
            error = problems.Count == 1 ? problems[0] : $"{problems[0]} (and {problems.Count - 1} more)";
            return false;
        }
        if (SafeFile.CheckOutput(path, "a Gloop level", LevelLoader.IsLevelText, folderMayBeMade: false) is { } problem)
        {
            error = problem; // it names the file
            return false;
        }
        if (!SafeFile.WriteWhole(path, Encoding.UTF8.GetBytes(Json(level)), out string why))
        {
            error = $"{path}: cannot be written ({why})";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The first field in which two levels differ (their source files aside), or null when they are the same level.</summary>
    public static string? Difference(LevelDefinition a, LevelDefinition b)
    {
        if (a.Name != b.Name) return "name";
        if (a.ArenaSize != b.ArenaSize) return "arena.size";
        if (a.WallHeight != b.WallHeight) return "arena.wallHeight";
        if (a.Theme != b.Theme) return "arena.theme";
        if (a.PlayerStart != b.PlayerStart) return "player.start";
        if ((a.ColorSequence is null) != (b.ColorSequence is null) || a.ColorSequence is { } s && !s.SequenceEqual(b.ColorSequence!)) return "player.colors";
        if (a.ManualSetBlobsColor != b.ManualSetBlobsColor) return "spawner.manualColors";
        if (a.Tutorial != b.Tutorial) return "tutorial";
        return List("walls", a.Walls, b.Walls) ?? List("blobs", a.Blobs, b.Blobs) ?? List("props", a.Props, b.Props) ?? List("lights", a.Lights, b.Lights);
    }

    private static string? List<T>(string name, IReadOnlyList<T> a, IReadOnlyList<T> b)
    {
        if (a.Count != b.Count)
        {
            return name;
        }
        for (int i = 0; i < a.Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i]))
            {
                return $"{name}[{i}]";
            }
        }
        return null;
    }

    private static void Pair(Utf8JsonWriter w, string key, float x, float y)
    {
        w.WriteStartArray(key);
        w.WriteRawValue(Show(x));
        w.WriteRawValue(Show(y));
        w.WriteEndArray();
    }

    private static void Number(Utf8JsonWriter w, string key, float v)
    {
        w.WritePropertyName(key);
        w.WriteRawValue(Show(v));
    }

    // The shortest text that reads back as the same 32-bit float.
    private static string Show(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
