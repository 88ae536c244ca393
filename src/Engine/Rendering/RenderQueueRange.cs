namespace Gloop.Engine.Rendering;

/// <summary>An inclusive range of material render queues that a draw accepts.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    /// <summary>Opaque geometry: queues 0 to 2500.</summary>
    public static RenderQueueRange Opaque => new(0, 2500);

    /// <summary>Transparent geometry: queues 2501 to 5000.</summary>
    public static RenderQueueRange Transparent => new(2501, 5000);

    /// <summary>Every queue.</summary>
    public static RenderQueueRange All => new(0, 5000);

    /// <summary>True when the queue lies in the range.</summary>
    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}
