using System.Numerics;

namespace Gloop.Engine.UI;

/// <summary>
/// Brings a screen in and out: when its object is shown it scales up from <see cref="FromScale"/>
/// with a small overshoot, slides in from <see cref="SlideFrom"/> and fades in (through a
/// <see cref="CanvasGroup"/> on the same object, when there is one); <see cref="Hide"/> plays it
/// out quickly and then hides the object. Runs on real time by default, so pause and advert
/// screens animate while the time scale is 0. Owns its rectangle's motion scale and offset.
/// </summary>
public sealed class WidgetMotion : Component
{
    private float _t;
    private bool _leaving;

    /// <summary>Seconds the entrance takes.</summary>
    public float Duration = 0.35f;

    /// <summary>Seconds the exit takes.</summary>
    public float ExitDuration = 0.18f;

    /// <summary>Scale the entrance starts from.</summary>
    public float FromScale = 0.8f;

    /// <summary>Offset the entrance starts from, in reference pixels (y down); zero does not slide.</summary>
    public Vector2 SlideFrom;

    /// <summary>How far the entrance overshoots (1.70158 is about 10 %; 0 none).</summary>
    public float Overshoot = 1.70158f;

    /// <summary>Fade the canvas group in and out with the motion.</summary>
    public bool Fade = true;

    /// <summary>Animate on real time (true) or on game time, which stops while the time scale is 0.</summary>
    public bool UnscaledTime = true;

    /// <summary>Whether an entrance or exit is under way.</summary>
    public bool IsPlaying => _leaving ? _t > 0f : _t < 1f;

    /// <summary>Shows the object (if hidden) and plays the entrance from the start.</summary>
    public void Show()
    {
        _leaving = false;
        _t = 0f;
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
        Apply();
    }

    /// <summary>Plays the exit, then hides the object.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        _leaving = true;
        _t = MathF.Min(_t, 1f);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _leaving = false;
        _t = 0f;
        Apply();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (_leaving)
        {
            _t -= ExitDuration > 0f ? dt / ExitDuration : 1f;
            if (_t <= 0f)
            {
                _t = 0f;
                _leaving = false;
                Apply();
                GameObject.SetActive(false);
                return;
            }
        }
        else if (_t < 1f)
        {
            _t = MathF.Min(1f, _t + (Duration > 0f ? dt / Duration : 1f));
        }
        Apply();
    }

    private void Apply()
    {
        float grow = _leaving ? Ease.OutCubic(_t) : Ease.OutBack(_t, Overshoot);
        float s = FromScale + (1f - FromScale) * grow;
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.MotionScale = new Vector2(s, s);
            rect.MotionOffset = SlideFrom * (1f - grow);
        }
        if (Fade && GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = Ease.OutCubic(_t * 1.4f);
        }
    }
}
