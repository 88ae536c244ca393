using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Audio;
using Gloop.Engine.Effects;
using Gloop.Engine.Meshes;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Rendering;

namespace Gloop.Shell;

/// <summary>
/// The designer assets of the level scene, made in code: the blob colours, the effect and
/// object templates (blob, eyes, arrow, hurt bursts), the eye and arrow materials, the bounce,
/// squash and flash curves, and the sounds. One set is shared by every load of the level scene
/// in a world.
/// </summary>
internal sealed class GameContent
{
    /// <summary>Radius of a blob's ball, world units.</summary>
    public const float BlobRadius = 0.5f;

    /// <summary>Radius of a blob's contact trigger: blobs touch when their balls do.</summary>
    public const float BlobTriggerRadius = 0.5f;

    /// <summary>
    /// Radius of a blob's navigation agent: carried blobs keep at least twice this apart, less
    /// than the follow distance (<see cref="Gameplay.Player.BlobMInDist"/>, 0.6), so the links of
    /// a moving chain are not pushed apart and a gathered blob packs its balls 0.5 apart, well
    /// inside the 0.93 at which two balls' surfaces part.
    /// </summary>
    public const float BlobAgentRadius = 0.25f;

    /// <summary>Speed of a following blob's agent, units per second (the player moves at 3).</summary>
    public const float BlobAgentSpeed = 5f;

    /// <summary>The three designer colours (golden yellow, sky blue, purple) and the surface material.</summary>
    public BlobColors Colors { get; } = new()
    {
        yellowColor = new Vector4(1f, 0.8f, 0.16f, 1f),
        blueColor = new Vector4(0.2f, 0.6f, 1f, 1f),
        redColor = new Vector4(0.72f, 0.3f, 0.95f, 1f),
    };

    /// <summary>Puff and drop effect templates.</summary>
    public Effects Effects { get; } = EffectTemplates.CreateEffects();

    /// <summary>Eyes, bonus blob and arrow templates.</summary>
    public BlobTemplates Templates { get; } = new();

    /// <summary>The eyes' material of each colour: whites with the colour's tint (above 1 so they stay white on the shaded side).</summary>
    public ByColor<Material> EyeMaterials { get; } = new(static c => c switch
    {
        MetaballColor.Yellow => GameShaders.EyeMaterial(new Vector4(1.3f, 1.24f, 1.02f, 1f), "Eyes Yellow"),
        MetaballColor.Blue => GameShaders.EyeMaterial(new Vector4(1.08f, 1.22f, 1.34f, 1f), "Eyes Blue"),
        _ => GameShaders.EyeMaterial(new Vector4(1.22f, 1.1f, 1.34f, 1f), "Eyes Purple"),
    });

    /// <summary>Eye material of yellow: whites with a warm cream tint.</summary>
    public Material YellowEyes => EyeMaterials[MetaballColor.Yellow];

    /// <summary>Eye material of blue: whites with a cool tint.</summary>
    public Material BlueEyes => EyeMaterials[MetaballColor.Blue];

    /// <summary>Eye material of the third colour: whites with a lilac tint.</summary>
    public Material RedEyes => EyeMaterials[MetaballColor.Red];

    /// <summary>The arrow's materials by colour (yellow, blue, the third colour): the designer colours, a little lighter.</summary>
    public Material[] ArrowMaterials { get; }

    /// <summary>Where the eyes sit on the player's ball (left eye; the right one mirrors x), world units from its centre, looking along +z.</summary>
    public Vector3 EyeOffset { get; } = new(0.135f, 0.32f, 0.2f);

    /// <summary>How far the eyes tilt up from looking straight ahead, degrees.</summary>
    public float EyePitch { get; } = 32f;

    /// <summary>The eyes' follow speed (units per second; the player moves at 3, so they keep up) and turn rate.</summary>
    public (float Follow, float Turn) EyeSpeeds { get; } = (4.5f, 9f);

    /// <summary>Where the arrow floats relative to the player's centre, and how far in front of that point the visible arrow starts.</summary>
    public (Vector3 Offset, float Reach) ArrowPlacement { get; } = (new Vector3(0f, 0.1f, 0f), 0.78f);

    /// <summary>The arrow's follow speed (units per second) and turn rate.</summary>
    public (float Move, float Turn) ArrowSpeeds { get; } = (8f, 5f);

