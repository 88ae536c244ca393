namespace Gloop.Engine.Jobs;

/// <summary>
/// The free records of one type rented by one scheduling thread. Each thread that schedules
/// has its own, so jobs scheduled on other threads (other worlds, tests running beside each
/// other) never empty the main thread's pool; the pool grows only to the most jobs of the type
/// that thread has had in flight at once, which a steady frame reaches in its first frames.
/// </summary>
internal sealed class JobRecordPool<TRecord> : JobRecordHome
    where TRecord : JobRecord, new()
{
    [ThreadStatic]
    private static JobRecordPool<TRecord>? t_pool;

    private readonly Stack<TRecord> _free = new(16);

    /// <summary>A free record of the calling thread's pool, or a new one that will come back to it.</summary>
    public static TRecord Rent()
    {
        JobRecordPool<TRecord> pool = t_pool ??= new JobRecordPool<TRecord>();
        lock (pool._free)
        {
            if (pool._free.TryPop(out TRecord? record))
            {
                return record;
            }
        }
        return new TRecord { Home = pool };
    }

    // Moving the generation on is what completes the job for its handles. Doing it under the
    // pool's lock means a thread that saw the job complete and rents again waits for this push
    // rather than finding the pool empty and allocating a record.
    internal override void CompleteAndReturn(JobRecord record)
    {
        lock (_free)
        {
            Interlocked.Increment(ref record.Generation);
            _free.Push((TRecord)record);
        }
    }
}
