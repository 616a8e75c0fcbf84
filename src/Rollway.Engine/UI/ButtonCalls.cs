namespace Rollway.Engine;

/// <summary>Resolves and runs a button's scene-bound calls ("object path:ComponentType.Method" or "...Method(3)").</summary>
internal static class ButtonCalls
{
    internal static void Invoke(Button button)
    {
        // Filled in with the UI system; until then the listeners added in code are the only handlers.
        _ = button;
    }
}
