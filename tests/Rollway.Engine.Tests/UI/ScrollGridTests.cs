using System.Numerics;

namespace Rollway.Engine.Tests.UI;

/// <summary>
/// A grid of 21 buttons of 100×100 with 20 apart and 10 of padding, in a 500×300 container centred at (640, 360):
/// four columns, six rows, 720 units tall, so 420 of it is out of view.
/// </summary>
public class ScrollGridTests
{
    private sealed class Grid : IDisposable
    {
        public readonly HeadlessHost Host = TestWorld.Boot();
        public readonly ScrollGrid View;
        public readonly List<Button> Cells = new();
        public readonly int[] Clicks = new int[21];

        public Grid(int cells = 21)
        {
            SceneObject canvas = TestWorld.Canvas(Host);
            SceneObject container = TestWorld.Widget(Host, canvas, "Grid", new Vector2(640, 360), new Vector2(500, 300));
            View = container.AddComponent<ScrollGrid>();
            View.CellSize = new Vector2(100, 100);
            View.Spacing = new Vector2(20, 20);
            View.Padding = 10;
            for (int i = 0; i < cells; i++)
            {
                Button b = TestWorld.ButtonAt(Host, container, "Cell" + i, Vector2.Zero, new Vector2(10, 10));
                int k = i;
                b.Clicked += () => Clicks[k]++;
                Cells.Add(b);
            }
            Host.Step();
        }

        public ScreenRect Rect(int cell) => Cells[cell].GetComponent<UiRect>()!.GetScreenRect();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Cells_fill_rows_from_the_top_centred_across_and_the_grid_knows_how_far_it_scrolls()
    {
        using var g = new Grid();
        Assert.Equal((4, 6), (g.View.ColumnCount, g.View.RowCount));
        Assert.Equal(720f, g.View.ContentHeight, 3);
        Assert.Equal(420f, g.View.MaxScroll, 3);
        // The four columns take 460 of 500: 20 either side. The container's top is at 510.
        Assert.Equal(new ScreenRect(410, 400, 100, 100), g.Rect(0));
        Assert.Equal(new ScreenRect(770, 400, 100, 100), g.Rect(3));
        Assert.Equal(new ScreenRect(410, 280, 100, 100), g.Rect(4));
        Assert.Equal(new ScreenRect(410, -200, 100, 100), g.Rect(20));
        Assert.True(g.View.CanScroll);

        // A few cells fit without scrolling; a container's size change lays them out again.
        using var few = new Grid(cells: 3);
        Assert.Equal((4, 1, 0f), (few.View.ColumnCount, few.View.RowCount, few.View.MaxScroll));
        few.View.GetComponent<UiRect>()!.Size = new Vector2(250, 300);
        few.Host.Step();
        Assert.Equal((2, 2), (few.View.ColumnCount, few.View.RowCount));
    }

    [Fact]
    public void A_cell_out_of_view_takes_no_press_and_the_wheel_over_the_grid_brings_it_in()
    {
        using var g = new Grid();
        // Cell 12 (fourth row) lies wholly below the container's bottom (210): where it would be, it takes nothing.
        Assert.True(g.Rect(12).Y + g.Rect(12).Height < 210f);
        TestWorld.Tap(g.Host, g.Rect(12).Center);
        Assert.Equal(0, g.Clicks.Sum());

        // Away from the grid the wheel does nothing; over it each notch scrolls one row (120).
        g.Host.PointerMove(new Vector2(100, 100));
        Wheel(g, -1);
        Assert.Equal(0f, g.View.ScrollOffset);
        g.Host.PointerMove(new Vector2(640, 360));
        Wheel(g, -2);
        Assert.Equal(240f, g.View.ScrollOffset, 3);
        TestWorld.Tap(g.Host, g.Rect(12).Center);
        Assert.Equal(1, g.Clicks[12]);

        // The ends hold: far past the bottom stops at the last row, far past the top at the first.
        Wheel(g, -50);
        Assert.Equal(420f, g.View.ScrollOffset, 3);
        Assert.True(g.Rect(20).Y >= 210f, "the last row is in view");
        Wheel(g, 50);
        Assert.Equal(0f, g.View.ScrollOffset);
    }

    private static void Wheel(Grid g, float notches)
    {
        g.Host.Runtime.Input.SetWheel(notches);
        g.Host.Step();
    }

