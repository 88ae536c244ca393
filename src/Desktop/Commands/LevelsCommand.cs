// Gloop levels: builds, measures and checks the campaign's levels and the daily level, headless.
//
//   Gloop levels build [--dir DIR]
//     Writes the campaign's built levels (from 13 on, CampaignRecipes) into DIR (default
//     assets/levels) and their names after the hand-made ones in DIR/levels.json. A recipe with
//     a seed is rebuilt from it; one without tries seeds 1, 2, ... until eight levels pass the
//     solver in every rotation, takes the one of middle difficulty and prints its seed.
//   Gloop levels measure [--dir DIR] [--game] [--table FILE.md] [--plot FILE.png]
//     Measures every level of DIR's list (route, colour changes, least margin, wobbly walks'
//     wins, seconds to win: with --game the route bot plays each rotation in the real game,
//     else estimated from the route) and prints the table; writes it and the curve when asked.
//   Gloop levels daily FROM [DAYS]
//     Makes the daily level of DAYS dates (default 1) from FROM (yyyy-mm-dd) and proves each.
//
// Run from the repository. Exits 0 when all is well, 1 when a level cannot be made, won or
// written, 2 for a bad argument. Files are written all or none.

using System.Globalization;
using Gloop.Bots;

namespace Gloop.Desktop.Commands;

/// <summary>The level authoring command (see the file header for usage).</summary>
public static class LevelsCommand
{
    /// <summary>Runs the command; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            return Usage("give build, measure or daily");
        }
        string? dir = null, table = null, plot = null;
        bool game = false;
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--dir" or "--table" or "--plot" when i + 1 >= args.Length:
                    return Usage($"{args[i]} needs a value");
                case "--dir":
                    dir = args[++i];
                    break;
                case "--table":
                    table = args[++i];
                    break;
                case "--plot":
                    plot = args[++i];
                    break;
                case "--game":
                    game = true;
                    break;
                default:
                    if (args[i].StartsWith('-'))
                    {
                        return Usage($"unknown option '{args[i]}'");
                    }
                    rest.Add(args[i]);
                    break;
            }
        }
        dir ??= Path.Combine("assets", "levels");
        return args[0] switch
        {
            "build" when rest.Count == 0 => Build(dir),
            "measure" when rest.Count == 0 => Measure(dir, game, table, plot),
            "daily" when rest.Count is 1 or 2 => Daily(rest),
            "build" or "measure" or "daily" => Usage($"wrong arguments for {args[0]}"),
            _ => Usage($"unknown subcommand '{args[0]}'"),
        };
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"levels: {problem} (levels build [--dir DIR] | levels measure [--dir DIR] [--game] [--table FILE] [--plot FILE] | levels daily FROM [DAYS])");
        return 2;
    }

    private static int Build(string dir)
    {
        if (!Directory.Exists(dir))
        {
            Console.Error.WriteLine($"levels: {dir}: no such folder");
            return 1;
        }
        if (LevelAuthoring.BuildCampaign(dir, Console.Out) is not { } files)
        {
            return 1;
        }
        var output = new OutputSet();
        foreach ((string file, byte[] bytes) in files)
        {
            if (!output.Write(Path.Combine(dir, file), s => s.Write(bytes), out string error))
            {
                Console.Error.WriteLine($"levels: {error}");
                return 1;
            }
        }
        if (!output.Commit(out string commitError))
        {
            Console.Error.WriteLine($"levels: {commitError}");
            return 1;
        }
        Console.WriteLine($"wrote   {files.Count} files in {dir}");
        return 0;
    }

    private static int Measure(string dir, bool game, string? table, string? plot)
    {
        bool ok = LevelAuthoring.MeasureCampaign(dir, game, Console.Out, out string text, out byte[] png);
        Console.Write(text);
        if (!ok)
        {
            return 1;
        }
        var output = new OutputSet();
        string error = "";
        bool written = (table is null || output.Write(table, s => s.Write(System.Text.Encoding.UTF8.GetBytes(text)), out error))
            && (plot is null || output.Write(plot, s => s.Write(png), out error))
            && output.Commit(out error);
        if (!written)
        {
            Console.Error.WriteLine($"levels: {error}");
            return 1;
        }
        return 0;
    }

    private static int Daily(List<string> rest)
    {
        if (!DateOnly.TryParseExact(rest[0], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly from))
        {
            return Usage($"'{rest[0]}' is not a date (yyyy-mm-dd)");
        }
        int days = 1;
        if (rest.Count == 2 && (!int.TryParse(rest[1], NumberStyles.None, CultureInfo.InvariantCulture, out days) || days < 1 || days > 3660))
        {
            return Usage($"'{rest[1]}' is not a number of days from 1 to 3660");
        }
        return LevelAuthoring.Dailies(from, days, Console.Out) ? 0 : 1;
    }
}
