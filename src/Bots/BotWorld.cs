using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Settings;
using Gloop.Gameplay.LevelData;
using Gloop.Services;
using Gloop.Shell;
using Gloop.Shell.Scene;

namespace Gloop.Bots;

/// <summary>
/// The game put into a world for bots, replays and the headless runs of the entry program, the
/// way the desktop does it: the settings, the seed, the publisher services (with the scripted
/// advert network unless another is given), the level scene with the session's extras, and the
/// level scene loaded. Steps are the caller's.
/// </summary>
public static class BotWorld
{
    /// <summary>A world whose level scene is played by the session's bots.</summary>
    public static World Create(BotWorldOptions o, out BotSession session)
    {
        // The bots' keys reach the input at the start of every frame, as the window's keyboard does.
        var keys = new BotKeys();
        var world = new World(new WorldOptions
        {
            Seed = o.Seed,
            Settings = o.Settings,
            Audio = o.Audio,
            Haptics = o.Haptics,
            Observer = keys,
        });
        world.Services.Set(o.Publisher ?? new PublisherOptions
        {
            Config = o.Config ?? new QZConfig(),
            Adverts = new ScriptedAdverts(o.Seed),
            Analytics = new RecordingAnalytics(),
        });
        if (o.Sounds is not null)
        {
            world.Services.Set(o.Sounds);
        }
        if (o.Quit is not null)
        {
            world.Services.Set(o.Quit);
        }
        if (o.LogOnConsoleOnly)
        {
            world.Services.Set(new LogPlace { ConsoleOnly = true });
        }
        QZManager.Create(world);
        if (o.DailyDay is not null)
        {
            world.Services.Set(o.Proof ?? new SolverProof());
        }
        session = new BotSession(o.Bot, o.Seed, o.Catalog)
        {
            Keys = keys,
            Recording = o.Record,
            RecordingFinished = o.RecordingFinished,
            Playback = o.Playback,
            PlaybackFinished = o.PlaybackFinished,
            CheckInvariants = o.Invariants,
            RouteBotPlaysOn = o.RouteBotPlaysOn,
        }.Install(world);
        BotSession s = session;
        bool surface = o.Surface;
        Action<World>? more = o.Extras;
        LevelSceneSetup? game = null;
        Action<World, LevelDefinition>? edit = o.LevelEditor ? (w, level) => Editor.LevelEditor.OpenFromGame(w, level, new SolverJudge(), game!) : null;
        game = GameBoot.Install(world, o.Catalog, autoStart: o.AutoStart, extras: w =>
        {
            if (!surface && LevelAttempt.Of(w).Surface is { } generator)
            {
                generator.Enabled = false;
            }
            s.Extras(w);
            more?.Invoke(w);
        }, developerPanel: o.DeveloperPanel, look: o.Look, editLevel: edit, dailyDay: o.DailyDay);
        world.Scenes.Load(LevelScene.SceneName);
        return world;
    }

    /// <summary>A fresh world that plays <paramref name="replay"/> back; null with a message when the catalogue cannot play it.</summary>
    public static World? ForReplay(Replay replay, LevelCatalog catalog, out BotSession? session, out string error, IAudioOutput? audio = null, IHaptics? haptics = null, GameSounds? sounds = null, Action<ReplayDriver>? finished = null)
    {
        session = null;
        if (!ReplayStart.Restore(replay, catalog, out MemorySettingsStore settings, out PublisherOptions publisher, out error))
        {
            return null;
        }
        World world = Create(new BotWorldOptions
        {
            Catalog = catalog,
            Settings = settings,
            Seed = replay.Seed,
            Publisher = publisher,
            Surface = replay.Surface,
            Audio = audio,
            Haptics = haptics,
            Sounds = sounds,
            Playback = replay,
            PlaybackFinished = finished,
        }, out BotSession made);
        session = made;
        return world;
    }
}
