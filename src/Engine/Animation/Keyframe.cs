namespace Gloop.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per
/// unit of time) the curve has arriving at the key and leaving it. An infinite slope makes the
/// segment on that side a step: the curve holds the earlier key's value until the later key.
/// </summary>
/// <param name="Time">Where the key sits on the curve's time axis.</param>
/// <param name="Value">The curve's value at <paramref name="Time"/>.</param>
/// <param name="InTangent">Slope arriving from the previous key.</param>
/// <param name="OutTangent">Slope leaving towards the next key.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
