// Gloop solve: can every level be won without a single hurt, for every colour rotation?
//
//   Gloop solve [LEVEL.json ...]
//     Checks the given level files (default: every level the game ships, in play order), then
//     for each one and each colour sequence it can be played with (its own when the level fixes
//     one, else the three rotations) looks for a route that takes the blobs in an order the
//     colours allow and never comes close enough to a blob of another colour to touch it. Prints
//     one line per level and sequence: the route's length and order, or why there is none. The
//     level list (levels.json) stands for the levels it names, so `solve assets/levels/*.json`
//     checks the list and every level file once.
//
// Run from the repository: dotnet run --project src/Desktop -- solve assets/levels/07-walls.json
// Exits 0 when every level can be won in every sequence, 1 when one cannot (or a file is
// broken), 2 for a bad argument.

using System.Globalization;
using Gloop.Bots;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Desktop.Commands;

/// <summary>The level solver command (see the file header for usage).</summary>
public static class SolveCommand
{
    /// <summary>What <c>solve --help</c> prints.</summary>
    public const string Usage = """
        Gloop solve [LEVEL.json ...]
          checks the level files (default: the shipped levels) and, for every colour sequence,
          looks for a route that wins without a hurt; exit 0 when every level can be won, 1 when
          one cannot or a file is broken, 2 for a bad argument
        """;

    /// <summary>Runs the command; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        var levels = new List<LevelDefinition>();
        var problems = new List<string>();
        if (args.Length == 0)
        {
            LevelCatalog catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);
            levels.AddRange(catalog.Levels);
            problems.AddRange(catalog.Problems);
        }
        var given = new HashSet<string>(args.Where(a => !a.StartsWith('-') && a.Trim().Length > 0).Select(a => Path.GetFullPath(a)), StringComparer.Ordinal);
        foreach (string arg in args)
        {
            if (arg.StartsWith('-'))
            {
                Console.Error.WriteLine($"solve: unknown option '{arg}' (give level files, or nothing for the shipped levels)");
                return 2;
            }
            if (arg.Trim().Length == 0)
            {
                Console.Error.WriteLine("solve: an empty argument is no level file");
                return 2;
            }
            if (Directory.Exists(arg))
            {
                problems.Add($"{arg}: is a folder, not a level file");
                continue;
            }
            if (Path.GetFileName(arg) == LevelCatalog.ListFileName)
            {
                // The level list (a folder's *.json takes it along): the levels it names that were not given too.
                string folder = Path.GetDirectoryName(Path.GetFullPath(arg)) ?? ".";
                LevelCatalog listed = LevelCatalog.Load(folder);
                problems.AddRange(listed.Problems);
                levels.AddRange(listed.Levels.Where(l => !given.Contains(Path.Combine(folder, l.Source))));
                continue;
            }
            LevelDefinition? level = LevelLoader.Load(arg, out List<string> found);
            problems.AddRange(found);
            if (level is not null)
            {
                levels.Add(level);
            }
        }
        foreach (string p in problems)
        {
            Console.WriteLine($"broken  {p}");
        }
        bool all = problems.Count == 0;
        foreach (LevelDefinition level in levels)
        {
            var planner = new RoutePlanner(level);
            foreach (IReadOnlyList<MetaballColor> sequence in LevelSolver.Sequences(level))
            {
                SolverRoute route = LevelSolver.Solve(level, sequence, planner);
                string seq = string.Join("-", sequence);
                if (route.Winnable && LevelSolver.Verify(route) is { } wrong)
                {
                    all = false;
                    Console.WriteLine($"BAD     {level.Source} [{seq}]: the solver's route fails its own check: {wrong}");
                }
                else if (route.Winnable)
                {
                    string order = string.Join(" ", route.Steps.Select(s => s.Blob.ToString(CultureInfo.InvariantCulture)));
                    Console.WriteLine(FormattableString.Invariant($"ok      {level.Source} [{seq}]: {route.Length:0.0} units, blobs {order}"));
                }
                else
                {
                    all = false;
                    Console.WriteLine($"STUCK   {level.Source} [{seq}]: {route.Problem}");
                }
            }
        }
        return all ? 0 : 1;
    }
}
