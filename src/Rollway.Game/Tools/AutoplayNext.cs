using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// With <c>--autoplay</c>, plays the whole game: once a map's finish panel shows NEXT MAP, presses it (the button's
/// own press, as a player's click), so the next map opens. After the last map the game's end card shows; then it
/// presses the card's map list and the list's first entry, so a demo or a soak goes round again from map 1. An ad
/// card that comes up between maps is closed as a player would close it. Kept across loads; the program adds it
/// next to the pilot.
/// </summary>
public sealed class AutoplayNext : Component
{
    public const string PressedLine = "<AUTOPLAY> Pressed ";

    /// <summary>Real seconds a button shows before it is pressed, so whoever watches sees the result.</summary>
    public float waitSeconds = 1.5f;

    private Button? waitingOn;
    private float shownFor;
    private bool wrapping;

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Runtime.Services.Cards.Current is { } card)
        {
            if (card.ShownSeconds >= waitSeconds) Runtime.Services.Cards.CloseCurrent();
            return;
        }
        Button? next = NextPress(GameManager.menuControl);
        if (next != waitingOn)
        {
            waitingOn = next;
            shownFor = 0f;
            return;
        }
        if (next == null) return;
        shownFor += dt;
        if (shownFor < waitSeconds) return;
        Log.Write(PressedLine + next.SceneObject.Name);
        waitingOn = null;
        shownFor = 0f;
        next.Click();
    }

    /// <summary>The button a player would press now to go on to the next map, or null.</summary>
    private Button? NextPress(MenuControl? m)
    {
        if (m == null) return null;
        if (IsOn(m.buttonNextFinish))
        {
            wrapping = false;
            return Pressable(m.buttonNextFinish!.GetComponent<Button>());
        }
        if (IsOn(m.menuGameEnd))
        {
            wrapping = true;
            return Pressable(m.menuGameEnd!.GetComponentInChildren<Button>());
        }
        if (wrapping && IsOn(m.menuMaps))
        {
            Transform? list = m.menuMaps!.GetComponentInChildren<MenuMaps>()?.content;
            if (list == null || list.ChildCount == 0) return null;
            return Pressable(list.Children[0].SceneObject.GetComponent<Button>());
        }
        return null;
    }

    private static Button? Pressable(Button? b) => b != null && b.Interactable && b.IsActiveAndEnabled ? b : null;

    private static bool IsOn(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
