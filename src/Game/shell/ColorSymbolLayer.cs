using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The canvas that draws the colour-blind assist's symbols over the world: one over every free
/// and carried blob (each ball under the player's parent but the player's own) and one for every
/// <see cref="ColorSymbol"/> in the scene, placed late in the frame, after the camera has moved,
/// at the point's place on screen and sized like the ball there. It lies under every screen.
/// Draws nothing while the assist is off. Symbols are pooled, so a steady frame allocates
/// nothing. Main thread.
/// </summary>
internal sealed class ColorSymbolLayer : Component
{
    /// <summary>How high over a ball's centre its symbol sits, in ball radii (the top of the blob as the camera sees it).</summary>
    public const float Lift = 0.75f;

    /// <summary>The symbol's half size as a share of its ball's radius.</summary>
    public const float BallShare = 0.42f;

    private readonly List<ColorSymbol> _symbols = [];
    private readonly List<Image> _pool = [];
    private int _shown;

    /// <summary>The switch the symbols follow.</summary>
    public ColorBlindAssist? Assist;

    /// <summary>The camera the symbols are projected with; null takes the world's first camera.</summary>
    public Camera? Camera;

    /// <summary>The parent of the surface's balls; null takes the player's parent at start.</summary>
    public Transform? Balls;

    /// <summary>Symbols drawn in the last frame.</summary>
    public int Shown => _shown;

    /// <summary>The symbol images in use, first <see cref="Shown"/> of them (tests read them).</summary>
    public IReadOnlyList<Image> Images => _pool;

    internal void Register(ColorSymbol symbol)
    {
        if (!_symbols.Contains(symbol))
        {
            _symbols.Add(symbol);
        }
    }

    internal void Unregister(ColorSymbol symbol) => _symbols.Remove(symbol);

    /// <inheritdoc />
    protected override void Start() => Balls ??= Player.instance?.Transform.Parent;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        int used = 0;
        Camera? camera = Camera ?? Camera.MainOf(World);
        Canvas? canvas = GetComponent<Canvas>();
        if (Assist is { On: true } && camera is not null && canvas is not null)
        {
            float toReference = World.Widgets.PixelSize.Y / MathF.Max(0.0001f, canvas.ScaleFactor);
            Player? player = Player.instance;
            if (Balls is { } balls)
            {
                for (int i = 0; i < balls.ChildCount; i++)
                {
                    GameObject obj = balls.GetChild(i).GameObject;
                    if (!obj.ActiveInHierarchy || (player is not null && ReferenceEquals(obj, player.GameObject)) || obj.GetComponent<Metaball>() is not { } ball)
                    {
                        continue;
                    }
                    float r = ball.GetRadius();
                    Vector3 at = obj.Transform.Position + new Vector3(0f, r * Lift, 0f);
                    used = Place(used, camera, toReference, at, r * BallShare, ball.GetMetaballColor());
                }
            }
            for (int i = 0; i < _symbols.Count; i++)
            {
                ColorSymbol s = _symbols[i];
                used = Place(used, camera, toReference, s.Position, s.Radius, s.ShownColor);
            }
        }
        for (int i = used; i < _shown; i++)
        {
            _pool[i].GameObject.SetActive(false);
        }
        _shown = used;
    }

    // Puts symbol number `index` at a world point; returns the next free index (the same when the point is behind the camera).
    private int Place(int index, Camera camera, float toReference, Vector3 world, float radius, MetaballColor color)
    {
        Vector3 v = camera.WorldToViewportPoint(world);
        if (v.Z <= camera.NearClipPlane)
        {
            return index;
        }
        // The symbol's size: the world radius seen at that distance, as a share of the view's height.
        float half = radius / (v.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) * 0.5f;
        float side = MathF.Max(10f, 2f * half * toReference * ColorSymbols.ScaleOf(color));
        Image image = index < _pool.Count ? _pool[index] : NewImage();
        RectTransform rect = image.GetComponent<RectTransform>()!;
        var anchor = new Vector2(v.X, 1f - v.Y);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(side, side);
        rect.AnchoredPosition = Vector2.Zero;
        image.Sprite = ColorSymbols.SpriteOf(color);
        image.CornerRadius = side * 0.16f;
        image.ShadowSize = MathF.Max(3f, side * 0.22f);
        image.OutlineWidth = MathF.Max(1.5f, side * 0.08f);
        if (!image.GameObject.ActiveSelf)
        {
            image.GameObject.SetActive(true);
        }
        return index + 1;
    }

    private Image NewImage()
    {
        RectTransform rect = WidgetFactory.CreateRect(Transform, $"Symbol {_pool.Count}", Anchors.Center, new Vector2(24f, 24f));
        Image image = rect.GameObject.AddComponent<Image>();
        image.Color = Vector4.One;
        image.RaycastTarget = false;
        image.ShadowColor = ColorSymbols.Halo;
        image.ShadowOffset = new Vector2(0f, 1f);
        image.OutlineColor = ColorSymbols.Halo;
        _pool.Add(image);
        return image;
    }
}
