using System.Collections;
using System.Globalization;
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Gloop.Services;

namespace Gloop.Shell;

/// <summary>
/// The stars of the victory screen. It starts when the victory screen is first shown: for
/// players in the "ProgressBar" sample it shows the star display in place of the plain victory
/// parts, turns the level's final progress into up to three stars in whole or half steps, fills
/// them one after the other, bounces each filled star and lights the particle object beside it.
/// Everyone else sees the victory screen as designed. Game time; main thread.
/// </summary>
internal sealed class FinalScore : Component
{
    /// <summary>Name of the A/B sample that sees the stars.</summary>
    public const string ProgressBarSample = "ProgressBar";

    /// <summary>Seconds a star's bounce curve is sampled over.</summary>
    public const float BounceDuration = 0.2f;

    /// <summary>The star display; shown only for the sample.</summary>
    public GameObject? Score;

    /// <summary>Victory-screen parts hidden when the star display is shown.</summary>
    public List<GameObject> ObjectsToHide = [];

    /// <summary>The stars, in the order they fill; at most 3.</summary>
    public List<Image> Stars = [];

    /// <summary>One particle object per star, shown when its star has filled.</summary>
    public List<GameObject> StarsParticle = [];

    /// <summary>Scale curve of a star's bounce, sampled on [0, 1] (0 rest, 1 twice the size).</summary>
    public AnimationCurve? Bounce;

    /// <summary>The targets being animated (null before, or when the score starts none).</summary>
    public float[]? Targets { get; private set; }

    /// <summary>
    /// The fill of each of the three stars for a score of 0 to 3: whole stars up to the score,
    /// with a half star from 2.4, 1.5 and above 0; null for a score of 0 or less (no animation).
    /// </summary>
    public static float[]? StarTargets(float score) => score switch
    {
        >= 3f => [1f, 1f, 1f],
        >= 2.4f => [1f, 1f, 0.5f],
        >= 2f => [1f, 1f, 0f],
        >= 1.5f => [1f, 0.5f, 0f],
        >= 1f => [1f, 0f, 0f],
        > 0f => [0.5f, 0f, 0f],
        _ => null,
    };

    /// <summary>Turns a score of 0 to 3 into star targets and fills the stars at <paramref name="speed"/> (stars per second).</summary>
    public void StartAnimation(float score, float speed)
    {
        if (Stars.Count > 3)
        {
            throw new InvalidOperationException("ERROR: Star.Length > 3");
        }
        Targets = StarTargets(score);
        if (Targets is null)
        {
            return;
        }
        StartRoutine(StarRoutine(Targets, speed));
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (QZManager.instance?.abTestingManager.IsPlayerSample(ProgressBarSample) != true)
        {
            return;
        }
        Score?.SetActive(true);
        foreach (GameObject o in ObjectsToHide)
        {
            o.SetActive(false);
        }
        ProgressBar? bar = World.FindObjectOfType<ProgressBar>(includeInactive: true);
        float score = bar?.Score ?? 0f;
        Log.Info("Final score: {0:0.###} stars ({1} of {2} blobs net)", score, bar?.NetBlobs ?? 0, bar?.BlobsCount ?? 0);
        StartAnimation(score, 3f);
    }

    private IEnumerator StarRoutine(float[] targets, float speed)
    {
        int i = 0;
        float t = 0f;
        while (i < Stars.Count && i < targets.Length)
        {
            t += speed * Clock.DeltaTime;
            Stars[i].FillAmount = Math.Clamp(t, 0f, 1f) * targets[i];
            if (t >= 1f)
            {
                if (targets[i] == 0f)
                {
                    break;
                }
                StartRoutine(BounceRoutine(Stars[i], BounceDuration));
                if (i < StarsParticle.Count)
                {
                    StarsParticle[i].SetActive(true);
                }
                t = 0f;
                i++;
            }
            yield return null;
        }
        Log.Info("Stars shown: {0}", string.Join(", ", Array.ConvertAll(targets, v => v.ToString(CultureInfo.InvariantCulture))));
    }

    private IEnumerator BounceRoutine(Image image, float duration)
    {
        Transform rect = image.Transform;
        Vector3 start = rect.LocalScale;
        Vector3 end = start * 2f;
        float t = 0f;
        while (true)
        {
            t += Clock.DeltaTime;
            float s = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            float v = Math.Clamp(Bounce?.Evaluate(s) ?? 0f, 0f, 1f);
            rect.LocalScale = start + (end - start) * v;
            yield return null;
            if (t >= 1f)
            {
                yield break;
            }
        }
    }
}
