using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// Starts the looping background music once per run: at its start, unless an object carrying
/// <see cref="DontDestroy"/> already exists, it creates the "Music" object that survives scene
/// loads and plays <see cref="GameMusic"/> on it.
/// </summary>
internal sealed class Music : Component
{
    /// <summary>The music clip.</summary>
    public AudioClip? GameMusic;

    /// <inheritdoc />
    protected override void Start()
    {
        if (World.FindObjectOfType<DontDestroy>(includeInactive: true) is not null)
        {
            return;
        }
        GameObject music = World.CreateObject("Music");
        music.Transform.Position = Vector3.Zero;
        music.AddComponent<DontDestroy>();
        AudioSource source = music.AddComponent<AudioSource>();
        source.volume = 0.3f;
        source.playOnAwake = true;
        source.loop = true;
        source.clip = GameMusic;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = 10000f;
        source.minDistance = 0.01f;
        source.Play();
    }
}
