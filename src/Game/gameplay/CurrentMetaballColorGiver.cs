using System.Numerics;
using Gloop.Engine;

namespace Gloop.Gameplay;

/// <summary>
/// Stand-in colour source for scenes without a player: writes its designer colours into the
/// colour table at creation and answers the current-colour query with yellow.
/// </summary>
internal sealed class CurrentMetaballColorGiver : Component
{
    [DesignerField]
    private Vector4 _yellowColor;

    [DesignerField]
    private Vector4 _blueColor;

    [DesignerField]
    private Vector4 _redColor;

    private Func<int>? _provider;

    /// <summary>Sets the three designer colours (RGBA); used by code-built scenes.</summary>
    public void SetDesignerColors(Vector4 yellow, Vector4 blue, Vector4 red)
    {
        _yellowColor = yellow;
        _blueColor = blue;
        _redColor = red;
    }

    /// <summary>Always <see cref="MetaballColor.Yellow"/> (0).</summary>
    public int GetCurrentMetaballColor() => 0;

    /// <inheritdoc />
    protected override void Awake()
    {
        MetaballColorConverter.AssignFromDesignerColors(_yellowColor, _blueColor, _redColor);
        _provider = GetCurrentMetaballColor;
        QueriesContainer.AddCurrentMetaballColorProvider(_provider);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_provider is not null)
        {
            QueriesContainer.RemoveCurrentMetaballColorProvider(_provider);
        }
    }
}
