using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gloop.Engine.Collections;

/// <summary>
/// A hash map of unmanaged keys and values in native memory: open addressing with linear
/// probing over a power-of-two bucket table, entries stored densely in insertion order. Copies
/// share one native header, so a job's copy sees the owner's state. <see cref="Clear"/> costs
/// the number of entries, not the capacity, so a large map that holds few keys clears cheaply
/// every frame. Adding past the capacity grows the native storage (no managed allocation).
/// Not thread-safe: one writer at a time. Release and range checks as for <see cref="NativeArray{T}"/>.
/// </summary>
public unsafe struct NativeHashMap<TKey, TValue> : IDisposable
    where TKey : unmanaged, IEquatable<TKey>
    where TValue : unmanaged
{
    private struct Header
    {
        public int* Buckets;      // entry index + 1, 0 = empty
        public TKey* Keys;
        public TValue* Values;
        public int* EntryBucket;  // bucket that holds each entry, for a clear in O(count)
        public int Count;
        public int Capacity;
        public int BucketMask;
    }

    private Header* _header;
    private int _slot;
    private int _version;

    /// <summary>Creates an empty map that holds <paramref name="capacity"/> entries before it grows.</summary>
    public NativeHashMap(int capacity, Allocator allocator)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (allocator == Allocator.None)
        {
            throw new ArgumentException("A native hash map needs an allocator kind other than None.", nameof(allocator));
        }
        _header = (Header*)NativeMemory.AllocZeroed((nuint)sizeof(Header));
        Allocate(_header, Math.Max(capacity, 4));
        _slot = NativeSafetyTable.Acquire(out _version);
        NativeMemoryTracker.OnAllocated(ByteSize(_header));
    }

    /// <summary>Whether this handle was given storage.</summary>
    public readonly bool IsCreated => _header != null;

    /// <summary>Number of entries.</summary>
    public readonly int Count
    {
        get
        {
            CheckAlive();
            return _header->Count;
        }
    }

    /// <summary>Entries the map holds before it grows.</summary>
    public readonly int Capacity
    {
        get
        {
            CheckAlive();
            return _header->Capacity;
        }
    }

    /// <summary>Looks a key up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGetValue(TKey key, out TValue value)
    {
        CheckAlive();
        Header* h = _header;
        int bucket = Hash(key) & h->BucketMask;
        while (true)
        {
            int e = h->Buckets[bucket];
            if (e == 0)
            {
                value = default;
                return false;
            }
            if (h->Keys[e - 1].Equals(key))
            {
                value = h->Values[e - 1];
                return true;
            }
            bucket = (bucket + 1) & h->BucketMask;
        }
    }

    /// <summary>Whether the key is present.</summary>
    public readonly bool ContainsKey(TKey key) => TryGetValue(key, out _);

    /// <summary>Adds the key with the value; false (and no change) when the key is already present.</summary>
    public readonly bool TryAdd(TKey key, TValue value)
    {
        CheckAlive();
        Header* h = _header;
        int bucket = Hash(key) & h->BucketMask;
        while (true)
        {
            int e = h->Buckets[bucket];
            if (e == 0)
            {
                break;
            }
            if (h->Keys[e - 1].Equals(key))
            {
                return false;
            }
            bucket = (bucket + 1) & h->BucketMask;
        }
        if (h->Count == h->Capacity || (h->Count + 1) * 2 > h->BucketMask + 1)
        {
            Grow(h);
            return TryAdd(key, value);
        }
        int index = h->Count++;
        h->Keys[index] = key;
        h->Values[index] = value;
        h->EntryBucket[index] = bucket;
        h->Buckets[bucket] = index + 1;
        return true;
    }

    /// <summary>
    /// One probe for the common weld step: when the key is present, returns true with its value;
    /// otherwise adds (key, valueToAdd) and returns false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGetValueOrAdd(TKey key, TValue valueToAdd, out TValue value)
    {
        CheckAlive();
        Header* h = _header;
        int bucket = Hash(key) & h->BucketMask;
        while (true)
        {
            int e = h->Buckets[bucket];
            if (e == 0)
            {
                break;
            }
            if (h->Keys[e - 1].Equals(key))
            {
                value = h->Values[e - 1];
                return true;
            }
            bucket = (bucket + 1) & h->BucketMask;
        }
        value = valueToAdd;
        if (h->Count == h->Capacity || (h->Count + 1) * 2 > h->BucketMask + 1)
        {
            Grow(h);
            TryAdd(key, valueToAdd);
            return false;
        }
        int index = h->Count++;
        h->Keys[index] = key;
        h->Values[index] = valueToAdd;
        h->EntryBucket[index] = bucket;
        h->Buckets[bucket] = index + 1;
        return false;
    }

    /// <summary>The value of a key that must be present.</summary>
    public readonly TValue this[TKey key] =>
        TryGetValue(key, out TValue v) ? v : throw new KeyNotFoundException($"Key {key} is not in the native hash map.");

    /// <summary>Removes every entry; costs the entry count, the capacity stays.</summary>
    public readonly void Clear()
    {
        CheckAlive();
        Header* h = _header;
        for (int i = 0; i < h->Count; i++)
        {
            h->Buckets[h->EntryBucket[i]] = 0;
        }
        h->Count = 0;
    }

    /// <summary>Releases the storage (owner only, once); other copies read as released.</summary>
    public void Dispose()
    {
        if (_header == null)
        {
            return;
        }
        if (!NativeSafetyTable.Release(_slot, _version))
        {
            throw new ObjectDisposedException(nameof(NativeHashMap<,>), "The native hash map was already released through a copy.");
        }
        NativeMemoryTracker.OnReleased(ByteSize(_header));
        FreeStorage(_header);
        NativeMemory.Free(_header);
        this = default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(TKey key)
    {
        if (typeof(TKey) == typeof(Vector3))
        {
            // Welding keys are rounded positions; mixing the raw bits spreads neighbours well.
            // Adding 0 folds −0 onto +0 so keys that compare equal hash equally.
            Vector3 v = Unsafe.As<TKey, Vector3>(ref key);
            uint x = BitConverter.SingleToUInt32Bits(v.X + 0f);
            uint y = BitConverter.SingleToUInt32Bits(v.Y + 0f);
            uint z = BitConverter.SingleToUInt32Bits(v.Z + 0f);
            uint hv = x * 0x9E3779B1u;
            hv = (BitOperations.RotateLeft(hv, 13) ^ y) * 0x85EBCA77u;
            hv = (BitOperations.RotateLeft(hv, 13) ^ z) * 0xC2B2AE3Du;
            return (int)(hv ^ (hv >> 16));
        }
        int hc = key.GetHashCode();
        return hc ^ (hc >> 16);
    }

    private static long ByteSize(Header* h) =>
        (long)(h->BucketMask + 1) * sizeof(int) + (long)h->Capacity * (sizeof(TKey) + sizeof(TValue) + sizeof(int));

    // The bucket table starts small and doubles as entries arrive (load at most one half): a map
    // made for 65,535 vertices that holds 6,000 then probes a table that stays in cache.
    private const int InitialBuckets = 1024;

    private static int BucketCount(int capacity) => (int)Math.Min(InitialBuckets, BitOperations.RoundUpToPowerOf2((uint)capacity * 2));

    private static void Allocate(Header* h, int capacity)
    {
        int buckets = BucketCount(capacity);
        h->Buckets = (int*)NativeMemory.AllocZeroed((nuint)buckets, sizeof(int));
        h->Keys = (TKey*)NativeMemory.AllocZeroed((nuint)capacity, (nuint)sizeof(TKey));
        h->Values = (TValue*)NativeMemory.AllocZeroed((nuint)capacity, (nuint)sizeof(TValue));
        h->EntryBucket = (int*)NativeMemory.AllocZeroed((nuint)capacity, sizeof(int));
        h->Capacity = capacity;
        h->BucketMask = buckets - 1;
        h->Count = 0;
    }

    private static void FreeStorage(Header* h)
    {
        NativeMemory.Free(h->Buckets);
        NativeMemory.Free(h->Keys);
        NativeMemory.Free(h->Values);
        NativeMemory.Free(h->EntryBucket);
    }

    // Doubles the bucket table when it passes half full, and the entry arrays when they are full.
    private static void Grow(Header* h)
    {
        long before = ByteSize(h);
        if (h->Count == h->Capacity)
        {
            int capacity = h->Capacity * 2;
            h->Keys = (TKey*)NativeMemory.Realloc(h->Keys, (nuint)capacity * (nuint)sizeof(TKey));
            h->Values = (TValue*)NativeMemory.Realloc(h->Values, (nuint)capacity * (nuint)sizeof(TValue));
            h->EntryBucket = (int*)NativeMemory.Realloc(h->EntryBucket, (nuint)capacity * sizeof(int));
            h->Capacity = capacity;
        }
        int buckets = h->BucketMask + 1;
        while ((h->Count + 1) * 2 > buckets)
        {
            buckets *= 2;
        }
        if (buckets != h->BucketMask + 1)
        {
            NativeMemory.Free(h->Buckets);
            h->Buckets = (int*)NativeMemory.AllocZeroed((nuint)buckets, sizeof(int));
            h->BucketMask = buckets - 1;
            for (int i = 0; i < h->Count; i++)
            {
                int bucket = Hash(h->Keys[i]) & h->BucketMask;
                while (h->Buckets[bucket] != 0)
                {
                    bucket = (bucket + 1) & h->BucketMask;
                }
                h->EntryBucket[i] = bucket;
                h->Buckets[bucket] = i + 1;
            }
        }
        NativeMemoryTracker.OnResized(ByteSize(h) - before);
    }

    [Conditional("DEBUG")]
    private readonly void CheckAlive()
    {
        if (_header == null || !NativeSafetyTable.IsAlive(_slot, _version))
        {
            throw new ObjectDisposedException(nameof(NativeHashMap<,>), "The native hash map has been released or was never allocated.");
        }
    }
}
