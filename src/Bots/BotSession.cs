using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Gameplay.LevelData;

namespace Gloop.Bots;

/// <summary>
/// The bots' side of a run of the game, kept in the world's services across scene loads: who
/// plays each attempt, the bots' own random source (never the game's, so what a bot decides
/// does not change the game's draws), what the attempts came to, and the recording or playback
/// of the first attempt. <see cref="Extras"/> is the level scene's extras hook: every attempt it
/// takes the scene's <see cref="LevelAttempt"/> and adds, in this order and each handed that
/// attempt, the recorder or the replay driver, the invariant checks and the bot. Main thread.
/// </summary>
public sealed class BotSession
{
    /// <summary>A session of bots of <paramref name="kind"/> drawing their decisions from <paramref name="seed"/>.</summary>
    internal BotSession(BotKind kind, ulong seed, LevelCatalog catalog)
    {
        Kind = kind;
        Seed = seed;
        Catalog = catalog;
        Random = new GameRandom(seed ^ 0x9E3779B97F4A7C15UL);
    }

    /// <summary>Who plays.</summary>
    internal BotKind Kind { get; }

    /// <summary>The seed of the bots' decisions (and of the recorded attempt's draws).</summary>
    internal ulong Seed { get; }

    /// <summary>The levels the game was booted with (the recorder names the level from it).</summary>
    internal LevelCatalog Catalog { get; }

    /// <summary>The bots' random source.</summary>
    internal GameRandom Random { get; }

    /// <summary>The keys a bot holds; the world presses them at the start of each frame when they are its frame observer (<see cref="BotWorld"/>).</summary>
    internal BotKeys Keys { get; init; } = new();

    /// <summary>Record the first attempt: its replay goes to <see cref="Recorded"/> and <see cref="RecordingFinished"/>.</summary>
    internal Replay? Recording { get; set; }

    /// <summary>Called when the recorded attempt ends.</summary>
    internal Action<Replay>? RecordingFinished { get; set; }

    /// <summary>Play this replay as the first attempt (no bot plays it).</summary>
    internal Replay? Playback { get; set; }

    /// <summary>Called when the playback ends.</summary>
    internal Action<ReplayDriver>? PlaybackFinished { get; set; }

    /// <summary>
    /// Whether the route bot, playing alone, presses the end screens' buttons itself (headless)
    /// or leaves them to the person at the window (false). In a mixed session it always goes on.
    /// </summary>
    internal bool RouteBotPlaysOn { get; set; } = true;

    /// <summary>Check the game's invariants every frame (a broken one is logged as an error).</summary>
    internal bool CheckInvariants { get; set; } = true;

    /// <summary>Attempts begun (scene loads).</summary>
    public int Attempts { get; private set; }

    /// <summary>The kind of bot playing the current attempt.</summary>
    internal BotKind CurrentBot { get; private set; }

    /// <summary>What the attempts came to, and what the bots pressed.</summary>
    internal BotTally Tally { get; } = new();

    /// <summary>The recorded replay once its attempt ended.</summary>
    internal Replay? Recorded { get; private set; }

    /// <summary>The session of a world, or null.</summary>
    public static BotSession? Of(World world) => world.Services.Get<BotSession>();

    /// <summary>Registers the session with the world; pass <see cref="Extras"/> to the level scene.</summary>
    internal BotSession Install(World world)
    {
        world.Services.Set(this);
        return this;
    }

    /// <summary>The level scene's extras hook: runs at the end of every build of the scene, before anything in it wakes.</summary>
    internal void Extras(World world)
    {
        Attempts++;
        bool first = Attempts == 1;
        LevelAttempt attempt = LevelAttempt.Of(world);
        if (first && Playback is { } replay)
        {
            // The draws of the attempt start from the recorded seed, before the player draws its colours.
            world.Services.Random.Reseed(replay.Seed);
            world.CreateObject("Replay", o =>
            {
                ReplayDriver driver = o.AddComponent<ReplayDriver>();
                driver.Attempt = attempt;
                driver.Replay = replay;
                driver.Finished = PlaybackFinished;
            });
        }
        else if (first && Recording is { } recording)
        {
            world.Services.Random.Reseed(recording.Seed);
            ReplayStart.Capture(world, recording, Catalog);
            world.CreateObject("Recorder", o =>
            {
                ReplayRecorder recorder = o.AddComponent<ReplayRecorder>();
                attempt.Recorder = recorder;
                recorder.Attempt = attempt;
                recorder.Replay = recording;
                recorder.Finished = r =>
                {
                    Recorded = r;
                    RecordingFinished?.Invoke(r);
                };
            });
        }
        if (CheckInvariants)
        {
            world.CreateObject("Invariants", o => o.AddComponent<GameInvariants>().Attempt = attempt);
        }
        CurrentBot = first && Playback is not null ? BotKind.None : Kind switch
        {
            BotKind.Mixed => Random.Value < 0.5f ? BotKind.Good : BotKind.Bad,
            _ => Kind,
        };
        switch (CurrentBot)
        {
            case BotKind.Good:
                world.CreateObject("Auto play", o =>
                {
                    AutoPlay auto = o.AddComponent<AutoPlay>();
                    auto.Attempt = attempt;
                    auto.PlayOn = RouteBotPlaysOn || Kind == BotKind.Mixed;
                });
                break;
            case BotKind.Bad:
                world.CreateObject("Bad bot", o => o.AddComponent<BadBot>().Attempt = attempt);
                break;
            case BotKind.Person:
                world.CreateObject("Person bot", o => o.AddComponent<PersonBot>().Attempt = attempt);
                break;
        }
    }
}
