using System.Numerics;
using System.Text;
using System.Text.Json;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>
/// The headless authoring of levels behind the desktop's <c>levels</c> command: the campaign's
/// built levels made from their recipes and proven, every level measured (docs/levels.md), and
/// the daily levels of a run of dates made and proven. It writes nothing itself: it gives the
/// files' contents, and the command writes them all or none.
/// </summary>
public static class LevelAuthoring
{
    /// <summary>Candidates proven before a recipe's seed is chosen.</summary>
    private const int Candidates = 8;

    /// <summary>Seeds tried per recipe at most.</summary>
    private const int MaxSeeds = 300;

    /// <summary>
    /// The campaign's built levels (file name and text) and the level list with them after the
    /// hand-made ones; null when a recipe gives no proven level or the list cannot be read. A
    /// recipe with a seed is rebuilt from it; one without tries seeds until eight levels pass and
    /// takes the one of middle difficulty, saying which on <paramref name="log"/>.
    /// </summary>
    public static List<(string File, byte[] Bytes)>? BuildCampaign(string dir, TextWriter log)
    {
        var files = new List<(string File, byte[] Bytes)>();
        foreach (CampaignRecipes.Entry entry in CampaignRecipes.All)
        {
            ulong seed = entry.Seed;
            float difficulty = 0f;
            int tried = 1;
            string? why = null;
            string? json = entry.Seed != 0 ? Proven(entry, entry.Seed, out _, out why) : Choose(entry, out seed, out difficulty, out tried, out why);
            if (json is null)
            {
                log.WriteLine($"FAILED  {entry.File}: no level of its recipe passes the solver in every rotation (the last try: {why})");
                return null;
            }
            if (entry.Seed == 0)
            {
                log.WriteLine(FormattableString.Invariant($"chosen  {entry.File}: seed {seed} (difficulty {difficulty:0.00}, {tried} seeds tried)"));
            }
            files.Add((entry.File, Encoding.UTF8.GetBytes(json)));
        }
        if (!ListWithBuilt(dir, out byte[] list, out string problem))
        {
            log.WriteLine($"FAILED  {problem}");
            return null;
        }
        files.Add((LevelCatalog.ListFileName, list));
        return files;
    }

    // The recipe's level with a seed, when the loader takes it and the solver wins it in every rotation; else why not.
    private static string? Proven(CampaignRecipes.Entry entry, ulong seed, out LevelFigures? figures, out string? why)
    {
        figures = null;
        LevelDefinition? level = LevelBuilder.Build(entry.Recipe, seed, entry.Name, entry.File, out string? json, out List<string> problems);
        if (level is null)
        {
            why = problems.Count > 0 ? problems[0] : "does not fit";
            return null;
        }
        figures = LevelMeasure.Measure(level, playGame: false, out why);
        return figures is null ? null : json;
    }

    private static string? Proven(CampaignRecipes.Entry entry, ulong seed, out LevelFigures? figures) => Proven(entry, seed, out figures, out _);

    private static string? Choose(CampaignRecipes.Entry entry, out ulong seed, out float difficulty, out int tried, out string? lastWhy)
    {
        var found = new List<(ulong Seed, float Difficulty, string Json)>();
        lastWhy = null;
        for (tried = 1; tried <= MaxSeeds && found.Count < Candidates; tried++)
        {
            if (Proven(entry, (ulong)tried, out LevelFigures? f, out string? why) is { } json)
            {
                found.Add(((ulong)tried, f!.Difficulty, json));
            }
            else
            {
                lastWhy = why;
            }
        }
        tried--;
        seed = 0;
        difficulty = 0f;
        if (found.Count == 0)
        {
            return null;
        }
        found.Sort((a, b) => a.Difficulty.CompareTo(b.Difficulty));
        (seed, difficulty, string chosen) = found[found.Count / 2];
        return chosen;
    }

