using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell.Screens;

/// <summary>
/// On the victory screen: after the last level of the list the cheer says that every level is
/// done (the next button goes on to a new round, whose first level plays without the
/// tutorial's hints). Main thread.
/// </summary>
internal sealed class RoundEnding : Component
{
    /// <summary>The cheer after a level.</summary>
    public const string Cheer = "Well done!";

    /// <summary>The cheer after the last level.</summary>
    public const string Ending = "Every level done!";

    /// <summary>The victory screen's big title.</summary>
    public Label? Title;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (Title is not null)
        {
            Title.Text = World.FindObjectOfType<Levels>() is { IsLastLevel: true } ? Ending : Cheer;
        }
    }
}
