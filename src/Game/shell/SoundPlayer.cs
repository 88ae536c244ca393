using Gloop.Engine;
using Gloop.Engine.Audio;

using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The scene's one player of short effects: plays every clip of its table whose kind is
/// requested, as overlapping one-shots, and falls silent for the rest of the attempt once the
/// victory or the fail sound has been requested (a second life does not bring it back; the next
/// scene load brings a fresh player). Main thread.
/// </summary>
internal sealed class SoundPlayer : Component
{
    private static readonly WorldLocal<SoundPlayer?> s_instance = new(static () => null);

    /// <summary>The effect table; several entries may share a kind.</summary>
    public List<SoundAudioClip> soundAudioClips = [];

    private AudioSource? audioSource;
    private bool GameEnd;

    /// <summary>The scene's sound player (the one created last).</summary>
    public static SoundPlayer? instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>Whether the victory or fail sound has been requested in this attempt.</summary>
    public bool IsSilenced => GameEnd;

    /// <summary>Requests an effect.</summary>
    public void PlaySound(SoundsType soundsType)
    {
        if (GameEnd)
        {
            return;
        }
        if (soundsType is SoundsType.Victory or SoundsType.Fail)
        {
            GameEnd = true;
        }
        audioSource ??= GetComponent<AudioSource>();
        foreach (SoundAudioClip entry in soundAudioClips)
        {
            if (entry.soundsType == soundsType)
            {
                audioSource?.PlayOneShot(entry.audioClip);
            }
        }
    }

    /// <inheritdoc />
    protected override void Awake() => instance = this;

    /// <inheritdoc />
    protected override void Start() => audioSource = GetComponent<AudioSource>();
}
