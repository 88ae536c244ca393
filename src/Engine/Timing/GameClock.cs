namespace Gloop.Engine.Timing;

/// <summary>
/// The one clock of a running world. Advanced once per frame by <see cref="World.Step"/>;
/// every routine wait and every gameplay rule reads it, so tests step it with a fixed dt.
/// Main thread only.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled frame time in seconds (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real frame time in seconds, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since the world started; stops while the time scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Real time in seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes game time and every timed wait. Negative values count as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Frames per second the window loop aims for; −1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Longest frame time a single step may take, in seconds; longer hitches are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Advances the clock by one frame of <paramref name="dt"/> real seconds.</summary>
    public void Advance(float dt)
    {
        if (!(dt >= 0f))
        {
            dt = 0f;
        }
        dt = MathF.Min(dt, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        Time += DeltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }
}
