using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Settings;
using Gloop.Gameplay.LevelData;
using Gloop.Services;
using Gloop.Shell;
using Gloop.Shell.Screens;

namespace Gloop.Bots;

/// <summary>What <see cref="BotWorld.Create"/> makes a world with.</summary>
public sealed record BotWorldOptions
{
    /// <summary>The levels to boot the game with.</summary>
    public required LevelCatalog Catalog { get; init; }

    /// <summary>The calendar day whose daily level the start screen offers (proven by the solver first); null offers none.</summary>
    public DateOnly? DailyDay { get; init; }

    /// <summary>What proves the daily level before it is offered; null for the solver.</summary>
    internal Gloop.Gameplay.LevelData.ILevelProof? Proof { get; init; }

    /// <summary>Persistent settings; null keeps them in memory.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>Seed of the game's draws and of the bots' decisions.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Who plays.</summary>
    public BotKind Bot { get; init; } = BotKind.Good;

    /// <summary>The publisher's configuration (with the scripted advert network); ignored when <see cref="Publisher"/> is given.</summary>
    internal QZConfig? Config { get; init; }

    /// <summary>The publisher services' options in full; null for the configuration above and the scripted network seeded by <see cref="Seed"/>.</summary>
    public PublisherOptions? Publisher { get; init; }

    /// <summary>Build the metaball surface (off saves time in long bot runs; the game plays the same).</summary>
    public bool Surface { get; init; } = true;

    /// <summary>The route bot, playing alone, presses the end screens' buttons itself (false: it leaves them to the person at the window).</summary>
    public bool RouteBotPlaysOn { get; init; } = true;

    /// <summary>Check the game's invariants every frame.</summary>
    public bool Invariants { get; init; } = true;

    /// <summary>Sound output; null records.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>Haptics; null records.</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>The game's sounds (the window's); null plays without clips.</summary>
    public GameSounds? Sounds { get; init; }

    /// <summary>Record the first attempt into this replay.</summary>
    public Replay? Record { get; init; }

    /// <summary>Called when the recorded attempt ends.</summary>
    public Action<Replay>? RecordingFinished { get; init; }

    /// <summary>Play this replay back as the first attempt.</summary>
    internal Replay? Playback { get; init; }

    /// <summary>Called when the playback ends.</summary>
    internal Action<ReplayDriver>? PlaybackFinished { get; init; }

    /// <summary>Begin play at once on every load (the start screen's own start), not through a bot.</summary>
    public bool AutoStart { get; init; }

    /// <summary>The surface's look (the window's --look).</summary>
    public Rendering.SurfaceLook Look { get; init; } = Rendering.SurfaceLook.Metaball;

    /// <summary>Show the developer panel from the start (the window's --dev).</summary>
    public bool DeveloperPanel { get; init; }

    /// <summary>The pause menu's quit request the run's loop watches; null leaves the quit button out.</summary>
    public QuitRequest? Quit { get; init; }

    /// <summary>More objects for every load of the level scene, added after the session's (the window's development switches).</summary>
    public Action<Engine.World>? Extras { get; init; }

    /// <summary>Whether the developer panel offers "Edit level": the level editor on the level being played, judged by the level solver.</summary>
    public bool LevelEditor { get; init; }

    /// <summary>The log goes to the terminal only (its file could not be opened): the screens that send the player to the log say so.</summary>
    public bool LogOnConsoleOnly { get; init; }
}
