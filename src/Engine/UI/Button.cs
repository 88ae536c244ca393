using System.Numerics;
using Gloop.Engine.Events;
using Gloop.Engine.Input;

namespace Gloop.Engine.UI;

/// <summary>
/// A button: a press that begins on it and is released over it clicks it (a press that began
/// elsewhere, or a release elsewhere, does not). Enter, Space and the gamepad's A click it while
/// it has focus. While held it shrinks to <see cref="PressScale"/> and its picture sinks onto its
/// bottom edge, easing back on release, on real time (buttons work while the game is paused).
/// </summary>
public sealed class Button : Selectable
{
    private float _press;
    private float _pulse;

    /// <summary>Raised on every click, during the widget step (before Update).</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>Scale while pressed.</summary>
    public float PressScale = 0.92f;

    /// <summary>Seconds the press animation takes to go down (and again to come back).</summary>
    public float PressDuration = 0.08f;

    /// <summary>How far the press animation is, 0 (up) to 1 (fully down).</summary>
    public float PressAmount => _press;

    /// <summary>Clicks the button from code (as a click of the player would, also when not interactable).</summary>
    public void Click()
    {
        World.Widgets.CountClick();
        OnClick.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnPointerUp(Vector2 position, bool inside, InputState input)
    {
        if (inside && Interactable)
        {
            Click();
        }
    }

    /// <inheritdoc />
    protected internal override void OnSubmit()
    {
        if (Interactable)
        {
            _pulse = 0.12f;
            Click();
        }
    }

    /// <inheritdoc />
    protected internal override void Animate(float unscaledDeltaTime)
    {
        _pulse = MathF.Max(0f, _pulse - unscaledDeltaTime);
        float target = IsPressedInside || _pulse > 0f ? 1f : 0f;
        float step = PressDuration > 0f ? unscaledDeltaTime / PressDuration : 1f;
        _press = target > _press ? MathF.Min(target, _press + step) : MathF.Max(target, _press - step);
        float eased = Ease.OutCubic(_press);
        if (GetComponent<RectTransform>() is { } rect)
        {
            float s = 1f + (PressScale - 1f) * eased;
            rect.MotionScale = new Vector2(s, s);
        }
        if (ResolveTarget() is Image image)
        {
            image.Sink = eased;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        base.OnDisable();
        _press = 0f;
        _pulse = 0f;
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.MotionScale = Vector2.One;
        }
        if (ResolveTarget() is Image image)
        {
            image.Sink = 0f;
        }
    }
}
