using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Effects;
using Gloop.Gameplay;
using Gloop.Services;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// A 64-bit digest of what a level attempt is made of at one moment: the clock, the player (its
/// position to the bit, colour, sequence and tail), every blob of the level (position, colour,
/// state, radius), the colour lists, the screens and flags of the flow, the saved progress, the
/// publisher's state, the camera rig, the particles in flight and the size of the surface. Two
/// runs that agree on it frame after frame played the same attempt. It reads the attempt's
/// pieces from its <see cref="LevelAttempt"/> and the particle systems from the world's list of
/// enabled ones, taken in the order they were created. Main thread; allocates (a debugging
/// tool, not for steady frames).
/// </summary>
internal static class WorldStateHash
{
    /// <summary>The settings the game reads and writes, hashed by value.</summary>
    public static readonly string[] IntSettings =
    [
        SettingKeys.Level, SettingKeys.CurrentLevel, SettingKeys.FirstLaunch, SettingKeys.Sound, SettingKeys.Vibration, QZManager.LEVELS_PLAYED_KEY,
    ];

    /// <summary>The digest of the attempt's world's state now.</summary>
    public static ulong Compute(LevelAttempt attempt)
    {
        World world = attempt.World;
        var h = new Fnv();
        h.Add(world.Clock.FrameCount);
        h.Add(world.Clock.Time);
        h.Add(world.Clock.TimeScale);
        AddPlayer(ref h, attempt.Player);
        AddBlobs(ref h, attempt.Spawner);
        AddFlow(ref h, attempt.Controller);
        foreach (string key in IntSettings)
        {
            h.Add(world.Services.Settings.GetInt(key, int.MinValue));
        }
        h.Add(world.Services.Settings.GetString(ABTestingManager.SAMPLE_KEY, "-"));
        if (attempt.Publisher is { } publisher)
        {
            h.Add(publisher.IsGameRunning);
            h.Add(publisher.adsManager.IsShowing);
            h.Add(publisher.adsManager.InterstitialRequests);
        }
        foreach (ParticleSystem ps in InCreationOrder(ParticleSystem.EnabledIn(world)))
        {
            h.Add(ps.AliveCount);
            foreach (Particle p in ps.Particles)
            {
                h.Add(p.Position);
            }
        }
        if (attempt.Surface is { } generator)
        {
            // The round's mesh as the jobs made it, whether uploaded or handed to the shading.
            h.Add(generator.LastVertexCount);
            h.Add(generator.LastIndexCount);
        }
        return h.Value;
    }

    // The enabled, live systems oldest first: the order the digest has always taken them in.
    private static List<ParticleSystem> InCreationOrder(IReadOnlyList<ParticleSystem> enabled)
    {
        var systems = new List<ParticleSystem>(enabled.Count);
        foreach (ParticleSystem ps in enabled)
        {
            if (ps.IsActiveAndEnabled)
            {
                systems.Add(ps);
            }
        }
        systems.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
        return systems;
    }

    private static void AddPlayer(ref Fnv h, Player? player)
    {
        if (player is null)
        {
            h.Add(-1);
            return;
        }
        h.Add(player.Transform.Position);
        h.Add((int)player.blobColor);
        h.Add(player.metaballColors.Count);
        foreach (MetaballColor c in player.metaballColors)
        {
            h.Add((int)c);
        }
        h.Add(player.Blobs.Count);
        foreach (Blob b in player.Blobs)
        {
            h.Add(b.BlobIndex);
        }
        h.Add(player.CountCameraUP);
        // The rig's offset is what the zoom variant moves; where the framing points the camera is the window's, not the game's.
        if (player.PlayerCamera?.Transform.Parent is { } rig)
        {
            h.Add(rig.LocalPosition);
        }
    }

    private static void AddBlobs(ref Fnv h, BlobSpawner? spawner)
    {
        if (spawner is null)
        {
            h.Add(-2);
            return;
        }
        h.Add(spawner.VictoryDeclared);
        h.Add(spawner.YellowBlobs.Count);
        h.Add(spawner.BlueBlobs.Count);
        h.Add(spawner.RedBlobs.Count);
        foreach (Blob b in spawner.blobs)
        {
            h.Add(b.Transform.Position);
            h.Add((int)b.blobColor);
            h.Add(b.Follow);
            h.Add(b.Magnetic);
            h.Add(b.GameObject.ActiveSelf);
            h.Add(b.blobMetaball?._radius ?? -1f);
        }
    }

    private static void AddFlow(ref Fnv h, UI? ui)
    {
        if (ui is null)
        {
            h.Add(-3);
            return;
        }
        h.Add(ui.GamePaused);
        h.Add(ui.IsFailed);
        h.Add(ui.StartCanvas?.ActiveSelf ?? false);
        h.Add(ui.RewardsCanvas?.ActiveSelf ?? false);
        h.Add(ui.VictoryCanvas?.ActiveSelf ?? false);
        h.Add(ui.FailCanvas?.ActiveSelf ?? false);
        h.Add(ui.SoundState);
        h.Add(ui.VibrationState);
    }

    // FNV-1a over the bytes of each value: exact, order-sensitive and the same in every process.
    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(long v)
        {
            ulong x = (ulong)v;
            for (int i = 0; i < 8; i++)
            {
                Value = (Value ^ (x & 0xFF)) * 1099511628211UL;
                x >>= 8;
            }
        }

        public void Add(int v) => Add((long)v);

        public void Add(bool v) => Add(v ? 1 : 0);

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char c in s)
            {
                Add((int)c);
            }
        }
    }
}
