namespace Gloop.Engine.Jobs;

/// <summary>A single job: one call of <see cref="Execute"/> on one worker thread.</summary>
public interface IJob
{
    /// <summary>Runs the job (worker thread).</summary>
    void Execute();
}
