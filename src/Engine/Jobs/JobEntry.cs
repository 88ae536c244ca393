namespace Gloop.Engine.Jobs;

/// <summary>One queued share of a job: the record and the generation of the job it was queued for.</summary>
internal readonly struct JobEntry(JobRecord record, int generation)
{
    public JobRecord Record { get; } = record;

    public int Generation { get; } = generation;

    /// <summary>Whether the job it was queued for has completed (the record may run another job by now).</summary>
    public bool IsStale => Volatile.Read(ref Record.Generation) != Generation;
}
