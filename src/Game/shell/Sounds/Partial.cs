namespace Gloop.Shell.Sounds;

/// <summary>
/// One sine partial of a struck or plucked tone: its frequency as a multiple of the note's, its
/// starting amplitude and its decay time constant (seconds for the amplitude to fall to 1/e).
/// </summary>
/// <param name="Ratio">Frequency over the note's fundamental.</param>
/// <param name="Amplitude">Starting amplitude, before the note's gain.</param>
/// <param name="Decay">Seconds for the partial to fall to 1/e (about −8.7 dB).</param>
internal readonly record struct Partial(float Ratio, float Amplitude, float Decay);
