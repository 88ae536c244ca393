/*
 * Draws boxes, sprites, icons and image files for the command loop in Draw. Nearly all of it ends
 * in Shape, which uploads one shape's parameters as uniforms and emits a single quad; the callers
 * only choose a shape id and pack its geometry into two vectors, p0 and p1, as pixel offsets from
 * the rectangle's centre. Icons go through IconPen, which converts grid units to such offsets and
 * calls Shape once for each part. Image files take another route: DrawFile leaves the shape shader
 * and draws a cached texture.
 */
using System.Numerics;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Raylib_cs;

namespace Gloop.Backend;

internal sealed partial class WidgetRenderer
{
    // Shape ids of ui_shape.glsl.
    private const int RoundBox = 0, Ellipse = 1, Star = 2, Triangle = 3, Capsule = 4, Arc = 5, Gear = 6;

    private void DrawBox(in DrawCommand c)
    {
        var half = c.Rect.Size * 0.5f;
        // Boxes and ellipses pack a centre offset and then half extents, so a 200 by 80 rectangle
        // gives (0, 0, 100, 40).
        var p0 = new Vector4(0f, 0f, half.X, half.Y);
        // A plain rectangle gets a fixed edge of 0.75 pixels whatever softness its command holds,
        // while radius and stroke are still taken from the command.
        float softness = c.Kind == DrawCommandKind.Rectangle ? 0.75f : c.Softness;
        Shape(RoundBox, c.Rect, 0f, p0, default, c.Radius, c.Stroke, softness, FillMethod.None, 1f, ToColor(c.Color));
    }

    private void DrawSprite(in DrawCommand c)
    {
        Sprite? sprite = c.Sprite;
        if (sprite is null)
        {
            return;
        }
        ScreenRect r = c.Rect;
        var half = r.Size * 0.5f;
        Color color = ToColor(c.Color);
        switch (sprite.Shape)
        {
            case SpriteShape.RoundedRect:
                Shape(RoundBox, r, c.Rotation, new Vector4(0f, 0f, half.X, half.Y), default, c.Radius, c.Stroke, c.Softness, c.Fill, c.FillAmount, color);
                return;
            case SpriteShape.Circle:
                Shape(Ellipse, r, c.Rotation, new Vector4(0f, 0f, half.X, half.Y), default, 0f, c.Stroke, c.Softness, c.Fill, c.FillAmount, color);
                return;
            case SpriteShape.Star:
                float outer = MathF.Min(half.X, half.Y);
                // Sizes follow the shorter side, so the star keeps its proportions in an oblong
                // rectangle: 100 by 60 gives outer 30, hence a shift of 1.8 down, a size of 29.4
                // and a rounding of 3.
                Shape(Star, r, c.Rotation, new Vector4(0f, outer * 0.06f, outer * 0.98f, 0.48f), default, outer * 0.1f, c.Stroke, c.Softness, c.Fill, c.FillAmount, color);
                return;
            case SpriteShape.Triangle:
                // One point up, centred on its centroid's height so it sits level with a circle.
                float side = MathF.Min(half.X, half.Y);
                // With side 50 the points are (0, -43), (-45, 35) and (45, 35); negative y is up.
                var top = new Vector2(0f, -side * 0.86f);
                var left = new Vector2(-side * 0.9f, side * 0.7f);
                var right = new Vector2(side * 0.9f, side * 0.7f);
                // The third point travels in the first half of p1 because p0 has room for only
                // two.
                Shape(Triangle, r, c.Rotation, new Vector4(top.X, top.Y, left.X, left.Y), new Vector4(right.X, right.Y, 0f, 0f), side * 0.12f, c.Stroke, c.Softness, c.Fill, c.FillAmount, color);
                return;
            case SpriteShape.File:
                DrawFile(sprite, r, color);
                return;
            default:
                // Stroke and fill are not handed on: IconPen sets its own for each part.
                DrawIcon(sprite.Shape, r, c.Rotation, c.Softness, color);
                return;
        }
    }

