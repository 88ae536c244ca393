using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Effects;
using Gloop.Engine.Events;
using Gloop.Engine.Rendering;
using Gloop.Engine.Routines;

namespace Gloop.Gameplay;

/// <summary>
/// The player's blob: the one ball of the surface the joystick moves (movement is
/// <see cref="PlayerMovement"/>). It owns the player's colour and the sequence of colours it
/// takes during the level, the blobs it has absorbed, and the contact rules: a free blob of its
/// colour is absorbed, one of another colour costs the most recently absorbed blob, or the level
/// when there is none. When the colour list of the blob just taken runs empty, one second later
/// the player and everything it carries take the next colour. It also places the eyes and the
/// arrow, runs the search timer that brings up the arrow, grants the two advert rewards and
/// carries the camera-zoom variant of an A/B test. One per scene, reachable through
/// <see cref="instance"/>. Main thread.
/// </summary>
internal sealed partial class Player : Component
{
    private static readonly WorldLocal<Player?> s_instance = new(static () => null);

    /// <summary>Colours written into the colour table at creation; its material is the surface's.</summary>
    public BlobColors? blobColors;

    /// <summary>Puff templates.</summary>
    public Effects? effects;

    /// <summary>Eyes, arrow and bonus-blob templates and their heights.</summary>
    public BlobTemplates? blobTemplates;

    /// <summary>The eyes' material of each colour.</summary>
    public readonly ByColor<Material?> EyeMaterials = new();

    /// <summary>Eye material for yellow.</summary>
    public Material? YellowMaterial { get => EyeMaterials[MetaballColor.Yellow]; set => EyeMaterials[MetaballColor.Yellow] = value; }

    /// <summary>Eye material for blue.</summary>
    public Material? BlueMaterial { get => EyeMaterials[MetaballColor.Blue]; set => EyeMaterials[MetaballColor.Blue] = value; }

    /// <summary>Eye material for the third colour.</summary>
    public Material? RedMaterial { get => EyeMaterials[MetaballColor.Red]; set => EyeMaterials[MetaballColor.Red] = value; }

    /// <summary>Raised with the new colour when the colour sequence advances.</summary>
    public readonly GameEvent<MetaballColor> ChangeColor = new();

    /// <summary>The player's current colour.</summary>
    public MetaballColor blobColor;

    /// <summary>True: the colour sequence is the designers' <see cref="metaballColors"/>; false: three colours are appended at creation.</summary>
    public bool ManualAddColors;

    /// <summary>The colour sequence; its first entry is the current colour from start on.</summary>
    public List<MetaballColor> metaballColors = [];

    /// <summary>The absorbed blobs, oldest first.</summary>
    public List<Blob> Blobs = [];

    /// <summary>The player's own ball; its colour always equals <see cref="blobColor"/>.</summary>
    public Metaball? playerColor;

    /// <summary>The surface generator (the surface the player's ball is part of), handed in where the scene is built.</summary>
    public ISurfaceGrid? metaballMeshGenerator;

    /// <summary>The game camera; the camera-zoom variant moves the camera's parent (the rig).</summary>
    public Camera? PlayerCamera;

    /// <summary>Seconds without an absorption before the arrow is called.</summary>
    public float TimerToShowArrow = 7f;

    /// <summary>Reset to 0 by <see cref="ResetArrowTimer"/>; no other rule reads it.</summary>
    public float timer;

    /// <summary>Raised when a blob is absorbed.</summary>
    public readonly GameEvent OnTakeBlob = new();

    /// <summary>Raised when a blob of another colour hurts.</summary>
    public readonly GameEvent OnTakeWrongBlob = new();

    /// <summary>Raised when the search timer runs out.</summary>
    public readonly GameEvent OnLongSearchingBlob = new();

    /// <summary>Raised with the eye material of every colour set.</summary>
    public readonly GameEvent<Material?> ChangeBlobEyes = new();

    /// <summary>Reset to false by <see cref="ResetArrowTimer"/>; no other rule reads it.</summary>
    public bool ArrowShow;

    /// <summary>The absorb effect played on the player, by colour.</summary>
    public readonly ByColor<ParticleSystem?> AbsorbEffects = new();

    /// <summary>Played on the player when yellow.</summary>
    public ParticleSystem? YellowAbsorbEffect { get => AbsorbEffects[MetaballColor.Yellow]; set => AbsorbEffects[MetaballColor.Yellow] = value; }

