using Gloop.Engine;
using Gloop.Engine.Input;

namespace Gloop.Rendering;

/// <summary>
/// Switches the demo between its looks: keys 1 (metaball surface), 2 (circle SDF), 3 (ray
/// march), Tab for the next one. Each look turns on its feature or camera effect and the
/// others off; the surface's jobs and shading run only with the metaball look.
/// </summary>
public sealed class LookSwitcher : Component
{
    /// <summary>The metaball feature.</summary>
    internal MetaballRenderFeature? Metaball;

    /// <summary>The circle feature.</summary>
    internal CircleSDFFeature? Circles;

    /// <summary>The ray-march effect on the camera.</summary>
    public RaymarchCamera? Raymarch;

    /// <summary>The contact shadows of the balls (under the metaball surface and the circles).</summary>
    internal GameObject? Shadows;

    /// <summary>The surface generator: its jobs run only for the look that shows its mesh.</summary>
    internal Metaballs.MetaballMeshGenerator? Generator;

    /// <summary>The shading of the surface's mesh, on with the generator.</summary>
    internal MetaballShading? Shading;

    /// <summary>What hands the circle look its circles, on with that look.</summary>
    internal CircleSdfBalls? CircleFeed;

    /// <summary>
    /// The pass that draws the eyes, the arrow and the particles over the blobs: in the metaball
    /// look it waits for the surface's first mesh, so no eyes float over an empty floor.
    /// </summary>
    internal Engine.Rendering.ScriptableRendererFeature? Overlay;

    private bool _started;

    // A run without a surface (headless bots, tests) switches the generator off before the first
    // frame: it stays off whatever the look.
    private bool _surfaceLeftOut;

    /// <summary>Whether keys 1, 2, 3 and Tab switch the look (the demos); the game's level sets it by its launch flag only.</summary>
    internal bool KeysSwitch = true;

    /// <summary>The look shown.</summary>
    internal SurfaceLook Look { get; private set; }

    /// <summary>Shows a look.</summary>
    internal void SetLook(SurfaceLook look)
    {
        Look = look;
        if (Metaball is not null)
        {
            Metaball.settings.IsEnabled = look == SurfaceLook.Metaball;
        }
        Circles?.SetActive(look == SurfaceLook.CircleSdf);
        if (CircleFeed is not null)
        {
            CircleFeed.Enabled = look == SurfaceLook.CircleSdf;
        }
        Shadows?.SetActive(look != SurfaceLook.Raymarch);
        if (_started)
        {
            RestSurface();
        }
        if (Raymarch is not null)
        {
            Raymarch.Enabled = look == SurfaceLook.Raymarch;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _started = true;
        _surfaceLeftOut = Generator is { Enabled: false };
        RestSurface();
    }

    // The circles need only the balls, the ray march neither: the surface jobs rest. Not before
    // the first frame: a generator first woken disabled never builds its grid.
    private void RestSurface()
    {
        if (Generator is not null)
        {
            Generator.Enabled = Look == SurfaceLook.Metaball && !_surfaceLeftOut;
        }
        if (Shading is not null)
        {
            Shading.Enabled = Look == SurfaceLook.Metaball && !_surfaceLeftOut;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // After the shading's late update (its object is older), before the frame is drawn. Without
        // a surface there is no first mesh to wait for.
        Overlay?.SetActive(Look != SurfaceLook.Metaball || Shading is null || _surfaceLeftOut || Shading.Shown);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!KeysSwitch)
        {
            return;
        }
        InputState input = World.Input;
        if (input.WasKeyPressed(Key.Digit1))
        {
            SetLook(SurfaceLook.Metaball);
        }
        else if (input.WasKeyPressed(Key.Digit2))
        {
            SetLook(SurfaceLook.CircleSdf);
        }
        else if (input.WasKeyPressed(Key.Digit3))
        {
            SetLook(SurfaceLook.Raymarch);
        }
        else if (input.WasKeyPressed(Key.Tab))
        {
            SetLook((SurfaceLook)(((int)Look + 1) % 3));
        }
    }
}
