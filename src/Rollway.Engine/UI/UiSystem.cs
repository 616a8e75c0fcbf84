using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Routes the primary pointer to UI widgets before the frame hooks run: finds the top-most widget under the pointer
/// (canvases by sort order, later siblings and children above earlier ones), drives button looks, presses and clicks,
/// button shortcut keys and the on-screen joysticks, scrolls grids (see UiScrolling.cs), moves the keys' and the pad's
/// focus (see UiFocus.cs), and tells the game whether the pointer is over the UI.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<Button> buttons = new();
    private readonly List<Button> buttonSnapshot = new();
    private readonly List<VariableJoystick> joysticks = new();

    private Button? pressedButton;
    private VariableJoystick? draggedJoystick;
    private bool pointerWasHeld;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    // Numbered across every runtime of the process, so a widget copied from another runtime never finds its pass.
    private static long rectPasses;

    /// <summary>The number of the pass over the widgets now running (<see cref="BeginRectPass"/>), 0 outside one.</summary>
    internal long RectPass { get; private set; }

    /// <summary>
    /// Begins a pass that reads the widgets without laying them out (a hit test, a drawing of the UI): each widget's
    /// screen rectangle is worked out once in it. A rectangle set meanwhile starts the pass afresh.
    /// </summary>
    public void BeginRectPass() => RectPass = Interlocked.Increment(ref rectPasses);

    public void EndRectPass() => RectPass = 0;

    internal void RectsMoved()
    {
        if (RectPass != 0) RectPass = Interlocked.Increment(ref rectPasses);
    }

    /// <summary>The button the pointer is over this frame, if any.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button held down by the pointer, if any.</summary>
    public Button? PressedButton => pressedButton;

    /// <summary>Canvases that are on, in drawing order (ascending sort order, then the order they were switched on).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return sortedCanvases;
        }
    }

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void Register(Button b) { if (!buttons.Contains(b)) buttons.Add(b); }

    internal void Unregister(Button b)
    {
        buttons.Remove(b);
        if (pressedButton == b) pressedButton = null;
        if (HoveredButton == b) HoveredButton = null;
        LoseFocusOf(b);
    }

    internal void Register(VariableJoystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }

    internal void Unregister(VariableJoystick j)
    {
        joysticks.Remove(j);
        if (draggedJoystick == j) draggedJoystick = null;
    }

    // ------------------------------------------------------------------ the frame's device pass

    /// <summary>
    /// Hands the devices' steering to every on-screen joystick that is on, before the frame's physics steps, so keys,
    /// the d-pad and a gamepad stick steer in the same frame at any frame rate. While a service card covers
    /// the game the devices steer nothing.
    /// </summary>
    internal void FeedDevices()
    {
        Vector2 steering = runtime.Services.Cards.Current != null ? Vector2.Zero : runtime.Input.DeviceSteering;
        for (int i = 0; i < joysticks.Count; i++) joysticks[i].FeedDevices(steering);
    }

    // ------------------------------------------------------------------ the frame's pointer pass

    internal void ProcessPointer()
    {
        InputState input = runtime.Input;
        if (runtime.Services.HandleModalPointer(input))
        {
            // A service card (an ad, the rating card) covers the game: nothing below it takes the pointer.
            ReleaseAll();
            input.PointerOverUi = true;
            UpdateLooks();
            return;
        }

        Vector2 p = input.PointerPosition;
        bool held = input.PointerHeld;
        bool pressed = input.PointerPressed || (held && !pointerWasHeld);
        bool released = input.PointerReleased || (!held && pointerWasHeld);
        pointerWasHeld = held;

        LayOutGrids();
        BeginRectPass();
        SceneObject? hit = HitTest(p, out bool overRaycastImage);
        EndRectPass();
        Component? handler = hit != null ? HandlerOf(hit) : null;
        Button? overButton = handler as Button;
        if (overRaycastImage || pressedButton != null) input.PointerOverUi = true;

        if (pressed)
        {
            if (overButton != null && overButton.Interactable) pressedButton = overButton;
            else if (handler is VariableJoystick stick) { draggedJoystick = stick; stick.BeginDrag(p); }
        }

        if (draggedJoystick != null)
        {
            if (held && draggedJoystick.IsActiveAndEnabled) draggedJoystick.Drag(p);
            else { draggedJoystick.EndDrag(); draggedJoystick = null; }
        }

        ScrollGrids(input, hit, pressed, held, released);
        if (draggedGrid != null && draggedGrid.IsDragging) overButton = null;

        HoveredButton = overButton;
        Button? clicked = null;
        if (released || !held)
        {
            if (released && pressedButton != null && pressedButton == overButton && overButton.Interactable) clicked = overButton;
            pressedButton = null;
        }

        UpdateLooks();
        for (int i = 0; i < joysticks.Count; i++) joysticks[i].UpdateVisuals();

        clicked?.Click();
        if (KeysCaptured) return;
        RunShortcuts(input);
        bool gridTookKeys = RunGridKeys(input);
        RunFocus(input, gridTookKeys);
    }

    private void ReleaseAll()
    {
        EndGridDrag();
        pressedButton = null;
        HoveredButton = null;
        if (draggedJoystick != null) { draggedJoystick.EndDrag(); draggedJoystick = null; }
        pointerWasHeld = runtime.Input.PointerHeld;
    }

    private void UpdateLooks()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            Button b = buttons[i];
            ButtonLook look;
            if (!b.Interactable) look = ButtonLook.Disabled;
            else if (b == pressedButton) look = b == HoveredButton ? ButtonLook.Pressed : ButtonLook.Normal;
            else if ((b == HoveredButton || b.Focused) && pressedButton == null) look = ButtonLook.Hover;
            else look = ButtonLook.Normal;
            b.ApplyLook(look);
        }
    }

    private void RunShortcuts(InputState input)
    {
        buttonSnapshot.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            Key? k = buttons[i].Shortcut;
            if (k.HasValue && k.Value != Key.None && input.GetKeyDown(k.Value)) buttonSnapshot.Add(buttons[i]);
        }
        for (int i = 0; i < buttonSnapshot.Count; i++) buttonSnapshot[i].Click();
        buttonSnapshot.Clear();
    }

    // ------------------------------------------------------------------ hit-testing

    /// <summary>
    /// The top-most widget under <paramref name="screenPoint"/> that can take the pointer (a raycast-target image,
    /// a button or a joystick area), or null.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint) => HitTest(screenPoint, out _);

    private SceneObject? HitTest(Vector2 p, out bool overRaycastImage)
    {
        overRaycastImage = false;
        SortCanvases();
        for (int i = sortedCanvases.Count - 1; i >= 0; i--)
        {
            Canvas c = sortedCanvases[i];
            if (!c.IsActiveAndEnabled || IsNested(c)) continue;
            SceneObject? hit = HitTree(c.SceneObject, p);
            if (hit != null)
            {
                Image? img = hit.GetComponent<Image>();
                overRaycastImage = img != null && img.Enabled && img.RaycastTarget;
                return hit;
            }
        }
        return null;
    }

    private static bool IsNested(Canvas c) => c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() != null;

    /// <summary>Depth first, top-most first: the last child's subtree, then earlier children, then the node itself.</summary>
    private static SceneObject? HitTree(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        var children = o.Transform.Children;
        WidgetParts parts = WidgetParts.Of(o);
        // A scrolling grid's children show only inside it, so only there do they take the pointer.
        if (parts.Grid is { Enabled: true } grid && !Contains(grid, p)) return parts.IsHit(p) ? o : null;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            SceneObject? hit = HitTree(children[i].SceneObject, p);
            if (hit != null) return hit;
        }
        return parts.IsHit(p) ? o : null;
    }

    /// <summary>
    /// What the hit test asks of one object, found in a single walk over its components: the hit test visits every
    /// widget of every open panel each frame, and a lookup by type per question was most of its cost.
    /// </summary>
    private readonly struct WidgetParts
    {
        private readonly bool takesPointer;
        private readonly UiRect? rect;

        private WidgetParts(bool takesPointer, UiRect? rect, ScrollGrid? grid)
        {
            this.takesPointer = takesPointer;
            this.rect = rect;
            Grid = grid;
        }

        public ScrollGrid? Grid { get; }

        public static WidgetParts Of(SceneObject o)
        {
            // The first of each kind counts, as a lookup by type would find it.
            Image? img = null;
            Button? button = null;
            VariableJoystick? stick = null;
            UiRect? rect = null;
            ScrollGrid? grid = null;
            IReadOnlyList<Component> list = o.Components;
            for (int i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case Image x: img ??= x; break;
                    case Button x: button ??= x; break;
                    case VariableJoystick x: stick ??= x; break;
                    case UiRect x: rect ??= x; break;
                    case ScrollGrid x: grid ??= x; break;
                }
            }
            bool takes = (img != null && img.Enabled && img.RaycastTarget) || (button != null && button.Enabled) || (stick != null && stick.Enabled);
            return new WidgetParts(takes, rect, grid);
        }

        /// <summary>Whether the widget takes the pointer at all first: its screen rectangle walks up the whole layout.</summary>
        public bool IsHit(Vector2 p) => takesPointer && rect != null && rect.GetScreenRect().Contains(p);
    }

    /// <summary>The nearest enabled button or joystick on the hit object or above it.</summary>
    private static Component? HandlerOf(SceneObject hit)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            Button? b = o.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
            VariableJoystick? j = o.GetComponent<VariableJoystick>();
            if (j != null && j.Enabled) return j;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    private void SortCanvases()
    {
        sortedCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = sortedCanvases.Count;
            while (j > 0 && sortedCanvases[j - 1].SortOrder > c.SortOrder) j--;
            sortedCanvases.Insert(j, c);
        }
    }
}
