using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Metaballs;

namespace Gloop.Shell.Scene;

/// <summary>What the steps of the level scene hand on to the later ones while it is built (each is set by the step that makes it).</summary>
internal sealed class LevelParts(World world, LevelSceneSetup setup)
{
    /// <summary>The world the scene is built in.</summary>
    public World World { get; } = world;

    /// <summary>What the scene is built from.</summary>
    public LevelSceneSetup Setup { get; } = setup;

    /// <summary>The shared designer content.</summary>
    public GameContent Content => Setup.Content;

    /// <summary>The level's flow (step "Level").</summary>
    public GameFlow Flow { get; set; } = null!;

    /// <summary>The parent of the balls (step "Balls").</summary>
    public Transform Balls { get; set; } = null!;

    /// <summary>The camera's root, which follows the player (step "Camera Root").</summary>
    public GameObject CameraRoot { get; set; } = null!;

    /// <summary>The game camera (step "Camera Root").</summary>
    public Camera Camera { get; set; } = null!;

    /// <summary>The player (step "Player").</summary>
    public Player Player { get; set; } = null!;

    /// <summary>The flow controller (step "UI").</summary>
    public UI Ui { get; set; } = null!;

    /// <summary>The sun (step "Sun").</summary>
    public Light Sun { get; set; } = null!;

    /// <summary>The surface generator (step "Surface").</summary>
    public MetaballMeshGenerator Generator { get; set; } = null!;
}
