/*
 * Checks which widget receives the pointer when several could, and what a button makes of a press,
 * a release, a move or a shortcut key. Each test boots its own headless host, places widgets at
 * known screen positions and counts clicks through event handlers, so a count shows both that the
 * right button was hit and that the others were not. Pointer moves and presses take effect in the
 * next host step, so looks and flags are asserted after one. The last test also reads rectangles
 * inside an explicit rectangle pass.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Later_siblings_and_children_are_above_earlier_ones()
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        Button under = TestWorld.ButtonAt(host, canvas, "under", new Vector2(200, 200), new Vector2(100, 100));
        Button over = TestWorld.ButtonAt(host, canvas, "over", new Vector2(220, 200), new Vector2(100, 100));
        Button child = TestWorld.ButtonAt(host, under.SceneObject, "child", new Vector2(0, 0), new Vector2(40, 40));
        int u = 0, o = 0, c = 0;
        under.Clicked += () => u++;
        over.Clicked += () => o++;
        child.Clicked += () => c++;
        host.Step();

        // The first button spans x 150 to 250 and the second 170 to 270, so 210 lies in both and
        // 160 in the first alone. The three counts of 1 at the end also show that a tap is not
        // passed on to the button underneath.
        TestWorld.Tap(host, new Vector2(210, 200)); // both siblings: the later wins
        TestWorld.Tap(host, new Vector2(160, 200)); // only the earlier sibling
        // The child sits at the parent's bottom-left corner (150,150); the later sibling does not cover (155,155).
        TestWorld.Tap(host, new Vector2(155, 155));
        Assert.Equal((1, 1, 1), (u, o, c));
    }

    [Fact]
    public void Higher_sort_order_canvas_takes_the_pointer_first()
    {
        using HeadlessHost host = TestWorld.Boot();
        // The canvas with the higher order is created first, so creation order alone would put the
        // other one on top and the test would fail.
        SceneObject top = TestWorld.Canvas(host, "top", sortOrder: 5);
        SceneObject bottom = TestWorld.Canvas(host, "bottom", sortOrder: 0);
        Button a = TestWorld.ButtonAt(host, top, "a", new Vector2(300, 300), new Vector2(100, 100));
        Button b = TestWorld.ButtonAt(host, bottom, "b", new Vector2(300, 300), new Vector2(100, 100));
        int ca = 0, cb = 0;
        a.Clicked += () => ca++;
        b.Clicked += () => cb++;
        host.Step();
        TestWorld.Tap(host, new Vector2(300, 300));
        // With the upper canvas inactive, the same tap reaches the lower one, and the list of
        // canvases no longer holds the inactive one.
        top.SetActive(false);
        TestWorld.Tap(host, new Vector2(300, 300));
        Assert.Equal((1, 1), (ca, cb));
        Assert.Equal(new[] { "bottom" }, host.Runtime.Ui.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_interactable_button_and_looks_follow()
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        Button a = TestWorld.ButtonAt(host, canvas, "a", new Vector2(100, 100), new Vector2(80, 80));
        Button b = TestWorld.ButtonAt(host, canvas, "b", new Vector2(400, 100), new Vector2(80, 80));
        int clicks = 0;
        a.Clicked += () => clicks++;
        b.Clicked += () => clicks++;

        host.PointerMove(new Vector2(100, 100));
        host.Step();
        Assert.Equal(ButtonLook.Hover, a.Look);
        Assert.Equal(a.HoverColor, a.GetComponent<Image>()!.Tint);

        host.PointerDown(new Vector2(100, 100));
        host.Step();
        Assert.Equal(ButtonLook.Pressed, a.Look);
        // While the press that began on the first button is held, the second does not take the
        // hover look, although the pointer is over it. The release there clicks neither: the first
        // lost the pointer and the second was not pressed.
        host.PointerMove(new Vector2(400, 100)); // slide off onto b and let go there
        host.Step();
        Assert.Equal(ButtonLook.Normal, a.Look);
        Assert.Equal(ButtonLook.Normal, b.Look);
        host.PointerUp();
        host.Step();
        Assert.Equal(0, clicks);

        // A disabled button ignores the tap and shows its own look even with the pointer over it.
        // Enabling it again is enough for the next tap to count.
        a.Interactable = false;
        TestWorld.Tap(host, new Vector2(100, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(ButtonLook.Disabled, a.Look);

        a.Interactable = true;
        TestWorld.Tap(host, new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Shortcut_key_clicks_an_active_button_only()
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        Button a = TestWorld.ButtonAt(host, canvas, "a", new Vector2(100, 100), new Vector2(80, 80));
        a.Shortcut = Key.Escape;
        int clicks = 0;
        a.Clicked += () => clicks++;
        host.TapKey(Key.Escape);
        host.Step();
        // The second key press must add nothing, so the count stays at the 1 from the press made
        // while the button was active.
        a.SceneObject.SetActive(false);
        host.TapKey(Key.Escape);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Pointer_over_ui_is_set_over_raycast_target_images(bool raycastTarget, bool expected)
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        SceneObject panel = TestWorld.Widget(host, canvas, "panel", new Vector2(640, 360), new Vector2(200, 200));
        panel.AddComponent<Image>().RaycastTarget = raycastTarget;
        bool seen = false;
        // The flag gathers the probe's readings with an or, so one frame over the panel is enough
        // to set it. It has to be cleared before the second half, or the earlier reading would
        // hide the later ones.
        host.Runtime.CreateObject("probe").AddComponent<PointerProbe>().Seen = v => seen |= v;
        host.PointerDown(new Vector2(640, 360));
        host.Step();
        Assert.Equal(expected, seen);
        seen = false;
        // The panel spans (540, 260) to (740, 460), so this point is off it. The pointer is still
        // held down, which shows that a press begun on the panel does not keep the flag set.
        host.PointerMove(new Vector2(10, 10));
        host.Step();
        Assert.False(seen);
    }

    /// <summary>
    /// Reads the pointer flag from inside a frame, where game components would read it, and hands
    /// the value to the test.
    /// </summary>
    private sealed class PointerProbe : Component
    {
        public Action<bool>? Seen;
        protected internal override void OnFrame() => Seen?.Invoke(Input.PointerOverUi);
    }

    [Fact]
    public void Within_a_pass_over_the_widgets_a_moved_rectangle_and_its_children_are_read_where_they_now_are()
    {
        using HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        Button parent = TestWorld.ButtonAt(host, canvas, "parent", new Vector2(200, 200), new Vector2(100, 100));
        Button child = TestWorld.ButtonAt(host, parent.SceneObject, "child", new Vector2(0, 0), new Vector2(40, 40));
        UiRect parentRect = parent.GetComponent<UiRect>()!, childRect = child.GetComponent<UiRect>()!;
        host.Step();

        UiSystem ui = host.Runtime.Ui;
        // The child is read once inside the pass before its parent moves, so a rectangle kept from
        // that first read would be stale. The second read must be 300 further right although the
        // child's own position was not touched, and a read after the pass must agree with it.
        ui.BeginRectPass();
        ScreenRect before = childRect.GetScreenRect();
        parentRect.AnchoredPosition += new Vector2(300, 0);
        ScreenRect moved = childRect.GetScreenRect();
        ui.EndRectPass();
        Assert.Equal(before.X + 300, moved.X, 3);
        Assert.Equal(moved, childRect.GetScreenRect());

        // Moved between two frames: the hit test finds the button where it now stands, not where it stood.
        int clicks = 0;
        parent.Clicked += () => clicks++;
        // The parent now stands at x 500, so this tap counts. After it moves back, the same point
        // misses and x 200 hits, which makes 2. No step is asked for between a move and the tap
        // that follows it.
        TestWorld.Tap(host, new Vector2(500, 200));
        parentRect.AnchoredPosition -= new Vector2(300, 0);
        TestWorld.Tap(host, new Vector2(500, 200));
        TestWorld.Tap(host, new Vector2(200, 200));
        Assert.Equal(2, clicks);
    }
}
