using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay.LevelData;
using Gloop.Rendering;
using Gloop.Services;
using Gloop.Shell.Texts;

namespace Gloop.Shell.Scene;

/// <summary>
/// Puts the game into a world before its first scene: the publisher services' root (it lives
/// across every load), the shared content, the level templates from a catalogue, and the level
/// scene. Problems with level files are logged, kept for the start screen, and the game plays
/// the levels that are usable. Given a day and a proof in the services, it makes the day's
/// level and offers it once proven. Used by the desktop program, the tests and the bots alike.
/// </summary>
internal static class GameBoot
{
    /// <summary>The most level problems written to the log one by one at start-up.</summary>
    public const int MaxLoggedProblems = 40;

    /// <summary>Registers the level scene and the services; returns the setup in use.</summary>
    public static LevelSceneSetup Install(World world, LevelCatalog catalog, bool autoStart = false, GameContent? content = null, Action<World>? extras = null, bool developerPanel = false, SurfaceLook look = SurfaceLook.Metaball, Action<World, LevelDefinition>? editLevel = null, DateOnly? dailyDay = null)
    {
        // Each file's problems are capped per kind already; across many files the log still
        // takes no more than a screenful, and the start screen counts them all.
        foreach (string problem in catalog.Problems.Take(MaxLoggedProblems))
        {
            Log.Error("Level skipped: {0}", problem);
        }
        if (catalog.Problems.Count > MaxLoggedProblems)
        {
            Log.Error("Level skipped: and {0} more lines ({1} problems in all, in {2} level files)", catalog.Problems.Count - MaxLoggedProblems, catalog.ProblemCount, catalog.SkippedFiles);
        }
        if (QZManager.instance is null)
        {
            QZManager.Create(world);
        }
        // The texts in the player's language, before any screen is built.
        GameTexts.For(world);
        content ??= new GameContent(world.Services.Get<GameSounds>());
        var setup = new LevelSceneSetup
        {
            Content = content,
            Levels = [.. catalog.Levels.Select(l => LevelTemplates.Build(l, content, scenery: true))],
            NoEnvironmentLevels = [.. catalog.Levels.Select(l => LevelTemplates.Build(l, content, scenery: false))],
            AutoStart = autoStart,
            LevelProblems = catalog.Problems,
            SkippedLevelFiles = catalog.SkippedFiles,
            LevelProblemCount = catalog.ProblemCount,
            Extras = extras,
            Look = look,
            DeveloperPanel = developerPanel,
            EditLevel = editLevel,
        };
        if (dailyDay is { } day)
        {
            OfferDaily(world, day, content);
        }
        LevelScene.Register(world.Scenes, setup);
        return setup;
    }

    // The day's level goes into the services only once the registered proof has passed it; without a proof there is none.
    private static void OfferDaily(World world, DateOnly day, GameContent content)
    {
        if (world.Services.Get<ILevelProof>() is not { } proof)
        {
            Log.Info("No daily level: nothing to prove it with");
            return;
        }
        LevelDefinition? level = DailyLevel.Make(day, proof, out int tries, out _);
        if (level is null)
        {
            Log.Warning("No daily level for {0:yyyy-MM-dd}: none of {1} tries could be proven winnable", day, tries);
            return;
        }
        world.Services.Set(new DailyChoice
        {
            Day = day,
            Level = level,
            Template = LevelTemplates.Build(level, content, scenery: true),
            PlainTemplate = LevelTemplates.Build(level, content, scenery: false),
        });
        Log.Info("Daily level of {0:yyyy-MM-dd}: {1} blobs, proven on try {2}", day, level.Blobs.Count, tries);
    }
}
