using Gloop.Engine.Audio;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>One entry of the sound player's effect table: a kind of effect and a clip for it.</summary>
internal sealed class SoundAudioClip
{
    /// <summary>The kind of effect this clip sounds for.</summary>
    public SoundsType soundsType;

    /// <summary>The clip.</summary>
    public AudioClip? audioClip;
}
