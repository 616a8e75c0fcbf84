namespace Rollway.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text widget. With rich text on, the text may carry &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; and &lt;size=n&gt; tags.
/// </summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Colour of a one-pixel outline drawn behind the text, or transparent for none.</summary>
    public Color Outline { get; set; } = new(0, 0, 0, 0);

    // Made with the label (and anew for each copy), not at the first draw: a label first shown in the middle of play,
    // like a notice that pops up, then allocates nothing.
    private RichText parser = new();

    /// <summary>
    /// The text split into styled runs (indexing <see cref="Text"/>). Parsed again only when the text (by reference)
    /// or the base style changes, so an unchanged label costs nothing per frame.
    /// </summary>
    public IReadOnlyList<TextRun> Runs => parser.Parse(Text, FontSize, Color, Bold, RichText);

    protected internal override void OnCopied(CopyMap map) => parser = new RichText();
}
