using Gloop.Engine;

namespace Gloop.Shell;

/// <summary>What the level scene is built from: the shared content and the level templates.</summary>
internal sealed class LevelSceneSetup
{
    /// <summary>The shared designer assets.</summary>
    public required GameContent Content { get; init; }

    /// <summary>The level templates in play order.</summary>
    public required ObjectTemplate[] Levels { get; init; }

    /// <summary>The same levels without scenery.</summary>
    public required ObjectTemplate[] NoEnvironmentLevels { get; init; }

    /// <summary>Problems with level files that the start screen tells the player about.</summary>
    public IReadOnlyList<string> LevelProblems { get; init; } = [];

    /// <summary>How many level files were left out (one file may have many problems).</summary>
    public int SkippedLevelFiles { get; init; }

    /// <summary>How many problems were found, those the lines only count too (at least one a line).</summary>
    public int LevelProblemCount
    {
        get => Math.Max(_problemCount, LevelProblems.Count);
        init => _problemCount = value;
    }

    private readonly int _problemCount;

    /// <summary>Scene objects to add after everything else (the window's --bot adds the bot that plays).</summary>
    public Action<World>? Extras { get; init; }

    /// <summary>Show the developer panel from the start (--dev; F1 toggles it anyway).</summary>
    public bool DeveloperPanel { get; init; }

    /// <summary>
    /// Opens the level editor on the level being played (the developer panel's "Edit level"
    /// button shows when it is given); the program that has the editor's judge hands it in.
    /// </summary>
    public Action<World, Gameplay.LevelData.LevelDefinition>? EditLevel { get; init; }

    /// <summary>Start play at once (bots, tests) instead of waiting on the start screen.</summary>
    public bool AutoStart { get; init; }

    /// <summary>How the surface is drawn (the window's --look; the metaball surface by default).</summary>
    public Rendering.SurfaceLook Look { get; init; }
}
