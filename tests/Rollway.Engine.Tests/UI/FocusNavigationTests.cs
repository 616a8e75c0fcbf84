using System.Numerics;

namespace Rollway.Engine.Tests.UI;

/// <summary>
/// A panel (a focus scope) with six buttons of 120×60 in two rows, A B C above D E F, 200 apart across and 200 down,
/// the focus starting on B; worked by the keys and by the pad through the UI pass of real frames.
/// </summary>
public class FocusNavigationTests
{
    private sealed class Panel : IDisposable
    {
        public readonly HeadlessHost Host = TestWorld.Boot();
        public readonly SceneObject Canvas;
        public readonly FocusScope Scope;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Panel(string layout = "A 440 460, B 640 460, C 840 460, D 440 260, E 640 260, F 840 260", string first = "B")
        {
            Canvas = TestWorld.Canvas(Host);
            SceneObject root = Host.Runtime.CreateObject("Panel", Canvas.Transform);
            foreach (string entry in layout.Split(", "))
            {
                string[] w = entry.Split(' ');
                Add(root, w[0], new Vector2(float.Parse(w[1]), float.Parse(w[2])));
            }
            Scope = root.AddComponent<FocusScope>();
            Scope.First = first.Length > 0 ? Buttons[first].SceneObject : null;
            Host.Step();
        }

        public Button Add(SceneObject parent, string name, Vector2 centre)
        {
            Button b = TestWorld.ButtonAt(Host, parent, name, centre, new Vector2(120, 60));
            b.Clicked += () => Clicks.Add(name);
            Buttons[name] = b;
            return b;
        }

        public UiSystem Ui => Host.Runtime.Ui;
        public string? Focused => Ui.FocusedButton?.SceneObject.Name;

        public void TapPad(PadButton button)
        {
            Host.Runtime.Input.SetPadButton(button, true);
            Host.Step();
            Host.Runtime.Input.SetPadButton(button, false);
            Host.Step();
        }

