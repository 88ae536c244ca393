using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Shell.Scene;

namespace Gloop.Tests;

/// <summary>
/// Where the level scene's widgets are in a 1280 × 720 window, from the same scene laid out
/// headless (each screen shown and settled): a widget's rectangle, a label's text (or its
/// rectangle while it has none).
/// </summary>
internal static class ScreenLayout
{
    private static readonly Lazy<Dictionary<string, ScreenRect>> Rects = new(Measure);

    /// <summary>The rectangle of a widget (framebuffer pixels = window pixels here).</summary>
    public static ScreenRect Of(string name) => Rects.Value.TryGetValue(name, out ScreenRect r) ? r : throw new KeyNotFoundException($"no widget '{name}'");

    /// <summary>The middle of a widget.</summary>
    public static Vector2 Center(string name) => Of(name).Center;

    private static Dictionary<string, ScreenRect> Measure()
    {
        var rects = new Dictionary<string, ScreenRect>();
        using var world = new World();
        world.Input.ScreenSize = new Vector2(1280f, 720f);
        world.Services.Set(new Shell.Screens.QuitRequest());
        // The window offers the day's level as the game does: proven by the solver, under the play button.
        world.Services.Set<ILevelProof>(new Bots.SolverProof());
        GameBoot.Install(world, LevelCatalog.Load(LevelCatalog.DefaultDirectory), dailyDay: DateOnly.FromDateTime(DateTime.Now));
        world.Scenes.Load(LevelScene.SceneName);
        HeadlessRunner.Run(world, 2, 1f / 60f);
        UI ui = UI.instance!;
        Shell.Screens.PauseMenu menu = world.FindObjectOfType<Shell.Screens.PauseMenu>()!;
        ui.StartCanvas!.SetActive(false);
        foreach (GameObject screen in new[] { ui.StartCanvas, ui.RewardsCanvas!, ui.VictoryCanvas!, ui.FailCanvas!, menu.PauseCanvas!, menu.SettingsCanvas!, world.Find("Developer")! })
        {
            screen.SetActive(true);
            ui.Score!.SetActive(true); // the stars, whoever is in the sample
            HeadlessRunner.Run(world, 60, 1f / 60f);
            world.Widgets.BuildDrawList();
            foreach (Selectable s in world.FindObjectsOfType<Selectable>())
            {
                rects[s.GameObject.Name] = s.GetComponent<RectTransform>()!.Rect;
            }
            foreach (Image i in world.FindObjectsOfType<Image>())
            {
                rects.TryAdd(i.GameObject.Name, i.GetComponent<RectTransform>()!.Rect);
            }
            foreach (Label l in world.FindObjectsOfType<Label>())
            {
                rects.TryAdd(l.GameObject.Name, l.Text.Length > 0 ? l.TextBounds : l.GetComponent<RectTransform>()!.Rect);
            }
            screen.SetActive(false);
        }
        // Play: the top bar and the first level's tutorial line.
        world.FindObjectOfType<StartScreenFlow>()!.BeginPlay();
        HeadlessRunner.Run(world, 30, 1f / 60f);
        world.Widgets.BuildDrawList();
        foreach (Label l in world.FindObjectsOfType<Label>())
        {
            rects.TryAdd(l.GameObject.Name, l.TextBounds);
        }
        return rects;
    }
}
