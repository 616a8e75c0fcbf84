using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A short line on screen naming the picture just saved: shown at once, held for <see cref="holdSeconds"/>, faded out
/// over <see cref="fadeSeconds"/>, then switched off. It counts unscaled time, so it also fades over the pause menu.
/// Its object stays off while nothing is shown, so a hidden notice costs nothing; a shown one only changes colours.
/// </summary>
public sealed class ShotNotice : Component
{
    public float holdSeconds = 2f;
    public float fadeSeconds = 0.5f;
    public Label? text;
    public Image? back;

    private bool coloursTaken;
    private Color textColour, outlineColour, backColour;
    private float shownFor;

    public bool Shown => SceneObject.ActiveInHierarchy;

    /// <summary>The line shown last.</summary>
    public string Message => text?.Text ?? "";

    public void Show(string message)
    {
        TakeColours();
        shownFor = 0f;
        if (text != null) text.Text = message;
        SetOpacity(1f);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        shownFor += Time.UnscaledDeltaTime;
        float fadeAt = MathF.Max(0f, holdSeconds), fadeFor = MathF.Max(0f, fadeSeconds);
        if (shownFor >= fadeAt + fadeFor)
        {
            Hide();
            return;
        }
        if (shownFor > fadeAt) SetOpacity(1f - (shownFor - fadeAt) / fadeFor);
    }

    // The colours the content gives, taken before the first fade changes them.
    private void TakeColours()
    {
        if (coloursTaken) return;
        coloursTaken = true;
        if (text != null)
        {
            textColour = text.Color;
            outlineColour = text.Outline;
        }
        if (back != null) backColour = back.Color;
    }

    private void SetOpacity(float opacity)
    {
        if (text != null)
        {
            text.Color = textColour.WithAlpha(textColour.A * opacity);
            text.Outline = outlineColour.WithAlpha(outlineColour.A * opacity);
        }
        if (back != null) back.Color = backColour.WithAlpha(backColour.A * opacity);
    }
}
