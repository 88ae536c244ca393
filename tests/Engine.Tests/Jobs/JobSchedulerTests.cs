/*
 * Exercises the job scheduler with real threads: that items run once, dependencies and order hold,
 * failures and logs are handled, and steady use allocates nothing. The small job structs at the
 * end do the work, and each leaves a result in a NativeArray that the test reads after Complete.
 * Where timing matters, GatedJob holds a worker on an event until the test releases it. Arrays are
 * disposed only after the jobs that use them have completed.
 */
using Gloop.Engine.Collections;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Jobs;

namespace Gloop.Tests.Jobs;

public sealed class JobSchedulerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test shares this
    /// scheduler with another; tests that need a different thread count create their own.
    /// </summary>
    private readonly JobScheduler _scheduler = new(4);

    public void Dispose() => _scheduler.Dispose();

    /// <summary>
    /// The cases include fewer items than one batch (7 in batches of 64), no items at all, and many
    /// small batches (100,000 / 32 = 3,125).
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 16)]
    [InlineData(4, 1000, 16)]
    [InlineData(4, 7, 64)]
    [InlineData(4, 0, 8)]
    [InlineData(8, 100_000, 32)]
    public void AParallelForRunsEveryItemExactlyOnce(int threads, int length, int batch)
    {
        using var scheduler = new JobScheduler(threads);
        var hits = new NativeArray<int>(length, Allocator.TempJob);
        JobHandle h = scheduler.Schedule(new CountJob { Hits = hits }, length, batch);
        h.Complete();
        // Completing a handle a second time must be harmless.
        h.Complete();
        Assert.True(h.IsCompleted);
        Assert.All(hits.ToArray(), v => Assert.Equal(1, v));
        hits.Dispose();
    }

    [Fact]
    public void SchedulingReturnsBeforeTheJobRunsAndCompleteWaitsForIt()
    {
        using var gate = new ManualResetEventSlim(false);
        var box = new NativeArray<int>(1, Allocator.TempJob);
        // No entered event is needed: whether or not a worker has picked the job up yet, it can't
        // finish before the gate is set.
        var handle = _scheduler.Schedule(new GatedJob { Out = box, GateId = GatedJob.Register(gate, null) });
        Assert.False(handle.IsCompleted); // the worker is parked on the gate; the caller went on
        gate.Set();
        handle.Complete();
        Assert.Equal(42, box[0]);
        box.Dispose();
    }

    // With one thread nobody helps a waiting caller, so a wake-up lost between a worker's last
    // look at the queue and its sleep would hang the run. Pauses around the spin time send the
    // worker to sleep at every point of that window.
    [Fact]
    public async Task ASleepingWorkerIsWokenForEveryJob()
    {
        using var scheduler = new JobScheduler(1);
        var data = new NativeArray<int>(256, Allocator.TempJob);
        var sum = new NativeArray<long>(1, Allocator.TempJob);
        var rng = new Random(5);
        Task run = Task.Run(() =>
        {
            for (int round = 0; round < 300; round++)
            {
                Thread.SpinWait(rng.Next(20_000));
                if (round % 7 == 0)
                {
                    Thread.Sleep(1);
                }
                JobHandle fill = scheduler.Schedule(new FillJob { Data = data }, data.Length, 16);
                scheduler.Schedule(new SumJob { Data = data, Sum = sum }, fill).Complete();
            }
        });
        // A lost wake-up would block the task forever, so the race against a 60 s delay turns a
        // hang into a failed assertion. Awaiting the task afterwards rethrows anything that went
        // wrong inside it.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))));
        await run;
        // FillJob writes 0 to 255, which add up to 32,640.
        Assert.Equal(256L * 255 / 2, sum[0]);
        data.Dispose();
        sum.Dispose();
    }

    [Fact]
    public void ReadyWorkIsTakenNewestFirst()
    {
        using var scheduler = new JobScheduler(1);
        using var gate = new ManualResetEventSlim(false);
        using var entered = new CountdownEvent(1);
        var box = new NativeArray<int>(1, Allocator.TempJob);
        var order = new NativeArray<int>(3, Allocator.TempJob);
        var next = new NativeArray<int>(1, Allocator.TempJob);
        JobHandle busy = scheduler.Schedule(new GatedJob { Out = box, GateId = GatedJob.Register(gate, entered) });
        entered.Wait(); // the worker is inside the gated job: the next two wait in the queue
        JobHandle older = scheduler.Schedule(new StampJob { Order = order, Next = next, Id = 1 });
        JobHandle newer = scheduler.Schedule(new StampJob { Order = order, Next = next, Id = 2 });
        gate.Set();
        // All three handles are awaited because the gated job still writes to box after the gate
        // opens, and the arrays are disposed below.
        JobHandle.CombineDependencies(busy, older, newer).Complete();
        // The job scheduled last stamps first, so 2 lands in slot 0 and 1 in slot 1. Only two jobs
        // stamp, which leaves the third slot at zero.
        Assert.Equal([2, 1, 0], order.ToArray());
        foreach (IDisposable d in new IDisposable[] { box, order, next })
        {
            d.Dispose();
        }
    }

    [Fact]
    public void ADependentJobSeesTheWritesOfItsDependency()
    {
        // Repeated rounds give a missing wait or a stale read more chances to show up as a wrong
        // sum.
        for (int round = 0; round < 50; round++)
        {
            var data = new NativeArray<int>(4096, Allocator.TempJob);
            var sum = new NativeArray<long>(1, Allocator.TempJob);
            JobHandle fill = _scheduler.Schedule(new FillJob { Data = data }, data.Length, 64);
            JobHandle total = _scheduler.Schedule(new SumJob { Data = data, Sum = sum }, fill);
            // Only the last job is waited for; since it depends on the fill, the fill must be
            // complete too.
            total.Complete();
            Assert.True(fill.IsCompleted);
            Assert.Equal(4096L * 4095 / 2, sum[0]);
            data.Dispose();
            sum.Dispose();
        }
    }

    [Fact]
    public void CombinedHandlesCompleteWhenAllPartsHave()
    {
        var a = new NativeArray<int>(256, Allocator.TempJob);
        var b = new NativeArray<int>(256, Allocator.TempJob);
        var sum = new NativeArray<long>(1, Allocator.TempJob);
        JobHandle both = JobHandle.CombineDependencies(
            _scheduler.Schedule(new FillJob { Data = a }, 256, 8),
            _scheduler.Schedule(new FillJob { Data = b }, 256, 8));
        // The sum reads only b but depends on both fills, so the check of a[255] below shows that
        // the combined handle waited for a as well.
        JobHandle after = _scheduler.Schedule(new SumJob { Data = b, Sum = sum }, both);
        after.Complete();
        Assert.True(both.IsCompleted);
        Assert.Equal(255, a[255]);
        Assert.Equal(256L * 255 / 2, sum[0]);
        a.Dispose();
        b.Dispose();
        sum.Dispose();
        // A default handle belongs to no job: it counts as completed, and completing it returns at
        // once.
        Assert.True(default(JobHandle).IsCompleted);
        default(JobHandle).Complete();
    }

    [Fact]
    public void AFailingJobIsLoggedAndStillCompletes()
    {
        using var log = new LogCapture();
        JobHandle h = _scheduler.Schedule(new ThrowingJob { Id = 1 });
        // The exception stays out of the caller: Complete returns normally and the failure shows
        // only in the log, under the name of the job's type.
        h.Complete();
        Assert.True(log.Contains(LogLevel.Error, "Job ThrowingJob failed"));
    }

    // Two callers share the scheduler, as two worlds (or two tests) would; whichever thread
    // runs a job, what it logs belongs to the caller that scheduled it.
    [Fact]
    public void WhatAJobLogsReachesOnlyTheCaptureOfTheCodeThatScheduledIt()
    {
        using var start = new Barrier(2);
        var seen = new (int Mine, int Theirs)[2];
        var callers = new Thread[2];
        for (int c = 0; c < callers.Length; c++)
        {
            // The lambda needs its own copy, because a for loop has one variable for all its
            // rounds and the thread could read it after it has moved on.
            int id = c;
            callers[c] = new Thread(() =>
            {
                using var log = new LogCapture();
                // Both captures are open before either thread schedules a job, so a message sent
                // to the wrong one would be counted there.
                start.SignalAndWait();
                for (int round = 0; round < 20; round++)
                {
                    _scheduler.Schedule(new ThrowingJob { Id = id }).Complete();
                }
                // Each thread writes only its own slot, and the main thread reads the slots after
                // joining both. With ids 0 and 1, 1 - id is the other caller.
                seen[id] = (log.Count(LogLevel.Error, $"boom {id}"), log.Count(LogLevel.Error, $"boom {1 - id}"));
            });
            // UnsafeStart does not carry the execution context of the test over to the new thread,
            // so neither caller starts with ambient state from here.
            callers[c].UnsafeStart();
        }
        foreach (Thread t in callers)
        {
            t.Join();
        }
        Assert.Equal([(20, 0), (20, 0)], seen);
    }

    [Fact]
    public void ASteadyFrameOfSchedulingAndCompletingAllocatesNothingOnTheMainThread()
    {
        var data = new NativeArray<int>(10_000, Allocator.Persistent);
        var sum = new NativeArray<long>(1, Allocator.Persistent);
        void Frame()
        {
            JobHandle fill = _scheduler.Schedule(new FillJob { Data = data }, data.Length, 32);
            // A job of length zero is part of the frame, so that path and the combining of handles
            // are measured too. It has no items, so it never writes to data alongside the first
            // fill.
            JobHandle other = _scheduler.Schedule(new FillJob { Data = data }, 0, 32);
            JobHandle total = _scheduler.Schedule(new SumJob { Data = data, Sum = sum }, JobHandle.CombineDependencies(fill, other));
            total.Complete();
        }
        // These frames are not measured: they let whatever is created on first use settle before
        // the counter is read. The counter covers the current thread only, so allocations made by
        // workers don't show.
        for (int i = 0; i < 100; i++)
        {
            Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        data.Dispose();
        sum.Dispose();
    }

    // A worker the system deschedules keeps the entries it was about to take while the waiting
    // thread runs the job alone. Workers parked in other jobs stand in for such workers: every
    // frame leaves entries of its finished jobs in the queue, and must still reuse its records.
    [Fact]
    public void ASteadyFrameAllocatesNothingWhileEveryWorkerIsHeldUpElsewhere()
    {
        using var release = new ManualResetEventSlim(false);
        using var entered = new CountdownEvent(_scheduler.ThreadCount - 1);
        var parked = new NativeArray<int>(_scheduler.ThreadCount - 1, Allocator.Persistent);
        var held = new JobHandle[parked.Length];
        int gate = GatedJob.Register(release, entered);
        for (int i = 0; i < held.Length; i++)
        {
            // The gated jobs share one gate, but each writes to its own slot of parked.
            held[i] = _scheduler.Schedule(new GatedJob { Out = parked, Index = i, GateId = gate });
        }
        // Measuring may start only when every gated job is running; one still in the queue could
        // be picked up by the thread that waits in Frame, which would then block on the gate.
        entered.Wait();

        var data = new NativeArray<int>(10_000, Allocator.Persistent);
        var sum = new NativeArray<long>(1, Allocator.Persistent);
        void Frame()
        {
            JobHandle fill = _scheduler.Schedule(new FillJob { Data = data }, data.Length, 32);
            _scheduler.Schedule(new SumJob { Data = data, Sum = sum }, fill).Complete();
        }
        for (int i = 0; i < 100; i++)
        {
            Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Frame();
        }
        // The figure is read before the workers are let go, and asserted only after their jobs are
        // complete, so a failed assertion can't leave them parked while the scheduler is disposed.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        release.Set();
        foreach (JobHandle h in held)
        {
            h.Complete();
        }
        Assert.Equal(0, allocated);
        Assert.Equal(10_000L * 9_999 / 2, sum[0]);
        parked.Dispose();
        data.Dispose();
        sum.Dispose();
    }

    private struct CountJob : IJobParallelFor
    {
        public NativeArray<int> Hits;

        /// <summary>
        /// The increment is atomic so that two threads running the same item at once still count as
        /// 2 and fail the test.
        /// </summary>
        public void Execute(int index) => Interlocked.Increment(ref Hits.ElementAt(index));
    }

    private struct FillJob : IJobParallelFor
    {
        public NativeArray<int> Data;

        /// <summary>
        /// Each item writes only its own slot, so no locking is needed, and the sum over n items is
        /// known: n * (n - 1) / 2.
        /// </summary>
        public void Execute(int index) => Data[index] = index;
    }

    private struct SumJob : IJob
    {
        public NativeArray<int> Data;
        public NativeArray<long> Sum;

        public void Execute()
        {
            long s = 0;
            foreach (int v in Data.AsReadOnlySpan())
            {
                s += v;
            }
            Sum[0] = s;
        }
    }

    private struct ThrowingJob : IJob
    {
        public int Id;

        /// <summary>
        /// The id in the message tells apart the jobs of different callers in the log.
        /// </summary>
        public readonly void Execute() => throw new InvalidOperationException($"boom {Id}");
    }

    private struct StampJob : IJob
    {
        public NativeArray<int> Order;
        public NativeArray<int> Next;
        public int Id;

        /// <summary>
        /// Reading and advancing the slot number is not atomic, so these jobs must not overlap; the
        /// test runs them on a scheduler with a single thread.
        /// </summary>
        public void Execute() => Order[Next[0]++] = Id;
    }

    // Signals that it runs, then waits for its release (jobs are structs of plain data, so the
    // events are looked up by number).
    private struct GatedJob : IJob
    {
        /// <summary>
        /// Shared by all tests of the process, hence the lock around each use. Entries are not
        /// removed, which keeps numbers unique, since a new number is the current count.
        /// </summary>
        private static readonly Dictionary<int, (ManualResetEventSlim Release, CountdownEvent? Entered)> Gates = [];
        public NativeArray<int> Out;
        public int Index;
        public int GateId;

        public static int Register(ManualResetEventSlim release, CountdownEvent? entered)
        {
            lock (Gates)
            {
                // The key is evaluated before the entry is added: in an empty table the entry gets
                // key 0, the count becomes 1, and 0 is returned.
                Gates[Gates.Count] = (release, entered);
                return Gates.Count - 1;
            }
        }

        public void Execute()
        {
            (ManualResetEventSlim release, CountdownEvent? entered) gate;
            lock (Gates)
            {
                gate = Gates[GateId];
            }
            // Signalling has to come before waiting, because a test may wait for the signal before
            // it opens the gate. Both happen outside the lock, or one parked job would keep the
            // others from looking up their gates.
            gate.entered?.Signal();
            gate.release.Wait();
            Out[Index] = 42;
        }
    }
}