    // Icons are drawn on a 100-unit square grid (y down) fitted into the rectangle.
    private void DrawIcon(SpriteShape icon, ScreenRect r, float rotation, float softness, Color color)
    {
        // Pixels per grid unit, taken from the shorter side: a 200 by 100 rectangle gives 1, and
        // the icon stays square in the middle of it.
        float u = MathF.Min(r.Width, r.Height) / 100f;
        var icons = new IconPen(this, r, rotation, u, softness, color);
        switch (icon)
        {
            case SpriteShape.Pause:
                // The bars mirror each other about x = 50, covering 27 to 45 and 55 to 73.
                icons.Box(36, 50, 9, 27, 5);
                icons.Box(64, 50, 9, 27, 5);
                break;
            case SpriteShape.Play:
                icons.Triangle(34, 24, 34, 76, 78, 50, 6);
                break;
            case SpriteShape.Close:
                icons.Line(28, 28, 72, 72, 8);
                icons.Line(72, 28, 28, 72, 8);
                break;
            case SpriteShape.Check:
                icons.Line(22, 52, 42, 72, 8);
                icons.Line(42, 72, 78, 30, 8);
                break;
            case SpriteShape.Arrow:
                icons.Line(16, 50, 62, 50, 9);
                icons.Triangle(52, 20, 52, 80, 88, 50, 4);
                break;
            case SpriteShape.Restart:
                icons.Arc(50, 54, 27, 6.5f, 2.4f, -0.75f);
                icons.Triangle(50, 12, 50, 42, 72, 27, 3);
                break;
            case SpriteShape.Gear:
                icons.Gear(50, 50, 38, 9, 13, 8);
                break;
            case SpriteShape.SoundOn:
            case SpriteShape.SoundOff:
                icons.Box(26, 50, 9, 13, 3);
                // The cone's tip lies at the centre of the box, so the two parts overlap and read
                // as one silhouette.
                icons.Triangle(26, 50, 52, 22, 52, 78, 3);
                if (icon == SpriteShape.SoundOn)
                {
                    // Both waves share a centre on the cone's wide edge; with a half width of 4.5
                    // they cover radii 11.5 to 20.5 and 25.5 to 34.5, leaving a gap of 5 units.
                    icons.Arc(52, 50, 16, 4.5f, 0.85f, MathF.PI / 2f);
                    icons.Arc(52, 50, 30, 4.5f, 0.85f, MathF.PI / 2f);
                }
                else
                {
                    icons.Line(66, 38, 88, 62, 5);
                    icons.Line(88, 38, 66, 62, 5);
                }
                break;
            case SpriteShape.VibrationOn:
            case SpriteShape.VibrationOff:
                icons.Frame(50, 50, 17, 29, 7, 6);
                // The corner radius equals the half height, which turns this small box into a
                // pill.
                icons.Box(50, 70, 5, 2.5f, 2.5f);
                if (icon == SpriteShape.VibrationOn)
                {
                    icons.Line(20, 38, 20, 62, 4);
                    icons.Line(10, 44, 10, 56, 4);
                    icons.Line(80, 38, 80, 62, 4);
                    icons.Line(90, 44, 90, 56, 4);
                }
                else
                {
                    icons.Line(16, 16, 84, 84, 5);
                }
                break;
        }
    }

