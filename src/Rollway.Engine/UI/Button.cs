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

    /// <summary>Raised on every click, before the scene-bound calls.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button from code, as a player's press would (ignored while not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
        ButtonCalls.Invoke(this);
    }
}
