namespace Gloop.Engine.UI;

/// <summary>
/// A named picture an <see cref="Image"/> shows. The built-in shapes and icons are drawn by the
/// backend from their name at any size (crisp, anti-aliased); a sprite made with
/// <see cref="FromFile"/> is an image file the backend loads once. Swap an image's picture by
/// setting its <see cref="Image.Sprite"/> (the sound button's on and off icons).
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteShape shape, string? path)
    {
        Name = name;
        Shape = shape;
        Path = path;
    }

    /// <summary>The sprite's name (the built-ins: "rounded-rect", "circle", "star", "sound-on", ...).</summary>
    public string Name { get; }

    /// <summary>Which built-in shape or icon it is (<see cref="SpriteShape.File"/> for an image file).</summary>
    public SpriteShape Shape { get; }

    /// <summary>The image file of a file sprite, else null.</summary>
    public string? Path { get; }

    /// <summary>A rectangle with rounded corners (the image's corner radius); the panel and button shape.</summary>
    public static Sprite RoundedRect { get; } = new("rounded-rect", SpriteShape.RoundedRect, null);

    /// <summary>A circle (an ellipse in a rectangle that is not square).</summary>
    public static Sprite Circle { get; } = new("circle", SpriteShape.Circle, null);

    /// <summary>A five-pointed star with rounded tips.</summary>
    public static Sprite Star { get; } = new("star", SpriteShape.Star, null);

    /// <summary>A loudspeaker with sound waves.</summary>
    public static Sprite SoundOn { get; } = new("sound-on", SpriteShape.SoundOn, null);

    /// <summary>A loudspeaker crossed out.</summary>
    public static Sprite SoundOff { get; } = new("sound-off", SpriteShape.SoundOff, null);

    /// <summary>A phone with vibration marks.</summary>
    public static Sprite VibrationOn { get; } = new("vibration-on", SpriteShape.VibrationOn, null);

    /// <summary>A phone crossed out.</summary>
    public static Sprite VibrationOff { get; } = new("vibration-off", SpriteShape.VibrationOff, null);

    /// <summary>A settings gear.</summary>
    public static Sprite Gear { get; } = new("gear", SpriteShape.Gear, null);

    /// <summary>Two pause bars.</summary>
    public static Sprite Pause { get; } = new("pause", SpriteShape.Pause, null);

    /// <summary>A play triangle pointing right.</summary>
    public static Sprite Play { get; } = new("play", SpriteShape.Play, null);

    /// <summary>A circular restart arrow.</summary>
    public static Sprite Restart { get; } = new("restart", SpriteShape.Restart, null);

    /// <summary>An arrow pointing right (rotate the image's object to point elsewhere).</summary>
    public static Sprite Arrow { get; } = new("arrow", SpriteShape.Arrow, null);

    /// <summary>A cross.</summary>
    public static Sprite Close { get; } = new("close", SpriteShape.Close, null);

    /// <summary>A tick.</summary>
    public static Sprite Check { get; } = new("check", SpriteShape.Check, null);

    /// <summary>A triangle with one point up and rounded tips (a colour's symbol).</summary>
    public static Sprite Triangle { get; } = new("triangle", SpriteShape.Triangle, null);

    /// <summary>Every built-in sprite, in a fixed order.</summary>
    public static IReadOnlyList<Sprite> BuiltIns { get; } =
        [RoundedRect, Circle, Star, SoundOn, SoundOff, VibrationOn, VibrationOff, Gear, Pause, Play, Restart, Arrow, Close, Check, Triangle];

    /// <summary>A sprite drawn from an image file (PNG), loaded by the backend on first use.</summary>
    public static Sprite FromFile(string name, string path) => new(name, SpriteShape.File, path);

    /// <summary>The built-in sprite of that name, or null.</summary>
    public static Sprite? Find(string name)
    {
        foreach (Sprite s in BuiltIns)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
