using System.Numerics;
using Gloop.DebugTools;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Metaballs;

namespace Gloop.Samples;

/// <summary>
/// Drives the surface-debug scene: circles the balls (each on its own phase), switches what the
/// markers show (1 grid points, 2 field cells, 3 vertices, 0 none) and draws a one-frame grid-cell
/// cross on every covered grid point while the crosses are on (G toggles them).
/// </summary>
public sealed class SurfaceDebugKeys : Component
{
    /// <summary>The markers.</summary>
    public SurfaceMarkers? Markers;

    /// <summary>The surface whose grid the crosses show.</summary>
    public MetaballMeshGenerator? Generator;

    /// <summary>The circling balls.</summary>
    public List<DebugMoveMetaball> Balls = [];

    /// <summary>The line naming the keys and what is shown.</summary>
    public Label? Hint;

    /// <summary>Whether the grid-cell crosses are drawn.</summary>
    public bool Crosses = true;

    /// <summary>Scripted demo: the markers switch to the next mode every <see cref="DemoPeriod"/> seconds (grid, field, vertices).</summary>
    public bool Demo;

    /// <summary>Seconds each mode shows in the demo.</summary>
    public float DemoPeriod = 1.5f;

    private float _demoTime;

    /// <summary>Crosses drawn last frame.</summary>
    public int CrossesDrawn { get; private set; }

    /// <inheritdoc />
    protected override void Start() => ShowHint();

    /// <inheritdoc />
    protected override void Update()
    {
        for (int i = 0; i < Balls.Count; i++)
        {
            Balls[i].Move(i * 0.7f);
        }
        InputState input = World.Input;
        MarkerMode? mode = input.WasKeyPressed(Key.Digit1) ? MarkerMode.DistanceField
            : input.WasKeyPressed(Key.Digit2) ? MarkerMode.ScalarField
            : input.WasKeyPressed(Key.Digit3) ? MarkerMode.Vertices
            : input.WasKeyPressed(Key.Digit0) ? MarkerMode.Off
            : null;
        if (Demo && Markers is not null)
        {
            _demoTime += Clock.DeltaTime;
            if (_demoTime >= DemoPeriod)
            {
                _demoTime -= DemoPeriod;
                mode = Markers.Mode switch
                {
                    MarkerMode.DistanceField => MarkerMode.ScalarField,
                    MarkerMode.ScalarField => MarkerMode.Vertices,
                    _ => MarkerMode.DistanceField,
                };
            }
        }
        if (mode is { } m && Markers is not null)
        {
            Markers.Mode = m;
            ShowHint();
        }
        if (input.WasKeyPressed(Key.G))
        {
            Crosses = !Crosses;
            ShowHint();
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        CrossesDrawn = 0;
        // The generator's next round is running by now; it only reads the distance grid's read slot.
        if (!Crosses || Generator is not { IsAllocated: true } g)
        {
            return;
        }
        float cell = g.CellSize;
        foreach (MarchingCubes.DistanceFieldCell c in g.DistanceFieldRead.AsReadOnlySpan())
        {
            if (c.Value >= 0f)
            {
                GridCellDebug.DrawGridCell(c.LocalPos + new Vector3(0f, 0.01f, 0f), cell * 0.6f, -1f);
                CrossesDrawn++;
            }
        }
    }

    private void ShowHint()
    {
        if (Hint is null)
        {
            return;
        }
        string shown = Markers?.Mode switch
        {
            MarkerMode.DistanceField => "grid points",
            MarkerMode.ScalarField => "field cells inside",
            MarkerMode.Vertices => "vertices",
            _ => "no markers",
        };
        Hint.Text = $"Markers: {shown}   ·   1 grid  2 field  3 vertices  0 none   ·   G crosses {(Crosses ? "on" : "off")}";
    }
}
