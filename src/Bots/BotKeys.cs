using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;

namespace Gloop.Bots;

/// <summary>
/// The movement keys (W, A, S, D) a bot holds, put into the world's input at the start of every
/// frame, right after the clock and before the widgets, where the window's keyboard arrives: the
/// widget layer sees the presses and the joystick reads the keys as it reads a person's. A bot
/// chooses its keys during a frame's update; they are down from the next frame on, as a
/// person's fingers are. Keys the bot never pressed are left alone. Main thread.
/// </summary>
internal sealed class BotKeys : IFrameObserver
{
    private static readonly Key[] Keys = [Key.W, Key.A, Key.S, Key.D];
    private readonly bool[] _want = new bool[4];
    private readonly bool[] _pressed = new bool[4];

    /// <summary>The keys held now as a direction (x right, y up; 0 when none), one of eight or none.</summary>
    public Vector2 Held
    {
        get
        {
            var d = new Vector2((_want[3] ? 1f : 0f) - (_want[1] ? 1f : 0f), (_want[0] ? 1f : 0f) - (_want[2] ? 1f : 0f));
            return d == Vector2.Zero ? d : Vector2.Normalize(d);
        }
    }

    /// <summary>Holds the keys of one of the eight directions (0 = up, counting clockwise in steps of 45°), or none for −1.</summary>
    public void HoldDirection(int direction)
    {
        int d = direction < 0 ? -1 : direction & 7;
        _want[0] = d is 7 or 0 or 1; // W
        _want[3] = d is 1 or 2 or 3; // D
        _want[2] = d is 3 or 4 or 5; // S
        _want[1] = d is 5 or 6 or 7; // A
    }

    /// <summary>Lets go of every key.</summary>
    public void Release() => HoldDirection(-1);

    /// <inheritdoc />
    public void PhaseDone(World world, FramePhase phase)
    {
        if (phase != FramePhase.Clock)
        {
            return;
        }
        InputState input = world.Input;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_want[i])
            {
                // The window's poll lets go of keys not down on the real keyboard; hold them again.
                if (!input.IsKeyHeld(Keys[i]))
                {
                    input.PressKey(Keys[i]);
                }
                _pressed[i] = true;
            }
            else if (_pressed[i])
            {
                input.ReleaseKey(Keys[i]);
                _pressed[i] = false;
            }
        }
    }

    /// <summary>The nearest of the eight directions to <paramref name="d"/> (x right, y up), or −1 for none.</summary>
    public static int Nearest(Vector2 d)
    {
        if (d.LengthSquared() < 1e-10f)
        {
            return -1;
        }
        float turns = MathF.Atan2(d.X, d.Y) / MathF.Tau; // 0 up, growing clockwise
        return (int)MathF.Round(turns * 8f) & 7;
    }

    /// <summary>The unit vector of one of the eight directions.</summary>
    public static Vector2 Of(int direction)
    {
        float a = (direction & 7) * MathF.Tau / 8f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }
}
