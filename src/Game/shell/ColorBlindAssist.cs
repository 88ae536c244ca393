using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Events;
using Gloop.Engine.Settings;

namespace Gloop.Shell;

/// <summary>
/// The colour-blind assist switch: while on, every blob colour also shows its own symbol
/// (<see cref="ColorSymbols"/>) on the blobs, the colour badges and the tutorial line, so the
/// game can be played without telling yellow, blue and purple apart. Off by default; kept in the
/// integer setting <see cref="SettingKey"/> (1 on, 0 off) across runs. One per level scene, on the
/// flow controller's object. Main thread.
/// </summary>
internal sealed class ColorBlindAssist : Component
{
    /// <summary>The integer setting of the switch.</summary>
    public const string SettingKey = "colorBlindAssist";

    /// <summary>Raised with the new state after every change.</summary>
    public readonly GameEvent<bool> Changed = new();

    /// <summary>Whether the symbols show.</summary>
    public bool On { get; private set; }

    /// <summary>Turns the assist on or off and stores the choice.</summary>
    public void Set(bool on)
    {
        World.Services.Settings.SetInt(SettingKey, on ? 1 : 0);
        if (On == on)
        {
            return;
        }
        On = on;
        Log.Info(on ? "Colour-blind assist on" : "Colour-blind assist off");
        Changed.Invoke(on);
    }

    /// <summary>The settings button: flips the switch.</summary>
    public void Toggle() => Set(!On);

    /// <inheritdoc />
    protected override void Awake()
    {
        On = StoredValues.Switch(World.Services.Settings, SettingKey, fallback: false);
        Log.Info(On ? "Colour-blind assist on" : "Colour-blind assist off");
    }
}