    /// <summary>Played on the player when blue.</summary>
    public ParticleSystem? BlueAbsorbEffect { get => AbsorbEffects[MetaballColor.Blue]; set => AbsorbEffects[MetaballColor.Blue] = value; }

    /// <summary>Played on the player when of the third colour.</summary>
    public ParticleSystem? RedAbsorbEffect { get => AbsorbEffects[MetaballColor.Red]; set => AbsorbEffects[MetaballColor.Red] = value; }

    /// <summary>Follow distance handed to every absorbed blob.</summary>
    public float BlobMInDist = 1f;

    /// <summary>Camera-zoom variant: zoom-out steps taken.</summary>
    public int CountCameraUP;

    /// <summary>Camera-zoom variant: most zoom-out steps.</summary>
    public int MaxCountCameraUP = 15;

    private Metaball? _metaball;
    private RoutineHandle? _arrowTimer;
    private RoutineHandle? _colorCheck;
    private Func<int>? _provider;

    /// <summary>The player of the current scene (the one created last).</summary>
    public static Player? instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The level's flow, handed in where the scene is built: contacts do nothing while it says the game is paused, and a fatal hurt raises its <see cref="GameFlow.Fail"/>.</summary>
    public GameFlow? Flow;

    /// <summary>The eyes placed at start (null without an eyes template).</summary>
    public IPlayerEyes? Eyes { get; private set; }

    /// <summary>The arrow placed at start (null without an arrow template).</summary>
    public GameObject? ArrowObject { get; private set; }

    /// <summary>Whether a colour check is pending.</summary>
    public bool ColorCheckPending => _colorCheck is { IsDone: false };

    /// <summary>The current colour, as the current-colour query asks it.</summary>
    public int GetCurrentMetaballColor() => (int)blobColor;

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
        if (blobColors is not null)
        {
            MetaballColorConverter.AssignFromDesignerColors(blobColors.yellowColor, blobColors.blueColor, blobColors.redColor);
        }
        _provider = GetCurrentMetaballColor;
        QueriesContainer.AddCurrentMetaballColorProvider(_provider);
        if (!ManualAddColors)
        {
            switch (World.Services.Random.Range(0, 3))
            {
                case 0: metaballColors.AddRange([MetaballColor.Yellow, MetaballColor.Blue, MetaballColor.Red]); break;
                case 1: metaballColors.AddRange([MetaballColor.Blue, MetaballColor.Red, MetaballColor.Yellow]); break;
                default: metaballColors.AddRange([MetaballColor.Red, MetaballColor.Yellow, MetaballColor.Blue]); break;
            }
        }
        Clock.TargetFrameRate = 60;
        _metaball = GetComponent<Metaball>();
        ListenToOwnContacts();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_provider is not null)
        {
            QueriesContainer.RemoveCurrentMetaballColorProvider(_provider);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Vector3 p = Transform.Position;
        if (blobTemplates?.arrow is { } arrow)
        {
            ArrowObject = World.Instantiate(arrow, new Vector3(p.X, blobTemplates.arrow_Y_position, p.Z), Quaternion.Identity);
        }
        if (blobTemplates?.blobEyes is { } eyesTemplate)
        {
            GameObject eyes = World.Instantiate(eyesTemplate, new Vector3(p.X, blobTemplates.blobEyes_Y_position, p.Z), Quaternion.Identity);
            Eyes = eyes.GetComponent<IPlayerEyes>() ?? eyes.GetComponentInChildren<IPlayerEyes>();
            if (Eyes is not null)
            {
                Eyes.Target = Transform;
            }
        }
        if (metaballColors.Count > 0)
        {
            SetColor(metaballColors[0]);
        }
        else
        {
            Log.Error("Player on '{0}': the colour sequence is empty (ManualAddColors needs at least one colour); the player stays {1}", GameObject.Name, blobColor);
        }
        Eyes?.SetMaterial(EyeMaterial(blobColor));
        StartArrowTimer();
        GameObject? music = World.FindObjectOfType<DontDestroy>(includeInactive: true)?.GameObject;
        if (music is not null)
        {
            music.Transform.Position = Transform.Position;
            music.Transform.SetParent(Transform, worldPositionStays: true);
        }
        metaballMeshGenerator?.SetGridSize(130, 22f);
    }

    /// <inheritdoc />
    protected override void Update() => DeveloperKeys();

    private Material? EyeMaterial(MetaballColor col) => EyeMaterials.Find(col);
}