        /// <summary>Plays "Right Down …" as key taps, or "pad-right …" as d-pad pushes, one step each.</summary>
        public void Play(string moves)
        {
            foreach (string move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (move.StartsWith("pad-", StringComparison.Ordinal))
                {
                    Host.SetGamepad(Vector2.Zero, move[4..] switch
                    {
                        "right" => new Vector2(1, 0),
                        "left" => new Vector2(-1, 0),
                        "up" => new Vector2(0, 1),
                        _ => new Vector2(0, -1),
                    });
                    Host.Step();
                    Host.SetGamepad(Vector2.Zero, Vector2.Zero);
                    Host.Step();
                }
                else Host.TapKey(Enum.Parse<Key>(move));
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("", "B")]
    [InlineData("Right", "C")]
    [InlineData("Right Right Right", "C")] // the focus stops at the edge
    [InlineData("Left Left", "A")]
    [InlineData("Down", "E")]
    [InlineData("Down Down", "E")]
    [InlineData("Up", "B")]
    [InlineData("Left Down Right Right Up", "C")]
    [InlineData("pad-right pad-down", "F")]
    [InlineData("pad-left pad-down pad-up", "A")]
    public void Directions_move_the_focus_to_the_nearest_button_that_way_and_stop_at_the_edge(string moves, string expected)
    {
        using var p = new Panel();
        p.Play(moves);
        Assert.Equal(expected, p.Focused);
        // One focus: only the focused button says it is.
        Assert.Equal(new[] { expected }, p.Buttons.Values.Where(b => b.Focused).Select(b => b.SceneObject.Name));
    }

    [Fact]
    public void The_nearest_button_that_way_wins_over_a_nearer_one_off_to_the_side()
    {
        // From A, G lies a little right and far down; H lies right and level: Right goes to H, Down to G.
        using var p = new Panel("A 300 500, G 420 200, H 700 500", first: "A");
        p.Play("Right");
        Assert.Equal("H", p.Focused);
        p.Play("Left Down");
        Assert.Equal("G", p.Focused);
    }

    [Fact]
    public void Switched_off_and_non_interactable_buttons_are_passed_over_and_a_lost_focus_moves_to_the_nearest()
    {
        using var p = new Panel("A 300 460, B 500 460, C 700 460, G 900 460", first: "A");
        p.Buttons["B"].Interactable = false;
        p.Buttons["C"].SceneObject.SetActive(false);
        p.Play("Right");
        Assert.Equal("G", p.Focused);

        // The focused button goes away: the focus lands on the nearest one left, not back at the start.
        p.Buttons["C"].SceneObject.SetActive(true);
        p.Buttons["G"].SceneObject.SetActive(false);
        p.Host.Step();
        Assert.Equal("C", p.Focused);
        p.Buttons["C"].Interactable = false;
        p.Host.Step();
        Assert.Equal("A", p.Focused);
        Assert.False(p.Buttons["C"].Focused);
    }

    [Fact]
    public void Return_Space_and_the_pads_south_button_press_the_focus_and_Escape_or_east_presses_back_taking_the_key()
    {
        using var p = new Panel();
        var reader = p.Host.Runtime.CreateObject("Reader").AddComponent<KeyReader>();
        p.Scope.Back = p.Buttons["F"];
        p.Play("Return Right Space");
        p.TapPad(PadButton.South);
        Assert.Equal(new[] { "B", "C", "C" }, p.Clicks);
        // The presses the focus used are gone for the frame hooks (a developer key on Return, pause on Escape).
        Assert.Equal(0, reader.Presses);

        p.Clicks.Clear();
        p.Play("Escape");
        p.TapPad(PadButton.East);
        Assert.Equal(new[] { "F", "F" }, p.Clicks);
        Assert.Equal(0, reader.Presses);

        // Without a back button, Escape is left to the game; with nothing focused, so is Return.
        p.Scope.Back = null;
        p.Scope.First = null;
        p.Buttons["C"].SceneObject.SetActive(false);
        p.Scope.Enabled = false;
        p.Host.Step();
        p.Scope.Enabled = true;
        p.Host.Step();
        Assert.Null(p.Focused);
        p.Play("Escape Return");
        Assert.Equal(2, reader.Presses);
        Assert.Equal(new[] { "F", "F" }, p.Clicks);
    }

    private sealed class KeyReader : Component
    {
        public int Presses;

        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape)) Presses++;
            if (Input.GetPadButtonDown(PadButton.South) || Input.GetPadButtonDown(PadButton.East)) Presses++;
        }
    }

    [Fact]
    public void A_held_stick_moves_one_step_then_repeats_after_a_delay_even_while_time_stands_still()
    {
        using var p = new Panel("A 140 360, B 340 360, C 540 360, D 740 360, E 940 360, F 1140 360", first: "A");
        p.Host.Runtime.Time.TimeScale = 0f;
        p.Host.SetGamepad(new Vector2(0.9f, 0.1f));
        p.Host.StepSeconds(0.3f);
        Assert.Equal("B", p.Focused);
        p.Host.StepSeconds(0.4f); // repeats at 0.4 s and 0.55 s
        Assert.Equal("D", p.Focused);
        p.Host.SetGamepad(Vector2.Zero);
        p.Host.Step();
        p.Host.SetGamepad(new Vector2(-0.8f, 0f));
        p.Host.Step();
        Assert.Equal("C", p.Focused);
        // A lean below the threshold is no push.
        p.Host.SetGamepad(new Vector2(0.3f, 0.3f));
        p.Host.StepSeconds(1f);
        Assert.Equal("C", p.Focused);
    }

    [Fact]
    public void The_top_scope_has_the_focus_and_the_one_below_gets_it_back_at_its_start()
    {
        using var p = new Panel();
        p.Play("Right");
        SceneObject over = p.Host.Runtime.CreateObject("Over", p.Canvas.Transform);
        Button ok = p.Add(over, "OK", new Vector2(640, 100));
        over.AddComponent<FocusScope>().First = ok.SceneObject;
        p.Host.Step();
        Assert.Equal("OK", p.Focused);
        p.Play("Up Return");
        Assert.Equal("OK", p.Focused); // the panel below takes no moves
        Assert.Equal(new[] { "OK" }, p.Clicks);

        // A scope of a canvas drawn below stays below, though switched on later.
        SceneObject low = TestWorld.Canvas(p.Host, "Low", sortOrder: -1);
        SceneObject lowPanel = p.Host.Runtime.CreateObject("LowPanel", low.Transform);
        Button under = p.Add(lowPanel, "Under", new Vector2(100, 100));
        lowPanel.AddComponent<FocusScope>().First = under.SceneObject;
        p.Host.Step();
        Assert.Equal("OK", p.Focused);

        over.SetActive(false);
        p.Host.Step();
        Assert.Equal("B", p.Focused);
        Assert.False(ok.Focused);
    }

    [Fact]
    public void Moving_the_pointer_hides_the_ring_and_a_key_shows_it_again()
    {
        using var p = new Panel();
        p.Play("Right");
        Assert.True(p.Ui.ShowsFocusRing(p.Buttons["C"]));
        p.Host.PointerMove(new Vector2(20, 20));
        p.Host.Step();
        Assert.False(p.Ui.FocusVisible);
        Assert.Equal("C", p.Focused);
        p.Play("Down");
        Assert.True(p.Ui.ShowsFocusRing(p.Buttons["F"]));
        // The mouse still presses what it is over.
        TestWorld.Tap(p.Host, new Vector2(440, 460));
        Assert.Equal(new[] { "A" }, p.Clicks);
        Assert.False(p.Ui.FocusVisible);
    }

    [Fact]
    public void Without_directions_only_Tab_or_the_pads_north_button_reach_the_buttons_in_reading_order()
    {
        using var p = new Panel(first: "");
        p.Scope.DirectionalNavigation = false;
        p.Play("Right Down pad-right Return");
        Assert.Null(p.Focused);
        Assert.Empty(p.Clicks);

        p.Play("Tab");
        Assert.Equal("A", p.Focused);
        p.TapPad(PadButton.North);
        p.Play("Tab Tab");
        Assert.Equal("D", p.Focused);
        p.Play("Tab Tab Tab");
        Assert.Equal("A", p.Focused); // wraps round
        p.Host.KeyDown(Key.LeftShift);
        p.Play("Tab");
        p.Host.KeyUp(Key.LeftShift);
        Assert.Equal("F", p.Focused);
        p.Play("Right Return");
        Assert.Equal(new[] { "F" }, p.Clicks);
    }

    [Fact]
    public void A_scrolling_grid_shares_the_one_focus_with_the_panels_buttons()
    {
        using var p = new Panel("Back 640 80", first: "");
        SceneObject container = TestWorld.Widget(p.Host, p.Scope.SceneObject, "Grid", new Vector2(640, 400), new Vector2(500, 300));
        ScrollGrid grid = container.AddComponent<ScrollGrid>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = 10;
        for (int i = 0; i < 12; i++) p.Add(container, "Cell" + i, Vector2.Zero);
        p.Scope.First = container;
        p.Scope.Back = p.Buttons["Back"];
        p.Scope.Enabled = false;
        p.Host.Step();
        p.Scope.Enabled = true;
        p.Host.Step();
        Assert.Equal("Cell0", p.Focused);
        Assert.Same(p.Buttons["Cell0"].Transform, grid.FocusedChild);

        // The pad moves cell by cell (rows of four), the grid's own keys move the same focus.
        p.Play("pad-right pad-down");
        Assert.Equal("Cell5", p.Focused);
        p.Play("Right Down");
        Assert.Equal("Cell10", p.Focused);
        Assert.Same(p.Buttons["Cell10"].Transform, grid.FocusedChild);
        p.Play("Return");
        Assert.Equal(new[] { "Cell10" }, p.Clicks); // pressed once, by one of the two

        // Down from the last row leaves the grid for the button below it; the grid then has no focus of its own.
        p.Play("pad-down");
        Assert.Equal("Back", p.Focused);
        Assert.Null(grid.FocusedChild);
        Assert.Single(p.Buttons.Values, b => b.Focused);
        p.TapPad(PadButton.South);
        Assert.Equal(new[] { "Cell10", "Back" }, p.Clicks);
    }
}
