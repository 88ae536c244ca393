using System.Numerics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// Camera shakes by magnitude, roughness, fade-in and fade-out. The world advances the shakes
/// once per frame after every LateUpdate (so after the camera rigs have moved), and every
/// camera that receives shake draws from its transform moved by the current offsets. Game
/// time: a time scale of 0 freezes a shake. Main thread.
/// </summary>
public interface ICameraShake
{
    /// <summary>
    /// Starts one shake: it grows over <paramref name="fadeInTime"/> seconds, then dies away
    /// over <paramref name="fadeOutTime"/>. <paramref name="magnitude"/> is its strength (degrees
    /// of turn at full strength, a fraction of that in movement), <paramref name="roughness"/>
    /// how fast it wobbles.
    /// </summary>
    void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime);

    /// <summary>Movement of the camera in its own space (x right, y up, z forward), world units.</summary>
    Vector3 PositionOffset { get; }

    /// <summary>Turn of the camera in its own space, Euler degrees (x pitch, y yaw, z roll).</summary>
    Vector3 RotationOffset { get; }

    /// <summary>Shakes still running.</summary>
    int ActiveCount { get; }

    /// <summary>Advances every shake by <paramref name="deltaTime"/> game seconds (the world calls it).</summary>
    void Advance(float deltaTime);
}
