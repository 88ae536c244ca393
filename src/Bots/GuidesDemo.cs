using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Scripted input for screenshots of the guides: after <see cref="Delay"/> seconds the player
/// steers through the joystick towards the prop under the level's flickering lamp (or the
/// nearest prop) and stops once it has touched it, so a
/// picture taken a moment later shows the eyes looking that way, the prop reacting, the arrow
/// and the level's lamps. Added to the level scene by the window's --demo flag. Main thread.
/// </summary>
public sealed class GuidesDemo : Component
{
    /// <summary>Seconds of game time before the player sets off.</summary>
    internal float Delay = 0.5f;

    private PropAnimation? _prop;
    private float _time;
    private bool _done;

    /// <summary>The prop steered to, once chosen.</summary>
    internal PropAnimation? Prop => _prop;

    /// <summary>The attempt played (handed in by whoever adds the demo; else the world's current one, taken at the first step).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        LevelAttempt attempt = Attempt ??= LevelAttempt.Of(World);
        Player? player = attempt.Player;
        if (_done || player is null || attempt.Joystick is not { } joystick)
        {
            return;
        }
        _time += Clock.DeltaTime;
        if (_time < Delay)
        {
            return;
        }
        Vector3 from = player.Transform.Position;
        if (_prop is null && attempt.Level is { } level)
        {
            // Once, among the placed level's own objects: the prop under a flickering lamp if the
            // level has one (it shows both), else the nearest.
            Vector3 near = level.GetComponentInChildren<LightFlicker>()?.Transform.Position ?? from;
            float best = float.PositiveInfinity;
            foreach (PropAnimation p in Props(level.Transform, []))
            {
                float d = Vector3.Distance(p.Transform.Position with { Y = 0f }, near with { Y = 0f });
                if (d < best)
                {
                    best = d;
                    _prop = p;
                }
            }
        }
        if (_prop is null)
        {
            _done = true;
            return;
        }
        Vector3 to = _prop.Transform.Position - from;
        bool touched = _prop.IsWobbling || (_prop.animator?.GetCurrentAnimatorStateInfo(0).IsName(PropAnimation.InteractionState) ?? false);
        if (touched)
        {
            // Keep looking the same way, standing still, while the prop reacts.
            joystick.Override = Vector2.Zero;
            _done = true;
            return;
        }
        joystick.Override = Vector2.Normalize(new Vector2(to.X, to.Z));
    }

    private static List<PropAnimation> Props(Transform t, List<PropAnimation> found)
    {
        if (t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<PropAnimation>() is { Enabled: true } prop)
        {
            found.Add(prop);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Props(t.GetChild(i), found);
        }
        return found;
    }
}
