using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Settings;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;
using Gloop.Shell;
using Gloop.Shell.Scene;

namespace Gloop.Editor;

/// <summary>
/// The level editor in a world: its scene ("editor"), opening a level file or a new level,
/// playing the level as it stands in the level scene, and coming back to the editor with the
/// document as it was. The program that opens it hands in the judge (the solver) and what the
/// played level gets besides (the route bot); the game itself carries neither.
/// </summary>
internal static class LevelEditor
{
    /// <summary>The editor scene's name.</summary>
    public const string SceneName = "editor";

    /// <summary>
    /// Opens a level file for editing (a new level when <paramref name="path"/> is null or no
    /// file is there yet); null with the loader's problems when the file is there but refused.
    /// </summary>
    public static EditorSession? Open(World world, string? path, ILevelJudge? judge, GameContent content, out List<string> problems, Action<World>? playExtras = null)
    {
        problems = [];
        LevelDefinition level;
        if (path is not null && File.Exists(path))
        {
            LevelDefinition? loaded = LevelLoader.Load(path, out problems);
            if (loaded is null)
            {
                return null;
            }
            level = loaded;
        }
        else
        {
            level = EditorDocument.NewLevel(Path.GetFileName(path ?? "new-level.json"));
        }
        var session = new EditorSession(new EditorDocument(level, path is null ? null : Path.GetFullPath(path)), judge, content) { PlayExtras = playExtras };
        Show(world, session);
        Log.Info("Editor opened {0}", path ?? "a new level");
        return session;
    }

    /// <summary>
    /// Opens the editor on the level being played, from the developer panel. It saves to a file
    /// of the level's name in the working folder (never over the game's own level files), and
    /// Esc goes back to the game as it was: its level scene, and the saved level and level
    /// number that playing from the editor moves.
    /// </summary>
    public static EditorSession OpenFromGame(World world, LevelDefinition level, ILevelJudge? judge, LevelSceneSetup game, Action<World>? playExtras = null)
    {
        ISettingsStore settings = world.Services.Settings;
        int saved = settings.GetInt(SettingKeys.Level, 0), number = settings.GetInt(SettingKeys.CurrentLevel, 1);
        string path = Path.Combine(Environment.CurrentDirectory, Path.GetFileName(level.Source));
        var session = new EditorSession(new EditorDocument(level, path), judge, game.Content)
        {
            PlayExtras = playExtras,
            BackToGame = w =>
            {
                w.Services.Settings.SetInt(SettingKeys.Level, saved);
                w.Services.Settings.SetInt(SettingKeys.CurrentLevel, number);
                LevelScene.Register(w.Scenes, game);
                w.Scenes.Load(LevelScene.SceneName);
                Log.Info("Editor: back to the game");
            },
        };
        Show(world, session);
        Log.Info("Editor opened {0} from the game (saves to {1})", level.Source, path);
        return session;
    }

    /// <summary>Registers the editor scene for a session and loads it.</summary>
    public static void Show(World world, EditorSession session)
    {
        world.Scenes.Register(SceneName, w => EditorScreen.Build(w, session));
        world.Scenes.Load(SceneName);
    }

    /// <summary>Plays the level as it stands in the level scene; says why not when the loader would refuse it.</summary>
    public static void Play(World world, EditorSession session)
    {
        if (session.PlayProblem is { } problem)
        {
            session.Say($"cannot play: {problem}", problem: true);
            return;
        }
        LevelDefinition level = session.Document.Level;
        var setup = new LevelSceneSetup
        {
            Content = session.Content,
            Levels = [LevelTemplates.Build(level, session.Content, scenery: true)],
            NoEnvironmentLevels = [LevelTemplates.Build(level, session.Content, scenery: false)],
            Extras = w =>
            {
                w.CreateObject("Editor return").AddComponent<EditorReturn>().Session = session;
                session.PlayExtras?.Invoke(w);
            },
        };
        // The played level is the only one: it is template 0, whatever the settings held.
        world.Services.Settings.SetInt(SettingKeys.Level, 0);
        LevelScene.Register(world.Scenes, setup);
        world.Scenes.Load(LevelScene.SceneName);
        Log.Info("Editor: playing {0}", level.Name);
    }
}

/// <summary>
/// In a level played from the editor: the "Editor" button and F5 go back to the editor at any
/// time, and a second and a half after the victory or the fail screen shows it goes back by
/// itself, saying how the attempt ended. Main thread.
/// </summary>
internal sealed class EditorReturn : Component
{
    private const double EndScreenSeconds = 1.5;
    private double _endSince = -1;

    public EditorSession? Session;

    protected override void Start()
    {
        Canvas canvas = WidgetFactory.CreateCanvas(World, "Editor return", sortOrder: 50);
        Button back = WidgetFactory.CreateButton(canvas.Transform, "Back to editor", EditorScreen.ActiveColor, Anchors.BottomLeft, new Vector2(170f, 56f), new Vector2(16f, -16f), "Editor");
        back.GetComponent<RectTransform>()!.UseSafeArea = true;
        back.OnClick.AddListener(() => Back("back from play"));
    }

    protected override void Update()
    {
        if (Session is null)
        {
            return;
        }
        foreach (Key key in World.Input.KeyEvents)
        {
            if (key == Key.F5)
            {
                Back("back from play");
                return;
            }
        }
        UI? ui = UI.instance;
        bool won = ui?.VictoryCanvas is { ActiveSelf: true }, lost = ui?.IsFailed == true;
        if (!won && !lost)
        {
            _endSince = -1;
            return;
        }
        if (_endSince < 0)
        {
            _endSince = Clock.UnscaledTime;
            Log.Info("Editor play: {0}", won ? "won" : "lost");
        }
        else if (Clock.UnscaledTime - _endSince >= EndScreenSeconds)
        {
            Back(won ? "played it to a win" : "played it and lost");
        }
    }

    private void Back(string message)
    {
        if (Session is not { } s)
        {
            return;
        }
        Session = null;
        s.Say(message);
        LevelEditor.Show(World, s);
    }
}
