/*
 * Tries the keys switched on in Criteria in a fixed sequence, and the first one that differs
 * decides the order. Criteria must be set before a sort and stay unchanged until it ends.
 */
namespace Gloop.Engine.Rendering;

/// <summary>Orders draw items by sorting criteria; one instance is reused so sorting allocates nothing.</summary>
internal sealed class DrawItemComparer : IComparer<DrawItem>
{
    // Coarse distance steps for front-to-back sorting, in world units.
    private const float QuantizeStep = 2f;

    public SortingCriteria Criteria { get; set; }

    public int Compare(DrawItem a, DrawItem b)
    {
        SortingCriteria c = Criteria;
        int r;
        if ((c & SortingCriteria.RenderQueue) != 0 && (r = a.RenderQueue.CompareTo(b.RenderQueue)) != 0)
        {
            return r;
        }
        if ((c & SortingCriteria.RendererPriority) != 0 && (r = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)) != 0)
        {
            return r;
        }
        // Operands are swapped so the larger distance sorts first.
        if ((c & SortingCriteria.BackToFront) != 0 && (r = b.Distance.CompareTo(a.Distance)) != 0)
        {
            return r;
        }
        // Distances 4.1 and 5.9 both floor to step 2 and tie, leaving later keys to decide; 6.0
        // starts step 3.
        if ((c & SortingCriteria.QuantizedFrontToBack) != 0
            && (r = MathF.Floor(a.Distance / QuantizeStep).CompareTo(MathF.Floor(b.Distance / QuantizeStep))) != 0)
        {
            return r;
        }
        // The hash only brings items sharing a material together; which material comes first means
        // nothing.
        if ((c & SortingCriteria.OptimizeStateChanges) != 0
            && (r = a.Material.GetHashCode().CompareTo(b.Material.GetHashCode())) != 0)
        {
            return r;
        }
        // Keeps tied items in Sequence order even under an unstable sort.
        return a.Sequence.CompareTo(b.Sequence);
    }
}
