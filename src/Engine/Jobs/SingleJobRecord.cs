namespace Gloop.Engine.Jobs;

/// <summary>Record of a single job of struct type T (one batch).</summary>
internal sealed class SingleJobRecord<T> : JobRecord where T : struct, IJob
{
    internal T Job;

    internal override string JobName => typeof(T).Name;

    internal override void RunBatch(int batch) => Job.Execute();

    internal override void ClearJob() => Job = default;
}
