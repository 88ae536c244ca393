using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using Gloop.Shell;

namespace Gloop.Desktop;

/// <summary>
/// Scene "sound-check": every sound of the game through the window's real audio output, on a
/// schedule of game time that repeats every <see cref="CycleSeconds"/> seconds. The music loops
/// at the game's music volume throughout; the pops come singly, in a burst of six (more than a
/// clip's voices, so the oldest restart) and together; the jingle and the sting follow; the
/// listener volume dips; a pop plays once as a voice of its own. Run it in a window to listen
/// (<c>--scene sound-check</c>), or with <c>--frames N --dt 0.0166667</c> as the automated
/// check that audio starts, plays and shuts down cleanly.
/// </summary>
public sealed class SoundCheck : Component
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "sound-check";

    /// <summary>Length of one pass of the schedule, in seconds of game time.</summary>
    public const float CycleSeconds = 8f;

    // When each step happens, in seconds into the cycle.
    private static readonly float[] Steps = [0.5f, 0.9f, 1.6f, 2.2f, 3f, 5f, 6.5f, 7f, 7.5f];

    private GameSounds? _sounds;
    private AudioSource? _effects;
    private double _cycleStart;
    private int _next;
    private int _cycle;

    /// <summary>Registers the scene.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    /// <summary>Builds the scene: the music object and the sound checker.</summary>
    public static void Build(World world)
    {
        GameSounds? sounds = world.Services.Get<GameSounds>();
        if (sounds is null)
        {
            Log.Error("Scene '{0}' needs the game's sounds registered as a service", SceneName);
            return;
        }
        world.CreateObject("Music", obj =>
        {
            AudioSource music = obj.AddComponent<AudioSource>();
            music.clip = sounds.Music;
            music.loop = true;
            music.volume = 0.3f;
        });
        world.CreateObject("Sound check", obj =>
        {
            obj.AddComponent<AudioSource>();
            obj.AddComponent<SoundCheck>();
        });
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _sounds = World.Services.Get<GameSounds>();
        _effects = GetComponent<AudioSource>();
        _cycleStart = Clock.Time;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_sounds is null || _effects is null)
        {
            return;
        }
        double t = Clock.Time - _cycleStart;
        while (_next < Steps.Length && t >= Steps[_next])
        {
            Play(_next++, _sounds, _effects);
        }
        if (t >= CycleSeconds)
        {
            Log.Info("Sound check: pass {0} done", ++_cycle);
            _cycleStart += CycleSeconds;
            _next = 0;
        }
    }

    private void Play(int step, GameSounds s, AudioSource fx)
    {
        IAudioOutput output = World.Services.Audio;
        switch (step)
        {
            case 0: fx.PlayOneShot(s.GoodPop); break;
            case 1:
                for (int i = 0; i < 6; i++)
                {
                    fx.PlayOneShot(s.GoodPop, 1f - i * 0.1f);
                }
                break;
            case 2: fx.PlayOneShot(s.BadPop); break;
            case 3:
                fx.PlayOneShot(s.BadPop);
                fx.PlayOneShot(s.GoodPop);
                break;
            case 4: fx.PlayOneShot(s.Victory); break;
            case 5: fx.PlayOneShot(s.Fail); break;
            case 6: output.ListenerVolume = 0.5f; break;
            case 7: output.StartVoice(s.GoodPop, 1f, loop: false); break;
            default: output.ListenerVolume = 1f; break;
        }
    }
}
