using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The immediate-mode debug overlay. During the overlay pass components call <see cref="Label(OverlayRect, string)"/>, <see cref="Button(OverlayRect, string)"/>
/// and <see cref="Box(OverlayRect, string)"/>; each call records a draw command (the program draws them after the UI) and a button call
/// reports whether the pointer clicked it: pressed and released inside its rectangle, reported in the pass of the
/// release. Rectangles are in screen pixels from the top-left corner. The command list is reused, so a pass whose
/// texts are unchanged allocates nothing.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayCommand> commands = new();
    private Vector2 pointer;
    private Vector2 pressPoint;
    private bool pointerHeld;
    private bool pressHeldFromOverlay;
    private bool releasedThisPass;

    internal Overlay(InputState input)
    {
        ScreenWidth = input.ScreenWidth;
        ScreenHeight = input.ScreenHeight;
    }

    public OverlaySkin Skin { get; set; } = new();

    /// <summary>Screen size for this pass, in pixels.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>What the last pass recorded, in drawing order.</summary>
    public IReadOnlyList<OverlayCommand> Commands => commands;

    /// <summary>The pointer in overlay coordinates (top-left origin).</summary>
    public Vector2 PointerPosition => pointer;

    public void Label(OverlayRect rect, string text) => Label(rect, text, Skin.Label);

    public void Label(OverlayRect rect, string text, OverlayStyle style) =>
        Add(OverlayCommandKind.Label, rect, text, style, style.Background, OverlayButtonState.Normal);

    public void Box(OverlayRect rect, string text = "") => Box(rect, text, Skin.Box);

    public void Box(OverlayRect rect, string text, OverlayStyle style) =>
        Add(OverlayCommandKind.Box, rect, text, style, style.Background, OverlayButtonState.Normal);

    /// <summary>Draws a button and returns true in the pass in which the pointer clicked it.</summary>
    public bool Button(OverlayRect rect, string text) => Button(rect, text, Skin.Button);

    public bool Button(OverlayRect rect, string text, OverlayStyle style)
    {
        bool over = rect.Contains(pointer);
        bool pressedHere = pressHeldFromOverlay && rect.Contains(pressPoint);
        OverlayButtonState state = pointerHeld && pressedHere && over ? OverlayButtonState.Active
            : over && !pointerHeld ? OverlayButtonState.Hover : OverlayButtonState.Normal;
        Color back = state switch
        {
            OverlayButtonState.Active => style.ActiveBackground,
            OverlayButtonState.Hover => style.HoverBackground,
            _ => style.Background,
        };
        Add(OverlayCommandKind.Button, rect, text, style, back, state);
        return releasedThisPass && pressedHere && over;
    }

    private void Add(OverlayCommandKind kind, OverlayRect rect, string text, OverlayStyle style, Color back, OverlayButtonState state) =>
        commands.Add(new OverlayCommand(kind, rect, text ?? "", style.FontSize, style.TextColor, style.Alignment, back, style.Padding, state));

    internal void BeginPass(InputState input)
    {
        commands.Clear();
        ScreenWidth = input.ScreenWidth;
        ScreenHeight = input.ScreenHeight;
        pointer = new Vector2(input.PointerPosition.X, input.ScreenHeight - input.PointerPosition.Y);
        if (input.PointerPressed)
        {
            pressPoint = pointer;
            pressHeldFromOverlay = true;
        }
        pointerHeld = input.PointerHeld;
        releasedThisPass = input.PointerReleased && pressHeldFromOverlay;
    }

    internal void EndPass()
    {
        if (releasedThisPass || !pointerHeld) pressHeldFromOverlay = pointerHeld && pressHeldFromOverlay && !releasedThisPass;
        releasedThisPass = false;
    }
}
