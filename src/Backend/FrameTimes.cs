using System.Globalization;

namespace Gloop.Backend;

/// <summary>
/// Collects per-frame milliseconds of simulation, surface jobs and drawing and prints medians and
/// means; the drawing is also split into the 3D frame (the render pipeline through raylib and the
/// software renderer), the debug lines and widgets over it, and the present (the buffer swap,
/// which on Xvfb copies the whole window to the X server).
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> _simulation = [];
    private readonly List<double> _surface = [];
    private readonly List<double> _drawing = [];
    private readonly List<double> _total = [];
    private readonly List<double> _scene = [];
    private readonly List<double> _widgets = [];
    private readonly List<double> _present = [];

    /// <summary>Frames recorded.</summary>
    public int Count => _total.Count;

    /// <summary>Records one frame (milliseconds); the three parts of the drawing are optional.</summary>
    public void Add(double simulation, double surface, double drawing, double total, double scene = 0, double widgets = 0, double present = 0)
    {
        _simulation.Add(simulation);
        _surface.Add(surface);
        _drawing.Add(drawing);
        _total.Add(total);
        _scene.Add(scene);
        _widgets.Add(widgets);
        _present.Add(present);
    }

    /// <summary>A short report: mean and median of each part and the frame rate.</summary>
    public string Report()
    {
        double meanTotal = Mean(_total);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {Count}: simulation {Mean(_simulation):F2} ms (median {Median(_simulation):F2}), " +
            $"surface jobs {Mean(_surface):F2} ms (median {Median(_surface):F2}), " +
            $"drawing {Mean(_drawing):F2} ms (median {Median(_drawing):F2}), " +
            $"frame {meanTotal:F2} ms (median {Median(_total):F2}) = {1000.0 / Math.Max(1e-6, meanTotal):F1} fps" +
            $"{Environment.NewLine}drawing split: 3D frame {Mean(_scene):F2} ms (median {Median(_scene):F2}), " +
            $"lines and widgets {Mean(_widgets):F2} ms (median {Median(_widgets):F2}), " +
            $"present {Mean(_present):F2} ms (median {Median(_present):F2})");
    }

    private static double Mean(List<double> v) => v.Count == 0 ? 0 : v.Average();

    private static double Median(List<double> v)
    {
        if (v.Count == 0)
        {
            return 0;
        }
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
