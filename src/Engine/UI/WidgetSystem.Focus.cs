using System.Numerics;

namespace Gloop.Engine.UI;

public sealed partial class WidgetSystem
{
    /// <summary>
    /// Whether a press on the widget would be taken now: it is shown, interactable, and no canvas
    /// group above it holds it back (automation that presses buttons as a player would asks this first).
    /// </summary>
    public bool Responds(Selectable widget)
    {
        if (!IsInteractable(widget))
        {
            return false;
        }
        for (Transform? t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the widget is shown and able to respond (its groups allowing, when it was laid out this frame; a widget shown since, by a click handler, counts as able).</summary>
    private bool IsInteractable(Selectable widget)
    {
        if (!widget.IsActiveAndEnabled || !widget.Interactable)
        {
            return false;
        }
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (ReferenceEquals(_nodes[i].Selectable, widget))
            {
                return _nodes[i].Interactable;
            }
        }
        return true;
    }

    // Focus moves only among the widgets of the topmost canvas that has any (an open screen
    // keeps the keyboard from the screens under it).
    private int FocusScope()
    {
        int scope = -1;
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is { Selectable: not null, Interactable: true } n)
            {
                scope = Math.Max(scope, n.Canvas);
            }
        }
        return scope;
    }

    private Selectable? FirstInScope()
    {
        int scope = FocusScope();
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is { Selectable: { } s, Interactable: true } n && n.Canvas == scope)
            {
                return s;
            }
        }
        return null;
    }

    // Tab order: the order of the widget trees (depth first, siblings in order), wrapping round.
    // False when there is nothing to focus.
    private bool MoveFocusInOrder(int step)
    {
        int scope = FocusScope();
        int count = 0, current = -1;
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is { Selectable: { } s, Interactable: true } n && n.Canvas == scope)
            {
                if (ReferenceEquals(s, Focused))
                {
                    current = count;
                }
                count++;
            }
        }
        if (count == 0)
        {
            return false;
        }
        int target = current < 0 ? (step > 0 ? 0 : count - 1) : ((current + step) % count + count) % count;
        for (int i = 0, k = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is { Selectable: { } s, Interactable: true } n && n.Canvas == scope && k++ == target)
            {
                SetFocus(s, visible: true);
                return true;
            }
        }
        return false;
    }

    // Arrows and the d-pad: the nearest widget whose centre lies ahead in that direction,
    // sideways distance counting double. Nothing ahead keeps the focus where it is.
    private void MoveFocus(Vector2 direction)
    {
        int scope = FocusScope();
        Selectable? from = Focused;
        RectTransform? fromRect = from?.GetComponent<RectTransform>();
        if (from is null || fromRect is null || !IsInteractable(from) || fromRect.Canvas != CanvasAt(scope))
        {
            if (FirstInScope() is { } first)
            {
                SetFocus(first, visible: true);
            }
            return;
        }
        Vector2 c = fromRect.Rect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is not { Selectable: { } s, Interactable: true } n || n.Canvas != scope || ReferenceEquals(s, from))
            {
                continue;
            }
            Vector2 d = n.Rect.Rect.Center - c;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f)
            {
                continue;
            }
            float side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        SetFocus(best ?? from, visible: true);
    }

    private Canvas? CanvasAt(int index) => index >= 0 && index < _canvases.Count ? _canvases[index] : null;
}
