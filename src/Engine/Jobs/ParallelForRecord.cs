using System.Runtime.CompilerServices;

namespace Gloop.Engine.Jobs;

/// <summary>Record of a parallel-for job of struct type T; the JIT specialises the batch loop per T, so Execute inlines.</summary>
internal sealed class ParallelForRecord<T> : JobRecord where T : struct, IJobParallelFor
{
    internal T Job;
    internal int Length;
    internal int BatchSize;

    internal override string JobName => typeof(T).Name;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void RunBatch(int batch)
    {
        int start = batch * BatchSize;
        int end = Math.Min(Length, start + BatchSize);
        ref T job = ref Job;
        for (int i = start; i < end; i++)
        {
            job.Execute(i);
        }
    }

    internal override void ClearJob() => Job = default;
}
