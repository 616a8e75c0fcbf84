using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The UI pass's part for working panels without the pointer: one focused button in the top-most focus scope
/// (<see cref="FocusScope"/>), moved by the arrows, the d-pad and the left stick (one step per push, then repeating
/// while held), by Tab and the pad's north button in reading order, pressed by Return, Space or the pad's south
/// button; Escape and the pad's east button press the scope's back button. A scrolling grid's focused child is the
/// same focus: the grid's own keys move it there, and the pad's directions move it cell by cell. The focus stops at
/// the edges. Moving the pointer hides the focus ring; a key or pad press that works the focus shows it again.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<FocusScope> scopes = new();
    private readonly List<Button> focusCandidates = new();
    private FocusScope? focusScope;
    private Button? focusedButton;
    private Vector2 lastPointerPosition;
    private bool pointerPositionKnown;
    private bool refocusNear;
    private Vector2 refocusPoint;
    private Vector2 padDirection;
    private float padRepeatWait;

    /// <summary>Seconds a held pad direction waits before it repeats its step.</summary>
    public float PadRepeatDelay { get; set; } = 0.4f;

    /// <summary>Seconds between repeated steps of a held pad direction.</summary>
    public float PadRepeatInterval { get; set; } = 0.15f;

    /// <summary>How far the left stick must lean along an axis to count as a push that way.</summary>
    public float StickPushThreshold { get; set; } = 0.5f;

    /// <summary>
    /// Whether Return presses the focused button (Space and the pad's south button always do). A game that gives Return
    /// a job of its own in some mode turns this off there.
    /// </summary>
    public bool ReturnPressesFocus { get; set; } = true;

    /// <summary>
    /// While set, the keys and the pad's buttons are left to the game (a panel waiting for the key to bind): no
    /// shortcut, grid key or focus move, press or back. The pointer still works.
    /// </summary>
    public bool KeysCaptured { get; set; }

    /// <summary>The button the keys and the pad work, in the top-most focus scope; null when none has the focus.</summary>
    public Button? FocusedButton => focusedButton;

    /// <summary>Whether the focus ring shows: the keys or the pad were used since the pointer last moved.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The focus scope the keys and the pad work this frame, if any.</summary>
    public FocusScope? ActiveFocusScope => focusScope;

    /// <summary>Whether the program draws the focus ring around <paramref name="button"/>.</summary>
    public bool ShowsFocusRing(Button button) => FocusVisible && button == focusedButton;

    internal void Register(FocusScope s)
    {
        // The scope switched on last goes last: among scopes of one canvas it is the one on top.
        scopes.Remove(s);
        scopes.Add(s);
    }

    internal void Unregister(FocusScope s) => scopes.Remove(s);

    private void LoseFocusOf(Button b)
    {
        if (focusedButton != b) return;
        NoteLostFocus(b);
        b.Focused = false;
        focusedButton = null;
    }

    /// <summary>
    /// The focused button went away (switched off, no longer interactable): the focus goes to the button nearest to
    /// where it was, so a press that swaps one button for another (buy for use) keeps the focus in place.
    /// </summary>
    private void NoteLostFocus(Button b)
    {
        refocusNear = true;
        refocusPoint = FocusSearch.Centre(b);
    }

    private void RunFocus(InputState input, bool gridTookKeys)
    {
        TrackPointer(input);
        FocusScope? top = TopScope();
        if (top != focusScope)
        {
            focusScope = top;
            SetFocus(null);
            refocusNear = false;
            FocusVisible = input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
            // A direction held as the panel opens (the player was steering) does not move its focus at once.
            padDirection = PadPush(input);
            padRepeatWait = PadRepeatDelay;
        }
        if (top == null) return;
        if (gridTookKeys) FocusVisible = true;

        FollowGridFocus(top);
        if (focusedButton == null || !FocusSearch.CanTakeFocus(focusedButton) || !IsUnder(focusedButton, top)) Refocus(top);

        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.East))
        {
            Button? back = top.Back;
            if (back != null && back.IsActiveAndEnabled && back.Interactable)
            {
                input.ConsumeKeyDown(Key.Escape);
                input.ConsumePadButtonDown(PadButton.East);
                back.Click();
                return;
            }
        }

        bool keyPress = !gridTookKeys && ((ReturnPressesFocus && input.GetKeyDown(Key.Return)) || input.GetKeyDown(Key.Space));
        if (keyPress || input.GetPadButtonDown(PadButton.South))
        {
            bool padPress = input.GetPadButtonDown(PadButton.South);
            if (focusedButton != null)
            {
                if (ReturnPressesFocus) input.ConsumeKeyDown(Key.Return);
                input.ConsumeKeyDown(Key.Space);
                input.ConsumePadButtonDown(PadButton.South);
                FocusVisible = true;
                focusedButton.Click();
                return;
            }
            // Nothing focused (a panel whose focus waits for Tab): the pad's press shows where the focus would start.
            if (padPress)
            {
                input.ConsumePadButtonDown(PadButton.South);
                Step(top, Vector2.Zero, tab: true, backwards: false);
                return;
            }
        }

        bool tab = input.GetKeyDown(Key.Tab) || input.GetPadButtonDown(PadButton.North);
        if (tab)
        {
            input.ConsumeKeyDown(Key.Tab);
            input.ConsumePadButtonDown(PadButton.North);
            bool backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Step(top, Vector2.Zero, tab: true, backwards);
            return;
        }

        Vector2 pad = PadStep(input);
        if (!top.DirectionalNavigation) return;
        Vector2 keys = gridTookKeys ? Vector2.Zero : ArrowPress(input);
        Vector2 direction = keys != Vector2.Zero ? keys : pad;
        if (direction != Vector2.Zero) Step(top, direction, tab: false, backwards: false);
    }

    private void Refocus(FocusScope top)
    {
        if (focusedButton != null) NoteLostFocus(focusedButton);
        Button? next = null;
        if (refocusNear)
        {
            FocusSearch.Gather(top, focusCandidates);
            next = FocusSearch.Closest(refocusPoint, focusCandidates);
            focusCandidates.Clear();
            if (next != null) refocusNear = false;
        }
        SetFocus(next ?? StartOf(top));
    }

    /// <summary>One move of the focus: by direction, or to the next button in reading order.</summary>
    private void Step(FocusScope top, Vector2 direction, bool tab, bool backwards)
    {
        FocusVisible = true;
        if (focusedButton == null)
        {
            Button? start = StartOf(top);
            if (start == null)
            {
                FocusSearch.Gather(top, focusCandidates);
                start = FocusSearch.Next(null, backwards, focusCandidates);
            }
            SetFocus(start);
            return;
        }

        if (!tab)
        {
            Transform? cell = FocusSearch.GridCellOf(focusedButton, out ScrollGrid? grid);
            if (cell != null && grid!.MoveFocus((int)direction.X, -(int)direction.Y))
            {
                SetFocus(grid.FocusedChild?.SceneObject.GetComponent<Button>());
                return;
            }
        }

        FocusSearch.Gather(top, focusCandidates);
        Button? next = tab ? FocusSearch.Next(focusedButton, backwards, focusCandidates) : FocusSearch.Nearest(focusedButton, direction, focusCandidates);
        focusCandidates.Clear();
        if (next != null) SetFocus(next);
    }

    /// <summary>Moves the focus to <paramref name="button"/> (or clears it), keeping a scrolling grid's focused child the same.</summary>
    private void SetFocus(Button? button)
    {
        if (button == focusedButton) return;
        if (focusedButton != null)
        {
            focusedButton.Focused = false;
            Transform? oldCell = FocusSearch.GridCellOf(focusedButton, out ScrollGrid? oldGrid);
            if (oldCell != null && oldGrid!.FocusedChild == oldCell) oldGrid.Focus(null);
        }
        focusedButton = button;
        if (button == null) return;
        button.Focused = true;
        Transform? cell = FocusSearch.GridCellOf(button, out ScrollGrid? grid);
        if (cell != null) grid!.Focus(cell);
    }

    /// <summary>A grid of the scope whose own keys or a press moved its focused child hands that child the focus.</summary>
    private void FollowGridFocus(FocusScope top)
    {
        for (int i = 0; i < grids.Count; i++)
        {
            ScrollGrid g = grids[i];
            Transform? child = g.FocusedChild;
            if (child == null || !g.IsActiveAndEnabled || !IsUnder(g, top)) continue;
            Button? b = child.SceneObject.GetComponent<Button>();
            if (b != null && b != focusedButton && FocusSearch.CanTakeFocus(b))
            {
                SetFocus(b);
                return;
            }
        }
    }

    /// <summary>Where the scope's focus starts: its first button, or its grid's focused child or first child in view.</summary>
    private static Button? StartOf(FocusScope scope)
    {
        SceneObject? first = scope.First;
        if (first == null || !first.ActiveInHierarchy) return null;
        Button? b = first.GetComponent<Button>();
        ScrollGrid? grid = first.GetComponent<ScrollGrid>();
        if (b == null && grid != null && grid.IsActiveAndEnabled)
        {
            grid.Layout();
            b = (grid.FocusedChild ?? grid.FirstChildInView)?.SceneObject.GetComponent<Button>();
        }
        return b != null && FocusSearch.CanTakeFocus(b) ? b : null;
    }

    /// <summary>The focus scope on top: the highest canvas sort order, then the one switched on last.</summary>
    private FocusScope? TopScope()
    {
        FocusScope? best = null;
        int bestOrder = 0;
        for (int i = 0; i < scopes.Count; i++)
        {
            FocusScope s = scopes[i];
            if (!s.IsActiveAndEnabled) continue;
            int order = s.SceneObject.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
            if (best == null || order >= bestOrder)
            {
                best = s;
                bestOrder = order;
            }
        }
        return best;
    }

    private static bool IsUnder(Component c, FocusScope scope)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
            if (t == scope.Transform) return true;
        return false;
    }

    /// <summary>A pointer that moves, presses or turns the wheel hides the focus ring.</summary>
    private void TrackPointer(InputState input)
    {
        Vector2 p = input.PointerPosition;
        if (input.PointerPressed || input.WheelDelta != 0f || (pointerPositionKnown && p != lastPointerPosition)) FocusVisible = false;
        lastPointerPosition = p;
        pointerPositionKnown = true;
    }

    private static Vector2 ArrowPress(InputState input)
    {
        if (input.GetKeyDown(Key.Up)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Down)) return new Vector2(0, -1);
        if (input.GetKeyDown(Key.Left)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>The pad's step this frame: a new push of the d-pad or stick, or a held one repeating.</summary>
    private Vector2 PadStep(InputState input)
    {
        Vector2 push = PadPush(input);
        if (push == Vector2.Zero)
        {
            padDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (push != padDirection)
        {
            padDirection = push;
            padRepeatWait = PadRepeatDelay;
            return push;
        }
        // Unscaled time: a paused game (time scale 0) still repeats.
        padRepeatWait -= runtime.Time.UnscaledDeltaTime;
        if (padRepeatWait > 0f) return Vector2.Zero;
        padRepeatWait += Math.Max(0.01f, PadRepeatInterval);
        return push;
    }

    /// <summary>The d-pad, else the stick leaning past the threshold, as one of the four directions (or none).</summary>
    private Vector2 PadPush(InputState input)
    {
        Vector2 v = input.GamepadDpad != Vector2.Zero ? input.GamepadDpad : input.GamepadStick;
        float threshold = input.GamepadDpad != Vector2.Zero ? 0.5f : StickPushThreshold;
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y))
            return MathF.Abs(v.X) >= threshold ? new Vector2(MathF.Sign(v.X), 0) : Vector2.Zero;
        return MathF.Abs(v.Y) >= threshold ? new Vector2(0, MathF.Sign(v.Y)) : Vector2.Zero;
    }
}
