namespace Gloop.Engine.Jobs;

/// <summary>
/// A data-parallel job: <see cref="Execute"/> runs once per item index, items grouped in
/// batches that worker threads take in any order and in parallel.
/// </summary>
public interface IJobParallelFor
{
    /// <summary>Processes item <paramref name="index"/> (worker thread; must not touch other items' outputs).</summary>
    void Execute(int index);
}
