namespace Rollway.Engine;

/// <summary>The immediate-mode debug overlay: components draw labels and buttons during the overlay pass.</summary>
public sealed class Overlay
{
    internal Overlay(InputState input) { }

    internal void BeginPass(InputState input) { }
    internal void EndPass() { }
}
