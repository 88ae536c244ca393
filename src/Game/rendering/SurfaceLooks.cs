using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Rendering;
using Gloop.Metaballs;

namespace Gloop.Rendering;

/// <summary>
/// The three looks of a scene with a metaball surface, put together once for the game's level,
/// the surface demo and the level sample: the camera's renderer with the metaball pass (the
/// shaded surface drawn in place, its outline smoothed with the static scene's edges), the
/// circle look and the static scene's edge smoothing; the ray-march effect on the camera; the shading of the surface from its balls;
/// the contact shadows; and a <see cref="LookSwitcher"/> that shows one.
/// </summary>
public static class SurfaceLooks
{
    /// <summary>
    /// Gives the camera its renderer and effects, shades the generator's surface (add the
    /// generator to its object before calling), adds the contact shadows and the switcher,
    /// starting in <paramref name="look"/>. The renderers of <paramref name="overlayLayer"/> (the
    /// level's guides, eyes and particles; none when negative) are drawn after the surface, on
    /// top of the blobs.
    /// </summary>
    public static LookSwitcher Build(World world, Camera camera, MetaballMeshGenerator generator, Light sun, int surfaceLayer, SurfaceLook look, Vector4 raymarchColor, int overlayLayer = -1)
    {
        int overlayMask = overlayLayer >= 0 ? 1 << overlayLayer : 0;
        var renderer = new ForwardRenderer
        {
            LayerMask = ~((1 << surfaceLayer) | overlayMask),
            EdgeSmoothing = new EdgeSmoothing(new Material(GameShaders.EdgeSmooth) { Name = "EdgeSmooth" }),
        };
        var metaball = new MetaballRenderFeature { Name = "Metaball" };
        // The shaded surface lies on the balls' smooth shape; it is drawn with the jelly shading
        // into the half-size layer, whose composite anti-aliases the outline and darkens its rim.
        metaball.settings.VertexColorMaterial = GameShaders.JellyMaterial();
        metaball.settings.MetaballBlitMaterial = GameShaders.MetaballBlitMaterial();
        metaball.settings.LayerBlurMaterial = GameShaders.DownsampleMaterial();
        // Under the particles and over the floor, walls and contact shadows.
        metaball.settings.WhenToInsert = RenderPassEvent.AfterRenderingOpaques;
        metaball.settings.LayerMask = LayerMask.Of(surfaceLayer);
        renderer.AddFeature(metaball);
        var circleMaterial = new Material(GameShaders.CircleSdf) { Name = "CircleSdf" };
        var circles = new CircleSDFFeature
        {
            Name = "CircleSdf",
            MetaballBlitMaterial = circleMaterial,
            SumsMaterial = new Material(GameShaders.CircleSdfSums) { Name = "CircleSdfSums" },
        };
        renderer.AddFeature(circles);
        RenderObjectsFeature? overlay = null;
        if (overlayMask != 0)
        {
            overlay = new RenderObjectsFeature { Name = "Overlay", LayerMask = overlayMask, Event = RenderPassEvent.AfterRendering };
            renderer.AddFeature(overlay);
        }
        camera.Renderer = renderer;

        RaymarchCamera raymarch = camera.GameObject.AddComponent<RaymarchCamera>();
        raymarch._shader = GameShaders.Raymarch;
        raymarch._directionalLight = sun.Transform;
        raymarch._maxDistance = 60f;
        raymarch._maxDepthDistance = 40f;
        raymarch._maxIterations = 96;
        raymarch._accuracy = 0.01f;
        raymarch._smooth = 0.8f;
        raymarch._mainColor = raymarchColor;
        raymarch._sphere1 = new Vector4(2f, 0.45f, 0f, 0.75f);
        raymarch._elipsoidSize = new Vector2(1.6f, 0.6f);

        MetaballShading shading = generator.GameObject.AddComponent<MetaballShading>();
        shading.Generator = generator;
        shading.Camera = camera;

        GameObject director = world.CreateObject("Looks");
        GameObject shadowObject = world.CreateObject("Blob shadows", obj =>
        {
            BlobShadows shadows = obj.AddComponent<BlobShadows>();
            shadows.Generator = generator;
            shadows.Shading = shading;
            shadows.Sun = sun;
        });
        CircleSdfBalls feed = director.AddComponent<CircleSdfBalls>();
        feed.Generator = generator;
        feed.Camera = camera;
        feed.Material = circleMaterial;
        LookSwitcher switcher = director.AddComponent<LookSwitcher>();
        switcher.Metaball = metaball;
        switcher.Circles = circles;
        switcher.Raymarch = raymarch;
        switcher.Shadows = shadowObject;
        switcher.Generator = generator;
        switcher.Shading = shading;
        switcher.CircleFeed = feed;
        switcher.Overlay = overlay;
        switcher.SetLook(look);
        return switcher;
    }

    /// <summary>
    /// Makes the camera's metaball look draw the surface in one flat colour with nothing darkened
    /// at its rim, so the drawn image is the surface's coverage (the outline check).
    /// </summary>
    public static void DrawFlat(Camera camera, Vector4 color)
    {
        if (camera.Renderer is not { } renderer)
        {
            return;
        }
        foreach (ScriptableRendererFeature f in renderer.Features)
        {
            if (f is MetaballRenderFeature metaball)
            {
                // The jelly shading's own coverage, in one colour: the outline as the game draws it.
                Material flat = GameShaders.JellyMaterial();
                flat.SetFloat("_Flat", 1f);
                flat.SetColor("_FlatColor", color);
                metaball.settings.VertexColorMaterial = flat;
                metaball.settings.MetaballBlitMaterial?.SetColor("_RimColor", Vector4.Zero);
            }
        }
        renderer.RecreateFeatures();
    }
}
