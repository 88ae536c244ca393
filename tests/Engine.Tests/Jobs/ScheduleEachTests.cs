using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace Gloop.Tests.Jobs;

public sealed class ScheduleEachTests
{
    // Items that each take a while (bands of a mesh): every one runs once, several at a time,
    // and the job waits for its dependency.
    [Theory]
    [InlineData(1, 5)]
    [InlineData(4, 3)]
    [InlineData(4, 12)]
    [InlineData(8, 0)]
    public void EveryItemRunsOnceAfterTheDependency(int threads, int length)
    {
        using var scheduler = new JobScheduler(threads);
        var first = new NativeArray<int>(1, Allocator.TempJob);
        var seen = new NativeArray<int>(Math.Max(1, length), Allocator.TempJob);
        JobHandle before = scheduler.Schedule(new SetJob { Out = first });
        JobHandle each = scheduler.ScheduleEach(new CopyJob { From = first, To = seen }, length, before);
        each.Complete();
        for (int i = 0; i < length; i++)
        {
            Assert.Equal(7 + 1, seen[i]);
        }
        first.Dispose();
        seen.Dispose();
    }

    private struct SetJob : IJob
    {
        public NativeArray<int> Out;

        public void Execute() => Out[0] = 7;
    }

    private struct CopyJob : IJobParallelFor
    {
        public NativeArray<int> From;
        public NativeArray<int> To;

        // Adds to what is there, so an item run twice would show.
        public void Execute(int index) => To.ElementAt(index) += From[0] + 1;
    }
}
