namespace Gloop.Engine.Physics;

/// <summary>What a character controller's move touched.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>The move met nothing.</summary>
    None = 0,

    /// <summary>The move met a wall at the side.</summary>
    Sides = 1,
}
