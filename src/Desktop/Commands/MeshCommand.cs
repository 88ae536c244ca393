// Gloop mesh: the metaball surface without a window, for mesh viewers and comparisons.
//
//   Gloop mesh --layout balls.json --resolution N --size S --layers L --out surface.ply
//              [--raw-vertices v.bin] [--raw-indices i.bin] [--raw-field f.bin] [field options]
//     Runs the surface generator at the origin on the ball layout (a JSON array of objects with
//     "x", "z", "radius" and "color", the colour as the MetaballColor number: 0 yellow, 1 blue,
//     2 red) until the surface has settled (at least four frames), and writes it as a binary
//     little-endian PLY: float positions and normals (recomputed from the triangles), RGB bytes
//     converted from the vertex colour triples, triangle faces. On request also the raw vertex
//     array as the jobs wrote it (44 bytes a vertex: position, job face normal, colour triple,
//     uv; little-endian floats), the 16-bit index array and the field bytes in flat-index order
//     (x + N × (z + N × layer)).
//
//   Gloop mesh --field f.bin --resolution N --size S --layers L [--repeat K] [--threads T]
//              [--out surface.ply] [field options]
//     Meshes exactly that raw field (one byte per cell in flat-index order, colours absent) on a
//     lattice centred on the origin, K times (default 20) in each of its two orders on T threads
//     (default: every core; the calling thread and T − 1 job workers, so one thread meshes on
//     the calling thread), and prints each order's median time of the mesh stage, texture
//     coordinates included, from scheduling to completion: the game's (band by band, each band
//     in place) and the export's (the plain loop's, which --out writes). The two orders' runs
//     alternate, the first of each pair swapped every time. Untimed runs go first for a third
//     of a second, so the timed ones run the fully compiled code.
//
//   Field options (generator defaults when absent): --cell-height H (0.03), --iso I (100),
//   --height-offset O (0), --amplitude A (0.5), --threshold T (0.5), --usual-value U (0.75),
//   --minimal-value M (0.1), --max-vertices V (65535), --index-factor F (3).
//
// Run from the repository: dotnet run --project src/Desktop -- mesh ...
// Bad arguments exit with 2, unreadable or malformed files with 1, each with a line on stderr.

using System.Globalization;
using Gloop.Engine.IO;
using Gloop.Engine.Jobs;
using Gloop.Metaballs.Export;
using MarchingCubes;

namespace Gloop.Desktop.Commands;

/// <summary>The headless surface export command (see the file header for usage).</summary>
public static class MeshCommand
{
    private const int UsageError = 2;
    private const int FileError = 1;

    /// <summary>What <c>mesh --help</c> prints.</summary>
    public const string Usage = """
        Gloop mesh --layout balls.json --resolution N --size S --layers L --out surface.ply
                   [--raw-vertices v.bin] [--raw-indices i.bin] [--raw-field f.bin] [field options]
          the metaball surface of a ball layout (a JSON array of {"x", "z", "radius", "color"}), as a binary PLY
        Gloop mesh --field f.bin --resolution N --size S --layers L [--repeat K] [--threads T] [--out surface.ply] [field options]
          meshes a raw field K times (1 to 10000, default 20) on T threads (1 to 256) and prints the median time
        field options: --cell-height H --iso I --height-offset O --amplitude A --threshold T
                       --usual-value U --minimal-value M --max-vertices V --index-factor F
        """;

