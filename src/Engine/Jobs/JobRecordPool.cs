namespace Gloop.Engine.Jobs;

/// <summary>A free list of job records of one type; warm after the first frames, so scheduling allocates nothing.</summary>
internal static class JobRecordPool<TRecord> where TRecord : JobRecord, new()
{
    private static readonly Stack<TRecord> Free = new();

    /// <summary>A record from the pool, or a new one while the pool is still cold.</summary>
    public static TRecord Rent()
    {
        lock (Free)
        {
            if (Free.Count > 0)
            {
                return Free.Pop();
            }
        }
        return new TRecord();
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
