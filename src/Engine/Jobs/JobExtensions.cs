namespace Gloop.Engine.Jobs;

/// <summary>
/// Schedule and Run for struct jobs; generic so the job is never boxed. Components schedule on
/// their world's scheduler (<c>World.Jobs</c>).
/// </summary>
public static class JobExtensions
{
    /// <summary>Schedules a parallel-for job over <paramref name="length"/> items in batches of <paramref name="batchSize"/>.</summary>
    public static JobHandle Schedule<T>(this T job, JobScheduler scheduler, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor => scheduler.Schedule(in job, length, batchSize, dependsOn);

    /// <summary>Schedules a single job.</summary>
    public static JobHandle Schedule<T>(this T job, JobScheduler scheduler, JobHandle dependsOn = default)
        where T : struct, IJob => scheduler.Schedule(in job, dependsOn);

    /// <summary>Runs a parallel-for job's items in order on the calling thread.</summary>
    public static void Run<T>(this T job, int length)
        where T : struct, IJobParallelFor
    {
        for (int i = 0; i < length; i++)
        {
            job.Execute(i);
        }
    }

    /// <summary>Runs a single job on the calling thread.</summary>
    public static void Run<T>(this T job)
        where T : struct, IJob => job.Execute();
}
