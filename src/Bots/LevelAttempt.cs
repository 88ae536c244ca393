using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;
using Gloop.Metaballs;
using Gloop.Services;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// One attempt at a level (one load of the level scene) as the bots, the invariant checks, the
/// replay recorder and driver and the world's digest see it. The scene's player, flow
/// controller, start-screen wiring, surface generator, level placer, the publisher services and
/// the screens' buttons by name are taken in one walk over the world's objects when the attempt
/// is first asked for (the bot session asks as the scene is built); the placed level's layout
/// and spawner are taken from the placer once it has placed them. Nothing here searches the
/// scene again, and the answers are what a lookup would give at that moment: a destroyed
/// component reads as null, and so do the start-screen wiring, the surface, the layout and the
/// spawner while they are disabled. Kept in the world's services; a scene load makes the next
/// ask build a new one. Main thread.
/// </summary>
public sealed class LevelAttempt
{
    private readonly Dictionary<string, List<Button>> _buttons = new(StringComparer.Ordinal);
    private readonly int _load;
    private readonly Player? _player;
    private readonly UI? _controller;
    private readonly StartScreenFlow? _startScreen;
    private readonly MetaballMeshGenerator? _surface;
    private readonly Levels? _levels;
    private readonly QZManager? _publisher;
    private LevelLayout? _layout;
    private BlobSpawner? _spawner;

    private LevelAttempt(World world)
    {
        World = world;
        _load = world.Scenes.LoadCount;
        foreach (GameObject obj in world.Objects)
        {
            if (obj.IsDestroyed)
            {
                continue;
            }
            _player ??= obj.GetComponent<Player>();
            _controller ??= obj.GetComponent<UI>();
            _startScreen ??= obj.GetComponent<StartScreenFlow>();
            _surface ??= obj.GetComponent<MetaballMeshGenerator>();
            _levels ??= obj.GetComponent<Levels>();
            _publisher ??= obj.GetComponent<QZManager>();
            if (obj.GetComponent<Button>() is { } button)
            {
                if (!_buttons.TryGetValue(obj.Name, out List<Button>? named))
                {
                    _buttons[obj.Name] = named = [];
                }
                named.Add(button);
            }
        }
    }

    /// <summary>The world the attempt is played in.</summary>
    internal World World { get; }

    /// <summary>The player.</summary>
    internal Player? Player => Live(_player);

    /// <summary>The flow controller (screens, pause, fail and victory).</summary>
    internal UI? Controller => Live(_controller);

    /// <summary>The joystick that steers the player.</summary>
    internal Joystick? Joystick => Controller?.Joystick;

    /// <summary>The start screen's wiring (whether play has begun).</summary>
    internal StartScreenFlow? StartScreen => Active(_startScreen);

    /// <summary>The metaball surface's generator, while it runs.</summary>
    public MetaballMeshGenerator? Surface => Active(_surface);

    /// <summary>The publisher services.</summary>
    internal QZManager? Publisher => Live(_publisher);

    /// <summary>The placed level's layout, once the level is placed.</summary>
    internal LevelLayout? Layout
    {
        get
        {
            Resolve();
            return Active(_layout);
        }
    }

    /// <summary>The placed level's spawner (its blobs and colour lists), once the level is placed.</summary>
    internal BlobSpawner? Spawner
    {
        get
        {
            Resolve();
            return Active(_spawner);
        }
    }

    /// <summary>The placed level's root object, once the level is placed.</summary>
    internal GameObject? Level => _levels is { IsDestroyed: false, Placed: { IsDestroyed: false } placed } ? placed : null;

    /// <summary>The recorder of this attempt, when it is being recorded.</summary>
    public ReplayRecorder? Recorder { get; internal set; }

    /// <summary>The attempt of the world's current level scene (made, with its one walk, the first time it is asked for after a load).</summary>
    public static LevelAttempt Of(World world)
    {
        if (world.Services.Get<LevelAttempt>() is { } current && current._load == world.Scenes.LoadCount)
        {
            return current;
        }
        var made = new LevelAttempt(world);
        world.Services.Set(made);
        return made;
    }

    /// <summary>The first button of that name that is shown (a screen's buttons are named for what they do), or null.</summary>
    internal Button? Button(string name)
    {
        if (!_buttons.TryGetValue(name, out List<Button>? named))
        {
            return null;
        }
        foreach (Button b in named)
        {
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                return b;
            }
        }
        return null;
    }

    // The level is placed at the placer's start, in the first frame of the attempt.
    private void Resolve()
    {
        if (_layout is not null || Level is not { } root)
        {
            return;
        }
        _layout = root.GetComponent<LevelLayout>();
        _spawner = root.GetComponent<BlobSpawner>();
    }

    private static T? Live<T>(T? c)
        where T : Component => c is { IsDestroyed: false } ? c : null;

    private static T? Active<T>(T? c)
        where T : Component => c is { IsActiveAndEnabled: true } ? c : null;
}
