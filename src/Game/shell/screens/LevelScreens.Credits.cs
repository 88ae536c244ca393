/*
 * Builds a small credits screen, hidden at first, and puts the button that opens it on the
 * settings screen, so BuildSettings must have run before it.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

internal static partial class LevelScreens
{
    private static void BuildCredits(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Credits screen", CreditsOrder, new Vector2(600f, 400f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, "Credits", 56f, 24f);
        GameScreen screen = ScreenKit.ScreenOf(panel);
        Button done = ScreenKit.Button(t, "Credits done", ScreenKit.Green, Anchors.Bottom, new Vector2(240f, 84f), new Vector2(0f, -32f), () => screen.GameObject.SetActive(false), text: "Done");
        screen.DefaultButton = done;
        // Each opening enables the object again, which replays the panel's entrance and starts the
        // focus on Done.
        screen.GameObject.SetActive(false);
        ScreenKit.Button(p.Menu.SettingsCanvas!.Transform, "Credits", ScreenKit.Blue, Anchors.Bottom, new Vector2(200f, 60f), new Vector2(0f, -140f), () => screen.GameObject.SetActive(true), text: "Credits");
    }
}
