namespace Gloop.Engine.Jobs;

/// <summary>The pool a record was made for and goes back to, whatever its record type.</summary>
internal abstract class JobRecordHome
{
    /// <summary>Completes the record's job and frees the record in one step (any thread).</summary>
    internal abstract void CompleteAndReturn(JobRecord record);
}
