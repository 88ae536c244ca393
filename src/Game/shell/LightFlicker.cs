using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;

namespace Gloop.Shell;

/// <summary>
/// Makes the light on its object waver like a flame: a wander value eases towards a point drawn
/// inside the unit sphere (a new one whenever it comes within 0.1) at a random speed, and moves
/// the light's intensity (by its x), range (by its y) and position around their start values.
/// Draws from its own stream (see <see cref="SceneryRandom"/>). Game time, main thread.
/// </summary>
internal sealed class LightFlicker : Component
{
    /// <summary>Intensity swing per unit of the wander value's x.</summary>
    public float amountIntensity = 3f;

    /// <summary>Range swing per unit of the wander value's y.</summary>
    public float amountRange = 0.6f;

    /// <summary>Position swing per unit of the wander value, world units.</summary>
    public float amountPos = 0.3f;

    /// <summary>Multiplier of the random wander speed.</summary>
    public float speed = 1f;

    private float startIntensity;
    private float startRange;
    private Vector3 startPos;
    private float randomSpeed;
    private Vector3 targetValue;
    private Vector3 currentValue;
    private Light? light;
    private GameRandom? _random;

    /// <summary>The current wander value (inside the unit sphere).</summary>
    public Vector3 CurrentValue => currentValue;

    /// <summary>The point the wander value is easing towards.</summary>
    public Vector3 TargetValue => targetValue;

    /// <summary>The current wander speed (10 to 40 times <see cref="speed"/>).</summary>
    public float RandomSpeed => randomSpeed;

    /// <summary>The light's intensity, range and the object's position at start.</summary>
    public (float Intensity, float Range, Vector3 Position) StartValues => (startIntensity, startRange, startPos);

    /// <inheritdoc />
    protected override void Start()
    {
        light = GetComponent<Light>();
        startIntensity = light?.Intensity ?? 0f;
        startRange = light?.Range ?? 0f;
        startPos = Transform.Position;
        _random = SceneryRandom.For(this, 0xF11C);
        Randomize();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Vector3.Distance(currentValue, targetValue) < 0.1f)
        {
            Randomize();
        }
        float k = Math.Clamp(Clock.DeltaTime * randomSpeed, 0f, 1f);
        currentValue += (targetValue - currentValue) * k;
        if (light is not null)
        {
            light.Intensity = startIntensity + amountIntensity * currentValue.X;
            light.Range = startRange + amountRange * currentValue.Y;
        }
        Transform.Position = startPos + currentValue * amountPos;
    }

    private void Randomize()
    {
        targetValue = _random!.InsideUnitSphere();
        randomSpeed = _random.Range(10f, 40f) * speed;
    }
}
