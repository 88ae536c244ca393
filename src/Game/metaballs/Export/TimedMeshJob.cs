using System.Diagnostics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>
/// The mesh job run as a job of its own that times its run where it runs, leaving out the wait
/// for a worker to pick it up (for the mesh command's figures and the benchmarks).
/// </summary>
public struct TimedMeshJob : IJob
{
    /// <summary>The job to run.</summary>
    public JobGenerateMesh Mesh;

    /// <summary>One long: the run's length in stopwatch ticks.</summary>
    public NativeArray<long> Ticks;

    /// <inheritdoc />
    public void Execute()
    {
        long t0 = Stopwatch.GetTimestamp();
        Mesh.Execute();
        Ticks[0] = Stopwatch.GetTimestamp() - t0;
    }
}
