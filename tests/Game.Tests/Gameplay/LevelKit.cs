using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Haptics;
using Gloop.Engine.Publishing;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Services;
using Gloop.Shell;
using Gloop.Shell.Scene;
using Gloop.Shell.Texts;

namespace Gloop.Tests.Gameplay;

/// <summary>
/// A level scene in a headless world with a fixed frame time and seed: the real scene, the
/// publisher services on a root that survives loads, recorders for sound and haptics. Steers
/// the player through the joystick's override, as a bot would.
/// </summary>
internal sealed class LevelKit : IDisposable
{
    public const float Dt = 1f / 60f;

    public LevelKit(LevelDefinition level, ulong seed = 1, bool autoStart = true, MemorySettingsStore? settings = null, bool surface = true, string sample = "", float interstitialInterval = 60f, GameContent? content = null, IReadOnlyList<MetaballColor>? sequence = null, IAdvertProvider? adverts = null, Action<World>? services = null, bool developer = false, IReadOnlyList<string>? problems = null)
        : this([level], seed, autoStart, settings, surface, sample, interstitialInterval, content, sequence, adverts, services, developer, problems)
    {
    }

    public LevelKit(IReadOnlyList<LevelDefinition> levels, ulong seed = 1, bool autoStart = true, MemorySettingsStore? settings = null, bool surface = true, string sample = "", float interstitialInterval = 60f, GameContent? content = null, IReadOnlyList<MetaballColor>? sequence = null, IAdvertProvider? adverts = null, Action<World>? services = null, bool developer = false, IReadOnlyList<string>? problems = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        World = new World(new WorldOptions { Seed = seed, Settings = Settings });
        Content = content ?? new GameContent();
        World.Services.Set(new PublisherOptions
        {
            Config = new QZConfig { ABForcedSample = sample, InterstitialInterval = interstitialInterval },
            Adverts = adverts ?? Adverts,
            Analytics = Analytics,
            DevelopmentBuild = true,
        });
        QZManager.Create(World);
        services?.Invoke(World); // services the scene looks up as it is built (the quit switch, the texts)
        if (World.Services.Get<GameTexts>() is null)
        {
            // English, whatever the machine's locale, unless a test asks for another language.
            GameTexts.Install(World, GameTexts.DefaultDirectory, []);
        }
        var setup = new LevelSceneSetup
        {
            Content = Content,
            Levels = [.. levels.Select(l => LevelTemplates.Build(l, Content, scenery: true))],
            NoEnvironmentLevels = [.. levels.Select(l => LevelTemplates.Build(l, Content, scenery: false))],
            AutoStart = autoStart,
            DeveloperPanel = developer,
            LevelProblems = problems ?? [],
            SkippedLevelFiles = problems?.Select(p => p.Split(": ")[0]).Distinct().Count() ?? 0,
        };
        LevelScene.Register(World.Scenes, setup);
        World.Scenes.Load(LevelScene.SceneName);
        if (sequence is not null)
        {
            // As if the player had drawn this rotation: set before the player's start reads it.
            Player.instance!.ManualAddColors = true;
            Player.instance.metaballColors.Clear();
            Player.instance.metaballColors.AddRange(sequence);
        }
        if (!surface)
        {
            World.FindObjectOfType<Gloop.Metaballs.MetaballMeshGenerator>()!.Enabled = false;
        }
        World.Step(Dt); // starts: the level is placed, the player and the spawner start
    }

    public World World { get; }

    public GameContent Content { get; }

    public MemorySettingsStore Settings { get; }

    public Player Player => Player.instance!;

    public UI Ui => UI.instance!;

    public BlobSpawner Spawner => World.FindObjectOfType<BlobSpawner>()!;

    public QZManager Publisher => QZManager.instance!;

    public InstantAdverts Adverts { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>The level numbers reported as started.</summary>
    public List<int> Started => [.. Analytics.Records.Where(r => r.Event == AnalyticsRecord.LEVEL_START).Select(r => r.Level)];

    /// <summary>The finishes reported: whether won, and the score.</summary>
    public List<(bool, float)> Finished => [.. Analytics.Records.Where(r => r.Event == AnalyticsRecord.LEVEL_FINISH).Select(r => (r.Complete, r.Score))];

    /// <summary>Interstitial requests made so far.</summary>
    public int Interstitials => Publisher.adsManager.InterstitialRequests;

    public RecordingAudioOutput Audio => (RecordingAudioOutput)World.Services.Audio;

    public RecordingHaptics Haptics => (RecordingHaptics)World.Services.Haptics;

    public Blob Blob(int index) => World.FindObjectsOfType<Blob>(includeInactive: true).First(b => b.BlobIndex == index && b.blobSpawner is not null);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Steps until the condition holds; false after <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 20f)
    {
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            World.Step(Dt);
        }
        return condition();
    }

    /// <summary>Steers straight at a point until the player's centre is within <paramref name="within"/> (or <paramref name="stop"/> holds); the joystick is let go after.</summary>
    public bool SteerTo(Vector2 point, float within = 0.05f, float maxSeconds = 20f, Func<bool>? stop = null)
    {
        var joystick = Ui.Joystick!;
        bool reached = Until(() =>
        {
            if (stop?.Invoke() == true)
            {
                return true;
            }
            Vector3 p = Player.Transform.Position;
            var d = new Vector2(point.X - p.X, point.Y - p.Z);
            if (d.Length() <= within)
            {
                return true;
            }
            // Slow down on the last step so the blob does not overshoot the point.
            float full = Player.GetComponent<PlayerMovement>()!.Speed * Dt;
            joystick.Override = d.Length() >= full ? Vector2.Normalize(d) : d / full;
            return false;
        }, maxSeconds);
        joystick.Override = Vector2.Zero;
        return reached;
    }

    /// <summary>
    /// Steers to a blob's current position until something touches it: it follows (absorbed), or
    /// it is spent (a hurt hides it), or the player stands where it stood. A hurt that ends the
    /// level freezes the player short of the point: the contact ends the steering, not the clock.
    /// </summary>
    public bool Touch(Blob blob, float maxSeconds = 20f)
    {
        Vector3 at = blob.Transform.Position;
        bool before = blob.Follow;
        bool Touched() => blob.Follow != before || !blob.GameObject.ActiveInHierarchy;
        return SteerTo(new Vector2(at.X, at.Z), within: 0.05f, maxSeconds, Touched) || Touched();
    }

    public void Dispose() => World.Dispose();
}
