using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Bots;

/// <summary>
/// Plays a level as a careful player would, through the joystick: it takes the blobs in the
/// order of a solver's route, steering along paths planned afresh on the running level (from
/// where the player really is, around where the other blobs really are), never teleporting.
/// While the colour is about to change it holds still. Main thread.
/// </summary>
internal sealed class RouteBot : Component
{
    private readonly List<Vector2> _avoid = [];
    private List<Vector2>? _path;
    private int _pathIndex;
    private Blob? _target;
    private int _replanIn;
    /// <summary>The attempt played (handed in by whoever adds the bot; else the world's current one, taken at the first step).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <summary>The paths' planner over the route's level (made at the first step when not given).</summary>
    public RoutePlanner? Planner { get; set; }

    /// <summary>The route whose order the bot follows.</summary>
    public SolverRoute? Route;

    /// <summary>Whether the bot steers (off: the joystick is left to the devices).</summary>
    public bool Driving = true;

    /// <summary>Legs of the route done so far.</summary>
    public int LegsDone { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        LevelAttempt attempt = Attempt ??= LevelAttempt.Of(World);
        Joystick? stick = attempt.Joystick;
        Player? player = attempt.Player;
        BlobSpawner? spawner = attempt.Spawner;
        if (!Driving || stick is null || player is null || spawner is null || Route is null)
        {
            return;
        }
        if (attempt.Controller is { GamePaused: true })
        {
            stick.Override = Vector2.Zero;
            return;
        }
        RoutePlanner planner = Planner ??= new RoutePlanner(Route.Level);
        if (_target is null || _target.Follow)
        {
            _target = NextTarget(spawner);
            _path = null;
        }
        if (_target is null || _target.blobColor != player.blobColor)
        {
            stick.Override = Vector2.Zero; // wait for the colour to change
            return;
        }
        Vector2 at = Flat(player.Transform.Position);
        if (_path is null || --_replanIn <= 0)
        {
            _avoid.Clear();
            foreach (Blob b in spawner.blobs)
            {
                if (!b.Follow && b.GameObject.ActiveInHierarchy && b.blobColor != player.blobColor)
                {
                    _avoid.Add(Flat(b.Transform.Position));
                }
            }
            _path = planner.Path(at, Flat(_target.Transform.Position), LevelSolver.Reach * 0.8f, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_avoid), LevelSolver.Clearance);
            _pathIndex = 1;
            _replanIn = 15;
        }
        if (_path is null || _path.Count < 2)
        {
            stick.Override = Vector2.Zero;
            return;
        }
        while (_pathIndex < _path.Count - 1 && Vector2.Distance(at, _path[_pathIndex]) < 0.08f)
        {
            _pathIndex++;
        }
        Vector2 d = _path[Math.Min(_pathIndex, _path.Count - 1)] - at;
        float step = player.GetComponent<PlayerMovement>()!.Speed * Clock.DeltaTime;
        float len = d.Length();
        stick.Override = len < 1e-4f ? Vector2.Zero : len >= step || step <= 0f ? d / len : d / step;
    }

    private Blob? NextTarget(BlobSpawner spawner)
    {
        while (LegsDone < Route!.Steps.Count)
        {
            int index = Route.Steps[LegsDone].Blob;
            Blob? blob = index < spawner.blobs.Count ? spawner.blobs[index] : null;
            if (blob is not null && !blob.Follow)
            {
                return blob;
            }
            LegsDone++;
        }
        return null;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
