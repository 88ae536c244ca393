using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

/// <summary>
/// The camera frames every shipped level for the window's real shape, checked by projecting
/// through the scene's own camera: under the start screen the arena is shown whole and no blob
/// lies under a text or a button of the start screen or the top bar; during play the player's
/// blob and every blob within the play reach of it stay out from under the HUD, whatever the
/// shape from portrait 9:16 to 21:9.
/// </summary>
public class CameraFramingTests
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(LevelCatalog.DefaultDirectory);

    private static readonly (float W, float H)[] Shapes = [(405f, 720f), (768f, 1024f), (1024f, 768f), (1280f, 720f), (2560f, 1080f)];

    public static TheoryData<int, float, float> Cases()
    {
        var data = new TheoryData<int, float, float>();
        for (int level = 0; level < Catalog.Levels.Count; level++)
        {
            foreach ((float w, float h) in Shapes)
            {
                data.Add(level, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheStartScreenShowsTheWholeArenaAndPlayKeepsThePlayerClearOfTheHud(int level, float width, float height)
    {
        LevelDefinition definition = Catalog.Levels[level];
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.FirstLaunch, 1); // the reward offers show under the start screen
        using var kit = new LevelKit(definition, settings: settings, surface: false, autoStart: false);
        kit.World.Input.ScreenSize = new Vector2(width, height);
        kit.Seconds(2f); // entrances done, the camera settled on them
        string at = $"level {level + 1} ({definition.Name}) at {width}×{height}";

        Camera camera = Camera.MainOf(kit.World)!;
        Vector2 window = new(width, height);
        Vector2 arena = definition.ArenaSize * 0.5f;
        foreach (Vector2 corner in new[] { -arena, arena, new Vector2(-arena.X, arena.Y), new Vector2(arena.X, -arena.Y) })
        {
            Vector2 p = Project(camera, new Vector3(corner.X, 0f, corner.Y), window);
            Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"arena corner {corner} at {p} is off screen under the start screen ({at})");
        }
        List<ScreenRect> covered = Drawn(kit.World);
        Assert.NotEmpty(covered);
        foreach (Transform ball in Balls(kit))
        {
            AssertClear(camera, ball, window, covered, $"{ball.GameObject.Name} under the start screen ({at})");
        }

        kit.Tap(Gloop.Engine.Input.Key.Space);
        Assert.Equal(FlowState.Playing, kit.World.FindObjectOfType<GameFlow>()!.State);
        kit.Seconds(1.5f); // the view has come in to the play distance
        covered = Drawn(kit.World);
        Vector3 player = kit.Player.Transform.Position;
        foreach (Transform ball in Balls(kit))
        {
            Vector3 d = ball.Position - player;
            if (new Vector2(d.X, d.Z).Length() <= CameraFraming.PlayReach)
            {
                AssertClear(camera, ball, window, covered, $"{ball.GameObject.Name} {new Vector2(d.X, d.Z).Length():0.0} from the player during play ({at})");
            }
        }
    }

    [Theory]
    [InlineData(405f, 720f)]
    [InlineData(1280f, 720f)]
    [InlineData(2560f, 1080f)]
    public void AFollowedArenaNeverShowsPastTheMarginOnOneSideWhileTheOtherIsCut(float width, float height)
    {
        GroundFootprint f = CameraFraming.Footprint(width / height, new PlayArea(0f, 0.2f, 1f, 0.9f));
        foreach (float size in new[] { 6f, 12f, 20f })
        {
            var arena = new Vector2(size, size);
            float distance = CameraFraming.PlayDistance(f, arena);
            (Vector2 min, Vector2 max) = CameraFraming.FocusBounds(f, distance, Vector2.Zero, arena);
            float m = LevelCamera.ViewMargin + 1e-3f;
            for (float t = 0f; t <= 1f; t += 0.25f)
            {
                float z = min.Y + (max.Y - min.Y) * t;
                float near = z + f.NearZ * distance, far = z + f.FarZ * distance;
                bool nearCut = near > -size * 0.5f, farCut = far < size * 0.5f;
                Assert.False(nearCut && far > size * 0.5f + m, $"arena {size} at {width}×{height}: the near side is cut while the view shows {far - size * 0.5f:0.00} past the far side");
                Assert.False(farCut && near < -size * 0.5f - m, $"arena {size} at {width}×{height}: the far side is cut while the view shows {-size * 0.5f - near:0.00} past the near side");
                Assert.True(min.Y < max.Y || MathF.Abs(min.Y - max.Y) < 1e-4f, "a range that is not one point must not be inverted");
            }
            Assert.True(distance >= LevelCamera.Distance, "the framing never comes nearer than the design's distance");
        }
    }

    // The balls of the level in play: the player and every blob shown (spent blobs are far off).
    private static IEnumerable<Transform> Balls(LevelKit kit)
    {
        yield return kit.Player.Transform;
        foreach (Blob b in kit.World.FindObjectsOfType<Blob>())
        {
            if (b.GameObject.ActiveInHierarchy && b.blobSpawner is not null)
            {
                yield return b.Transform;
            }
        }
    }

    // A ball's centre and the four points of its rim on the ground and its top, none under a widget, all on screen.
    private static void AssertClear(Camera camera, Transform ball, Vector2 window, List<ScreenRect> covered, string what)
    {
        Vector3 c = ball.Position;
        const float r = 0.45f;
        foreach (Vector3 point in new[] { c, c + new Vector3(r, 0f, 0f), c - new Vector3(r, 0f, 0f), c + new Vector3(0f, 0f, r), c - new Vector3(0f, 0f, r), c + new Vector3(0f, r, 0f) })
        {
            Vector2 p = Project(camera, point, window);
            Assert.True(p.X >= 0f && p.X <= window.X && p.Y >= 0f && p.Y <= window.Y, $"{what}: {p} is off screen");
            foreach (ScreenRect rect in covered)
            {
                Assert.False(rect.Contains(p), $"{what}: {p} lies under a widget at {rect}");
            }
        }
    }

    private static Vector2 Project(Camera camera, Vector3 world, Vector2 window)
    {
        Vector3 v = camera.WorldToViewportPoint(world);
        return new Vector2(v.X * window.X, (1f - v.Y) * window.Y);
    }

    // What is drawn over play by the top bar, the start screen and the reward offers: every picture and text up.
    private static List<ScreenRect> Drawn(World world)
    {
        var rects = new List<ScreenRect>();
        static bool Over(Component c) =>
            c.IsActiveAndEnabled && c.GetComponent<RectTransform>()?.Canvas is { IsActiveAndEnabled: true } canvas
            && canvas.GameObject.Name is "Top bar" or "Start screen" or "Reward offers";
        foreach (Label label in world.FindObjectsOfType<Label>())
        {
            if (Over(label) && label.Text.Length > 0)
            {
                rects.Add(label.TextBounds);
            }
        }
        foreach (Image image in world.FindObjectsOfType<Image>())
        {
            if (Over(image))
            {
                rects.Add(image.GetComponent<RectTransform>()!.Rect);
            }
        }
        return rects;
    }
}
