using System.Numerics;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine.Rendering;

/// <summary>
/// The engine's camera shake: each shake follows smooth one-dimensional noise on every axis,
/// scaled by its magnitude and by a fade that rises over the fade-in and falls over the
/// fade-out; the offsets of all running shakes add up. Movement is 15 % of the magnitude in
/// world units, turn the full magnitude in degrees (a magnitude of 3 and roughness of 3 gives
/// a short, firm kick). Deterministic: the noise phases come from a fixed seed.
/// </summary>
public sealed class CameraShaker : ICameraShake
{
    /// <summary>Share of the magnitude applied as movement, per axis (world units).</summary>
    public static readonly Vector3 PositionInfluence = new(0.15f);

    /// <summary>Share of the magnitude applied as turn, per axis (degrees).</summary>
    public static readonly Vector3 RotationInfluence = Vector3.One;

    private readonly List<Shake> _shakes = [];
    private readonly GameRandom _random = new(0x5EED);

    /// <inheritdoc />
    public Vector3 PositionOffset { get; private set; }

    /// <inheritdoc />
    public Vector3 RotationOffset { get; private set; }

    /// <inheritdoc />
    public int ActiveCount => _shakes.Count;

    /// <inheritdoc />
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!(magnitude > 0f) || !float.IsFinite(magnitude))
        {
            return;
        }
        _shakes.Add(new Shake
        {
            Magnitude = magnitude,
            Roughness = MathF.Max(0f, roughness),
            FadeIn = MathF.Max(0f, fadeInTime),
            FadeOut = MathF.Max(0f, fadeOutTime),
            Fade = fadeInTime > 0f ? 0f : 1f,
            Rising = fadeInTime > 0f,
            Tick = _random.Range(-100f, 100f),
        });
    }

    /// <inheritdoc />
    public void Advance(float deltaTime)
    {
        Vector3 position = Vector3.Zero, rotation = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            Shake s = _shakes[i];
            if (deltaTime > 0f)
            {
                s.Step(deltaTime);
            }
            if (s.Done)
            {
                _shakes.RemoveAt(i);
                continue;
            }
            _shakes[i] = s;
            Vector3 n = s.Noise() * (s.Magnitude * s.Fade);
            position += n * PositionInfluence;
            rotation += n * RotationInfluence;
        }
        PositionOffset = position;
        RotationOffset = rotation;
    }

    private struct Shake
    {
        public float Magnitude, Roughness, FadeIn, FadeOut, Fade, Tick;
        public bool Rising;

        public readonly bool Done => !Rising && Fade <= 0f;

        public void Step(float dt)
        {
            Tick += dt * Roughness;
            if (Rising)
            {
                Fade = FadeIn > 0f ? Fade + dt / FadeIn : 1f;
                if (Fade >= 1f)
                {
                    Fade = 1f;
                    Rising = false;
                }
            }
            else
            {
                Fade = FadeOut > 0f ? Fade - dt / FadeOut : 0f;
            }
        }

        // Each axis reads the noise at its own distance along the line, in [−1, 1].
        public readonly Vector3 Noise() => new(SmoothNoise.Sample(Tick), SmoothNoise.Sample(Tick + 37.1f), SmoothNoise.Sample(Tick + 71.7f));
    }
}
