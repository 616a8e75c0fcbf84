using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The UI pass's part for scrolling grids: laying them out before hit-testing, the mouse wheel over a grid, a drag
/// that starts on a grid (which, once it has moved past the grid's threshold, takes the press away from the button
/// under it, so letting go clicks nothing), and the navigation keys for the top-most grid.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<ScrollGrid> grids = new();

    private ScrollGrid? draggedGrid;
    private Transform? pressedCell;
    private Vector2 dragStart;
    private float dragStartOffset;

    /// <summary>The grid a drag is scrolling (or may start to), if any.</summary>
    public ScrollGrid? DraggedGrid => draggedGrid;

    internal void Register(ScrollGrid g) { if (!grids.Contains(g)) grids.Add(g); }

    internal void Unregister(ScrollGrid g)
    {
        grids.Remove(g);
        if (draggedGrid == g) EndGridDrag();
    }

    private void LayOutGrids()
    {
        for (int i = 0; i < grids.Count; i++)
            if (grids[i].IsActiveAndEnabled) grids[i].Layout();
    }

    private void ScrollGrids(InputState input, SceneObject? hit, bool pressed, bool held, bool released)
    {
        Vector2 p = input.PointerPosition;
        if (input.WheelDelta != 0f)
        {
            ScrollGrid? under = GridUnder(hit, p);
            if (under != null) under.ScrollBy(-input.WheelDelta * under.NotchUnits);
        }

        if (pressed)
        {
            EndGridDrag();
            draggedGrid = GridUnder(hit, p);
            if (draggedGrid != null)
            {
                pressedCell = CellOf(draggedGrid, hit);
                dragStart = p;
                dragStartOffset = draggedGrid.ScrollOffset;
            }
        }
        if (draggedGrid == null) return;
        if (!draggedGrid.IsActiveAndEnabled)
        {
            EndGridDrag();
            return;
        }

        float scale = Math.Max(draggedGrid.GetComponent<UiRect>()?.Canvas?.ScaleFactor ?? 1f, 1e-6f);
        float moved = (p.Y - dragStart.Y) / scale;
        if (held && !draggedGrid.IsDragging && draggedGrid.CanScroll && MathF.Abs(moved) > draggedGrid.DragThreshold)
        {
            draggedGrid.IsDragging = true;
            pressedButton = null; // a scroll is not a press of the cell it started on
            // Count from here, so the cells do not jump by the threshold.
            dragStart = p;
            dragStartOffset = draggedGrid.ScrollOffset;
            moved = 0f;
        }
        if (draggedGrid.IsDragging && held) draggedGrid.ScrollTo(dragStartOffset + moved);

        if (released || !held)
        {
            // A press let go without scrolling picks its cell for the keys and shows it whole.
            if (!draggedGrid.IsDragging && pressedCell != null && pressedCell.SceneObject.ActiveInHierarchy) draggedGrid.Focus(pressedCell);
            EndGridDrag();
        }
    }

    private void EndGridDrag()
    {
        if (draggedGrid != null) draggedGrid.IsDragging = false;
        draggedGrid = null;
        pressedCell = null;
    }

    /// <summary>The navigation keys for the top-most grid; returns whether it used one.</summary>
    private bool RunGridKeys(InputState input)
    {
        if (!input.AnyKeyDown) return false;
        for (int i = grids.Count - 1; i >= 0; i--)
        {
            ScrollGrid g = grids[i];
            if (!g.IsActiveAndEnabled || !g.KeyboardNavigation) continue;
            return g.HandleKeys(input);
        }
        return false;
    }

    /// <summary>The grid the hit widget sits in (or is), else the top-most grid whose rectangle holds the point.</summary>
    private ScrollGrid? GridUnder(SceneObject? hit, Vector2 p)
    {
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            ScrollGrid? g = t.SceneObject.GetComponent<ScrollGrid>();
            if (g != null && g.IsActiveAndEnabled && Contains(g, p)) return g;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        for (int i = grids.Count - 1; i >= 0; i--)
            if (grids[i].IsActiveAndEnabled && Contains(grids[i], p)) return grids[i];
        return null;
    }

    /// <summary>The grid's child that holds <paramref name="hit"/>, or null.</summary>
    private static Transform? CellOf(ScrollGrid grid, SceneObject? hit)
    {
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
            if (t.Parent == grid.Transform) return t;
        return null;
    }

    private static bool Contains(ScrollGrid g, Vector2 p)
    {
        UiRect? r = g.GetComponent<UiRect>();
        return r != null && r.GetScreenRect().Contains(p);
    }
}
