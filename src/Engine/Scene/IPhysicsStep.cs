namespace Gloop.Engine;

/// <summary>The physics layer's hook into the frame: called once per frame after Update, before routines.</summary>
public interface IPhysicsStep
{
    /// <summary>Refreshes contacts and delivers trigger notifications for this frame.</summary>
    void Step(World world);
}