    /// <summary>The player's squash on every absorption and hurt: starts and ends at 0 (a rise, an undershoot, a small rebound).</summary>
    public AnimationCurve Squash { get; } = new(
        new Keyframe(0f, 0f, 0f, 9f),
        new Keyframe(0.18f, 1f, 0f, 0f),
        new Keyframe(0.45f, -0.35f, 0f, 0f),
        new Keyframe(0.72f, 0.12f, 0f, 0f),
        new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>The scenery's reactions: prop wobbles and animations, lamp flicker.</summary>
    public PropAssets Props { get; } = new();

    /// <summary>The hurt bursts by colour (darker droplets and a ring).</summary>
    public ObjectTemplate[] HurtEffects { get; }

    /// <summary>A blob's squash: starts and ends at 0 so the ball gets its resting radius back.</summary>
    public AnimationCurve Bounce { get; } = AnimationCurve.Bounce(0.3f, 0.35f);

    /// <summary>The hurt flash: the frame shows with alpha 1 − value, so the curve rises from 0.15 (a strong flash) to 1 (clear), slowly at first.</summary>
    public AnimationCurve Flash { get; } = AnimationCurve.EaseIn(0.15f, 1f);

    /// <summary>Effect clips by kind (empty kinds play nothing).</summary>
    public List<SoundAudioClip> Sounds { get; } = [];

    /// <summary>The looping background music, or null.</summary>
    public AudioClip? MusicClip { get; set; }

    /// <summary>Builds the templates; with <paramref name="sounds"/>, the effect table and the music use them.</summary>
    public GameContent(GameSounds? sounds = null)
    {
        if (sounds is not null)
        {
            Sounds.Add(new SoundAudioClip { soundsType = SoundsType.GoodPop, audioClip = sounds.GoodPop });
            Sounds.Add(new SoundAudioClip { soundsType = SoundsType.BadPop, audioClip = sounds.BadPop });
            Sounds.Add(new SoundAudioClip { soundsType = SoundsType.Victory, audioClip = sounds.Victory });
            Sounds.Add(new SoundAudioClip { soundsType = SoundsType.Fail, audioClip = sounds.Fail });
            MusicClip = sounds.Music;
        }
        ArrowMaterials =
        [
            GameShaders.LitMaterial(Lighter(Colors.yellowColor), 0f, "Arrow Yellow"),
            GameShaders.LitMaterial(Lighter(Colors.blueColor), 0f, "Arrow Blue"),
            GameShaders.LitMaterial(Lighter(Colors.redColor), 0f, "Arrow Purple"),
        ];
        HurtEffects =
        [
            EffectTemplates.Hurt(MetaballColor.Yellow, Colors.yellowColor),
            EffectTemplates.Hurt(MetaballColor.Blue, Colors.blueColor),
            EffectTemplates.Hurt(MetaballColor.Red, Colors.redColor),
        ];
        Templates.blobTemplate = new ObjectTemplate("Blob", BuildBlob);
        Templates.blobEyes = new ObjectTemplate("Eyes", BuildEyes);
        Templates.arrow = new ObjectTemplate("Arrow", BuildArrow);
        Templates.blobEyes_Y_position = 0f; // the eyes' root rides at the ball's centre; the eyes sit above it
        Templates.arrow_Y_position = ArrowPlacement.Offset.Y;
    }

    /// <summary>Fills a new eyes object: two eyes on the overlay layer that blink, follow the player and look where it goes.</summary>
    public void BuildEyes(GameObject obj)
    {
        obj.Layer = GameLayers.Overlay;
        BlobEyes eyes = obj.AddComponent<BlobEyes>();
        eyes.FollowSpeed = EyeSpeeds.Follow;
        eyes.RotationSpeed = EyeSpeeds.Turn;
        eyes.InitialLook = -Vector3.UnitZ; // at the player, until the first move
        BlobEyeBlink blink = obj.AddComponent<BlobEyeBlink>();
        foreach (bool left in (ReadOnlySpan<bool>)[true, false])
        {
            GameObject eye = obj.World.CreateObject(left ? "Eye L" : "Eye R", obj.Transform);
            eye.Layer = GameLayers.Overlay;
            float side = left ? -1f : 1f;
            eye.Transform.LocalPosition = EyeOffset with { X = EyeOffset.X * side };
            // Tilted up to sit on the dome, and a little outwards like a face's eyes.
            eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -EyePitch * MathF.PI / 180f);
            eye.AddComponent<MeshFilter>().SharedMesh = left ? EyeMeshes.Left : EyeMeshes.Right;
            MeshRenderer r = eye.AddComponent<MeshRenderer>();
            r.Material = YellowEyes;
            eyes.renderers.Add(r);
            blink.eyes.Add(eye.Transform);
        }
    }

