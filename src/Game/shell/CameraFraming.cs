using System.Numerics;

namespace Gloop.Shell;

/// <summary>
/// The part of the window where play shows: the window minus the strips the HUD covers, as
/// fractions of the window's width and height, y down (0, 0, 1, 1 is the whole window).
/// </summary>
internal readonly record struct PlayArea(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The whole window.</summary>
    public static PlayArea Whole => new(0f, 0f, 1f, 1f);

    /// <summary>Whether a point in the same fractions lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Top && p.Y <= Bottom;
}

/// <summary>
/// Where the ground under a <see cref="PlayArea"/> lies, relative to the point the level camera
/// looks at, for a camera one unit away (everything grows with the distance): the depths of the
/// area's bottom and top edges, and the left and right ends of both edges. Screen rows are lines
/// of one depth, because the camera never turns or rolls.
/// </summary>
internal readonly record struct GroundFootprint(float NearZ, float FarZ, float NearLeft, float NearRight, float FarLeft, float FarRight)
{
    /// <summary>Ground depth the area covers at distance 1.</summary>
    public float Depth => FarZ - NearZ;

    /// <summary>Width of the area's bottom edge on the ground at distance 1 (its narrowest).</summary>
    public float NearWidth => NearRight - NearLeft;

    /// <summary>Left and right ends on the ground at depth <paramref name="z"/> (same units), along the area's side edges.</summary>
    public (float Left, float Right) SidesAt(float z)
    {
        float t = Depth > 1e-6f ? Math.Clamp((z - NearZ) / Depth, 0f, 1f) : 0f;
        return (NearLeft + (FarLeft - NearLeft) * t, NearRight + (FarRight - NearRight) * t);
    }
}

/// <summary>
/// How the level camera frames the arena for the window's real shape, from portrait 9:16 to
/// 21:9, inside the part of the window the HUD leaves free. The camera keeps its pitch and field
/// of view (<see cref="LevelCamera"/>) and changes only its distance and the bounds within which
/// it follows the player: an arena that fits the play area at a fair distance is shown whole and
/// centred; a larger one is followed, and the view never shows more than
/// <see cref="LevelCamera.ViewMargin"/> past the arena's edge on the side it is near. The
/// design's camera zoom moves the rig on top of this; the bounds are taken at the distance the
/// camera really is, so they hold under the zoom too.
/// </summary>
internal static class CameraFraming
{
    /// <summary>Floor kept in view around an arena shown whole, world units (the walls are 0.4 thick).</summary>
    public const float FitMargin = 0.6f;

    /// <summary>Least ground width across the play area's bottom edge while the camera follows, world units.</summary>
    public const float MinFollowWidth = 14f;

    /// <summary>Least ground depth of the play area while the camera follows, world units.</summary>
    public const float MinFollowDepth = 10f;

    /// <summary>
    /// Reach around the player kept in view during play, world units: every blob whose centre is
    /// this close to the player's blob is inside the play area, whatever the window's shape.
    /// </summary>
    public const float PlayReach = 3.5f;

    /// <summary>Farthest the start screen's overview goes, as a multiple of the play distance.</summary>
    public const float MaxOverview = 5f;

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>The ground under <paramref name="area"/> for a window of width over height <paramref name="aspect"/>.</summary>
    public static GroundFootprint Footprint(float aspect, PlayArea area)
    {
        float pitch = Radians(LevelCamera.Pitch), tanHalf = MathF.Tan(Radians(LevelCamera.FieldOfView) * 0.5f);
        float sin = MathF.Sin(pitch), cos = MathF.Cos(pitch);
        // A point of the window (u, v in -1..1, v up) seen from a camera at height sin, cos behind the looked-at point.
        (float X, float Z) Ground(float fx, float fy)
        {
            float u = fx * 2f - 1f, v = 1f - fy * 2f;
            float up = v * tanHalf, side = u * tanHalf * aspect;
            // A row at or above the horizon never meets the ground: keep it just under.
            float drop = MathF.Max(sin - up * cos, 0.05f);
            float t = sin / drop;
            return (t * side, -cos + t * (cos + up * sin));
        }
        (float nl, float nz) = Ground(area.Left, area.Bottom);
        (float nr, _) = Ground(area.Right, area.Bottom);
        (float fl, float fz) = Ground(area.Left, area.Top);
        (float fr, _) = Ground(area.Right, area.Top);
        return new GroundFootprint(nz, fz, nl, nr, fl, fr);
    }

    /// <summary>The nearest distance at which the arena and <see cref="FitMargin"/> around it fill no more than the play area.</summary>
    public static float FitDistance(GroundFootprint f, Vector2 arena)
    {
        float depth = (arena.Y + 2f * FitMargin) / MathF.Max(f.Depth, 1e-4f);
        float width = (arena.X + 2f * FitMargin) / MathF.Max(f.NearWidth, 1e-4f);
        return MathF.Max(depth, width);
    }

    /// <summary>
    /// The distance for play: the design's distance, or farther where the play area would show
    /// less than <see cref="MinFollowWidth"/> by <see cref="MinFollowDepth"/> (a portrait or a
    /// very wide window), but never farther than showing the arena whole takes.
    /// </summary>
    public static float PlayDistance(GroundFootprint f, Vector2 arena)
    {
        float follow = MathF.Max(MinFollowWidth / MathF.Max(f.NearWidth, 1e-4f), MinFollowDepth / MathF.Max(f.Depth, 1e-4f));
        return MathF.Max(LevelCamera.Distance, MathF.Min(follow, FitDistance(f, arena)));
    }

    /// <summary>The distance for the start screen: the arena whole in what its texts leave free, within <see cref="MaxOverview"/> of the play distance.</summary>
    public static float OverviewDistance(GroundFootprint start, float playDistance, Vector2 arena) =>
        Math.Clamp(FitDistance(start, arena), playDistance, playDistance * MaxOverview);

    /// <summary>
    /// Where the camera may look (ground x, z) at distance <paramref name="distance"/> for an
    /// arena of centre <paramref name="centre"/> and size <paramref name="arena"/>. Along an
    /// axis where the play area covers the arena, the range is one point that centres it; along
    /// one where it does not, the camera follows, and the play area never reaches more than the
    /// view margin past the arena's edge on the side it is near.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) FocusBounds(GroundFootprint f, float distance, Vector2 centre, Vector2 arena)
    {
        float m = LevelCamera.ViewMargin;
        Vector2 half = arena * 0.5f;
        float nearZ = f.NearZ * distance, farZ = f.FarZ * distance;
        float zMin, zMax, zSides;
        if (farZ - nearZ >= arena.Y)
        {
            zMin = zMax = centre.Y - (nearZ + farZ) * 0.5f;
            zSides = centre.Y - half.Y - zMin; // the arena's near edge, the narrowest row of it in view
        }
        else
        {
            zMin = centre.Y - half.Y - m - nearZ;
            zMax = centre.Y + half.Y + m - farZ;
            zSides = nearZ; // the near edge can leave the view: the area's bottom row
        }
        (float left, float right) = f.SidesAt(zSides / distance);
        left *= distance;
        right *= distance;
        float xMin, xMax;
        if (right - left >= arena.X)
        {
            xMin = xMax = centre.X - (left + right) * 0.5f;
        }
        else
        {
            xMin = centre.X - half.X - m - left;
            xMax = centre.X + half.X + m - right;
        }
        return (new Vector2(xMin, zMin), new Vector2(xMax, zMax));
    }
}
