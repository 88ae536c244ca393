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
        QZManager.instance?.OnGameStarted(CurrentLevel);
        bool background = QZManager.instance?.abTestingManager.IsPlayerSample(BackgroundSample) == true;
        ObjectTemplate[] inUse = background ? NoEnvironmentLevels : levels;
        int index = level;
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
        Placed = World.Instantiate(inUse[index], SpawnPosition, rotation);
        Log.Info("Level placed: {0} (level {1}, template {2} of {3})", Placed.Name, CurrentLevel, index + 1, inUse.Length);
    }
}
