using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>
/// A burst of sparkles for a filled star: each time its object is shown, its pictures fly out
/// from the centre, shrink and fade over <see cref="Duration"/> real seconds. The pictures are
/// its children, made once; the directions are fixed per sparkle, so every burst looks alike.
/// Main thread.
/// </summary>
internal sealed class WidgetBurst : Component
{
    private readonly List<RectTransform> _sparks = [];
    private readonly List<Vector2> _directions = [];
    private float _t = 1f;

    /// <summary>Seconds a burst takes.</summary>
    public float Duration = 0.7f;

    /// <summary>How far the sparkles fly, in reference pixels.</summary>
    public float Distance = 110f;

    /// <summary>Whether the burst is still under way.</summary>
    public bool Playing => _t < 1f;

    /// <summary>Makes the sparkles: <paramref name="count"/> pictures of <paramref name="sprite"/> in the given colours, in turn.</summary>
    public void Build(int count, Sprite sprite, Vector4[] colors, float size)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + (i % 2) * 0.35f;
            float reach = i % 3 == 0 ? 1f : i % 3 == 1 ? 0.72f : 0.86f;
            RectTransform rect = WidgetFactory.CreateRect(Transform, $"Spark {i}", Anchors.Center, new Vector2(size, size) * (i % 2 == 0 ? 1f : 0.7f));
            Image image = rect.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = colors[i % colors.Length];
            image.RaycastTarget = false;
            _sparks.Add(rect);
            _directions.Add(new Vector2(MathF.Sin(a), -MathF.Cos(a)) * reach);
        }
        Apply();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _t = 0f;
        Apply();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_t >= 1f)
        {
            return;
        }
        _t = MathF.Min(1f, _t + Clock.UnscaledDeltaTime / MathF.Max(0.01f, Duration));
        Apply();
    }

    private void Apply()
    {
        float travel = Ease.OutCubic(_t);
        float fade = 1f - Ease.InCubic(_t);
        for (int i = 0; i < _sparks.Count; i++)
        {
            RectTransform rect = _sparks[i];
            rect.AnchoredPosition = _directions[i] * Distance * travel;
            float s = 0.4f + 0.6f * (1f - _t);
            rect.MotionScale = new Vector2(s, s);
            if (rect.GetComponent<Image>() is { } image)
            {
                image.Color.W = fade;
            }
        }
    }
}
