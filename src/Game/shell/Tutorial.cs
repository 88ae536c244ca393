using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;

using Gloop.Shell.Texts;

namespace Gloop.Shell;

/// <summary>
/// The tutorial level's text guide: a start hint before play, and once play starts its panels
/// and the line naming the colour to take ("Take Yellow Blob"), rewritten whenever the player's
/// colour sequence moves on. It lives on the levels whose file says "tutorial": the level's
/// template carries it, and at its start it takes the fields left empty from the scene's
/// <see cref="TutorialHints"/>. Main thread.
/// </summary>
internal sealed class Tutorial : Component
{
    /// <summary>The player whose colour is named.</summary>
    public Player? player;

    /// <summary>Panels shown when play starts.</summary>
    public List<GameObject> TutorialCanvas = [];

    /// <summary>The hint shown before play.</summary>
    public GameObject? TutorialStartText;

    /// <summary>The line naming the colour to take.</summary>
    public Label? TutorialText;

    /// <summary>The badge beside the line, in the colour named (and its symbol, with the assist).</summary>
    public ColorBadge? TutorialBadge;

    private UI? _ui;

    /// <summary>The key of the line for a colour, or null for a value outside the three.</summary>
    public static string? KeyOf(MetaballColor color) => color switch
    {
        MetaballColor.Yellow => TextKey.TutorialTakeYellow,
        MetaballColor.Blue => TextKey.TutorialTakeBlue,
        MetaballColor.Red => TextKey.TutorialTakePurple,
        _ => null,
    };

    /// <inheritdoc />
    protected override void Start()
    {
        // Once every level has been played, the next round's first level plays without its hints.
        if (World.FindObjectOfType<Levels>() is { InLaterRound: true })
        {
            return;
        }
        player ??= Player.instance;
        if (World.FindObjectOfType<TutorialHints>(includeInactive: true) is { } hints)
        {
            if (TutorialCanvas.Count == 0)
            {
                TutorialCanvas.AddRange(hints.Panels);
            }
            TutorialStartText ??= hints.StartText;
            TutorialText ??= hints.Line;
            TutorialBadge ??= hints.Badge;
        }
        player?.ChangeColor.AddListener(OnPlayerChangeColor);
        _ui = UI.instance;
        _ui?.GameStarted.AddListener(OnGameStart);
        TutorialStartText?.SetActive(true);
        // A start that came before this one (bots start play at once) still shows the panels.
        if (_ui?.Flow.State is { } state && state != FlowState.Starting)
        {
            OnGameStart();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        player?.ChangeColor.RemoveListener(OnPlayerChangeColor);
        _ui?.GameStarted.RemoveListener(OnGameStart);
    }

    private void OnGameStart()
    {
        foreach (GameObject panel in TutorialCanvas)
        {
            panel.SetActive(true);
        }
        if (player is not null)
        {
            OnPlayerChangeColor(player.blobColor);
        }
    }

    private void OnPlayerChangeColor(MetaballColor color)
    {
        if (KeyOf(color) is not { } key)
        {
            return;
        }
        if (TutorialText is not null)
        {
            // Bound to the key, the line changes with the language too.
            TextBinding.Bind(TutorialText, GameTexts.For(World), key);
        }
        if (TutorialBadge is not null)
        {
            TutorialBadge.Color = color;
        }
    }
}