    /// <summary>Fills a new arrow object: the guide at the player's side and its visible arrow, hidden until it is called.</summary>
    public void BuildArrow(GameObject obj)
    {
        obj.Layer = GameLayers.Overlay;
        Arrow arrow = obj.AddComponent<Arrow>();
        arrow.offsetMovePosition = ArrowPlacement.Offset;
        arrow.moveSpeed = ArrowSpeeds.Move;
        arrow.arrowTurningSpeed = ArrowSpeeds.Turn;
        GameObject visual = obj.World.CreateObject("Arrow visual", obj.Transform);
        visual.Layer = GameLayers.Overlay;
        visual.Transform.LocalPosition = new Vector3(0f, 0f, ArrowPlacement.Reach);
        visual.AddComponent<MeshFilter>().SharedMesh = s_arrowMesh.Value;
        MeshRenderer r = visual.AddComponent<MeshRenderer>();
        r.Material = ArrowMaterials[0];
        ArrowLook look = visual.AddComponent<ArrowLook>();
        look.renderer = r;
        look.materials = [.. ArrowMaterials];
        arrow.arrowObject = visual;
        visual.SetActive(false);
    }

    // Meshes are geometry only: built once and shared by every world.
    private static readonly Lazy<Mesh> s_arrowMesh = new(ArrowMeshes.Arrow);

    private static class EyeMeshes
    {
        public static readonly Mesh Left = BlobEyeMeshes.Eye(left: true);
        public static readonly Mesh Right = BlobEyeMeshes.Eye(left: false);
    }

    private static Vector4 Lighter(Vector4 rgba) => Vector4.Lerp(rgba, Vector4.One, 0.12f) with { W = 1f };

    /// <summary>Fills a new blob object: its ball, rules, agent, body, contact trigger, absorb effects and idle drift.</summary>
    public void BuildBlob(GameObject obj)
    {
        Metaball ball = obj.AddComponent<Metaball>();
        ball._radius = BlobRadius;
        Blob blob = obj.AddComponent<Blob>();
        NavMeshAgent agent = obj.AddComponent<NavMeshAgent>();
        agent.Radius = BlobAgentRadius;
        agent.Speed = BlobAgentSpeed;
        agent.Acceleration = 20f;
        agent.StoppingDistance = 0.2f;
        Rigidbody body = obj.AddComponent<Rigidbody>();
        SphereCollider trigger = obj.AddComponent<SphereCollider>();
        trigger.Radius = BlobTriggerRadius;
        trigger.IsTrigger = true;
        blob.blobMetaball = ball;
        blob.navMeshAgent = agent;
        blob.rb = body;
        blob.effects = Effects;
        blob.Bounce = Bounce;
        blob.duration = 0.4f;
        foreach (MetaballColor c in MetaballColors.All)
        {
            blob.AbsorbEffects[c] = AbsorbEffect(obj, c);
        }
        obj.AddComponent<BlobWander>();
    }

    /// <summary>The designer colour of a blob colour (red, green, blue, alpha).</summary>
    public Vector4 DesignerColor(MetaballColor color) => color switch
    {
        MetaballColor.Blue => Colors.blueColor,
        MetaballColor.Red => Colors.redColor,
        _ => Colors.yellowColor,
    };

    /// <summary>An absorb effect of a colour on a child of the object, waiting to be played.</summary>
    public ParticleSystem AbsorbEffect(GameObject parent, MetaballColor color)
    {
        GameObject fx = parent.World.CreateObject($"{color} absorb", parent.Transform);
        fx.Layer = GameLayers.Overlay;
        EffectTemplates.Puff(color, DesignerColor(color)).Build(fx);
        ParticleSystem ps = fx.GetComponent<ParticleSystem>()!;
        ps.PlayOnStart = false;
        ps.DestroyWhenDone = false;
        return ps;
    }
}
