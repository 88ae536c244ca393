using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gloop.Engine;
using Gloop.Engine.Settings;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Services;

namespace Gloop.Bots;

/// <summary>
/// What a replayed attempt starts from, both ways: taken from a running world when its first
/// attempt is recorded (the saved settings, the level the saved index picks, the publisher's
/// configuration and advert network), and given back as the settings and publisher options of
/// a fresh world that plays it again.
/// </summary>
internal static class ReplayStart
{
    /// <summary>Fills the start fields of <paramref name="replay"/> from the world, as the attempt's scene is built.</summary>
    public static void Capture(World world, Replay replay, LevelCatalog catalog)
    {
        ISettingsStore settings = world.Services.Settings;
        foreach (string key in WorldStateHash.IntSettings)
        {
            if (settings.HasKey(key))
            {
                replay.IntSettings[key] = settings.GetInt(key);
            }
        }
        if (settings.HasKey(ABTestingManager.SAMPLE_KEY))
        {
            replay.StringSettings[ABTestingManager.SAMPLE_KEY] = settings.GetString(ABTestingManager.SAMPLE_KEY);
        }
        // The index as the level scene will use it: out of range wraps to the first level.
        int index = settings.GetInt(SettingKeys.Level, 0);
        replay.LevelIndex = index >= 0 && index < catalog.Levels.Count ? index : 0;
        if (catalog.Levels.Count > 0)
        {
            LevelDefinition level = catalog.Levels[replay.LevelIndex];
            replay.Level = level.Source;
            replay.LevelDigest = Digest(level);
        }
        if (world.Services.Get<PublisherOptions>() is { } publisher)
        {
            replay.InterstitialInterval = publisher.Config.InterstitialInterval;
            replay.Ab = (publisher.Config.ABVersion, [.. publisher.Config.ABSamples], publisher.Config.ABForcedSample);
            replay.DevelopmentBuild = publisher.DevelopmentBuild;
            switch (publisher.Adverts)
            {
                case ScriptedAdverts scripted:
                    replay.Adverts = "scripted";
                    replay.AdvertSeed = scripted.Seed;
                    replay.AdvertSeconds = (scripted.InterstitialSeconds, scripted.RewardedSeconds, scripted.CloseDelaySeconds);
                    break;
                case SimulatedAdverts simulated:
                    replay.Adverts = "simulated";
                    replay.AdvertSeconds = (simulated.InterstitialSeconds, simulated.RewardedSeconds, simulated.CloseDelaySeconds);
                    break;
                default:
                    Engine.Diagnostics.Log.Warning("Recording a replay with the advert network {0}: the playback uses the game's simulated adverts instead", publisher.Adverts?.GetType().Name ?? "(none)");
                    replay.Adverts = "simulated";
                    break;
            }
        }
    }

    /// <summary>
    /// The settings and publisher options a fresh world needs to play <paramref name="replay"/>
    /// again from <paramref name="catalog"/>; false with a message when the catalogue does not hold
    /// the recorded level, unchanged, at the recorded index.
    /// </summary>
    public static bool Restore(Replay replay, LevelCatalog catalog, out MemorySettingsStore settings, out PublisherOptions publisher, out string error)
    {
        settings = new MemorySettingsStore();
        publisher = new PublisherOptions();
        error = "";
        if (replay.LevelIndex >= catalog.Levels.Count || catalog.Levels[replay.LevelIndex].Source != replay.Level)
        {
            error = $"the replay plays {replay.Level} as level {replay.LevelIndex + 1}, which this game does not have";
            return false;
        }
        if (Digest(catalog.Levels[replay.LevelIndex]) != replay.LevelDigest)
        {
            error = $"{replay.Level} has changed since the replay was recorded";
            return false;
        }
        foreach ((string key, int value) in replay.IntSettings)
        {
            settings.SetInt(key, value);
        }
        foreach ((string key, string value) in replay.StringSettings)
        {
            settings.SetString(key, value);
        }
        var config = new QZConfig
        {
            InterstitialInterval = replay.InterstitialInterval,
            ABVersion = replay.Ab.Version,
            ABSamples = [.. replay.Ab.Samples],
            ABForcedSample = replay.Ab.Forced,
        };
        (float interstitial, float rewarded, float close) = replay.AdvertSeconds;
        Engine.Publishing.IAdvertProvider adverts = replay.Adverts == "scripted"
            ? new ScriptedAdverts(replay.AdvertSeed) { InterstitialSeconds = interstitial, RewardedSeconds = rewarded, CloseDelaySeconds = close }
            : new SimulatedAdverts { InterstitialSeconds = interstitial, RewardedSeconds = rewarded, CloseDelaySeconds = close };
        publisher = new PublisherOptions { Config = config, Adverts = adverts, Analytics = new RecordingAnalytics(), DevelopmentBuild = replay.DevelopmentBuild };
        return true;
    }

    /// <summary>A digest of everything in a level that play depends on (not its file's layout or comments).</summary>
    public static string Digest(LevelDefinition level)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{level.Name}|{level.ArenaSize}|{level.WallHeight}|{level.PlayerStart}|{level.ManualSetBlobsColor}|");
        foreach (WallBox w in level.Walls)
        {
            s.Append(CultureInfo.InvariantCulture, $"w{w.Center}{w.Size}{w.Rotation}/{w.Height}");
        }
        foreach (BlobPlacement b in level.Blobs)
        {
            s.Append(CultureInfo.InvariantCulture, $"b{b.Position}{b.Color}");
        }
        if (level.ColorSequence is { } sequence)
        {
            s.Append("s").AppendJoin(',', sequence);
        }
        foreach (PropPlacement p in level.Props)
        {
            s.Append(CultureInfo.InvariantCulture, $"p{p.Kind}{p.Position}{p.Rotation}/{p.Scale}");
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s.ToString())))[..16];
    }
}
