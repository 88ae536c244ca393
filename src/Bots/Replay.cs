using System.Numerics;

namespace Gloop.Bots;

/// <summary>
/// One attempt at a level as a file can keep it: what the attempt started from (the level, the
/// seed of its random draws, the frame time, the saved settings, the publisher's configuration
/// and advert network) and, frame by frame, the joystick's direction and the flow's buttons
/// pressed, with a digest of the world's state after each frame to check a playback against.
/// The game is deterministic under these, so playing the inputs back gives the same attempt.
/// Written and read by <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>The level's file name (its <c>Source</c>).</summary>
    public string Level { get; set; } = "";

    /// <summary>The level's index in the catalogue the attempt was played from.</summary>
    internal int LevelIndex { get; set; }

    /// <summary>Digest of the level's content, so a changed level file is noticed instead of diverging.</summary>
    internal string LevelDigest { get; set; } = "";

    /// <summary>Seed the world's random source is started from when the attempt's scene is built.</summary>
    public ulong Seed { get; set; }

    /// <summary>The fixed frame time, seconds.</summary>
    public float Dt { get; set; } = 1f / 60f;

    /// <summary>Whether the metaball surface was built (it adds its size to the digests).</summary>
    public bool Surface { get; set; } = true;

    /// <summary>The advert network: "scripted" (<see cref="ScriptedAdverts"/>) or "simulated" (the game's own).</summary>
    internal string Adverts { get; set; } = "scripted";

    /// <summary>Seed of the scripted network.</summary>
    internal ulong AdvertSeed { get; set; }

    /// <summary>Durations of the network's adverts and of the wait before their close button, real seconds.</summary>
    internal (float Interstitial, float Rewarded, float CloseDelay) AdvertSeconds { get; set; } = (0.5f, 1f, 0.25f);

    /// <summary>The publisher's configuration: least seconds between interstitials.</summary>
    internal float InterstitialInterval { get; set; } = 60f;

    /// <summary>The publisher's configuration: A/B test version, samples and the forced sample.</summary>
    internal (int Version, List<string> Samples, string Forced) Ab { get; set; } = (0, [], "");

    /// <summary>Whether the publisher services ran as a development build.</summary>
    internal bool DevelopmentBuild { get; set; }

    /// <summary>The saved whole-number settings at the attempt's start.</summary>
    internal Dictionary<string, int> IntSettings { get; } = new(StringComparer.Ordinal);

    /// <summary>The saved string settings at the attempt's start.</summary>
    internal Dictionary<string, string> StringSettings { get; } = new(StringComparer.Ordinal);

    /// <summary>How the attempt ended: "victory", "fail", "restart", "next" or "unfinished".</summary>
    public string Result { get; set; } = "unfinished";

    /// <summary>The joystick's direction as the game read it, one per frame.</summary>
    internal List<Vector2> Stick { get; } = [];

    /// <summary>The flow's buttons pressed, by frame (−1: during the starts of the first frame), in the order pressed.</summary>
    internal List<(int Frame, FlowAction Action)> Actions { get; } = [];

    /// <summary>The low 32 bits of <see cref="WorldStateHash"/> after each frame.</summary>
    internal List<uint> Hashes { get; } = [];

    /// <summary>Frames recorded.</summary>
    public int Frames => Stick.Count;
}
