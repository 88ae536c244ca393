using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// A round badge in a blob colour (the player's colour on the top bar, the colour to take on
/// the tutorial line), with that colour's symbol on it while the colour-blind assist is on.
/// Follows the player's colour when <see cref="FollowPlayer"/> is set. Main thread.
/// </summary>
internal sealed class ColorBadge : Component
{
    /// <summary>The coloured disc.</summary>
    public Image? Face;

    /// <summary>The symbol on the disc (shown with the assist).</summary>
    public Image? Symbol;

    /// <summary>The switch the symbol follows.</summary>
    public ColorBlindAssist? Assist;

    /// <summary>The on-screen colours of yellow, blue and purple, by <see cref="MetaballColor"/>.</summary>
    public Vector4[] Palette = [new(1f, 0.8f, 0.16f, 1f), new(0.2f, 0.6f, 1f, 1f), new(0.72f, 0.3f, 0.95f, 1f)];

    /// <summary>Show the player's current colour.</summary>
    public bool FollowPlayer;

    /// <summary>The colour shown (set it, or let <see cref="FollowPlayer"/> do).</summary>
    public MetaballColor Color;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (FollowPlayer && Player.instance is { } player)
        {
            Color = player.blobColor;
        }
        int i = Math.Clamp((int)Color, 0, Palette.Length - 1);
        if (Face is not null)
        {
            Face.Color = Palette[i];
        }
        if (Symbol is null)
        {
            return;
        }
        bool on = Assist is { On: true };
        if (Symbol.GameObject.ActiveSelf != on)
        {
            Symbol.GameObject.SetActive(on);
        }
        Symbol.Sprite = ColorSymbols.SpriteOf(Color);
        Symbol.GetComponent<RectTransform>()!.MotionScale = new Vector2(ColorSymbols.ScaleOf(Color));
    }
}
