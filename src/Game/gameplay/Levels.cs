using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;
using Gloop.Services;

namespace Gloop.Gameplay;

/// <summary>
/// Chooses and places the level of a level scene at its start: reports the level start to the
/// publisher services, picks the template by the saved index (from the scenery-free list for
/// players in the "Background" sample) and places it, or the level it is handed in place of the saved one (the daily level). The index wraps to 0 past the end of the
/// list; the level number only grows. Main thread.
/// </summary>
internal sealed class Levels : Component
{
    /// <summary>Name of the A/B sample that plays the levels without scenery.</summary>
    public const string BackgroundSample = "Background";

    /// <summary>The level templates, in play order.</summary>
    public ObjectTemplate[] levels = [];

    /// <summary>The same levels without scenery.</summary>
    public ObjectTemplate[] NoEnvironmentLevels = [];

    /// <summary>A level played in place of the saved one (the daily level), or null.</summary>
    public ObjectTemplate? Instead;

    /// <summary>The same level without scenery.</summary>
    public ObjectTemplate? PlainInstead;

    /// <summary>Where the template is placed.</summary>
    public Vector3 SpawnPosition;

    /// <summary>The template's rotation, Euler degrees.</summary>
    public Vector3 SpawnRotation;

    /// <summary>No rule reads it.</summary>
    public bool Reset;

    /// <summary>The instance placed at start (null when the list in use is empty).</summary>
    public GameObject? Placed { get; private set; }

    /// <summary>Where the placed level stands in the list in use (-1 before the placement), and how many levels the list holds.</summary>
    public (int Index, int Count) PlacedAt { get; private set; } = (-1, 0);

    /// <summary>Whether the placed level is the last of its list: winning it ends a round of every level.</summary>
    public bool IsLastLevel => PlacedAt.Index >= 0 && PlacedAt.Index == PlacedAt.Count - 1;

    /// <summary>Whether every level has been played once already (the level number has gone past the list: a later round).</summary>
    public bool InLaterRound => PlacedAt.Count > 0 && CurrentLevel > PlacedAt.Count;

    /// <summary>The index of the template to play ("Level", default 0).</summary>
    public int level
    {
        get => World.Services.Settings.GetInt(SettingKeys.Level, 0);
        set => World.Services.Settings.SetInt(SettingKeys.Level, value);
    }

    /// <summary>The level number ("CurrentLevel", default 1).</summary>
    public int CurrentLevel
    {
        get => World.Services.Settings.GetInt(SettingKeys.CurrentLevel, 1);
        set => World.Services.Settings.SetInt(SettingKeys.CurrentLevel, value);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (CurrentLevel < 1)
        {
            // A level number below 1 is no level a player can have reached: it starts over at 1.
            Log.Warning("Setting '{0}' holds {1}, below the first level number; it is set back to 1", SettingKeys.CurrentLevel, CurrentLevel);
            CurrentLevel = 1;
        }
        QZManager.instance?.OnGameStarted(CurrentLevel);
        bool background = QZManager.instance?.abTestingManager.IsPlayerSample(BackgroundSample) == true;
        ObjectTemplate[] inUse = background ? NoEnvironmentLevels : levels;
        int index = level;
        if (index < 0)
        {
            // Past the last the index starts over from the first (after a victory on the last);
            // below the first it is no level a player can have reached.
            Log.Warning("Setting '{0}' holds {1}, below the first level; it is set back to 0", SettingKeys.Level, index);
        }
        if (index < 0 || index >= inUse.Length)
        {
            level = 0;
            index = 0;
        }
        if (inUse.Length == 0)
        {
            Log.Error("Levels on '{0}': no level to place ({1} list is empty)", GameObject.Name, background ? nameof(NoEnvironmentLevels) : nameof(levels));
            return;
        }
        Quaternion rotation = MathUtil.FromEulerDegrees(SpawnRotation);
        if ((background ? PlainInstead : Instead) is { } instead)
        {
            Placed = World.Instantiate(instead, SpawnPosition, rotation);
            Log.Info("Level placed: {0} (in place of level {1})", Placed.Name, CurrentLevel);
            return;
        }
        PlacedAt = (index, inUse.Length);
        Placed = World.Instantiate(inUse[index], SpawnPosition, rotation);
        Log.Info("Level placed: {0} (level {1}, template {2} of {3})", Placed.Name, CurrentLevel, index + 1, inUse.Length);
    }
}
