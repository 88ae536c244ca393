using Gloop.Engine;
using Gloop.Engine.Diagnostics;

namespace Gloop.Gameplay;

/// <summary>Designer record of the six effect templates: drops and puffs.</summary>
public sealed class Effects
{
    /// <summary>Drop effect, first slot.</summary>
    internal ObjectTemplate? RedDrops;

    /// <summary>Drop effect, second slot.</summary>
    internal ObjectTemplate? GreenDrops;

    /// <summary>Drop effect, third slot.</summary>
    internal ObjectTemplate? BlueDrops;

    /// <summary>Puff of yellow.</summary>
    internal ObjectTemplate? YellowPuffEffect;

    /// <summary>Puff of blue.</summary>
    internal ObjectTemplate? BluePuffEffect;

    /// <summary>Puff of the third colour.</summary>
    internal ObjectTemplate? RedPuffEffect;

    /// <summary>The puff template of a colour; an unknown colour logs "Enum {0} not exist" and answers the yellow puff.</summary>
    public ObjectTemplate? GetPuffEffectEffect(MetaballColor blobColor)
    {
        switch (blobColor)
        {
            case MetaballColor.Red: return RedPuffEffect;
            case MetaballColor.Blue: return BluePuffEffect;
            case MetaballColor.Yellow: return YellowPuffEffect;
            default:
                Log.Error("Enum {0} not exist", blobColor);
                return YellowPuffEffect;
        }
    }

    /// <summary>The drop template of a colour, by position (yellow → first slot, blue → second, red → third); an unknown colour logs and answers the first.</summary>
    public ObjectTemplate? GetDropsEffect(MetaballColor blobColor)
    {
        switch (blobColor)
        {
            case MetaballColor.Yellow: return RedDrops;
            case MetaballColor.Blue: return GreenDrops;
            case MetaballColor.Red: return BlueDrops;
            default:
                Log.Error("Enum {0} not exist", blobColor);
                return RedDrops;
        }
    }
}
