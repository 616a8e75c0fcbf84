namespace Rollway.Engine;

/// <summary>How a button looks this frame.</summary>
public enum ButtonLook { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A pressable widget. A press that starts and ends on the button clicks it: the listeners added in code run, then
/// the calls named in <see cref="Calls"/> ("object path:ComponentType.Method" or "...Method(3)" with an int argument),
/// resolved in the active scene at the first click.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    /// <summary>The image tinted by the button's look; defaults to the image on the same object.</summary>
    public Image? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Scene-bound handlers, see the class summary.</summary>
    public string[] Calls { get; set; } = Array.Empty<string>();
    /// <summary>Key that presses this button as if clicked (none by default).</summary>
    public Key? Shortcut { get; set; }

    public ButtonLook Look { get; internal set; }

    /// <summary>The keys point at this button (a scrolling grid's focused child): it looks hovered.</summary>
    public bool Focused { get; internal set; }

    /// <summary>The tint of the current look, multiplied into the target graphic's colour when drawn.</summary>
    public Color LookColor => Look switch
    {
        ButtonLook.Hover => HoverColor,
        ButtonLook.Pressed => PressedColor,
        ButtonLook.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Raised on every click, before the scene-bound calls.</summary>
    public event Action? Clicked;

    internal ButtonCalls.Bound[]? boundCalls;
    internal string[]? boundFrom;

    /// <summary>Clicks the button from code, as a player's press would (ignored while not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (Clicked != null)
        {
            try { Clicked.Invoke(); }
            catch (Exception e) { SceneObject.Runtime?.Log.Write($"Button '{SceneObject.Path}': a click listener failed: {e.Message}"); }
        }
        ButtonCalls.Invoke(this);
    }

    internal void ApplyLook(ButtonLook look)
    {
        Look = look;
        Image? target = TargetGraphic ?? SceneObject.GetComponent<Image>();
        if (target != null) target.Tint = LookColor;
    }

    protected internal override void OnEnable()
    {
        SceneObject.Runtime?.Ui.Register(this);
        ApplyLook(Interactable ? ButtonLook.Normal : ButtonLook.Disabled);
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime?.Ui.Unregister(this);
        ApplyLook(Interactable ? ButtonLook.Normal : ButtonLook.Disabled);
    }

    protected internal override void OnCopied(CopyMap map)
    {
        boundCalls = null;
        boundFrom = null;
        Clicked = null;
    }
}
