using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

namespace Gloop.Shell.Screens;

/// <summary>The pause menu, the settings (sound, vibration, colour assist, privacy) and the privacy screen.</summary>
internal static partial class LevelScreens
{
    private static void BuildPause(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Pause screen", PauseOrder, new Vector2(560f, 520f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, "Paused", 64f, 28f);
        Button resume = ScreenKit.Button(t, "Resume", ScreenKit.Green, Anchors.Center, new Vector2(360f, 104f), new Vector2(0f, -36f), p.Menu.Resume, text: "Resume", icon: Sprite.Play);
        bool canQuit = p.World.Services.Get<QuitRequest>() is not null;
        float[] xs = canQuit ? [-170f, 0f, 170f] : [-95f, 95f];
        SmallAction(t, "Restart level", "Restart", ScreenKit.Yellow, Sprite.Restart, xs[0], p.Menu.Restart);
        Button settings = SmallAction(t, "Open settings", "Settings", ScreenKit.Blue, Sprite.Gear, xs[1], p.Menu.OpenSettings);
        if (canQuit)
        {
            SmallAction(t, "Quit", "Quit", ScreenKit.Coral, Sprite.Close, xs[2], p.Menu.Quit);
        }
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = resume;
        p.Menu.PauseCanvas = screen.GameObject;
        p.Menu.SettingsButton = settings;
    }

    // A square icon button with its word under it, in the pause menu's bottom row.
    private static Button SmallAction(Transform panel, string name, string caption, Vector4 color, Sprite icon, float x, Action click)
    {
        Button button = ScreenKit.Button(panel, name, color, Anchors.Bottom, new Vector2(110f, 100f), new Vector2(x, -76f), click, icon: icon);
        WidgetFactory.CreateInkLabel(panel, name + " caption", caption, 26f, Anchors.Bottom, new Vector2(150f, 38f), new Vector2(x, -30f));
        return button;
    }

    private static void BuildSettings(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Settings screen", SettingsOrder, new Vector2(600f, 560f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, "Settings", 56f, 26f);
        ScreenKit.Button(t, "Close settings", ScreenKit.Coral, Anchors.TopRight, new Vector2(76f, 76f), new Vector2(-22f, 22f), p.Menu.CloseSettings, icon: Sprite.Close);
        UI ui = p.Ui;
        Button sound = ScreenKit.SwitchRow(t, "Sound", "Sound", 118f, Sprite.SoundOn, () => ui.SoundState, ui.Sound_Off_On);
        Button vibration = ScreenKit.SwitchRow(t, "Vibration", "Vibration", 210f, Sprite.VibrationOn, () => ui.VibrationState, ui.Vibration_On_off);
        ui.SoundButtonImage = ScreenKit.IconOf(sound);
        ui.VibrationButtonImage = ScreenKit.IconOf(vibration);
        ColorBlindAssist assist = p.Assist;
        ScreenKit.SwitchRow(t, "Colour assist", "Colour symbols", 302f, Sprite.Check, () => assist.On, assist.Toggle, off: Sprite.Close);
        Button privacy = ScreenKit.Button(t, "Privacy", ScreenKit.Blue, Anchors.Bottom, new Vector2(340f, 90f), new Vector2(0f, -36f), ui.ShowGDPR, text: "Privacy");
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = sound;
        p.Menu.SettingsCanvas = screen.GameObject;
        p.PrivacyButton = privacy;
    }

    private static void BuildPrivacy(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Privacy screen", PrivacyOrder, new Vector2(760f, 640f));
        Transform t = panel.Transform;
        PrivacyScreen view = p.Root.GameObject.AddComponent<PrivacyScreen>();
        ScreenKit.Title(t, "Privacy", 56f, 24f);
        Label body = WidgetFactory.CreateInkLabel(t, "Privacy text", PrivacyText, 30f, Anchors.Top, new Vector2(680f, 180f), new Vector2(0f, 100f));
        body.Wrap = true;
        body.Alignment = TextAlignment.Top;
        body.MinFontSize = 24f;
        ScreenKit.SwitchRow(t, "Recording", "Record my games", 290f, Sprite.Check, static () => PrivacyScreen.Recording, view.ToggleRecording, off: Sprite.Close);
        Label group = WidgetFactory.CreateInkLabel(t, "Test group", "", 22f, Anchors.Top, new Vector2(600f, 32f), new Vector2(0f, 392f));
        group.Color = new Vector4(0.45f, 0.4f, 0.6f, 1f);
        Label status = WidgetFactory.CreateInkLabel(t, "Privacy status", "", 24f, Anchors.Bottom, new Vector2(620f, 36f), new Vector2(0f, -132f));
        status.Color = new Vector4(0.18f, 0.55f, 0.26f, 1f);
        ScreenKit.Button(t, "Delete data", ScreenKit.Coral, Anchors.Bottom, new Vector2(320f, 84f), new Vector2(-170f, -32f), view.DeleteData, text: "Delete my data");
        Button done = ScreenKit.Button(t, "Done", ScreenKit.Green, Anchors.Bottom, new Vector2(240f, 84f), new Vector2(190f, -32f), view.Close, text: "Done");
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = done;
        view.Canvas = screen.GameObject;
        view.Status = status;
        view.Group = group;
        view.ReturnFocus = p.PrivacyButton;
    }

    /// <summary>What the privacy screen tells the player the game records.</summary>
    public const string PrivacyText =
        "Gloop keeps a small record of your games on this computer: when a level starts and ends, its number, whether you won and how long it took. Nothing is sent anywhere.";
}
