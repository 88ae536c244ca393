using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>The completion handles of one frame's surface jobs (see <see cref="SurfaceBuffers.ScheduleFrame"/>).</summary>
/// <param name="Distance">The distance-grid job.</param>
/// <param name="Field">The field job.</param>
/// <param name="Mesh">The mesh stage, texture coordinates included.</param>
internal readonly record struct SurfaceFrameHandles(JobHandle Distance, JobHandle Field, JobHandle Mesh)
{
    /// <summary>Waits for the distance job, then the field job, then the mesh stage.</summary>
    public void Complete()
    {
        Distance.Complete();
        Field.Complete();
        Mesh.Complete();
    }
}
