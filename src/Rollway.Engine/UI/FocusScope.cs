namespace Rollway.Engine;

/// <summary>
/// A panel the keys and the gamepad can work: while it is the top-most scope on screen (the highest canvas sort
/// order, then the one switched on last), a focus moves between its interactable buttons that are on, the arrows,
/// the d-pad or the left stick move it to the nearest button that way, Tab or the pad's north button to the next in
/// reading order, Return, Space or the pad's south button press it, and Escape or the pad's east button press
/// <see cref="Back"/>. See <see cref="UiSystem.FocusedButton"/>.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>
    /// Where the focus goes when the panel opens: a button, or a scrolling grid (its focused child, else the first in
    /// view). When it is not there yet (switched off, not interactable, an empty grid) the focus waits for it; while
    /// it is not set the focus stays away until a navigation key or button is pressed.
    /// </summary>
    public SceneObject? First { get; set; }

    /// <summary>The button Escape and the pad's east button press: the panel's back or close action (none by default).</summary>
    public Button? Back { get; set; }

    /// <summary>
    /// Whether the arrows, the d-pad and the stick move the focus. Off for a panel that stays up while those steer
    /// something else: then only Tab and the pad's north button reach its buttons.
    /// </summary>
    public bool DirectionalNavigation { get; set; } = true;

    protected internal override void OnEnable() => SceneObject.Runtime?.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.Runtime?.Ui.Unregister(this);
}
