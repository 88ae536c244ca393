using Gloop.Engine;

namespace Gloop.Services;

/// <summary>Stand-in publisher root until the services land (no adverts, no samples).</summary>
public sealed class QZManager : Component
{
    private static readonly WorldLocal<QZManager?> s_instance = new(static () => null);

    /// <summary>The root.</summary>
    public static QZManager? instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>Adverts.</summary>
    public AdsManager adsManager = new();

    /// <summary>A/B tests.</summary>
    public ABTestingManager abTestingManager = new();

    /// <summary>Settings screen.</summary>
    public SettingManager settingManager = new();

    /// <summary>Levels started.</summary>
    public readonly List<int> Started = [];

    /// <summary>Levels finished.</summary>
    public readonly List<(bool, float)> Finished = [];

    private bool _running;

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    /// <summary>A level starts.</summary>
    public void OnGameStarted(int level)
    {
        if (_running)
        {
            return;
        }
        _running = true;
        Started.Add(level);
    }

    /// <summary>A level ends.</summary>
    public void OnGameFinished(bool levelComplete, float score)
    {
        if (!_running)
        {
            return;
        }
        _running = false;
        Finished.Add((levelComplete, score));
    }
}

/// <summary>Stand-in.</summary>
public sealed class AdsManager
{
    /// <summary>Interstitial requests.</summary>
    public int Interstitials;

    /// <summary>Rewarded answer.</summary>
    public bool RewardedAnswer = true;

    /// <summary>Not offered: runs the action at once.</summary>
    public bool ShowInterstitial(Action action, float delai, bool force)
    {
        _ = (delai, force);
        Interstitials++;
        action();
        return false;
    }

    /// <summary>Rewarded.</summary>
    public bool ShowRewarded(Action<bool> action)
    {
        action(RewardedAnswer);
        return RewardedAnswer;
    }
}

/// <summary>Stand-in.</summary>
public sealed class ABTestingManager
{
    /// <summary>Forced samples.</summary>
    public readonly HashSet<string> Samples = [];

    /// <summary>Membership.</summary>
    public bool IsPlayerSample(string a) => Samples.Contains(a);
}

/// <summary>Stand-in.</summary>
public sealed class SettingManager
{
    /// <summary>Shows.</summary>
    public int Shown;

    /// <summary>Show.</summary>
    public void Show() => Shown++;
}