    // One signed-distance shape over a quad a little larger than the rectangle (room for the
    // soft edge), rotated about its centre; the shader gets the pixel's offset from the centre.
    private void Shape(int shape, ScreenRect r, float rotation, Vector4 p0, Vector4 p1, float radius, float stroke, float softness, FillMethod fill, float amount, Color color)
    {
        // Id 0 is what LoadShader returns on failure; a plain filled rectangle then stands in for
        // the shape.
        if (_shapeShader.Id == 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }
        Use(ActiveShader.Shape);
        // Uniforms hold for a whole batch at the moment it is drawn, so quads already queued must
        // go out before Set changes the values. Without this flush, earlier shapes would be drawn
        // with this one's parameters. Use does not cover it, since it returns early when the shape
        // shader is already active.
        Rlgl.DrawRenderBatchActive();
        var half = r.Size * 0.5f;
        _shape.Set(_shapeShader, shape, p0, p1, radius, stroke, softness, fill, amount, half);
        // Only the quad grows; the halfSize uniform keeps the true size. A 100 by 40 rectangle
        // with softness 0.75 has its corners at ±52.75 and ±22.75.
        float pad = softness + 2f;
        Vector2 c = r.Center;
        // The angle comes in degrees, and because y runs downwards a positive one turns clockwise
        // on screen.
        float a = rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The corners must go round the edge in sequence; swapping two neighbours would fold the
        // quad into a bow tie.
        Corner(-half.X - pad, -half.Y - pad);
        Corner(-half.X - pad, half.Y + pad);
        Corner(half.X + pad, half.Y + pad);
        Corner(half.X + pad, -half.Y - pad);
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float lx, float ly)
        {
            // The texture coordinate carries the offset before rotation, in pixels, while only the
            // vertex position is turned. The shader can therefore evaluate each shape in its own
            // unrotated axes.
            Rlgl.TexCoord2f(lx, ly);
            Rlgl.Vertex2f(c.X + lx * cos - ly * sin, c.Y + lx * sin + ly * cos);
        }
    }

    private void DrawFile(Sprite sprite, ScreenRect r, Color color)
    {
        // A file sprite must have a path: nothing checks it here, and the dictionary lookup throws
        // on a null key.
        string path = sprite.Path!;
        if (!_textures.TryGetValue(path, out Texture2D? texture))
        {
            texture = null;
            if (File.Exists(path))
            {
                Texture2D t = Raylib.LoadTexture(path);
                if (t.Id != 0)
                {
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    // Balanced by the decrement in Dispose, so count only textures that really
                    // loaded.
                    GpuResources.Textures++;
                    texture = t;
                }
            }
            if (texture is null)
            {
                Log.Error("Sprite '{0}': image file '{1}' could not be loaded; drawn as a plain rectangle", sprite.Name, path);
            }
            // A failed load is stored as null too, so a bad file is tried and reported once
            // instead of on every frame.
            _textures[path] = texture;
        }
        // The image needs raylib's default shader, so the shape or text shader must be left first.
        Use(ActiveShader.None);
        if (texture is { } tex)
        {
            // The whole image is stretched to the rectangle without keeping its aspect ratio, and
            // the colour multiplies it as a tint.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
        }
    }

    /// <summary>Uniform locations of the shape shader.</summary>
    private readonly struct ShapeLocations(Raylib_cs.Shader s)
    {
        /// <summary>
        /// The strings must match the uniform names in the shader source exactly; raylib gives -1
        /// for a name it cannot find. After a failed shader load these locations go unused, because
        /// Shape returns before calling Set.
        /// </summary>
        private readonly int _shape = Raylib.GetShaderLocation(s, "shape");
        private readonly int _p0 = Raylib.GetShaderLocation(s, "p0");
        private readonly int _p1 = Raylib.GetShaderLocation(s, "p1");
        private readonly int _radius = Raylib.GetShaderLocation(s, "radius");
        private readonly int _stroke = Raylib.GetShaderLocation(s, "stroke");
        private readonly int _softness = Raylib.GetShaderLocation(s, "softness");
        private readonly int _fillMode = Raylib.GetShaderLocation(s, "fillMode");
        private readonly int _fillAmount = Raylib.GetShaderLocation(s, "fillAmount");
        private readonly int _halfSize = Raylib.GetShaderLocation(s, "halfSize");

        /// <summary>
        /// Uniforms keep their value between draws, so all nine are written each time and nothing
        /// carries over from the previous shape.
        /// </summary>
        public void Set(Raylib_cs.Shader s, int shape, Vector4 p0, Vector4 p1, float radius, float stroke, float softness, FillMethod fill, float amount, Vector2 half)
        {
            Raylib.SetShaderValue(s, _shape, shape, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, _p0, p0, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, _p1, p1, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(s, _radius, radius, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, _stroke, stroke, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, _softness, softness, ShaderUniformDataType.Float);
            // The enum's numeric values reach the shader, so renumbering FillMethod changes what
            // is drawn.
            Raylib.SetShaderValue(s, _fillMode, (int)fill, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, _fillAmount, amount, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, _halfSize, half, ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Draws icon parts given on the 100-unit grid of an icon's square.</summary>
    private readonly ref struct IconPen(WidgetRenderer renderer, ScreenRect rect, float rotation, float unit, float softness, Color color)
    {
        /// <summary>
        /// Turns a grid point into a pixel offset from the centre: at 2 pixels a unit, (78, 50)
        /// becomes (56, 0).
        /// </summary>
        private Vector2 P(float x, float y) => new((x - 50f) * unit, (y - 50f) * unit);

        /// <summary>
        /// The half extents are lengths, so they are scaled but not shifted by 50 as points are. A
        /// stroke of 0 sets this apart from Frame.
        /// </summary>
        public void Box(float cx, float cy, float hx, float hy, float r) =>
            renderer.Shape(RoundBox, rect, rotation, Pack(P(cx, cy), new Vector2(hx, hy) * unit), default, r * unit, 0f, softness, FillMethod.None, 1f, color);

        public void Frame(float cx, float cy, float hx, float hy, float r, float width) =>
            renderer.Shape(RoundBox, rect, rotation, Pack(P(cx, cy), new Vector2(hx, hy) * unit), default, r * unit, width * unit, softness, FillMethod.None, 1f, color);

        /// <summary>
        /// The half width is the capsule's radius, so a value of 8 draws a bar 16 units thick whose
        /// round ends reach 8 units past both points.
        /// </summary>
        public void Line(float ax, float ay, float bx, float by, float halfWidth) =>
            renderer.Shape(Capsule, rect, rotation, Pack(P(ax, ay), P(bx, by)), default, halfWidth * unit, 0f, softness, FillMethod.None, 1f, color);

        /// <summary>
        /// The class name is needed in front of the constant because this method's own name hides
        /// it here; Arc and Gear do the same.
        /// </summary>
        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, float round) =>
            renderer.Shape(WidgetRenderer.Triangle, rect, rotation, Pack(P(ax, ay), P(bx, by)), Pack(P(cx, cy), Vector2.Zero), round * unit, 0f, softness, FillMethod.None, 1f, color);

        /// <summary>
        /// Radius and half width scale with the icon; aperture and direction do not depend on its
        /// size and go through unscaled.
        /// </summary>
        public void Arc(float cx, float cy, float radius, float halfWidth, float aperture, float direction) =>
            renderer.Shape(WidgetRenderer.Arc, rect, rotation, Pack(P(cx, cy), new Vector2(radius, halfWidth) * unit), new Vector4(aperture, direction, 0f, 0f), 0f, 0f, softness, FillMethod.None, 1f, color);

        /// <summary>
        /// The hole is a length and is scaled, the number of teeth is not.
        /// </summary>
        public void Gear(float cx, float cy, float outer, float depth, float hole, float teeth) =>
            renderer.Shape(WidgetRenderer.Gear, rect, rotation, Pack(P(cx, cy), new Vector2(outer, depth) * unit), new Vector4(hole * unit, teeth, 0f, 0f), 0f, 0f, softness, FillMethod.None, 1f, color);

        private static Vector4 Pack(Vector2 a, Vector2 b) => new(a.X, a.Y, b.X, b.Y);
    }
}
