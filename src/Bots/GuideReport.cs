using System.Globalization;
using System.Numerics;
using System.Text;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.IO;
using Gloop.Engine.Rendering;
using Gloop.Gameplay;
using Gloop.Shell;

namespace Gloop.Bots;

/// <summary>
/// Writes where the engine puts the guides on screen, for checking a screenshot of the same
/// frame: at frame <see cref="Frame"/>, late in the frame (after the camera has followed), it
/// projects points of the arrow (the middle of its head and of its shaft) and of each eye (the
/// front of the pupil, the white above it) with the game camera into pixels from the top left
/// (with their distance in front of the camera as a third number), and writes them with the arrow's colour, the eyes' look and the joystick to
/// <see cref="Path"/> as JSON (written to a temporary file first, so no half file is left).
/// Added to the level scene by the window's --guides-report flag.
/// </summary>
public sealed class GuideReport : Component
{
    /// <summary>The file written.</summary>
    public string Path = "guides.json";

    /// <summary>The frame whose positions are written (the window's last, with its screenshot).</summary>
    public long Frame = 1;

    /// <summary>The attempt reported on (handed in by whoever adds the report; else the world's current one).</summary>
    public LevelAttempt? Attempt { get; set; }

    /// <summary>Where the arrow mesh's points lie in the visible arrow's own space: the head's middle, the shaft's middle.</summary>
    internal static readonly Vector3[] ArrowPoints = [new(0f, 0.13f, 0.6f), new(0f, 0.13f, 0.22f)];

    /// <summary>The front of a pupil and a point of the white above it, in an eye's own space.</summary>
    internal static readonly (Vector3 Pupil, Vector3 White) EyePoints = (new(0f, -0.014f, 0.098f), new(0f, 0.112f, 0.05f));

    /// <summary>Why the report could not be written, or null (the run then ends with exit 1).</summary>
    public string? Error { get; private set; }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Clock.FrameCount != Frame)
        {
            return;
        }
        if (SafeFile.WriteWhole(Path, System.Text.Encoding.UTF8.GetBytes(Describe()), out string error))
        {
            Log.Info("Guides reported to {0}", Path);
        }
        else
        {
            Error = error;
            Log.Error("Guides report '{0}' could not be written: {1}", Path, error);
        }
    }

    private string Describe()
    {
        LevelAttempt attempt = Attempt ??= LevelAttempt.Of(World);
        Camera? camera = Camera.MainOf(World);
        Player? player = attempt.Player;
        var sb = new StringBuilder("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"frame\": {Clock.FrameCount},\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"size\": [{camera?.PixelWidth ?? 0}, {camera?.PixelHeight ?? 0}],\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"color\": \"{player?.blobColor}\",\n");
        Arrow? arrow = player?.ArrowObject?.GetComponent<Arrow>();
        sb.Append(CultureInfo.InvariantCulture, $"  \"arrowShown\": {(arrow?.IsShown == true ? "true" : "false")},\n");
        sb.Append("  \"arrow\": [");
        if (camera is not null && arrow?.arrowObject is { } visual)
        {
            for (int i = 0; i < ArrowPoints.Length; i++)
            {
                sb.Append(i > 0 ? ", " : "").Append(Pixel(camera, visual.Transform.TransformPoint(ArrowPoints[i])));
            }
        }
        sb.Append("],\n");
        Vector4 tint = arrow?.arrowObject?.GetComponent<MeshRenderer>()?.Material?.GetVector("_Color") ?? Vector4.Zero;
        sb.Append(CultureInfo.InvariantCulture, $"  \"arrowColor\": [{tint.X:F3}, {tint.Y:F3}, {tint.Z:F3}],\n");
        BlobEyes? eyes = player?.Eyes as BlobEyes;
        sb.Append("  \"eyes\": [");
        if (camera is not null && eyes is not null)
        {
            for (int i = 0; i < eyes.renderers.Count; i++)
            {
                Transform eye = eyes.renderers[i].Transform;
                sb.Append(i > 0 ? ", " : "").Append("{ \"pupil\": ").Append(Pixel(camera, eye.TransformPoint(EyePoints.Pupil)))
                    .Append(", \"white\": ").Append(Pixel(camera, eye.TransformPoint(EyePoints.White))).Append(" }");
            }
        }
        sb.Append("],\n");
        bool blinking = eyes?.GetComponent<BlobEyeBlink>()?.IsBlinking == true;
        sb.Append(CultureInfo.InvariantCulture, $"  \"blinking\": {(blinking ? "true" : "false")},\n");
        Vector3 look = eyes?.Transform.Forward ?? Vector3.Zero;
        sb.Append(CultureInfo.InvariantCulture, $"  \"look\": [{look.X:F4}, {look.Z:F4}],\n");
        Vector2 stick = attempt.Joystick?.Direction ?? Vector2.Zero;
        sb.Append(CultureInfo.InvariantCulture, $"  \"joystick\": [{stick.X:F4}, {stick.Y:F4}]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    private static string Pixel(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return string.Create(CultureInfo.InvariantCulture, $"[{s.X:F1}, {camera.PixelHeight - s.Y:F1}, {s.Z:F3}]");
    }
}
