using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>
/// Builds the level scene's flow controller (<see cref="UI"/>) with everything the player sees
/// and touches around play, each screen its own canvas under the controller's object, drawn in
/// this order from the bottom: the colour-blind symbols over the world, the hurt flash, the top
/// bar (pause, progress, level, player colour, settings) with the tutorial line, the
/// developer panel, the start screen and the reward offers, the victory and fail screens, the
/// pause menu, the settings, the privacy screen and the advert. The wiring the controller
/// leaves to the scene is here: which button calls which handler, and the menus' own
/// behaviour (<see cref="PauseMenu"/>, <see cref="PrivacyScreen"/>,
/// <see cref="AdvertScreenView"/>, <see cref="DeveloperPanelSwitch"/>).
/// </summary>
internal static partial class LevelScreens
{
    /// <summary>Drawing order of the screens (higher on top).</summary>
    public const int SymbolsOrder = -10, FlashOrder = -5, HudOrder = 0, DeveloperOrder = 6, StartOrder = 10, RewardsOrder = 11,
        EndOrder = 20, PauseOrder = 30, SettingsOrder = 40, PrivacyOrder = 50, AdvertOrder = 100;

    /// <summary>
    /// Makes the "UI" object with the controller and its screens for the scene's player and flow;
    /// returns the controller. The HUD's and the start screen's widgets are handed to the
    /// camera's framing, which keeps play out from under them.
    /// </summary>
    public static UI Build(World world, LevelSceneSetup setup, GameObject player, GameFlow flow, LevelFraming? framing = null)
    {
        UI ui = null!;
        world.CreateObject("UI", obj =>
        {
            ui = obj.AddComponent<UI>();
            ui.Flow = flow;
            ui.DamagedFrameCurveAnimation = setup.Content.Flash;
            ui.SoundOnSprite = Sprite.SoundOn;
            ui.SoundOffSprite = Sprite.SoundOff;
            ui.VibrationOnSprite = Sprite.VibrationOn;
            ui.VibrationOffSprite = Sprite.VibrationOff;
            ui.Joystick = world.CreateObject("Joystick", obj.Transform).AddComponent<Joystick>();
            var parts = new Parts(ui, obj.AddComponent<ColorBlindAssist>(), obj.AddComponent<PauseMenu>(), setup, obj.Transform, player) { Framing = framing };
            parts.Menu.Controller = ui;
            obj.AddComponent<PressLog>();
            BuildSymbols(parts);
            BuildFlash(parts);
            BuildHud(parts);
            BuildDeveloper(parts);
            BuildStart(parts);
            BuildRewards(parts);
            BuildVictory(parts);
            BuildFail(parts);
            BuildPause(parts);
            BuildSettings(parts);
            BuildPrivacy(parts);
            BuildAdvert(parts);
            obj.AddComponent<ContactFeedback>().Player = player.GetComponent<Player>();
        });
        return ui;
    }

    /// <summary>The level number the screens show (the saved "CurrentLevel").</summary>
    private static int LevelNumber(World world) => world.Services.Settings.GetInt(SettingKeys.CurrentLevel, 1);

    /// <summary>Shows "Level N" on a label, in the player's language, or the daily level's title with its date while it is played.</summary>
    private static Label LevelLabel(Label label, World world) =>
        world.Services.Get<DailyChoice>() is { Playing: true } daily
            ? Line(label, TextKey.DailyTitle, daily.Day)
            : Line(label, TextKey.LevelNumber, LevelNumber(world));

    /// <summary>
    /// Shows the text of a key on a label, in the player's language; a text longer than its box
    /// (a longer language) shrinks down to two thirds of its size.
    /// </summary>
    private static Label Line(Label label, string? key, params object?[] args)
    {
        if (label.MinFontSize == 0f)
        {
            label.MinFontSize = label.FontSize * 0.66f;
        }
        return ScreenKit.Text(label, key, args);
    }

    /// <summary>What the builders share.</summary>
    private sealed record Parts(UI Ui, ColorBlindAssist Assist, PauseMenu Menu, LevelSceneSetup Setup, Transform Root, GameObject Player)
    {
        public World World => Root.GameObject.World;

        /// <summary>The camera's framing, which keeps play out from under the widgets handed to it.</summary>
        public LevelFraming? Framing { get; init; }

        /// <summary>The tutorial's widgets, once the top bar is made.</summary>
        public TutorialHints? Hints { get; set; }

        /// <summary>The top bar's level number, which gives way to the start screen's.</summary>
        public VisibleUnless? HudLevel { get; set; }

        /// <summary>The settings' privacy button, once the settings are made.</summary>
        public Button? PrivacyButton { get; set; }

        public GameContent Content => Setup.Content;

        /// <summary>Play keeps out from under this HUD widget while it is up.</summary>
        public T Hud<T>(T widget)
            where T : Component
        {
            Framing?.Hud.Add(widget.GetComponent<RectTransform>()!);
            return widget;
        }

        /// <summary>The start screen's overview keeps out from under this widget while it is up.</summary>
        public T Start<T>(T widget)
            where T : Component
        {
            Framing?.StartScreen.Add(widget.GetComponent<RectTransform>()!);
            return widget;
        }

        /// <summary>The blob colours as the badges show them, by colour.</summary>
        public System.Numerics.Vector4[] Palette => [Content.Colors.yellowColor, Content.Colors.blueColor, Content.Colors.redColor];
    }
}
