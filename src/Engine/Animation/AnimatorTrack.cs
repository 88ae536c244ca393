namespace Gloop.Engine.Animation;

/// <summary>
/// One animated channel of a state: the channel's offset from the rest pose is
/// <paramref name="Amount"/> × the curve's value at the state's normalised time.
/// </summary>
/// <param name="Channel">What the track moves.</param>
/// <param name="Curve">Its shape over the state's normalised time [0, 1].</param>
/// <param name="Amount">Scale of the curve's value (units, degrees or scale fraction, by channel).</param>
public sealed record AnimatorTrack(TransformChannel Channel, AnimationCurve Curve, float Amount = 1f);
