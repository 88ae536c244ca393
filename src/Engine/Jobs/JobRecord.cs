namespace Gloop.Engine.Jobs;

/// <summary>
/// The scheduler's bookkeeping for one scheduled job: batches to hand out, dependency links and
/// a generation that moves on when the job completes (which is how handles know). Records are
/// pooled per job type and reused once both the completion and every queued entry let go.
/// </summary>
internal abstract class JobRecord
{
    internal readonly List<JobRecord> Dependents = new(4);
    internal int Generation;
    internal int PendingDependencies;
    internal int BatchCount;
    internal int NextBatch;
    internal int DoneBatches;
    internal int References;
    internal JobScheduler Scheduler = null!;

    /// <summary>
    /// How many threads are worth waking for this job. Waking a sleeping worker costs the
    /// scheduling thread several microseconds, so a small job takes fewer helpers.
    /// </summary>
    internal int HelpersWanted = int.MaxValue;

    /// <summary>Runs batch <paramref name="batch"/> of this job (worker or helping main thread).</summary>
    internal abstract void RunBatch(int batch);

    /// <summary>Name for error lines.</summary>
    internal abstract string JobName { get; }

    /// <summary>Drops the job data and returns the record to its pool.</summary>
    internal abstract void Recycle();

    internal void Reset(JobScheduler scheduler, int batchCount)
    {
        Scheduler = scheduler;
        BatchCount = batchCount;
        NextBatch = 0;
        DoneBatches = 0;
        PendingDependencies = 0;
        References = 1;
        Dependents.Clear();
    }
}
