using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Which buttons of a focus scope the focus may land on, and which one a move reaches: the nearest that way
/// (spatial), or the next in reading order (top to bottom, then left to right).
/// </summary>
internal static class FocusSearch
{
    /// <summary>How much a step sideways counts against a candidate, compared with a step along the move.</summary>
    private const float SidewaysWeight = 2f;

    /// <summary>Fills <paramref name="into"/> with the buttons under <paramref name="scope"/> the focus may land on.</summary>
    public static void Gather(FocusScope scope, List<Button> into)
    {
        into.Clear();
        Walk(scope.Transform, into);
    }

    private static void Walk(Transform t, List<Button> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        Button? b = t.SceneObject.GetComponent<Button>();
        if (b != null && CanTakeFocus(b)) into.Add(b);
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], into);
    }

    /// <summary>On, enabled, interactable, with a rectangle on screen, and in view when it is a scrolling grid's cell.</summary>
    public static bool CanTakeFocus(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable || b.SceneObject.IsDestroyed) return false;
        UiRect? rect = b.GetComponent<UiRect>();
        if (rect == null) return false;
        ScreenRect r = rect.GetScreenRect();
        if (r.Width <= 0f || r.Height <= 0f) return false;
        Transform? cell = GridCellOf(b, out ScrollGrid? grid);
        return cell == null || grid!.IsInView(grid.IndexOf(cell));
    }

    /// <summary>The scrolling grid's child that holds <paramref name="b"/> (the cell), or null when it is in no grid.</summary>
    public static Transform? GridCellOf(Button b, out ScrollGrid? grid)
    {
        for (Transform t = b.Transform; t.Parent != null; t = t.Parent)
        {
            ScrollGrid? g = t.Parent.SceneObject.GetComponent<ScrollGrid>();
            if (g != null && g.Enabled)
            {
                grid = g;
                return t;
            }
            if (t.Parent.SceneObject.GetComponent<Canvas>() != null) break;
        }
        grid = null;
        return null;
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> whose centre lies that way (<paramref name="direction"/>, y up),
    /// a step sideways counting double; null at the edge (the focus stops there).
    /// </summary>
    public static Button? Nearest(Button from, Vector2 direction, List<Button> candidates)
    {
        Vector2 origin = Centre(from);
        Vector2 across = new(-direction.Y, direction.X);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Button c = candidates[i];
            if (c == from) continue;
            Vector2 d = Centre(c) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            float score = along + SidewaysWeight * MathF.Abs(Vector2.Dot(d, across));
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The candidate whose centre is nearest to <paramref name="point"/>, or null when there is none.</summary>
    public static Button? Closest(Vector2 point, List<Button> candidates)
    {
        Button? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(Centre(candidates[i]), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidates[i];
            }
        }
        return best;
    }

    /// <summary>The candidate after (or before) <paramref name="from"/> in reading order, wrapping round; the first when from is null.</summary>
    public static Button? Next(Button? from, bool backwards, List<Button> candidates)
    {
        if (candidates.Count == 0) return null;
        Button? best = null, wrap = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            Button c = candidates[i];
            if (c == from) continue;
            bool after = from == null || (backwards ? ReadsBefore(c, from) : ReadsBefore(from, c));
            if (after && (best == null || (backwards ? ReadsBefore(best, c) : ReadsBefore(c, best)))) best = c;
            if (wrap == null || (backwards ? ReadsBefore(wrap, c) : ReadsBefore(c, wrap))) wrap = c;
        }
        return best ?? wrap ?? from;
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> reading the screen: higher rows first, then left.</summary>
    private static bool ReadsBefore(Button a, Button b)
    {
        Vector2 pa = Centre(a), pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pa.Y > pb.Y;
        return pa.X < pb.X;
    }

    public static Vector2 Centre(Button b) => b.GetComponent<UiRect>()?.GetScreenRect().Center ?? Vector2.Zero;
}
