using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Rendering;

namespace Gloop.Samples;

/// <summary>
/// Switches the demo between its looks: keys 1 (metaball surface), 2 (circle SDF), 3 (ray
/// march), Tab for the next one. Each look turns on its feature or camera effect and the
/// others off.
/// </summary>
public sealed class LookSwitcher : Component
{
    /// <summary>The metaball feature.</summary>
    public MetaballRenderFeature? Metaball;

    /// <summary>The circle feature.</summary>
    public CircleSDFFeature? Circles;

    /// <summary>The ray-march effect on the camera.</summary>
    public RaymarchCamera? Raymarch;

    /// <summary>The contact shadows of the surface (shown with the mesh look only).</summary>
    public GameObject? Shadows;

    /// <summary>The look shown.</summary>
    public SurfaceLook Look { get; private set; }

    /// <summary>Shows a look.</summary>
    public void SetLook(SurfaceLook look)
    {
        Look = look;
        if (Metaball is not null)
        {
            Metaball.settings.IsEnabled = look == SurfaceLook.Metaball;
        }
        Circles?.SetActive(look == SurfaceLook.CircleSdf);
        Shadows?.SetActive(look == SurfaceLook.Metaball);
        if (Raymarch is not null)
        {
            Raymarch.Enabled = look == SurfaceLook.Raymarch;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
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
