/*
 * Holds the level scene's schedule, LevelScene.Steps, against two things: the table in the
 * architecture note and the order in which a built level's objects appear. The first test parses
 * the table's rows with the Row pattern, the second lists the world's objects by name. Both fail
 * on a missing step as well as on a misplaced one.
 */
using System.Text.RegularExpressions;
using Gloop.Shell.Scene;

namespace Gloop.Tests.Architecture;

/// <summary>The level scene's schedule is written once in code and shown as the same table in docs/ARCHITECTURE.md; the scene is made in that order.</summary>
public sealed partial class LevelSceneScheduleTests
{
    [Fact]
    public void TheArchitectureNoteShowsTheSchedulesRows()
    {
        string note = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "ARCHITECTURE.md"));
        int start = note.IndexOf("| # | object | why it stands here |", StringComparison.Ordinal);
        Assert.True(start >= 0, "the schedule's table is missing from docs/ARCHITECTURE.md");
        // Skips the heading and the rule under it, then reads up to the first line that is no
        // table row. A row that does not fit the pattern leaves an empty number, and int.Parse
        // throws.
        var rows = note[start..].Split('\n').Skip(2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => Row().Match(l)).Select(m => (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[2].Value.Trim(), m.Groups[3].Value.Trim()));
        Assert.Equal(LevelScene.Steps.Select((s, i) => (i + 1, s.Name, s.Why)), rows);
    }

    [Fact]
    public void TheScenesRootObjectsAreMadeInTheSchedulesOrder()
    {
        using var kit = new Gameplay.LevelKit(Gameplay.TestLevels.Open("Yellow", (6, 6)), surface: false);
        // Names outside the schedule are dropped below, and a repeated name counts where it first
        // appears.
        string[] steps = [.. LevelScene.Steps.Select(s => s.Name)];
        // The scene's own objects are roots, but for the player under the balls' parent.
        string[] made = [.. kit.World.Objects.Where(o => o.Transform.Parent is null || o.Transform.Parent.GameObject.Name == "Balls" && o.Transform.Parent.Parent is null)
            .Select(o => o.Name).Where(steps.Contains).Distinct()];
        Assert.Equal(steps, made);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Gloop.slnx not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\|\s*(\d+)\s*\|([^|]*)\|([^|]*)\|\s*$")]
    private static partial Regex Row();
}
