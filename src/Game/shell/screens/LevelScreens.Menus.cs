/*
 * Builds the pause menu, the settings and the privacy screen as modals, each with a GameScreen
 * that sets where the focus starts. Buttons call straight into the menu, the UI object, the colour
 * assist or the privacy view, while switch rows get a function that reads the state and an action
 * that changes it. The screens are linked through the shared Parts: BuildSettings stores its
 * canvas and privacy button, and BuildPrivacy takes that button as the place to return the focus
 * to, so it has to run second.
 */
using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;

using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>The pause menu, the settings (sound, vibration, colour assist, language, privacy) and the privacy screen.</summary>
internal static partial class LevelScreens
{
    private static void BuildPause(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Pause screen", PauseOrder, new Vector2(560f, 520f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, TextKey.PauseTitle, 64f, 28f);
        Button resume = ScreenKit.Button(t, "Resume", ScreenKit.Green, Anchors.Center, new Vector2(360f, 104f), new Vector2(0f, -36f), p.Menu.Resume, textKey: TextKey.PauseResume, icon: Sprite.Play);
        // Quit is offered only when the platform has registered a QuitRequest service.
        bool canQuit = p.World.Services.Get<QuitRequest>() is not null;
        // One position for each button, so the third exists only with Quit. Captions are 150 wide:
        // steps of 170 leave 20 between them, and the pair at -95 and 95 leaves 40.
        float[] xs = canQuit ? [-170f, 0f, 170f] : [-95f, 95f];
        SmallAction(t, "Restart level", TextKey.PauseRestart, ScreenKit.Yellow, Sprite.Restart, xs[0], p.Menu.Restart);
        Button settings = SmallAction(t, "Open settings", TextKey.PauseSettings, ScreenKit.Blue, Sprite.Gear, xs[1], p.Menu.OpenSettings);
        if (canQuit)
        {
            SmallAction(t, "Quit", TextKey.PauseQuit, ScreenKit.Coral, Sprite.Close, xs[2], p.Menu.Quit);
        }
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = resume;
        p.Menu.PauseCanvas = screen.GameObject;
        // The menu keeps this button as well as the canvas, so it has a reference to the control
        // that opens the settings from here.
        p.Menu.SettingsButton = settings;
    }

    // A square icon button with its word under it, in the pause menu's bottom row.
    private static Button SmallAction(Transform panel, string name, string captionKey, Vector4 color, Sprite icon, float x, Action click)
    {
        // The button's lower edge is 76 above the panel's bottom and the caption reaches 30 + 38 =
        // 68, which leaves 8 between them.
        Button button = ScreenKit.Button(panel, name, color, Anchors.Bottom, new Vector2(110f, 100f), new Vector2(x, -76f), click, icon: icon);
        Line(WidgetFactory.CreateInkLabel(panel, name + " caption", "", 26f, Anchors.Bottom, new Vector2(150f, 38f), new Vector2(x, -30f)), captionKey);
        return button;
    }

    private static void BuildSettings(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Settings screen", SettingsOrder, new Vector2(600f, 650f));
        Transform t = panel.Transform;
        ScreenKit.Title(t, TextKey.SettingsTitle, 56f, 26f);
        ScreenKit.Button(t, "Close settings", ScreenKit.Coral, Anchors.TopRight, new Vector2(76f, 76f), new Vector2(-22f, 22f), p.Menu.CloseSettings, icon: Sprite.Close);
        UI ui = p.Ui;
        // The state is read through a function, not copied, so the row can follow changes made
        // elsewhere. Rows follow each other every 92 units: 118, 210, 302 and 394.
        Button sound = ScreenKit.SwitchRow(t, "Sound", TextKey.SettingsSound, 118f, Sprite.SoundOn, () => ui.SoundState, ui.Sound_Off_On);
        Button vibration = ScreenKit.SwitchRow(t, "Vibration", TextKey.SettingsVibration, 210f, Sprite.VibrationOn, () => ui.VibrationState, ui.Vibration_On_off);
        // The UI object also gets the icons of these two switches, so it can change their pictures
        // itself; the colour assist row has no such link.
        ui.SoundButtonImage = ScreenKit.IconOf(sound);
        ui.VibrationButtonImage = ScreenKit.IconOf(vibration);
        ColorBlindAssist assist = p.Assist;
        ScreenKit.SwitchRow(t, "Colour assist", TextKey.SettingsColourSymbols, 302f, Sprite.Check, () => assist.On, assist.Toggle, off: Sprite.Close);
        LanguageRow(t, 394f);
        Button privacy = ScreenKit.Button(t, "Privacy", ScreenKit.Blue, Anchors.Bottom, new Vector2(340f, 90f), new Vector2(0f, -36f), ui.ShowGDPR, textKey: TextKey.SettingsPrivacy);
        GameScreen screen = ScreenKit.ScreenOf(panel);
        screen.DefaultButton = sound;
        p.Menu.SettingsCanvas = screen.GameObject;
        // Kept for BuildPrivacy, which would otherwise have no button to give the focus back to.
        p.PrivacyButton = privacy;
    }

