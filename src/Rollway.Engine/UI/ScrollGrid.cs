using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A container that lays its children out in a grid of equal cells, row after row from the top, and scrolls when
/// they do not fit: the mouse wheel over it, a vertical drag that starts on it, and, while it is the top-most grid on
/// screen, the arrow keys, Page Up, Page Down, Home and End, which move a focused child that stays in view (Return
/// or Space presses it). Children outside the container's rectangle neither take the pointer nor draw.
/// </summary>
public sealed class ScrollGrid : Component
{
    /// <summary>Size of one cell, in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(160, 160);

    /// <summary>Room between cells across and down, in canvas units.</summary>
    public Vector2 Spacing { get; set; } = new(16, 16);

    /// <summary>Room between the container's edges and the cells, in canvas units.</summary>
    public float Padding { get; set; } = 12f;

    /// <summary>Cells in a row; 0 fits as many as the container's width holds (at least one).</summary>
    public int Columns { get; set; }

    /// <summary>Canvas units one wheel notch scrolls; 0 scrolls one row.</summary>
    public float WheelStep { get; set; }

    /// <summary>How far (canvas units) a press must move before it scrolls instead of pressing what is under it.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Whether the grid takes the navigation keys while it is the top-most grid on screen.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>How far the cells are scrolled up, in canvas units, from 0 to <see cref="MaxScroll"/>.</summary>
    public float ScrollOffset { get; private set; }

    /// <summary>The furthest the cells can scroll: the grid's height beyond the container's (0 when all fit).</summary>
    public float MaxScroll { get; private set; }

    /// <summary>The grid's full height, padding included, in canvas units.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>The container's height in canvas units at the last layout.</summary>
    public float ViewHeight { get; private set; }

    public int ColumnCount { get; private set; } = 1;
    public int RowCount { get; private set; }

    /// <summary>Whether some cells are out of view.</summary>
    public bool CanScroll => MaxScroll > 0.5f;

    /// <summary>The child the keys move, drawn with a focus frame; null until a key or a press picks one.</summary>
    public Transform? FocusedChild { get; private set; }

    /// <summary>A drag is scrolling the grid right now.</summary>
    public bool IsDragging { get; internal set; }

    private Vector2 lastView;

    /// <summary>The children laid out, in order: those switched on and not being destroyed.</summary>
    private int LaidOutCount
    {
        get
        {
            int n = 0;
            IReadOnlyList<Transform> children = Transform.Children;
            for (int i = 0; i < children.Count; i++) if (IsLaidOut(children[i])) n++;
            return n;
        }
    }

    private static bool IsLaidOut(Transform child) => child.SceneObject.ActiveSelf && !child.SceneObject.destroyPending;

    protected internal override void OnEnable() => SceneObject.Runtime?.Ui.Register(this);

    protected internal override void OnDisable()
    {
        SceneObject.Runtime?.Ui.Unregister(this);
        IsDragging = false;
    }

