/*
 * Guards against per-frame garbage from the widget system. It fills a canvas with buttons, a
 * filled bar, a wrapped label, a focused input field and a joystick, warms them up, then measures
 * the bytes allocated on the current thread over 100 scripted frames. The expected figure is
 * exactly zero.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class SteadyWidgetFrameTests
{
    [Fact]
    public void AFrameOfWidgetInputLayoutAndDrawingAllocatesNothing()
    {
        using var kit = new WidgetKit();
        for (int i = 0; i < 6; i++)
        {
            kit.Button($"B{i}", new Vector2(-300f + i * 120f, 0f));
        }
        Image bar = WidgetFactory.CreatePanel(kit.Root, "Bar", Anchors.Top, new Vector2(500f, 40f));
        bar.FillMethod = FillMethod.Horizontal;
        WidgetFactory.CreateLabel(kit.Root, "Title", "Take Purple Blob", 48f, Anchors.Center, new Vector2(300f, 200f)).Wrap = true;
        InputField field = WidgetFactory.CreateInputField(kit.Root, "Field", InputContentType.DecimalNumber, Anchors.Bottom, new Vector2(200f, 60f));
        field.Text = "22.5";
        kit.World.CreateObject("Stick").AddComponent<Joystick>();
        kit.World.Widgets.SetFocus(field);
        // Ten unmeasured frames let first-use costs, such as growing buffers and compiling
        // methods, happen before the count starts.
        for (int i = 0; i < 10; i++)
        {
            Frame(kit, i);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < 110; i++)
        {
            Frame(kit, i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The pointer hovers and drags over the widgets; the field stays focused; nothing is typed.
    private static void Frame(WidgetKit kit, int i)
    {
        // The pointer sweeps x from 300 to 790 along the row of buttons. It is pressed at step 11
        // of each 20 and held through step 19, so the measured run contains five presses and
        // releases.
        kit.Input.PointerPosition = new Vector2(300f + i % 50 * 10f, 360f);
        kit.Input.PointerHeld = i % 20 > 10;
        kit.Input.PointerPressed = i % 20 == 11;
        kit.World.Step(1f / 60f);
        kit.World.Widgets.BuildDrawList();
    }
}