    /// <summary>Runs the command; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        if (!Parse(args, out Dictionary<string, string> opts, out string error))
        {
            return Fail(UsageError, error);
        }
        if (!BuildOptions(opts, out SurfaceSettings options, out error))
        {
            return Fail(UsageError, error);
        }
        bool fromLayout = opts.ContainsKey("layout");
        if (fromLayout == opts.ContainsKey("field"))
        {
            return Fail(UsageError, "give exactly one of --layout FILE or --field FILE");
        }
        return fromLayout ? RunLayout(opts, options) : RunField(opts, options);
    }

    private static int RunLayout(Dictionary<string, string> opts, SurfaceSettings options)
    {
        if (!opts.TryGetValue("out", out string? outPath))
        {
            return Fail(UsageError, "--out FILE is required with --layout");
        }
        foreach (string key in new[] { "repeat", "threads" })
        {
            if (opts.ContainsKey(key))
            {
                return Fail(UsageError, $"--{key} only applies with --field");
            }
        }
        int cells = options.Resolution * options.Resolution * options.Layers;
        string? problem = OutputSet.Check(
            [
                ("--out", outPath, "a PLY file", IsPly),
                .. Optional(opts, "raw-vertices", "a raw vertex file (44 bytes a vertex)", n => n % 44 == 0),
                .. Optional(opts, "raw-indices", "a raw index file (16-bit indices)", n => n % 2 == 0),
                .. Optional(opts, "raw-field", $"a raw field of this grid ({cells} bytes)", n => n == cells),
            ],
            [("--layout", opts["layout"])]);
        if (problem is not null)
        {
            return Fail(FileError, problem);
        }
        BallLayout? layout = BallLayout.Load(opts["layout"], out string error);
        if (layout is null)
        {
            return Fail(FileError, error);
        }
        SurfaceSnapshot? surface = HeadlessSurface.FromLayout(layout, options, out error);
        if (surface is null)
        {
            return Fail(UsageError, error);
        }
        var outputs = new OutputSet();
        if (!outputs.Write(outPath, s => PlySurfaceWriter.WritePly(s, surface), out error)
            || (opts.TryGetValue("raw-vertices", out string? rv) && !outputs.Write(rv, s => PlySurfaceWriter.WriteRawVertices(s, surface.RawVertices), out error))
            || (opts.TryGetValue("raw-indices", out string? ri) && !outputs.Write(ri, s => PlySurfaceWriter.WriteRawIndices(s, surface.Indices), out error))
            || (opts.TryGetValue("raw-field", out string? rf) && !outputs.Write(rf, s => s.Write(surface.FieldBytes), out error))
            || !outputs.Commit(out error))
        {
            return Fail(FileError, error);
        }
        Console.WriteLine($"wrote {outPath}: {surface.Positions.Length} vertices, {surface.Indices.Length / 3} triangles{(surface.CutAtCapacity ? " (cut at the vertex or index capacity)" : "")}");
        return 0;
    }

    private static int RunField(Dictionary<string, string> opts, SurfaceSettings options)
    {
        foreach (string key in new[] { "raw-vertices", "raw-indices", "raw-field" })
        {
            if (opts.ContainsKey(key))
            {
                return Fail(UsageError, $"--{key} only applies with --layout");
            }
        }
        int repeat = 20;
        if (opts.TryGetValue("repeat", out string? r) && (!int.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out repeat) || repeat is < 1 or > MaxRepeat))
        {
            return Fail(UsageError, $"--repeat must be a whole number from 1 to {MaxRepeat}, got '{r}'");
        }
        int threads = Environment.ProcessorCount;
        if (opts.TryGetValue("threads", out string? t) && (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out threads) || threads is < 1 or > MaxThreads))
        {
            return Fail(UsageError, $"--threads must be a whole number from 1 to {MaxThreads}, got '{t}'");
        }
        string path = opts["field"];
        if (opts.TryGetValue("out", out string? plyPath) && OutputSet.Check([("--out", plyPath, "a PLY file", IsPly)], [("--field", path)]) is { } problem)
        {
            return Fail(FileError, problem);
        }
        long expected = (long)options.Resolution * options.Resolution * options.Layers;
        if (SafeFile.TryRead(path, expected, out byte[] bytes, out string readError) != SafeFile.ReadFailure.None)
        {
            return Fail(FileError, $"{path}: cannot read the field ({readError})");
        }
        using var jobs = new JobScheduler(threads);
        SurfaceSnapshot? surface = HeadlessSurface.FromField(bytes, options, jobs, repeat, out HeadlessSurface.FieldTimes times, out string error);
        if (surface is null)
        {
            return Fail(FileError, $"{path}: {error}");
        }
        var outputs = new OutputSet();
        if (opts.TryGetValue("out", out string? outPath) && (!outputs.Write(outPath, s => PlySurfaceWriter.WritePly(s, surface), out error) || !outputs.Commit(out error)))
        {
            return Fail(FileError, error);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mesh stage with uv on {threads} threads, median of {repeat} runs each, interleaved, scheduling to completion: game (band order) {times.GameMs:F3} ms, {times.GameVertices} vertices, {times.GameTriangles} triangles; export (plain order) {times.ExportMs:F3} ms, {surface.Positions.Length} vertices, {surface.Indices.Length / 3} triangles"));
        return 0;
    }

    /// <summary>The most threads a timed run may mesh on (the job scheduler's own limit).</summary>
    public const int MaxThreads = JobScheduler.MaxThreads;

    /// <summary>The most timed runs of one field.</summary>
    public const int MaxRepeat = 10_000;

    private static bool IsPly(byte[] head) => head.AsSpan().StartsWith("ply\n"u8) || head.AsSpan().StartsWith("ply\r\n"u8);

    // An optional raw output, recognised by its size (raw files have no header).
    private static (string Flag, string Path, string What, Func<byte[], bool>? IsOurs)[] Optional(Dictionary<string, string> opts, string key, string what, Func<long, bool> sizeFits) =>
        opts.TryGetValue(key, out string? path)
            ? [($"--{key}", path, what, _ => SafeFile.KindOf(path, out long size) == PathKind.File && sizeFits(size))]
            : [];

    private static readonly HashSet<string> Known =
    [
        "layout", "field", "resolution", "size", "layers", "out", "raw-vertices", "raw-indices", "raw-field", "repeat", "threads",
        "cell-height", "iso", "height-offset", "amplitude", "threshold", "usual-value", "minimal-value", "max-vertices", "index-factor",
    ];

    private static bool Parse(string[] args, out Dictionary<string, string> opts, out string error)
    {
        opts = [];
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || !Known.Contains(a[2..]))
            {
                error = $"unknown argument '{a}'";
                return false;
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{a} needs a value";
                return false;
            }
            if (!opts.TryAdd(a[2..], args[++i]))
            {
                error = $"{a} is given twice";
                return false;
            }
        }
        foreach (string required in new[] { "resolution", "size", "layers" })
        {
            if (!opts.ContainsKey(required))
            {
                error = $"--{required} is required";
                return false;
            }
        }
        return true;
    }

    private static bool BuildOptions(Dictionary<string, string> o, out SurfaceSettings options, out string error)
    {
        // The export's default capacity is the most a 16-bit index can name, not the game's 2,000.
        var d = new SurfaceSettings { MaxVerticesCount = ushort.MaxValue };
        options = d;
        error = "";
        bool ok = Int(o, "resolution", out int n, ref error) & Float(o, "size", out float size, ref error) & Int(o, "layers", out int layers, ref error);
        ok &= OptFloat(o, "cell-height", d.CellHeight, out float cellHeight, ref error)
            & OptFloat(o, "height-offset", d.HeightOffset, out float offset, ref error)
            & OptFloat(o, "amplitude", d.Amplitude, out float amplitude, ref error)
            & OptFloat(o, "threshold", d.Threshold, out float threshold, ref error)
            & OptFloat(o, "usual-value", d.UsualValue, out float usual, ref error)
            & OptFloat(o, "minimal-value", d.MinimalValue, out float minimal, ref error)
            & OptFloat(o, "index-factor", d.MaxIndicesCountFactor, out float factor, ref error);
        int iso = d.IsoLevel, maxVertices = d.MaxVerticesCount;
        if (o.ContainsKey("iso"))
        {
            ok &= Int(o, "iso", out iso, ref error);
            if (ok && iso is < 0 or > 255)
            {
                error = $"--iso must be between 0 and 255, got {iso}";
                ok = false;
            }
        }
        if (o.ContainsKey("max-vertices"))
        {
            ok &= Int(o, "max-vertices", out maxVertices, ref error);
        }
        if (!ok)
        {
            return false;
        }
        options = d with
        {
            Resolution = n,
            Size = size,
            Layers = layers,
            CellHeight = cellHeight,
            IsoLevel = (byte)iso,
            HeightOffset = offset,
            Amplitude = amplitude,
            Threshold = threshold,
            UsualValue = usual,
            MinimalValue = minimal,
            MaxVerticesCount = maxVertices,
            MaxIndicesCountFactor = factor,
        };
        // The settings name their values as the options do.
        string? problem = options.Problem();
        error = problem is null ? "" : "--" + problem;
        return error.Length == 0;
    }

    private static bool Int(Dictionary<string, string> o, string key, out int value, ref string error)
    {
        if (int.TryParse(o[key], NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }
        bool digits = o[key].AsSpan().TrimStart("+-").Length > 0 && !o[key].AsSpan().TrimStart("+-").ContainsAnyExceptInRange('0', '9');
        error = error.Length > 0 ? error
            : digits ? $"--{key}: {o[key]} is too big for it"
            : $"--{key} must be a whole number, got '{o[key]}'";
        return false;
    }

    private static bool Float(Dictionary<string, string> o, string key, out float value, ref string error)
    {
        if (float.TryParse(o[key], NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }
        bool huge = float.TryParse(o[key], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsInfinity(f)
            && !o[key].Contains("inf", StringComparison.OrdinalIgnoreCase) && !o[key].Contains('∞');
        error = error.Length > 0 ? error
            : huge ? $"--{key}: {o[key]} is too big for it (the most is about 3.4e38)"
            : $"--{key} must be a number, got '{o[key]}'";
        return false;
    }

    private static bool OptFloat(Dictionary<string, string> o, string key, float fallback, out float value, ref string error)
    {
        value = fallback;
        return !o.ContainsKey(key) || Float(o, key, out value, ref error);
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine($"mesh: {message}");
        return code;
    }
}
