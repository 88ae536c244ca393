namespace Gloop.Engine.Collections;

/// <summary>
/// Counts the native buffers that are alive in the process, so tests can prove that an owner
/// released everything it allocated. Thread-safe; reads are a snapshot.
/// </summary>
public static class NativeMemoryTracker
{
    private static long _liveCount;
    private static long _liveBytes;

    /// <summary>Number of native buffers allocated and not yet released.</summary>
    public static long LiveCount => Interlocked.Read(ref _liveCount);

    /// <summary>Bytes held by the live native buffers.</summary>
    public static long LiveBytes => Interlocked.Read(ref _liveBytes);

    internal static void OnAllocated(long bytes)
    {
        Interlocked.Increment(ref _liveCount);
        Interlocked.Add(ref _liveBytes, bytes);
    }

    internal static void OnResized(long deltaBytes) => Interlocked.Add(ref _liveBytes, deltaBytes);

    internal static void OnReleased(long bytes)
    {
        Interlocked.Decrement(ref _liveCount);
        Interlocked.Add(ref _liveBytes, -bytes);
    }
}