    // "Language" and a button with the language's own name; each press takes the next one.
    private static void LanguageRow(Transform t, float y)
    {
        Label label = WidgetFactory.CreateInkLabel(t, "Language label", "", 32f, Anchors.TopLeft, new Vector2(240f, 76f), new Vector2(40f, y));
        label.Alignment = TextAlignment.Left;
        label.MinFontSize = 22f;
        ScreenKit.Text(label, TextKey.SettingsLanguage);
        // Created before the button because the button's click needs its Next method; the button
        // and label are filled in afterwards, and until both are set the switch does not write the
        // name.
        LanguageSwitch view = t.GameObject.AddComponent<LanguageSwitch>();
        // Starts with the current language's own name instead of a text key, since that name comes
        // from the language's table and not from a translated line.
        Button button = WidgetFactory.CreateButton(t, "Language switch", ScreenKit.Blue, Anchors.TopRight, new Vector2(280f, 76f), new Vector2(-40f, y), ScreenKit.TextsOf(t).Current.Name);
        button.OnClick.AddListener(view.Next);
        view.Button = button;
        // Inactive children are searched too, so the label is found even while the screen is
        // hidden.
        view.Name = button.GameObject.GetComponentInChildren<Label>(includeInactive: true);
    }

    private static void BuildPrivacy(Parts p)
    {
        Image panel = ScreenKit.Modal(p.Root, "Privacy screen", PrivacyOrder, new Vector2(760f, 640f));
        Transform t = panel.Transform;
        // On the root, so closing the screen's canvas does not disable the view; it exists before
        // the buttons because they call its methods.
        PrivacyScreen view = p.Root.GameObject.AddComponent<PrivacyScreen>();
        ScreenKit.Title(t, TextKey.PrivacyTitle, 56f, 24f);
        Label body = WidgetFactory.CreateInkLabel(t, "Privacy text", "", 30f, Anchors.Top, new Vector2(680f, 180f), new Vector2(0f, 100f));
        body.Wrap = true;
        body.Alignment = TextAlignment.Top;
        body.MinFontSize = 24f;
        ScreenKit.Text(body, TextKey.PrivacyBody);
        // Recording is static, so the reading function captures nothing, while the toggle goes
        // through this view.
        ScreenKit.SwitchRow(t, "Recording", TextKey.PrivacyRecord, 290f, Sprite.Check, static () => PrivacyScreen.Recording, view.ToggleRecording, off: Sprite.Close);
        // No text key: this line and the status below start empty, and the view that receives both
        // labels supplies their words.
        Label group = Line(WidgetFactory.CreateInkLabel(t, "Test group", "", 22f, Anchors.Top, new Vector2(600f, 32f), new Vector2(0f, 392f)), null);
        group.Color = new Vector4(0.45f, 0.4f, 0.6f, 1f);
        Label status = Line(WidgetFactory.CreateInkLabel(t, "Privacy status", "", 24f, Anchors.Bottom, new Vector2(620f, 36f), new Vector2(0f, -132f)), null);
        status.Color = new Vector4(0.18f, 0.55f, 0.26f, 1f);
        ScreenKit.Button(t, "Delete data", ScreenKit.Coral, Anchors.Bottom, new Vector2(320f, 84f), new Vector2(-170f, -32f), view.DeleteData, textKey: TextKey.PrivacyDelete);
        Button done = ScreenKit.Button(t, "Done", ScreenKit.Green, Anchors.Bottom, new Vector2(240f, 84f), new Vector2(190f, -32f), view.Close, textKey: TextKey.PrivacyDone);
        GameScreen screen = ScreenKit.ScreenOf(panel);
        // Enter and the gamepad start on Done, so a hasty press closes the screen and does not
        // delete data.
        screen.DefaultButton = done;
        view.Canvas = screen.GameObject;
        view.Status = status;
        view.Group = group;
        view.ReturnFocus = p.PrivacyButton;
    }
}
