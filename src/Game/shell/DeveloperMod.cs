using System.Globalization;
using Gloop.Engine;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.UI;
using Gloop.Metaballs;

namespace Gloop.Shell;

/// <summary>
/// The developer panel's behaviour: two text fields take a grid size and a grid resolution, and
/// <see cref="SetGridSize"/> (its apply button) hands them to the surface generator. A field
/// that is empty or does not read as a number passes 0. The generator keeps its grid when it
/// refuses the values (and logs why); the panel's status line says the same, from the
/// generator's own check. The panel is shown by the developer switch (--dev, or F1). Main thread.
/// </summary>
internal sealed class DeveloperMod : Component
{
    /// <summary>The grid's size, typed as a decimal number.</summary>
    public InputField? GridSize;

    /// <summary>The grid's resolution, typed as a whole number.</summary>
    public InputField? GridResolution;

    /// <summary>The generator the values go to (looked up again at every apply).</summary>
    public MetaballMeshGenerator? metaballMeshGenerator;

    /// <summary>The line that tells what the last apply did.</summary>
    public Label? Status;

    /// <summary>Whether the last apply was refused.</summary>
    public bool LastRejected { get; private set; }

    /// <summary>What the status line says.</summary>
    public string StatusText { get; private set; } = "";

    /// <summary>Reads a field as the generator's size: a decimal number (the field keeps a point as the separator), 0 when it does not read.</summary>
    public static float ParseSize(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    /// <summary>Reads a field as the generator's resolution: a 32-bit whole number, 0 when it does not read.</summary>
    public static int ParseResolution(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>Applies the two fields to the scene's surface generator.</summary>
    public void SetGridSize()
    {
        metaballMeshGenerator = World.FindObjectOfType<MetaballMeshGenerator>();
        float size = ParseSize(GridSize?.Text);
        int resolution = ParseResolution(GridResolution?.Text);
        if (metaballMeshGenerator is not { } generator)
        {
            Show("No surface in this scene", rejected: true);
            return;
        }
        bool fits = generator.GridFits(generator.Settings with { Resolution = resolution, Size = size }, out string problem);
        generator.SetGridSize(resolution, size);
        if (fits)
        {
            Show(string.Format(CultureInfo.InvariantCulture, "Grid {0} × {0}, size {1:0.##}", resolution, size), rejected: false);
        }
        else
        {
            Show(string.Format(CultureInfo.InvariantCulture, "Refused: {0}. Kept {1} × {1}, size {2:0.##}", problem, generator._distanceGridParams.GridResolution, generator._distanceGridParams.GridSize), rejected: true);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // What is typed goes to the log, so a run's log shows what the panel was given.
        GridSize?.OnValueChanged.AddListener(static text => Log.Info("Developer panel: size field '{0}'", text));
        GridResolution?.OnValueChanged.AddListener(static text => Log.Info("Developer panel: resolution field '{0}'", text));
    }

    /// <summary>Fills the fields with the generator's current grid.</summary>
    public void ShowCurrent()
    {
        if (World.FindObjectOfType<MetaballMeshGenerator>() is not { } generator)
        {
            return;
        }
        if (GridSize is not null)
        {
            GridSize.Text = generator._distanceGridParams.GridSize.ToString("0.##", CultureInfo.InvariantCulture);
        }
        if (GridResolution is not null)
        {
            GridResolution.Text = generator._distanceGridParams.GridResolution.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Show(string text, bool rejected)
    {
        Log.Info("Developer panel: {0}", text);
        LastRejected = rejected;
        StatusText = text;
        if (Status is not null)
        {
            Status.Text = text;
            Status.Color = rejected ? new System.Numerics.Vector4(0.86f, 0.2f, 0.24f, 1f) : new System.Numerics.Vector4(0.18f, 0.55f, 0.26f, 1f);
        }
    }
}
