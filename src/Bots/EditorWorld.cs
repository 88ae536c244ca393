using Gloop.Editor;
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Settings;
using Gloop.Services;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// The level editor put into a world for the desktop's --edit: the settings in memory (editing
/// and playing from the editor never touch the player's saved level), the publisher services,
/// the game's content, and the editor opened with the level solver as its judge. With
/// <c>routeBot</c> the route bot plays each level played from the editor. The game's editor
/// never references this assembly: it is handed the judge here.
/// </summary>
public static class EditorWorld
{
    /// <summary>A world showing the editor on <paramref name="path"/> (a new level when no file is there); null with the loader's problems when the file is refused.</summary>
    public static World? Create(string? path, PublisherOptions publisher, IAudioOutput? audio, IHaptics? haptics, GameSounds? sounds, bool routeBot, out string error) =>
        Create(path, publisher, audio, haptics, sounds, routeBot, out _, out error);

    /// <summary>The same, with the editing session (tests and the benchmark drive it; the benchmark also runs it without a judge, for comparison).</summary>
    internal static World? Create(string? path, PublisherOptions publisher, IAudioOutput? audio, IHaptics? haptics, GameSounds? sounds, bool routeBot, out EditorSession? session, out string error, bool judge = true)
    {
        var world = new World(new WorldOptions { Settings = new MemorySettingsStore(), Audio = audio, Haptics = haptics, Seed = 1 });
        world.Services.Set(publisher);
        if (sounds is not null)
        {
            world.Services.Set(sounds);
        }
        QZManager.Create(world);
        var content = new GameContent(sounds);
        Action<World>? extras = routeBot ? w => w.CreateObject("Route bot").AddComponent<AutoPlay>() : null;
        session = LevelEditor.Open(world, path, judge ? new SolverJudge() : null, content, out List<string> problems, extras);
        if (session is null)
        {
            error = string.Join(Environment.NewLine, problems);
            world.Dispose();
            return null;
        }
        error = "";
        return world;
    }
}
