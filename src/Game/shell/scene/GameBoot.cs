using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Gameplay.LevelData;
using Gloop.Rendering;
using Gloop.Services;

namespace Gloop.Shell.Scene;

/// <summary>
/// Puts the game into a world before its first scene: the publisher services' root (it lives
/// across every load), the shared content, the level templates from a catalogue, and the level
/// scene. Problems with level files are logged, kept for the start screen, and the game plays
/// the levels that are usable. Used by the desktop program, the tests and the bots alike.
/// </summary>
internal static class GameBoot
{
    /// <summary>Registers the level scene and the services; returns the setup in use.</summary>
    public static LevelSceneSetup Install(World world, LevelCatalog catalog, bool autoStart = false, GameContent? content = null, Action<World>? extras = null, bool developerPanel = false, SurfaceLook look = SurfaceLook.Metaball, Action<World, LevelDefinition>? editLevel = null)
    {
        foreach (string problem in catalog.Problems)
        {
            Log.Error("Level skipped: {0}", problem);
        }
        if (QZManager.instance is null)
        {
            QZManager.Create(world);
        }
        content ??= new GameContent(world.Services.Get<GameSounds>());
        var setup = new LevelSceneSetup
        {
            Content = content,
            Levels = [.. catalog.Levels.Select(l => LevelTemplates.Build(l, content, scenery: true))],
            NoEnvironmentLevels = [.. catalog.Levels.Select(l => LevelTemplates.Build(l, content, scenery: false))],
            AutoStart = autoStart,
            LevelProblems = catalog.Problems,
            Extras = extras,
            Look = look,
            DeveloperPanel = developerPanel,
            EditLevel = editLevel,
        };
        LevelScene.Register(world.Scenes, setup);
        return setup;
    }
}
