using System.Globalization;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Settings;

namespace Gloop.Services;

/// <summary>
/// A/B test membership, reached through <c>QZManager.instance.abTestingManager</c>. Each
/// install is assigned once, uniformly at random, to "control" or one of
/// <see cref="QZConfig.ABSamples"/>, kept in the string setting <see cref="SAMPLE_KEY"/> as
/// "version-name" (for example "3-CameraZoom"). An install assigned while the list was empty
/// keeps an empty sample and is in no sample. In development builds a non-empty
/// <see cref="QZConfig.ABForcedSample"/> replaces the assignment (the stored one is kept).
/// Main thread.
/// </summary>
internal sealed class ABTestingManager
{
    /// <summary>The setting that holds the install's assignment.</summary>
    public const string SAMPLE_KEY = "ABSample";

    /// <summary>The group outside every sample.</summary>
    public const string CONTROL = "control";

    private readonly Dictionary<string, bool> _answers = new(StringComparer.Ordinal);
    private readonly int _version;

    internal ABTestingManager(ISettingsStore settings, GameRandom random, QZConfig config, bool developmentBuild)
    {
        _version = config.ABVersion;
        if (developmentBuild && !string.IsNullOrWhiteSpace(config.ABForcedSample))
        {
            string forced = config.ABForcedSample.Trim();
            if (forced != CONTROL && !config.ABSamples.Exists(s => s.Trim() == forced))
            {
                Log.Warning("Forced A/B sample '{0}' is neither '{1}' nor one of the configured samples ({2})", forced, CONTROL, string.Join(", ", config.ABSamples));
            }
            Sample = Form(forced);
            IsForced = true;
            Log.Info("A/B sample forced to '{0}'", Sample);
            return;
        }
        if (!string.IsNullOrWhiteSpace(config.ABForcedSample))
        {
            Log.Info("Forced A/B sample '{0}' ignored: only development builds honour it", config.ABForcedSample.Trim());
        }
        // A key holding a whole number is not an assignment (written by something else); draw anew.
        const string absent = "\0";
        string stored = settings.GetString(SAMPLE_KEY, absent);
        if (stored != absent)
        {
            Sample = stored;
            return;
        }
        List<string> samples = config.ABSamples;
        if (samples.Count == 0)
        {
            Sample = "";
        }
        else
        {
            int pick = random.Range(0, samples.Count + 1);
            Sample = Form(pick == 0 ? CONTROL : samples[pick - 1]);
        }
        settings.SetString(SAMPLE_KEY, Sample);
        Log.Info("A/B sample assigned: '{0}'", Sample);
    }

    /// <summary>The install's sample in its stored form ("version-name"), or "" when assigned with no samples.</summary>
    public string Sample { get; }

    /// <summary>Whether <see cref="Sample"/> comes from the forced sample of a development build.</summary>
    public bool IsForced { get; }

    /// <summary>Whether the player is in the sample named <paramref name="a"/> (of this test version). Answers are cached per name.</summary>
    public bool IsPlayerSample(string? a)
    {
        if (a is null)
        {
            return false;
        }
        if (!_answers.TryGetValue(a, out bool answer))
        {
            answer = Sample.Length > 0 && Sample == Form(a);
            _answers[a] = answer;
        }
        return answer;
    }

    private string Form(string name) => _version.ToString(CultureInfo.InvariantCulture) + "-" + name.Trim();
}
