using System.Runtime.CompilerServices;

namespace Gloop.Engine.Collections;

/// <summary>
/// One version number per live native buffer, shared by every copy of its handle. A buffer
/// records (slot, version) when allocated; releasing it bumps the slot's version, so any copy
/// still holding the old version can tell that its storage is gone. Chunks never move once
/// created, so worker threads read versions without locking.
/// </summary>
internal static class NativeSafetyTable
{
    private const int ChunkShift = 12;
    private const int ChunkSize = 1 << ChunkShift;
    private const int MaxChunks = 4096;

    private static readonly object Gate = new();
    private static readonly int[]?[] Chunks = new int[MaxChunks][];
    private static readonly Stack<int> FreeSlots = new();
    private static int _nextSlot;

    /// <summary>Takes a slot for a new buffer and returns it with its current version.</summary>
    public static int Acquire(out int version)
    {
        lock (Gate)
        {
            int slot;
            if (FreeSlots.Count > 0)
            {
                slot = FreeSlots.Pop();
            }
            else
            {
                slot = _nextSlot++;
                int chunk = slot >> ChunkShift;
                if (chunk >= MaxChunks)
                {
                    throw new InvalidOperationException("Too many live native buffers.");
                }
                Chunks[chunk] ??= new int[ChunkSize];
            }
            version = Chunks[slot >> ChunkShift]![slot & (ChunkSize - 1)];
            return slot;
        }
    }

    /// <summary>Whether the buffer that took (slot, version) has not been released.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAlive(int slot, int version)
    {
        int[]? chunk = Chunks[slot >> ChunkShift];
        return chunk is not null && Volatile.Read(ref chunk[slot & (ChunkSize - 1)]) == version;
    }

    /// <summary>Marks (slot, version) released; false when it already was (a double release).</summary>
    public static bool Release(int slot, int version)
    {
        lock (Gate)
        {
            ref int current = ref Chunks[slot >> ChunkShift]![slot & (ChunkSize - 1)];
            if (current != version)
            {
                return false;
            }
            Volatile.Write(ref current, unchecked(version + 1));
            FreeSlots.Push(slot);
            return true;
        }
    }
}
