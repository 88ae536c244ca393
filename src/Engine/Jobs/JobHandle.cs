namespace Gloop.Engine.Jobs;

/// <summary>
/// Refers to a scheduled job. The default handle is already complete. Completing waits for the
/// job (and everything it depends on) and may be called any number of times, on the main
/// thread; once complete, the job's writes are visible to the caller.
/// </summary>
public readonly struct JobHandle : IEquatable<JobHandle>
{
    internal readonly JobRecord? Record;
    internal readonly int Generation;

    internal JobHandle(JobRecord record, int generation)
    {
        Record = record;
        Generation = generation;
    }

    /// <summary>Whether the job has finished (never blocks).</summary>
    public bool IsCompleted => Record is null || Volatile.Read(ref Record.Generation) != Generation;

    /// <summary>Waits until the job has finished; returns at once when it already has.</summary>
    public void Complete()
    {
        if (!IsCompleted)
        {
            Record!.Scheduler.Wait(this);
        }
    }

    /// <summary>A handle that completes when both jobs have.</summary>
    public static JobHandle CombineDependencies(JobHandle a, JobHandle b) => JobScheduler.Combine(a, b, default);

    /// <summary>A handle that completes when all three jobs have.</summary>
    public static JobHandle CombineDependencies(JobHandle a, JobHandle b, JobHandle c) => JobScheduler.Combine(a, b, c);

    /// <summary>
    /// Hands the scheduled jobs to the worker threads. Jobs already start as they are scheduled,
    /// so this only marks the point in the frame where that is meant to have happened.
    /// </summary>
    public static void ScheduleBatchedJobs()
    {
    }

    /// <inheritdoc />
    public bool Equals(JobHandle other) => ReferenceEquals(Record, other.Record) && Generation == other.Generation;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is JobHandle h && Equals(h);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Record, Generation);

    /// <summary>Same job.</summary>
    public static bool operator ==(JobHandle left, JobHandle right) => left.Equals(right);

    /// <summary>Different jobs.</summary>
    public static bool operator !=(JobHandle left, JobHandle right) => !left.Equals(right);
}
