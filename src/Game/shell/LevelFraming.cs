using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// Frames the level for the window as it is this frame (<see cref="CameraFraming"/>): on the
/// camera's root, before its <see cref="FollowTarget"/>. Each late step it finds the play area
/// (the window minus the HUD's widgets that are up), sets the camera's distance (the whole arena
/// under the start screen, in what its texts and buttons leave free; the play distance once play
/// has begun, eased on real time, so the view swoops in as play starts) and hands the follower
/// its bounds at the distance the camera really is (the design's zoom moves the rig on top).
/// Snaps at the first frame whose widgets are laid out. Main thread; allocates nothing.
/// </summary>
internal sealed class LevelFraming : Component
{
    /// <summary>The level camera; a child of a rig under this object, looking at this object's position.</summary>
    public Camera? Camera;

    /// <summary>The follower on this object, which takes the bounds.</summary>
    public FollowTarget? Follow;

    /// <summary>The level's flow: the overview holds until play begins.</summary>
    public GameFlow? Flow;

    /// <summary>The arena's floor: centre (x, z) and size, world units; none until the level is placed.</summary>
    public (Vector2 Centre, Vector2 Size)? Arena;

    /// <summary>The HUD's widgets during play (top bar, level label, tutorial line); each counts while it is up.</summary>
    public readonly List<RectTransform> Hud = [];

    /// <summary>The start screen's widgets (title, hints, play button, reward offers); each counts while it is up.</summary>
    public readonly List<RectTransform> StartScreen = [];

    /// <summary>How fast the distance eases, per second of real time.</summary>
    public float Sharpness = 4f;

    private bool _settled;

    /// <summary>The camera's distance from the looked-at point before the zoom, world units.</summary>
    public float Distance { get; private set; } = LevelCamera.Distance;

    /// <summary>The play area of the last frame (the start screen's while it is up).</summary>
    public PlayArea Area { get; private set; } = PlayArea.Whole;

    /// <summary>The play area the HUD leaves during play, from the last frame.</summary>
    public PlayArea PlayingArea { get; private set; } = PlayArea.Whole;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Camera is null || Arena is not { } arena)
        {
            return;
        }
        Vector2 window = World.Widgets.PixelSize;
        Camera.PixelWidth = Math.Max(1, (int)window.X);
        Camera.PixelHeight = Math.Max(1, (int)window.Y);
        float aspect = window.X / MathF.Max(1f, window.Y);
        bool laidOut = false;
        PlayArea play = Clear(PlayArea.Whole, Hud, window, ref laidOut);
        PlayingArea = play;
        GroundFootprint playing = CameraFraming.Footprint(aspect, play);
        float goal = CameraFraming.PlayDistance(playing, arena.Size);
        GroundFootprint used = playing;
        Area = play;
        if (Flow is { State: FlowState.Starting })
        {
            PlayArea start = Clear(play, StartScreen, window, ref laidOut);
            GroundFootprint overview = CameraFraming.Footprint(aspect, start);
            goal = CameraFraming.OverviewDistance(overview, goal, arena.Size);
            used = overview;
            Area = start;
        }
        bool snap = !_settled && laidOut;
        _settled |= laidOut;
        float k = snap ? 1f : 1f - MathF.Exp(-Sharpness * Clock.UnscaledDeltaTime);
        Distance += (goal - Distance) * k;
        Camera.Transform.LocalPosition = new Vector3(0f, 0f, -Distance);
        float seen = Vector3.Distance(Camera.Transform.Position, Transform.Position);
        if (Follow is not null)
        {
            Follow.Bounds = CameraFraming.FocusBounds(used, seen, arena.Centre, arena.Size);
            if (snap)
            {
                Follow.Snap();
            }
        }
    }

    // The area left once every widget of the list that is up lies outside it: each takes the
    // cheapest strip of the window that holds it, the largest such strip first, so a small
    // widget in a corner gives way to a band that already holds it.
    private static PlayArea Clear(PlayArea area, List<RectTransform> widgets, Vector2 window, ref bool laidOut)
    {
        for (int pass = 0; pass < widgets.Count; pass++)
        {
            int best = -1;
            float bestCut = 0f;
            int side = 0;
            for (int i = 0; i < widgets.Count; i++)
            {
                RectTransform r = widgets[i];
                if (!r.IsActiveAndEnabled || r.Canvas is null || r.Rect.Width <= 0f || r.Rect.Height <= 0f)
                {
                    continue;
                }
                laidOut = true;
                float l = r.Rect.Left / window.X, t = r.Rect.Top / window.Y, rr = r.Rect.Right / window.X, b = r.Rect.Bottom / window.Y;
                if (rr <= area.Left || l >= area.Right || b <= area.Top || t >= area.Bottom)
                {
                    continue;
                }
                // Area lost by each cut, as a share of the window.
                float top = b - area.Top, bottom = area.Bottom - t, left = rr - area.Left, right = area.Right - l;
                float cut = MathF.Min(MathF.Min(top, bottom), MathF.Min(left, right));
                if (cut > bestCut)
                {
                    bestCut = cut;
                    best = i;
                    side = cut == top ? 0 : cut == bottom ? 1 : cut == left ? 2 : 3;
                }
            }
            if (best < 0)
            {
                break;
            }
            ScreenRect w = widgets[best].Rect;
            area = side switch
            {
                0 => area with { Top = w.Bottom / window.Y },
                1 => area with { Bottom = w.Top / window.Y },
                2 => area with { Left = w.Right / window.X },
                _ => area with { Right = w.Left / window.X },
            };
        }
        return area;
    }
}
