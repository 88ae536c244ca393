namespace Gloop.Engine.Jobs;

/// <summary>
/// The scheduler's pile of ready entries, taken newest first. Not thread-safe: the scheduler
/// uses it under its lock, except for the unlocked look at <see cref="Count"/>.
/// </summary>
internal sealed class JobQueue
{
    private JobEntry[] _entries = new JobEntry[64];
    private int _count;

    /// <summary>Entries in the pile (safe to read without the lock as a hint).</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Adds <paramref name="copies"/> entries of the job.</summary>
    public void Push(JobRecord record, int generation, int copies)
    {
        if (_count + copies > _entries.Length)
        {
            DropStale();
            if (_count + copies > _entries.Length)
            {
                Array.Resize(ref _entries, Math.Max(_count + copies, _entries.Length * 2));
            }
        }
        for (int i = 0; i < copies; i++)
        {
            _entries[_count] = new JobEntry(record, generation);
            Volatile.Write(ref _count, _count + 1);
        }
    }

    /// <summary>Takes the newest entry whose job has not completed yet; entries of completed jobs are dropped on the way.</summary>
    public bool TryPop(out JobEntry entry)
    {
        while (_count > 0)
        {
            entry = _entries[_count - 1];
            _entries[_count - 1] = default;
            Volatile.Write(ref _count, _count - 1);
            if (!entry.IsStale)
            {
                return true;
            }
        }
        entry = default;
        return false;
    }

    // Entries of completed jobs pile up while the workers that would take them are descheduled
    // (the waiting thread ran the job alone); they are dropped before the pile grows, so it only
    // grows for live work. Keeps the order of the rest.
    private void DropStale()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!_entries[i].IsStale)
            {
                _entries[kept++] = _entries[i];
            }
        }
        Array.Clear(_entries, kept, _count - kept);
        Volatile.Write(ref _count, kept);
    }
}
