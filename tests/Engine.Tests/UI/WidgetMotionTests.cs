/*
 * Checks the entrance and exit animation of a panel and the easing curves. The motion tests set
 * the clock's TimeScale to 0, call Show or Hide, then step frames and read the offset and scale
 * that WidgetMotion writes to the RectTransform. UnscaledTime decides whether those frames move
 * the animation at all.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class WidgetMotionTests
{
    [Fact]
    public void AScreenPopsInWithAnOvershootOnRealTimeWhileTheGameIsPaused()
    {
        using var kit = new WidgetKit();
        Image panel = WidgetFactory.CreatePanel(kit.Root, "Panel", Anchors.Center, new Vector2(400f, 300f));
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        WidgetMotion motion = panel.GameObject.AddComponent<WidgetMotion>();
        motion.SlideFrom = new Vector2(0f, 200f);
        RectTransform rect = panel.GetComponent<RectTransform>()!;
        panel.GameObject.SetActive(false);
        kit.World.Clock.TimeScale = 0f;
        kit.Frame();

        motion.Show();
        // Show applies the starting pose at once, before any frame runs, so the panel is not seen
        // at full size first.
        Assert.Equal(0.8f, rect.MotionScale.X, 3);
        Assert.Equal(200f, rect.MotionOffset.Y, 3);
        float peak = 0f;
        // Thirty frames are half a second, enough for the entrance to finish. The peak is tracked
        // on each frame because the overshoot is gone by the end.
        for (int i = 0; i < 30; i++)
        {
            kit.Frame();
            peak = MathF.Max(peak, rect.MotionScale.X);
        }
        Assert.True(peak > 1.01f, $"the entrance overshoots (peak {peak})");
        Assert.Equal(1f, rect.MotionScale.X, 4);
        Assert.Equal(0f, rect.MotionOffset.Y, 3);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.False(motion.IsPlaying);

        motion.Hide();
        // The object stays in use while the exit plays and is switched off within these 15 frames,
        // a quarter of a second.
        kit.Frame(15);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnGameTimeTheMotionWaitsWhileTheGameIsPaused()
    {
        using var kit = new WidgetKit();
        Image panel = WidgetFactory.CreatePanel(kit.Root, "Panel", Anchors.Center, new Vector2(400f, 300f));
        WidgetMotion motion = panel.GameObject.AddComponent<WidgetMotion>();
        motion.UnscaledTime = false;
        kit.World.Clock.TimeScale = 0f;
        motion.Show();
        // Half a second of real frames passes, yet game time stands still, so the scale remains at
        // its starting 0.8.
        kit.Frame(30);
        Assert.Equal(0.8f, panel.GetComponent<RectTransform>()!.MotionScale.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void EasingCurvesRunFromZeroToOne(float t)
    {
        float expected = t;
        // Between the ends only the shape is checked: the out curve lies on or above the straight
        // line and the in curve on or below it. OutBack is sampled at 0.7, where it must exceed 1.
        if (t is > 0f and < 1f)
        {
            Assert.InRange(Ease.OutCubic(t), t, 1f);
            Assert.InRange(Ease.InCubic(t), 0f, t);
            Assert.True(Ease.OutBack(0.7f) > 1f);
            return;
        }
        Assert.Equal(expected, Ease.OutCubic(t), 5);
        Assert.Equal(expected, Ease.InCubic(t), 5);
        Assert.Equal(expected, Ease.InOutSine(t), 5);
        Assert.Equal(expected, Ease.OutBack(t), 5);
    }
}
