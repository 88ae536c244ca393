using System.Diagnostics;
using Gloop.Engine.Diagnostics;

namespace Gloop.Engine.Jobs;

/// <summary>
/// Runs jobs on its own worker threads. Scheduling returns at once; a job whose dependencies
/// are complete is queued and picked up by the workers while the main thread goes on. With a
/// thread count of 1 one worker runs every job and a waiting caller only waits (the
/// single-threaded figure of the benchmarks); with n &gt; 1 there are n − 1 workers and a caller
/// waiting in <see cref="JobHandle.Complete"/> helps with queued work, so n threads run jobs.
/// Ready work is taken newest first: a job that has just become ready is usually the one the
/// next job waits for (a dependency finishing makes its dependent ready on top of the pile), and
/// its data is the freshest in the caches. Bookkeeping sits behind one lock (a frame schedules a
/// handful of jobs); batches are claimed without it. Records are pooled per scheduling thread
/// and go back the moment their job completes, so a steady frame allocates nothing on the
/// thread that schedules it, however late the workers get to their entries. Lines a job logs
/// count as logged by the code that scheduled it (see <see cref="Log"/>).
/// </summary>
public sealed class JobScheduler : IDisposable
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 10_000; // 100 µs before a worker sleeps
    private static readonly long YieldTicks = Stopwatch.Frequency / 1_000; // then a waiting caller yields for 1 ms before it sleeps
    private const int ItemsPerHelper = 2048;
    private static JobScheduler? s_shared;

    private readonly object _gate = new();
    private readonly SemaphoreSlim _wake = new(0); // wake tokens for sleeping workers only
    private readonly Thread[] _workers;
    private readonly JobQueue _queue = new();
    private readonly List<JobRecord> _finishedDependents = new(16); // scratch of Finish, under _gate
    private int _sleepers;
    private volatile bool _stopping;

    /// <summary>The most threads a scheduler runs: more only queue for the same cores, and each costs a stack.</summary>
    public const int MaxThreads = 256;

    /// <summary>Creates a scheduler whose jobs run on <paramref name="threadCount"/> threads (at least 1, at most <see cref="MaxThreads"/>).</summary>
    public JobScheduler(int threadCount)
    {
        if (threadCount > MaxThreads)
        {
            throw new ArgumentOutOfRangeException(nameof(threadCount), threadCount, $"a scheduler runs at most {MaxThreads} threads");
        }
        ThreadCount = Math.Max(1, threadCount);
        int workers = ThreadCount == 1 ? 1 : ThreadCount - 1;
        _workers = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Gloop job worker {i}" };
            // Without the creator's execution context: a worker logs for whoever scheduled the
            // job it runs, never for the code that happened to create the scheduler.
            _workers[i].UnsafeStart();
        }
    }

    /// <summary>
    /// The process's pool of job threads (one per core), made on first use. A world runs its
    /// jobs here unless it was given a scheduler of its own (see WorldOptions.Jobs): threads
    /// are a process resource, so the many short-lived worlds of tests and bots share one pool
    /// instead of starting threads each. Holds no game state; never disposed.
    /// </summary>
    public static JobScheduler Shared
    {
        get
        {
            if (s_shared is null)
            {
                Interlocked.CompareExchange(ref s_shared, new JobScheduler(Environment.ProcessorCount), null);
            }
            return s_shared;
        }
    }

    /// <summary>Number of threads that run jobs.</summary>
    public int ThreadCount { get; }

    /// <summary>Schedules a parallel-for job over <paramref name="length"/> items in batches.</summary>
    public JobHandle Schedule<T>(in T job, int length, int batchSize, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        batchSize = Math.Max(1, batchSize);
        ParallelForRecord<T> record = JobRecordPool<ParallelForRecord<T>>.Rent();
        record.Job = job;
        record.Length = length;
        record.BatchSize = batchSize;
        record.Reset(this, (int)(((long)length + batchSize - 1) / batchSize));
        record.HelpersWanted = Math.Max(1, length / ItemsPerHelper);
        record.LogFlow = Log.CurrentFlow;
        return Submit(record, dependsOn, default, default);
    }

    /// <summary>
    /// Schedules a parallel-for job whose every item is a large piece of work (a band of a mesh,
    /// say): batches of one item, and one helper per item up to the thread count, where
    /// <see cref="Schedule{T}(in T, int, int, JobHandle)"/> would give a few items one helper.
    /// </summary>
    public JobHandle ScheduleEach<T>(in T job, int length, JobHandle dependsOn = default)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ParallelForRecord<T> record = JobRecordPool<ParallelForRecord<T>>.Rent();
        record.Job = job;
        record.Length = length;
        record.BatchSize = 1;
        record.Reset(this, length);
        record.HelpersWanted = Math.Max(1, length);
        record.LogFlow = Log.CurrentFlow;
        return Submit(record, dependsOn, default, default);
    }

    /// <summary>Schedules a single job.</summary>
    public JobHandle Schedule<T>(in T job, JobHandle dependsOn = default)
        where T : struct, IJob
    {
        SingleJobRecord<T> record = JobRecordPool<SingleJobRecord<T>>.Rent();
        record.Job = job;
        record.Reset(this, 1);
        record.LogFlow = Log.CurrentFlow;
        return Submit(record, dependsOn, default, default);
    }

    /// <summary>Stops the workers after the queued work; pending jobs that never became ready are dropped.</summary>
    public void Dispose()
    {
        _stopping = true;
        _wake.Release(_workers.Length);
        foreach (Thread t in _workers)
        {
            t.Join();
        }
        _wake.Dispose();
    }

    internal static JobHandle Combine(JobHandle a, JobHandle b, JobHandle c)
    {
        JobScheduler? scheduler = a.Record?.Scheduler ?? b.Record?.Scheduler ?? c.Record?.Scheduler;
        if (scheduler is null)
        {
            return default; // nothing to wait for: the default handle is complete
        }
        CombinedRecord record = JobRecordPool<CombinedRecord>.Rent();
        record.Reset(scheduler, 0);
        return scheduler.Submit(record, a, b, c);
    }

    /// <summary>
    /// Blocks until the handle's job is done; a helping caller runs queued batches meanwhile.
    /// Between batches it spins for 100 µs, then yields its core for up to 1 ms, then sleeps.
    /// </summary>
    internal void Wait(JobHandle handle)
    {
        bool help = ThreadCount > 1;
        long spinUntil = Stopwatch.GetTimestamp() + SpinTicks;
        while (!handle.IsCompleted)
        {
            if (help && TryDequeue(out JobEntry entry))
            {
                RunEntry(entry);
                // The spin starts again after helping: the job waited for is usually finishing
                // on another thread right then, and a sleeping caller takes a wake-up to return.
                spinUntil = Stopwatch.GetTimestamp() + SpinTicks;
                continue;
            }
            long now = Stopwatch.GetTimestamp();
            if (now < spinUntil)
            {
                Thread.SpinWait(20);
                continue;
            }
            if (now < spinUntil + YieldTicks)
            {
                // The job's last batches are running elsewhere: a woken sleeper would return a
                // few to a few hundred microseconds late, while yielding leaves the core to any
                // thread that needs it.
                Thread.Yield();
                continue;
            }
            lock (_gate)
            {
                if (!handle.IsCompleted)
                {
                    Monitor.Wait(_gate, 1);
                }
            }
        }
    }

    private JobHandle Submit(JobRecord record, JobHandle a, JobHandle b, JobHandle c)
    {
        lock (_gate)
        {
            int generation = record.Generation;
            AddDependency(record, a);
            AddDependency(record, b);
            AddDependency(record, c);
            if (record.PendingDependencies == 0)
            {
                MakeReady(record);
            }
            return new JobHandle(record, generation);
        }
    }

    private static void AddDependency(JobRecord record, JobHandle dependency)
    {
        if (!dependency.IsCompleted)
        {
            dependency.Record!.Dependents.Add(record);
            record.PendingDependencies++;
        }
    }

    // Under _gate.
    private void MakeReady(JobRecord record)
    {
        if (record.BatchCount == 0)
        {
            Finish(record);
            return;
        }
        int entries = Math.Min(record.BatchCount, Math.Min(ThreadCount, record.HelpersWanted));
        _queue.Push(record, record.Generation, entries);
        // Spinning workers see the queue on their own; only sleeping ones need waking, and
        // each wake is a system call. The fence orders the queue write before the read of
        // the sleeper count, against a worker's increment before its last look at the queue.
        Interlocked.MemoryBarrier();
        int wake = Math.Min(entries, Volatile.Read(ref _sleepers));
        if (wake > 0)
        {
            _wake.Release(wake);
        }
    }

    // Under _gate (re-entered from a worker that finished the last batch). The record goes back
    // to its pool as its job completes, so its dependents are set aside first; they are made
    // ready after, in the order they were added (a zero-batch dependent finishes right here and
    // uses the scratch list above them).
    private void Finish(JobRecord record)
    {
        int first = _finishedDependents.Count;
        _finishedDependents.AddRange(record.Dependents);
        int end = _finishedDependents.Count;
        record.Dependents.Clear();
        record.ClearJob();
        record.LogFlow = null;
        record.Home.CompleteAndReturn(record);
        Monitor.PulseAll(_gate);
        for (int i = first; i < end; i++)
        {
            JobRecord dependent = _finishedDependents[i];
            if (--dependent.PendingDependencies == 0)
            {
                MakeReady(dependent);
            }
        }
        _finishedDependents.RemoveRange(first, end - first);
    }

    // Takes the newest live entry; the unlocked look keeps idle threads off the lock.
    private bool TryDequeue(out JobEntry entry)
    {
        if (_queue.Count == 0)
        {
            entry = default;
            return false;
        }
        lock (_gate)
        {
            return _queue.TryPop(out entry);
        }
    }

    // Claims runs of batches rather than one at a time: small batches (16 or 32 items) of a big
    // job would otherwise make every thread hammer the same two counters. A run is an eighth of
    // a thread's fair share, so the threads still even out the load near the end.
    private void RunEntry(JobEntry entry)
    {
        JobRecord record = entry.Record;
        int run = Math.Max(1, record.BatchCount / (ThreadCount * 8));
        using Log.FlowScope flow = Log.RunFor(record.LogFlow);
        while (record.TryClaim(entry.Generation, run, out int first, out int end))
        {
            for (int batch = first; batch < end; batch++)
            {
                try
                {
                    record.RunBatch(batch);
                }
                catch (Exception e)
                {
                    Log.Exception($"Job {record.JobName} failed in batch {batch}", e);
                }
            }
            if (Interlocked.Add(ref record.DoneBatches, end - first) == record.BatchCount)
            {
                lock (_gate)
                {
                    Finish(record);
                }
                return;
            }
        }
    }

    // Runs queued entries; when there are none it spins a while (the next job of the frame
    // usually arrives soon), then sleeps until a scheduling thread wakes it.
    private void WorkerLoop()
    {
        while (true)
        {
            if (TryDequeue(out JobEntry entry))
            {
                RunEntry(entry);
                continue;
            }
            if (_stopping)
            {
                return;
            }
            long spinUntil = Stopwatch.GetTimestamp() + SpinTicks;
            while (_queue.Count == 0 && !_stopping && Stopwatch.GetTimestamp() < spinUntil)
            {
                Thread.SpinWait(30);
            }
            if (_queue.Count > 0 || _stopping)
            {
                continue;
            }
            Interlocked.Increment(ref _sleepers);
            if (_queue.Count == 0 && !_stopping)
            {
                _wake.Wait();
            }
            Interlocked.Decrement(ref _sleepers);
        }
    }
}
