namespace Gloop.Engine.Animation;

/// <summary>The part of a transform an animator track moves, relative to the rest pose.</summary>
public enum TransformChannel
{
    /// <summary>Local position x, in world units added to the rest position.</summary>
    PositionX,

    /// <summary>Local position y, in world units added to the rest position.</summary>
    PositionY,

    /// <summary>Local position z, in world units added to the rest position.</summary>
    PositionZ,

    /// <summary>Local Euler angle about x, in degrees added to the rest angles.</summary>
    RotationX,

    /// <summary>Local Euler angle about y, in degrees added to the rest angles.</summary>
    RotationY,

    /// <summary>Local Euler angle about z, in degrees added to the rest angles.</summary>
    RotationZ,

    /// <summary>All three scale axes: the rest scale times (1 + value).</summary>
    Scale,
}