    /// <summary>
    /// Places every laid-out child in its cell for the current container size and scroll position, and keeps the
    /// scroll position inside the grid. When the container changed size, the focused child is brought back into view.
    /// </summary>
    public void Layout()
    {
        UiRect? rect = GetComponent<UiRect>();
        if (rect == null) return;
        Vector2 view = ViewSize(rect);
        ViewHeight = view.Y;
        int count = LaidOutCount;
        float cellW = Math.Max(1f, CellSize.X), cellH = Math.Max(1f, CellSize.Y);
        float gapX = Math.Max(0f, Spacing.X), gapY = Math.Max(0f, Spacing.Y);
        int fit = (int)MathF.Floor((view.X - 2f * Padding + gapX) / (cellW + gapX));
        ColumnCount = Columns > 0 ? Columns : Math.Max(1, fit);
        RowCount = (count + ColumnCount - 1) / ColumnCount;
        ContentHeight = RowCount == 0 ? 0f : 2f * Padding + RowCount * cellH + (RowCount - 1) * gapY;
        MaxScroll = Math.Max(0f, ContentHeight - view.Y);
        ScrollOffset = Math.Clamp(ScrollOffset, 0f, MaxScroll);

        if (FocusedChild != null && (FocusedChild.Parent != Transform || !IsLaidOut(FocusedChild))) SetFocus(null);
        bool resized = view != lastView;
        lastView = view;
        if (resized && FocusedChild != null) ScrollOffset = Math.Clamp(RevealOffset(IndexOf(FocusedChild)), 0f, MaxScroll);

        float rowWidth = ColumnCount * cellW + (ColumnCount - 1) * gapX;
        float left = Math.Max(Padding, (view.X - rowWidth) * 0.5f);
        IReadOnlyList<Transform> children = Transform.Children;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!IsLaidOut(child)) continue;
            UiRect? cell = child.SceneObject.GetComponent<UiRect>();
            if (cell != null)
            {
                int col = k % ColumnCount, row = k / ColumnCount;
                cell.AnchorMin = new Vector2(0f, 1f);
                cell.AnchorMax = new Vector2(0f, 1f);
                cell.Pivot = new Vector2(0f, 1f);
                cell.Size = new Vector2(cellW, cellH);
                cell.AnchoredPosition = new Vector2(left + col * (cellW + gapX), -(Padding + row * (cellH + gapY)) + ScrollOffset);
            }
            k++;
        }
    }

    /// <summary>Scrolls by <paramref name="units"/> canvas units (positive moves the cells up, showing later rows).</summary>
    public void ScrollBy(float units) => ScrollTo(ScrollOffset + units);

    public void ScrollTo(float offset)
    {
        if (!float.IsFinite(offset)) return;
        ScrollOffset = offset;
        Layout();
    }

    /// <summary>One wheel notch in canvas units: <see cref="WheelStep"/>, else one row.</summary>
    public float NotchUnits => WheelStep > 0f ? WheelStep : Math.Max(1f, CellSize.Y) + Math.Max(0f, Spacing.Y);

    /// <summary>Scrolls the least needed for <paramref name="child"/>'s whole cell to be in view.</summary>
    public void Reveal(Transform child)
    {
        int index = IndexOf(child);
        if (index < 0) return;
        ScrollTo(RevealOffset(index));
    }

    /// <summary>Makes <paramref name="child"/> (one of the laid-out children, or null) the focused child and brings it into view.</summary>
    public void Focus(Transform? child)
    {
        if (child != null && (child.Parent != Transform || !IsLaidOut(child))) return;
        SetFocus(child);
        if (child != null) Reveal(child);
    }

    /// <summary>The laid-out child at <paramref name="index"/> (in layout order), or null.</summary>
    public Transform? LaidOutChild(int index)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i])) continue;
            if (k == index) return children[i];
            k++;
        }
        return null;
    }

    /// <summary>The position of <paramref name="child"/> in layout order, or −1.</summary>
    public int IndexOf(Transform child)
    {
        IReadOnlyList<Transform> children = Transform.Children;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i])) continue;
            if (children[i] == child) return k;
            k++;
        }
        return -1;
    }

    /// <summary>Whether the cell of the laid-out child at <paramref name="index"/> lies wholly inside the container.</summary>
    public bool IsInView(int index)
    {
        if (index < 0) return false;
        (float top, float bottom) = RowSpan(index / ColumnCount);
        return top >= ScrollOffset - 0.5f && bottom <= ScrollOffset + ViewHeight + 0.5f;
    }

    /// <summary>The navigation keys, handled by the UI pass for the top-most grid; returns whether one was used.</summary>
    internal bool HandleKeys(InputState input)
    {
        int count = LaidOutCount;
        if (count == 0) return false;
        int current = FocusedChild != null ? IndexOf(FocusedChild) : -1;
        int rowsInView = Math.Max(1, (int)MathF.Floor((ViewHeight - 2f * Padding + Math.Max(0f, Spacing.Y)) / (Math.Max(1f, CellSize.Y) + Math.Max(0f, Spacing.Y))));
        int target;
        bool relative = true;
        if (input.GetKeyDown(Key.Right)) target = current + 1;
        else if (input.GetKeyDown(Key.Left)) target = current - 1;
        else if (input.GetKeyDown(Key.Down)) target = current + ColumnCount;
        else if (input.GetKeyDown(Key.Up)) target = current - ColumnCount;
        else if (input.GetKeyDown(Key.PageDown)) target = current + rowsInView * ColumnCount;
        else if (input.GetKeyDown(Key.PageUp)) target = current - rowsInView * ColumnCount;
        else if (input.GetKeyDown(Key.Home)) (target, relative) = (0, false);
        else if (input.GetKeyDown(Key.End)) (target, relative) = (count - 1, false);
        else if (FocusedChild != null && (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space)))
        {
            FocusedChild.SceneObject.GetComponent<Button>()?.Click();
            return true;
        }
        else return false;

        // The first arrow or page key picks the first cell in view, so the list does not jump away from what the
        // player sees; Home and End go to their end at once.
        if (current < 0 && relative) target = FirstInView();
        Focus(LaidOutChild(Math.Clamp(target, 0, count - 1)));
        return true;
    }

    /// <summary>The first laid-out child wholly in view (the first child when none is), or null for an empty grid.</summary>
    internal Transform? FirstChildInView => LaidOutCount == 0 ? null : LaidOutChild(FirstInView());

    /// <summary>
    /// Moves the focused child <paramref name="across"/> cells on and <paramref name="down"/> rows down, staying inside
    /// the grid (the first cell in view when none is focused); returns whether the focus moved.
    /// </summary>
    internal bool MoveFocus(int across, int down)
    {
        int count = LaidOutCount;
        if (count == 0) return false;
        int current = FocusedChild != null ? IndexOf(FocusedChild) : -1;
        if (current < 0)
        {
            Focus(LaidOutChild(FirstInView()));
            return true;
        }
        int target = current + across + down * ColumnCount;
        if (target < 0 || target >= count) return false;
        Focus(LaidOutChild(target));
        return true;
    }

    private int FirstInView()
    {
        int count = LaidOutCount;
        for (int i = 0; i < count; i++) if (IsInView(i)) return i;
        return 0;
    }

    private void SetFocus(Transform? child)
    {
        if (FocusedChild == child) return;
        SetButtonFocus(FocusedChild, false);
        FocusedChild = child;
        SetButtonFocus(child, true);
    }

    private static void SetButtonFocus(Transform? child, bool focused)
    {
        Button? b = child?.SceneObject.GetComponent<Button>();
        if (b != null) b.Focused = focused;
    }

    private float RevealOffset(int index)
    {
        if (index < 0) return ScrollOffset;
        (float top, float bottom) = RowSpan(index / Math.Max(1, ColumnCount));
        // The padding above the first row and below the last row comes into view with them.
        if (index / ColumnCount == 0) top = 0f;
        if (index / ColumnCount == RowCount - 1) bottom = ContentHeight;
        if (top < ScrollOffset) return top;
        if (bottom > ScrollOffset + ViewHeight) return bottom - ViewHeight;
        return ScrollOffset;
    }

    /// <summary>Top and bottom of a row, in canvas units from the top of the grid.</summary>
    private (float Top, float Bottom) RowSpan(int row)
    {
        float cellH = Math.Max(1f, CellSize.Y), gapY = Math.Max(0f, Spacing.Y);
        float top = Padding + row * (cellH + gapY);
        return (top, top + cellH);
    }

    private static Vector2 ViewSize(UiRect rect)
    {
        ScreenRect r = rect.GetScreenRect();
        float scale = Math.Max(rect.Canvas?.ScaleFactor ?? 1f, 1e-6f);
        return new Vector2(r.Width / scale, r.Height / scale);
    }
}
