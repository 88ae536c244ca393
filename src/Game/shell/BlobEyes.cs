using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Gameplay;

namespace Gloop.Shell;

/// <summary>
/// The pair of eyes riding on the player's blob: each frame they glide after <see cref="target"/>
/// (at most <see cref="FollowSpeed"/> units a second, so they lag a fast player), turn to look
/// where the joystick points (keeping the last look when it is let go), and take the material of
/// each new colour. Until the first input they look along <see cref="InitialLook"/> (the game's
/// eyes look at the player). Placed by the player at its start. Main thread.
/// </summary>
internal sealed class BlobEyes : Component, IPlayerEyes
{
    /// <summary>Speed at which the eyes follow the target, units per second.</summary>
    public float FollowSpeed = 1f;

    /// <summary>Rate factor of the turn towards the look direction.</summary>
    public float RotationSpeed = 1f;

    /// <summary>The player's blob, whose position the eyes follow (set by the player).</summary>
    public Transform? target;

    /// <summary>Every visible part of the eyes.</summary>
    public List<MeshRenderer> renderers = [];

    /// <summary>Where the eyes look from their start until the joystick first leaves its centre (zero: the rotation they were placed with).</summary>
    public Vector3 InitialLook;

    private Joystick? Joystick;
    private Quaternion? LookRotation;

    /// <summary>The last look rotation taken from the joystick; null before the first input.</summary>
    public Quaternion? LastLook => LookRotation;
    private Player? _subscribed;

    /// <inheritdoc />
    Transform? IPlayerEyes.Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>The material the eyes wear (the last one set).</summary>
    public Material? CurrentMaterial { get; private set; }

    /// <summary>Gives every part of the eyes the material.</summary>
    public void SetMaterial(Material? material)
    {
        CurrentMaterial = material;
        if (material is null)
        {
            return;
        }
        foreach (MeshRenderer r in renderers)
        {
            r.Material = material;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Joystick = UI.instance?.Joystick;
        if (InitialLook.LengthSquared() >= 1e-10f)
        {
            Transform.Rotation = MathUtil.LookRotation(InitialLook, Vector3.UnitY);
        }
        _subscribed = Player.instance;
        _subscribed?.ChangeBlobEyes.AddListener(SetMaterial);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (target is not null)
        {
            Transform.Position = MathUtil.MoveTowards(Transform.Position, target.Position, FollowSpeed * Clock.DeltaTime);
        }
        float h = Joystick?.Horizontal ?? 0f, v = Joystick?.Vertical ?? 0f;
        var look = new Vector3(h, 0f, v);
        if (look.LengthSquared() >= 1e-10f)
        {
            LookRotation = MathUtil.LookRotation(look, Vector3.UnitY);
        }
        if (LookRotation is { } r)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, r, Math.Clamp(Clock.DeltaTime * RotationSpeed, 0f, 1f));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _subscribed?.ChangeBlobEyes.RemoveListener(SetMaterial);
}
