namespace Gloop.Engine;

/// <summary>The phases of <see cref="World.Step"/>, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>The clock has advanced; starts come next.</summary>
    Clock,

    /// <summary>Components created since the last frame got their Start.</summary>
    Starts,

    /// <summary>The widget layer laid out its canvases and handled the frame's pointer, keys and clicks.</summary>
    Widgets,

    /// <summary>Every component's Update ran.</summary>
    Update,

    /// <summary>Navigation agents moved.</summary>
    Navigation,

    /// <summary>Contacts were refreshed and trigger calls delivered.</summary>
    Physics,

    /// <summary>Due timed routines resumed.</summary>
    Routines,

    /// <summary>Every component's LateUpdate ran.</summary>
    LateUpdate,

    /// <summary>The camera shake was applied, after every camera rig moved.</summary>
    CameraShake,

    /// <summary>Objects destroyed during the frame left the world.</summary>
    Destruction,

    /// <summary>A requested scene load was applied (also reported when none was).</summary>
    SceneLoad,
}
