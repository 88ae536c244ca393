using System.Numerics;
using Gloop.Engine.Collections;
using Gloop.Engine.Jobs;

namespace MarchingCubes;

/// <summary>Gives each emitted vertex the texture coordinate (0, height / MaxHeight), unclamped. Worker threads, one vertex per item.</summary>
internal unsafe struct JobGenerateUV : IJobParallelFor
{
    /// <summary>The vertices the mesh job wrote.</summary>
    public NativeArray<VertexData> VerticesToModify;

    /// <summary>Height that maps to 1 (CellHeight × layers).</summary>
    public float MaxHeight;

    /// <inheritdoc />
    public void Execute(int i)
    {
        VertexData* v = VerticesToModify.GetUnsafePtr() + i;
        v->uv = Uv(v->position.Y, MaxHeight);
    }

    /// <summary>The texture coordinate of a vertex at the given height: (0, 0) lerped toward (0, 1) by height / maxHeight.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Vector2 Uv(float height, float maxHeight)
    {
        float t = height / maxHeight;
        return new Vector2(0f + (0f - 0f) * t, 0f + (1f - 0f) * t);
    }
}
