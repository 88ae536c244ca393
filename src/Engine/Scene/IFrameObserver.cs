namespace Gloop.Engine;

/// <summary>Hears the end of each phase of a frame (benchmarks time the phases with it). Main thread.</summary>
public interface IFrameObserver
{
    /// <summary>Called when <paramref name="phase"/> has just finished.</summary>
    void PhaseDone(World world, FramePhase phase);
}
