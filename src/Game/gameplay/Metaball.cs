using System.Numerics;
using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>One ball of the metaball surface (the player's blob and every collectible blob): its colour and radius.</summary>
public sealed class Metaball : Component
{
    [DesignerField]
    private MetaballColor _currentMetaballColor = MetaballColor.Yellow;

    /// <summary>Radius of this ball in the surface, world units; animated by the blob's bounce.</summary>
    public float _radius = 0.5f;

    /// <summary>Anchor of the circular test motion: the ball's position at creation.</summary>
    internal Vector3 _initialPos;

    /// <inheritdoc />
    protected override void Awake() => _initialPos = Transform.Position;

    /// <summary>The ball's radius.</summary>
    internal float GetRadius() => _radius;

    /// <summary>The ball's colour.</summary>
    public MetaballColor GetMetaballColor() => _currentMetaballColor;

    /// <summary>Sets the ball's colour.</summary>
    public void SetCurrentMetaballColor(MetaballColor metaballColor) => _currentMetaballColor = metaballColor;

    /// <summary>Sets the colour from an integer: 0 yellow, 1 red, 2 blue (not the enumeration's order); any other value changes nothing.</summary>
    public void SetCurrentMetaballColor(int color)
    {
        switch (color)
        {
            case 0: _currentMetaballColor = MetaballColor.Yellow; break;
            case 1: _currentMetaballColor = MetaballColor.Red; break;
            case 2: _currentMetaballColor = MetaballColor.Blue; break;
        }
    }

    /// <summary>Circular test motion: a circle of radius 0.4 around the creation point, phase shifted per ball.</summary>
    internal void MoveCircilar(float timeOffset)
    {
        float t = (float)Clock.Time + timeOffset;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(_initialPos.X + 0.4f * MathF.Cos(t), _initialPos.Y + p.Y, _initialPos.Z + 0.4f * MathF.Sin(t));
    }
}
