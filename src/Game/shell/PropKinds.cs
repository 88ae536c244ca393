using Gloop.Engine.Animation;
using Gloop.Engine.Meshes;
using Gloop.Gameplay.LevelData;

namespace Gloop.Shell;

/// <summary>
/// The props a level file can name, one row each: the kind, its mesh and its reaction to a
/// touch (an animator state of <see cref="PropAssets"/>, or none for the wobble curve). A new
/// kind is a value of <see cref="PropKind"/> (the name level files use), its row here and its
/// mesh in <see cref="PropMeshes"/>; a kind without a row is refused when a level is built.
/// </summary>
internal static class PropKinds
{
    /// <summary>Every kind's row.</summary>
    public static readonly IReadOnlyList<PropKindRow> Rows =
    [
        new(PropKind.Plant, PropMeshes.Plant, Interaction: null),
        new(PropKind.Crate, PropMeshes.Crate, static a => a.CrateHop),
        new(PropKind.Lamp, PropMeshes.Lamp, static a => a.LampSway),
        new(PropKind.Cone, PropMeshes.Cone, Interaction: null),
    ];

    /// <summary>The row of a kind; a kind without one throws.</summary>
    public static PropKindRow Of(PropKind kind)
    {
        foreach (PropKindRow row in Rows)
        {
            if (row.Kind == kind)
            {
                return row;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "No row in PropKinds for this kind of prop");
    }
}

/// <summary>One kind of prop: its mesh (made anew for each prop) and its touch reaction (null: the wobble curve).</summary>
internal sealed record PropKindRow(PropKind Kind, Func<Mesh> Mesh, Func<PropAssets, AnimatorState>? Interaction);
