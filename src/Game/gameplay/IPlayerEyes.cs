using Gloop.Engine;
using Gloop.Engine.Rendering;

namespace Gloop.Gameplay;

/// <summary>The eyes the player places at its start: it tells them whom to follow and which material to wear.</summary>
internal interface IPlayerEyes
{
    /// <summary>The eyes' own transform.</summary>
    Transform Transform { get; }

    /// <summary>What the eyes follow (the player's transform).</summary>
    Transform? Target { get; set; }

    /// <summary>Gives every part of the eyes the material.</summary>
    void SetMaterial(Material? material);
}
