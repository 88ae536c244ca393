namespace Gloop.Engine.Jobs;

/// <summary>A job with no work that completes when all its dependencies have: the target of a combined handle.</summary>
internal sealed class CombinedRecord : JobRecord
{
    internal override string JobName => "CombinedDependencies";

    internal override void RunBatch(int batch)
    {
    }

    internal override void ClearJob()
    {
    }
}
