namespace Gloop.Engine.Meshes;

/// <summary>What a buffer upload may skip. The values combine as bits.</summary>
[Flags]
public enum MeshUpdateFlags
{
    Default = 0,
    DontValidateIndices = 1,
    DontResetBoneBounds = 2,
    DontNotifyMeshUsers = 4,
    DontRecalculateBounds = 8,
}