    [Theory]
    [InlineData(8f, 0f, 1)] // a wobble under the threshold is still a press
    [InlineData(60f, 60f, 0)] // a drag scrolls with the pointer and clicks nothing
    public void A_press_that_moves_past_the_threshold_scrolls_instead_of_clicking(float up, float expectedOffset, int expectedClicks)
    {
        using var g = new Grid();
        Vector2 start = g.Rect(5).Center;
        g.Host.PointerDown(start);
        g.Host.Step();
        // Past the threshold the scroll counts from where the drag began, so the cells do not jump.
        g.Host.PointerMove(start + new Vector2(0, Math.Min(up, 20f)));
        g.Host.Step();
        g.Host.PointerMove(start + new Vector2(0, up + (up > 20f ? 20f : 0f)));
        g.Host.Step();
        g.Host.PointerUp();
        g.Host.Step();
        Assert.Equal(expectedOffset, g.View.ScrollOffset, 3);
        Assert.Equal(expectedClicks, g.Clicks.Sum());
        Assert.Equal(expectedClicks, g.Clicks[5]);
        Assert.False(g.View.IsDragging);
    }

    [Fact]
    public void Keys_move_a_focus_that_stays_in_view_and_return_presses_it()
    {
        using var g = new Grid();
        // The first key picks the first cell in view; nothing scrolls yet.
        Tap(g, Key.Down);
        Assert.Same(g.Cells[0].Transform, g.View.FocusedChild);
        Assert.True(g.Cells[0].Focused);

        var steps = new (Key Key, int Cell)[]
        {
            (Key.Down, 4), (Key.Right, 5), (Key.Down, 9), (Key.PageDown, 17), (Key.End, 20), (Key.Left, 19),
            (Key.PageUp, 11), (Key.Up, 7), (Key.Home, 0), (Key.Up, 0), (Key.Left, 0),
        };
        foreach ((Key key, int cell) in steps)
        {
            Tap(g, key);
            Assert.Same(g.Cells[cell].Transform, g.View.FocusedChild);
            Assert.True(g.View.IsInView(cell), $"{key}: cell {cell} is in view (offset {g.View.ScrollOffset})");
            ScreenRect r = g.Rect(cell);
            Assert.True(r.Y >= 210f - 0.5f && r.Y + r.Height <= 510f + 0.5f, $"{key}: cell {cell} lies inside the container");
        }
        Assert.False(g.Cells[20].Focused);
        Assert.True(g.Cells[0].Focused);

        Tap(g, Key.End);
        Tap(g, Key.Return);
        Assert.Equal(1, g.Clicks[20]);
        Assert.Equal(1, g.Clicks.Sum());
    }

    [Fact]
    public void A_focused_cell_stays_in_view_when_the_window_changes_and_a_removed_one_loses_the_focus()
    {
        using var g = new Grid();
        Tap(g, Key.End);
        Tap(g, Key.PageUp); // cell 12: the fourth row
        Assert.Same(g.Cells[12].Transform, g.View.FocusedChild);

        // A narrower window gives two columns and twice the rows; the focused cell is brought back into view.
        g.View.GetComponent<UiRect>()!.Size = new Vector2(250, 300);
        g.Host.Step();
        Assert.Equal(2, g.View.ColumnCount);
        Assert.True(g.View.IsInView(12), $"offset {g.View.ScrollOffset}");

        g.Host.Runtime.Destroy(g.Cells[12].SceneObject);
        g.Host.Step();
        Assert.Null(g.View.FocusedChild);
        Assert.Equal(10, g.View.RowCount);
    }

    [Fact]
    public void A_pressed_cell_partly_out_of_view_is_shown_whole_and_takes_the_keys()
    {
        using var g = new Grid();
        // The third row shows only its top half (the container ends at 210): pressing that half clicks cell 8 and
        // scrolls it up by the hidden 50.
        TestWorld.Tap(g.Host, new Vector2(g.Rect(8).Center.X, 240));
        Assert.Equal(1, g.Clicks[8]);
        Assert.Same(g.Cells[8].Transform, g.View.FocusedChild);
        Assert.Equal(50f, g.View.ScrollOffset, 3);
        Assert.True(g.View.IsInView(8));

        // Now the first row's top is hidden; pressing its lower part scrolls back to the top, padding and all.
        TestWorld.Tap(g.Host, new Vector2(g.Rect(0).Center.X, 480));
        Assert.Equal(1, g.Clicks[0]);
        Assert.Equal(0f, g.View.ScrollOffset);
    }

    private static void Tap(Grid g, Key key) => g.Host.TapKey(key);
}
