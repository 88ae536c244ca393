using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// Draws the symbol of a blob colour over a transform while the colour-blind assist is on: put
/// it on the eyes, the arrow or anything else that tells a colour, and the scene's
/// <see cref="ColorSymbolLayer"/> draws a white symbol (circle, triangle or square) at that
/// transform's place on screen, sized like an object of <see cref="Radius"/> world units there.
/// The colour is the <see cref="Source"/> ball's when one is given (it follows the player's
/// colour changes), else <see cref="Color"/>. Nothing is drawn in a scene without a layer.
/// Main thread.
/// </summary>
internal sealed class ColorSymbol : Component
{
    /// <summary>Where the symbol goes; null uses this object.</summary>
    public Transform? Target;

    /// <summary>The ball whose colour the symbol shows (the player's, for the eyes and the arrow); null uses <see cref="Color"/>.</summary>
    public Metaball? Source;

    /// <summary>The colour shown when there is no <see cref="Source"/>.</summary>
    public MetaballColor Color;

    /// <summary>Offset from the target, world units.</summary>
    public Vector3 Offset;

    /// <summary>Half the symbol's size as an object in the world, world units.</summary>
    public float Radius = 0.22f;

    private ColorSymbolLayer? _layer;

    /// <summary>The colour the symbol shows now.</summary>
    public MetaballColor ShownColor => Source is not null ? Source.GetMetaballColor() : Color;

    /// <summary>Where the symbol goes in the world now.</summary>
    public Vector3 Position => (Target ?? Transform).Position + Offset;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _layer ??= World.FindObjectOfType<ColorSymbolLayer>(includeInactive: true);
        _layer?.Register(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => _layer?.Unregister(this);
}
