namespace Gloop.Tests.Reliability;

/// <summary>
/// Runs fuzz cases one after another on a thread of their own, so a case that hangs fails the
/// test (naming the case) instead of hanging the run; a case that throws fails it too, with the
/// case's number, which is also its seed.
/// </summary>
internal static class Fuzz
{
    /// <summary>Runs <paramref name="cases"/> cases numbered from 1; each must finish within <paramref name="perCase"/>.</summary>
    public static void Run(int cases, Action<ulong> body, TimeSpan? perCase = null, int workers = 1)
    {
        TimeSpan limit = perCase ?? TimeSpan.FromSeconds(30);
        long next = 0;
        var current = new long[workers];
        var started = new long[workers];
        Exception? failure = null;
        ulong failed = 0;
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            threads[w] = new Thread(() =>
            {
                while (failure is null)
                {
                    long n = Interlocked.Increment(ref next);
                    if (n > cases)
                    {
                        return;
                    }
                    Volatile.Write(ref current[worker], n);
                    Volatile.Write(ref started[worker], Environment.TickCount64);
                    try
                    {
                        body((ulong)n);
                    }
                    catch (Exception e)
                    {
                        failed = (ulong)n;
                        failure = e;
                    }
                }
            })
            { IsBackground = true, Name = $"fuzz {w}" };
            threads[w].Start();
        }
        foreach (Thread t in threads)
        {
            while (!t.Join(TimeSpan.FromMilliseconds(200)))
            {
                for (int w = 0; w < workers; w++)
                {
                    if (threads[w].IsAlive && Environment.TickCount64 - Volatile.Read(ref started[w]) > limit.TotalMilliseconds)
                    {
                        Assert.Fail($"fuzz case {Volatile.Read(ref current[w])} did not finish within {limit.TotalSeconds:0} s");
                    }
                }
            }
        }
        if (failure is not null)
        {
            throw new Xunit.Sdk.XunitException($"fuzz case {failed} failed: {failure}");
        }
    }
}
