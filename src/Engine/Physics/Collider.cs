namespace Gloop.Engine.Physics;

/// <summary>Base of the collision shapes on an object; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    /// <summary>True: reports overlaps and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
}