    // The list as it stands with the built levels' files in place after the hand-made ones; names of missing files go.
    private static bool ListWithBuilt(string dir, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        var names = new List<string>();
        string path = Path.Combine(dir, LevelCatalog.ListFileName);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            var built = new HashSet<string>(CampaignRecipes.All.Select(e => e.File), StringComparer.Ordinal);
            foreach (JsonElement e in doc.RootElement.GetProperty("levels").EnumerateArray())
            {
                // A file no longer there (a built level renamed) leaves the list with it.
                if (e.GetString() is { } name && !built.Contains(name) && File.Exists(Path.Combine(dir, name)))
                {
                    names.Add(name);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = $"{path}: cannot be read as a level list ({e.Message})";
            return false;
        }
        names.AddRange(CampaignRecipes.All.Select(e => e.File));
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            names.ForEach(w.WriteStringValue);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        bytes = [.. stream.ToArray(), (byte)'\n'];
        return true;
    }

    /// <summary>
    /// Measures every level of the folder's list (with <paramref name="game"/> the route bot plays
    /// each rotation in the real game for the time to win) and gives the table and the curve's
    /// PNG; false when a file is broken or a level cannot be won (said on <paramref name="log"/>).
    /// </summary>
    public static bool MeasureCampaign(string dir, bool game, TextWriter log, out string table, out byte[] plot)
    {
        table = "";
        plot = [];
        LevelCatalog catalog = LevelCatalog.Load(dir);
        // The game's own lines (a level placed, a victory) for every attempt the route bot plays would drown the table.
        bool console = Gloop.Engine.Diagnostics.Log.ConsoleEnabled;
        Gloop.Engine.Diagnostics.Log.ConsoleEnabled = false;
        try
        {
            return Measure(catalog, game, log, out table, out plot);
        }
        finally
        {
            Gloop.Engine.Diagnostics.Log.ConsoleEnabled = console;
        }
    }

    private static bool Measure(LevelCatalog catalog, bool game, TextWriter log, out string table, out byte[] plot)
    {
        table = "";
        plot = [];
        foreach (string p in catalog.Problems)
        {
            log.WriteLine($"broken  {p}");
        }
        var rows = new List<LevelFigures>();
        foreach (LevelDefinition level in catalog.Levels)
        {
            LevelFigures? f = LevelMeasure.Measure(level, game, out string? problem);
            if (f is null)
            {
                log.WriteLine($"STUCK   {problem}");
                return false;
            }
            rows.Add(f);
        }
        table = Table(rows, catalog.Levels);
        (float low, float high) = DailyBand(rows);
        using var png = new MemoryStream();
        CurvePlot.Write(png, Bars(rows, catalog.Levels), low, high);
        plot = png.ToArray();
        log.WriteLine(FormattableString.Invariant($"daily   the daily level's recipes measure {low:0.00} to {high:0.00} in the campaign"));
        return catalog.Problems.Count == 0;
    }

    /// <summary>The difficulty range of the levels the daily level draws its recipes from.</summary>
    internal static (float Low, float High) DailyBand(List<LevelFigures> rows)
    {
        var middle = new HashSet<string>(CampaignRecipes.Middle.ToArray().Select(e => e.File), StringComparer.Ordinal);
        float[] d = [.. rows.Where(r => middle.Contains(r.Source)).Select(r => r.Difficulty)];
        return d.Length == 0 ? (0f, 0f) : (d.Min(), d.Max());
    }

    // Hand-made levels blue, built ones green; the more elements a level combines the darker its bar.
    private static List<CurvePlot.Bar> Bars(List<LevelFigures> rows, IReadOnlyList<LevelDefinition> levels)
    {
        var built = new HashSet<string>(CampaignRecipes.All.Select(e => e.File), StringComparer.Ordinal);
        var bars = new List<CurvePlot.Bar>();
        for (int i = 0; i < rows.Count; i++)
        {
            int elements = Elements(levels[i], rows[i]).Count;
            float shade = 1f - 0.22f * Math.Min(elements, 3);
            Vector3 color = built.Contains(rows[i].Source) ? new Vector3(0.45f, 0.85f, 0.5f) : new Vector3(0.45f, 0.65f, 1f);
            bars.Add(new CurvePlot.Bar(i + 1, rows[i].Difficulty, color * shade));
        }
        return bars;
    }

    /// <summary>The elements a level brings, as the table names them.</summary>
    internal static List<string> Elements(LevelDefinition l, LevelFigures f)
    {
        var e = new List<string>();
        bool corridor = false;
        for (int i = 0; i < l.Walls.Count && !corridor; i++)
        {
            for (int j = i + 1; j < l.Walls.Count && !corridor; j++)
            {
                corridor = LevelMeasure.Corridor(l.Walls[i], l.Walls[j]);
            }
        }
        if (l.Walls.Count > 0)
        {
            e.Add(corridor ? "corridors" : "walls");
        }
        if (l.ManualSetBlobsColor && !l.Tutorial)
        {
            e.Add("own colours");
        }
        if (f.PropsInTheWay > 0)
        {
            e.Add("props in the way");
        }
        if (MathF.Max(l.ArenaSize.X, l.ArenaSize.Y) >= 18f)
        {
            e.Add("big arena");
        }
        return e;
    }

    private static string Table(List<LevelFigures> rows, IReadOnlyList<LevelDefinition> levels)
    {
        var s = new StringBuilder();
        s.AppendLine("| # | file | blobs | elements | route | colour changes | least margin | walk wins | seconds | difficulty |");
        s.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        for (int i = 0; i < rows.Count; i++)
        {
            LevelFigures f = rows[i];
            string elements = Elements(levels[i], f) is { Count: > 0 } e ? string.Join(", ", e) : "—";
            s.AppendLine(FormattableString.Invariant($"| {i + 1} | {Path.GetFileNameWithoutExtension(f.Source)} | {f.Blobs} | {elements} | {f.RouteLength:0.0} | {f.ColorChanges} | {f.LeastMargin:0.00} | {f.WalkWinRate * 100f:0}% | {f.Seconds:0.0} | {f.Difficulty:0.00} |"));
        }
        return s.ToString();
    }

    /// <summary>Makes and proves the daily level of <paramref name="days"/> dates from <paramref name="from"/>, a line each; false when a date has none.</summary>
    public static bool Dailies(DateOnly from, int days, TextWriter log)
    {
        var proof = new SolverProof();
        bool all = true;
        for (int d = 0; d < days; d++)
        {
            DateOnly day = from.AddDays(d);
            LevelDefinition? level = DailyLevel.Make(day, proof, out int tries, out _);
            if (level is null)
            {
                all = false;
                log.WriteLine($"NONE    {DailyLevel.SourceOf(day)}: none of {tries} tries passed the solver");
                continue;
            }
            LevelFigures? f = LevelMeasure.Measure(level, playGame: false, out _);
            log.WriteLine(FormattableString.Invariant($"ok      {level.Source}: {level.Blobs.Count} blobs, {level.Walls.Count} walls, {level.ArenaSize.X:0}×{level.ArenaSize.Y:0}, try {tries}, difficulty {f?.Difficulty ?? 0f:0.00}"));
        }
        return all;
    }
}
