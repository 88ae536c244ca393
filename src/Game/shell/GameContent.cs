using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Animation;
using Gloop.Engine.Audio;
using Gloop.Engine.Effects;
using Gloop.Engine.Navigation;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Rendering;

namespace Gloop.Shell;

/// <summary>
/// The designer assets of the level scene, made in code: the blob colours, the effect and
/// object templates (blob, eyes), the eye materials, the bounce and flash curves, and the
/// sounds. One set is shared by every load of the level scene in a world.
/// </summary>
public sealed class GameContent
{
    /// <summary>Radius of a blob's ball, world units.</summary>
    public const float BlobRadius = 0.5f;

    /// <summary>Radius of a blob's contact trigger: blobs touch when their balls do.</summary>
    public const float BlobTriggerRadius = 0.5f;

    /// <summary>Radius of a blob's navigation agent.</summary>
    public const float BlobAgentRadius = 0.4f;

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

    /// <summary>Eye materials by colour.</summary>
    public Material YellowEyes { get; } = GameShaders.LitMaterial(new Vector4(1f, 0.93f, 0.7f, 1f), 0f, "Eyes Yellow");

    /// <summary>Eye material of blue.</summary>
    public Material BlueEyes { get; } = GameShaders.LitMaterial(new Vector4(0.8f, 0.92f, 1f, 1f), 0f, "Eyes Blue");

    /// <summary>Eye material of the third colour.</summary>
    public Material RedEyes { get; } = GameShaders.LitMaterial(new Vector4(0.92f, 0.84f, 1f, 1f), 0f, "Eyes Purple");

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
        Templates.blobTemplate = new ObjectTemplate("Blob", BuildBlob);
        Templates.blobEyes = new ObjectTemplate("Eyes", obj => obj.AddComponent<BlobEyes>());
    }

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
        blob.YellowAbsorbEffect = AbsorbEffect(obj, MetaballColor.Yellow);
        blob.BlueAbsorbEffect = AbsorbEffect(obj, MetaballColor.Blue);
        blob.RedAbsorbEffect = AbsorbEffect(obj, MetaballColor.Red);
        obj.AddComponent<BlobWander>();
    }

    /// <summary>An absorb effect of a colour on a child of the object, waiting to be played.</summary>
    public ParticleSystem AbsorbEffect(GameObject parent, MetaballColor color)
    {
        GameObject fx = parent.World.CreateObject($"{color} absorb", parent.Transform);
        EffectTemplates.Puff(color).Build(fx);
        ParticleSystem ps = fx.GetComponent<ParticleSystem>()!;
        ps.PlayOnStart = false;
        ps.DestroyWhenDone = false;
        return ps;
    }
}
