namespace Gloop.Gameplay;

/// <summary>What the player asks of the metaball surface it is a ball of: the size of the grid the surface covers, and to take in a ball added to it.</summary>
internal interface ISurfaceGrid
{
    /// <summary>Sets the grid's resolution and the side of the square it covers (world units).</summary>
    void SetGridSize(int _gridResolution, float _gridSize);

    /// <summary>Grows the covered square by <paramref name="_gridSize"/> world units.</summary>
    void PlusGridSize(int _gridResolution, float _gridSize);

    /// <summary>Takes in the balls under the surface's parent again (a ball was added).</summary>
    void UpdateMetaballs();
}
