using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;

namespace Gloop.Shell;

/// <summary>
/// Makes the eyes blink now and then: every <see cref="MinInterval"/> to
/// <see cref="MaxInterval"/> seconds of real time (they blink on a paused start screen too) (drawn from the eyes' own stream) both eyes
/// close along their own vertical axis and open again within <see cref="Duration"/>; one blink in
/// five is a double blink. Main thread.
/// </summary>
internal sealed class BlobEyeBlink : Component
{
    /// <summary>The eyes that close (their local y scale is animated).</summary>
    public List<Transform> eyes = [];

    /// <summary>Shortest wait between blinks, seconds.</summary>
    public float MinInterval = 2.2f;

    /// <summary>Longest wait between blinks, seconds.</summary>
    public float MaxInterval = 5.5f;

    /// <summary>Seconds from open through closed to open.</summary>
    public float Duration = 0.16f;

    /// <summary>Height of a closed eye as a share of an open one.</summary>
    public float ClosedScale = 0.1f;

    private GameRandom? _random;
    private float _wait;
    private float _blink = -1f;
    private int _more;
    private Vector3[] _rest = [];

    /// <summary>Whether the eyes are closing or opening right now.</summary>
    public bool IsBlinking => _blink >= 0f;

    /// <summary>Seconds until the next blink starts.</summary>
    public float NextBlinkIn => _wait;

    /// <summary>Starts a blink now.</summary>
    public void Blink() => _blink = 0f;

    /// <inheritdoc />
    protected override void Start()
    {
        _random = SceneryRandom.For(this, 0xB11A);
        _rest = new Vector3[eyes.Count];
        for (int i = 0; i < eyes.Count; i++)
        {
            _rest[i] = eyes[i].LocalScale;
        }
        _wait = _random.Range(MinInterval, MaxInterval);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Clock.UnscaledDeltaTime;
        if (_blink < 0f)
        {
            _wait -= dt;
            if (_wait > 0f)
            {
                return;
            }
            _blink = 0f;
            _more = _random!.Range(0, 5) == 0 ? 1 : 0;
        }
        _blink += dt;
        float t = Math.Clamp(_blink / MathF.Max(Duration, 1e-3f), 0f, 1f);
        // Closes fast and opens a little slower: sin over a skewed time.
        float open = 1f - (1f - ClosedScale) * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f));
        for (int i = 0; i < eyes.Count && i < _rest.Length; i++)
        {
            eyes[i].LocalScale = _rest[i] with { Y = _rest[i].Y * open };
        }
        if (t >= 1f)
        {
            if (_more > 0)
            {
                _more--;
                _blink = 0f;
                return;
            }
            _blink = -1f;
            _wait = _random!.Range(MinInterval, MaxInterval);
        }
    }
}
