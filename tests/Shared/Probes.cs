using Gloop.Engine.Input;
using Gloop.Engine.UI;

namespace Gloop.Tests;

/// <summary>What tests ask of the engine's input, rectangles and draw lists beyond what the game itself uses.</summary>
internal static class Probes
{
    /// <summary>A press and release within this frame: pressed this frame, not held afterwards.</summary>
    public static void TapKey(this InputState input, Key key)
    {
        input.PressKey(key);
        input.ReleaseKey(key);
    }

    /// <summary>Whether the other rectangle lies wholly inside this one, within a tolerance in pixels.</summary>
    public static bool Encloses(this ScreenRect outer, ScreenRect other, float tolerance = 0.01f) =>
        other.X >= outer.X - tolerance && other.Y >= outer.Y - tolerance && other.Right <= outer.Right + tolerance && other.Bottom <= outer.Bottom + tolerance;

    /// <summary>How many entries of a kind the list holds.</summary>
    public static int CountOf(this DrawList list, DrawCommandKind kind)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == kind)
            {
                n++;
            }
        }
        return n;
    }
}
