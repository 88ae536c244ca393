using Gloop.Engine;
using Gloop.Gameplay;
using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>
/// On the victory screen: after the last level of the list the cheer says that every level is
/// done (the next button goes on to a new round, whose first level plays without the
/// tutorial's hints). Main thread.
/// </summary>
internal sealed class RoundEnding : Component
{
    /// <summary>The victory screen's big title.</summary>
    public TextBinding? Title;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (Title is not null)
        {
            Title.Set(World.FindObjectOfType<Levels>() is { IsLastLevel: true } ? TextKey.VictoryEveryLevel : TextKey.VictoryTitle);
        }
    }
}
