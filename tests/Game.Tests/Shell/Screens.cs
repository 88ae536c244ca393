using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Tests.Gameplay;

namespace Gloop.Tests.Shell;

/// <summary>Works the level scene's screens the way a player does: real pointer presses on a widget's rectangle, key taps, real time passing.</summary>
internal static class Screens
{
    /// <summary>The widget of a kind on the object of that name (the first such object in the scene, shown or not).</summary>
    public static T Widget<T>(this LevelKit kit, string name)
        where T : Component
    {
        GameObject? obj = kit.World.Objects.FirstOrDefault(o => o.Name == name && o.GetComponent<T>() is not null);
        Assert.True(obj is not null, $"no {typeof(T).Name} named '{name}'");
        return obj!.GetComponent<T>()!;
    }

    /// <summary>Presses and releases the pointer on the middle of a button or field, a frame each, as a mouse click does; fails if it is not on screen or a button did not take the click.</summary>
    public static void Click(this LevelKit kit, string name)
    {
        Selectable button = kit.Widget<Selectable>(name);
        Assert.True(button.IsActiveAndEnabled, $"'{name}' is not on screen");
        kit.World.Widgets.Layout();
        Vector2 at = button.GetComponent<RectTransform>()!.Rect.Center / kit.World.Input.PixelDensity;
        long clicks = kit.World.Widgets.ClickCount;
        InputState input = kit.World.Input;
        input.PointerPosition = at;
        input.PointerPressed = input.PointerHeld = true;
        kit.Step();
        input.PointerHeld = false;
        input.PointerReleased = true;
        kit.Step();
        Assert.True(button is not Button || kit.World.Widgets.ClickCount > clicks, $"'{name}' did not take the click (covered, or not responding yet)");
    }

    /// <summary>Taps a key within one frame.</summary>
    public static void Tap(this LevelKit kit, Key key)
    {
        kit.World.Input.TapKey(key);
        kit.Step();
    }

    /// <summary>Lets real time pass for screens whose buttons wait before they respond (the fail screen first waits for the blob's pop).</summary>
    public static void Settle(this LevelKit kit, float seconds = Gloop.Shell.Screens.LevelScreens.FailEntranceDelay + 0.6f) => kit.Seconds(seconds);
}
