namespace Gloop.Engine.Jobs;

/// <summary>A free list of job records of one type; warm after the first frames, so scheduling allocates nothing.</summary>
internal static class JobRecordPool<TRecord> where TRecord : JobRecord, new()
{
    // A record stays out of the pool until every worker that took an entry for it has let go;
    // a worker that the system deschedules can hold one for a frame or two. Growing by a batch
    // keeps such stalls from turning into an allocation per frame.
    private const int Batch = 8;

    private static readonly Stack<TRecord> Free = new(64);

    /// <summary>A record from the pool, or a new one (and a few spares) while the pool is still cold.</summary>
    public static TRecord Rent()
    {
        lock (Free)
        {
            if (Free.Count == 0)
            {
                for (int i = 0; i < Batch; i++)
                {
                    Free.Push(new TRecord());
                }
            }
            return Free.Pop();
        }
    }

    /// <summary>Puts a record back (any thread).</summary>
    public static void Return(TRecord record)
    {
        lock (Free)
        {
            Free.Push(record);
        }
    }
}
