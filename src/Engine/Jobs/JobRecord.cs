namespace Gloop.Engine.Jobs;

/// <summary>
/// The scheduler's bookkeeping for one scheduled job: batches to hand out, dependency links and
/// a generation that moves on when the job completes (which is how handles know). A record goes
/// back to its pool the moment its job completes: queue entries carry the generation they were
/// made for, and a thread holding an entry of a finished job claims nothing from the record's
/// next job, so a worker the system descheduled never holds a record out of its pool.
/// </summary>
internal abstract class JobRecord
{
    internal readonly List<JobRecord> Dependents = new(4);
    internal int Generation;
    internal int PendingDependencies;
    internal int BatchCount;
    internal int DoneBatches;
    internal JobScheduler Scheduler = null!;
    internal JobRecordHome Home = null!;

    /// <summary>
    /// The generation of the job being run (high 32 bits) and the next batch to hand out (low
    /// 32 bits), changed together so a claim made for an older job of this record fails.
    /// </summary>
    internal long Claim;

    /// <summary>
    /// How many threads are worth waking for this job. Waking a sleeping worker costs the
    /// scheduling thread several microseconds, so a small job takes fewer helpers.
    /// </summary>
    internal int HelpersWanted = int.MaxValue;

    /// <summary>What the scheduling thread was logging for (its log captures see what the job logs).</summary>
    internal object? LogFlow;

    /// <summary>Runs batch <paramref name="batch"/> of this job (worker or helping main thread).</summary>
    internal abstract void RunBatch(int batch);

    /// <summary>Name for error lines.</summary>
    internal abstract string JobName { get; }

    /// <summary>Drops the job data (so the pool keeps no references alive).</summary>
    internal abstract void ClearJob();

    internal void Reset(JobScheduler scheduler, int batchCount)
    {
        Scheduler = scheduler;
        BatchCount = batchCount;
        DoneBatches = 0;
        PendingDependencies = 0;
        Dependents.Clear();
        Volatile.Write(ref Claim, (long)(uint)Generation << 32);
    }

    /// <summary>
    /// Claims the next run of up to <paramref name="run"/> batches of the job of the generation;
    /// false once every batch is claimed or the record has moved on to a later job.
    /// </summary>
    internal bool TryClaim(int generation, int run, out int first, out int end)
    {
        long tag = (long)(uint)generation << 32;
        while (true)
        {
            long claim = Volatile.Read(ref Claim);
            first = (int)(uint)claim;
            int count = BatchCount;
            if ((claim & ~0xFFFF_FFFFL) != tag || first >= count)
            {
                end = first;
                return false;
            }
            // BatchCount may belong to a later job if the record was reused since the read of
            // the claim; then the claim has changed too and the exchange fails.
            end = (int)Math.Min(count, (long)first + run);
            if (Interlocked.CompareExchange(ref Claim, tag | (uint)end, claim) == claim)
            {
                return true;
            }
        }
    }
}
