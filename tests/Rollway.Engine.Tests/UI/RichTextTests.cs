/*
 * Checks how rich text markup is split into runs and how a label keeps the runs it has parsed.
 * Runs refer to the source text by start and length, so the tests turn them into a short string in
 * which tags have vanished and styles appear as suffixes. The label test then measures allocations
 * to show that repeated reads reuse the result until the text changes.
 */
namespace Rollway.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Suffixes mark only what differs from white and size 20, the base values the tests pass to
    /// the parser. A test with another base size would get a size suffix on unstyled text too.
    /// </summary>
    private static string Describe(string text, IReadOnlyList<TextRun> runs) =>
        string.Join("|", runs.Select(r =>
            $"{text.Substring(r.Start, r.Length)}{(r.Bold ? "+b" : "")}{(r.Italic ? "+i" : "")}{(r.Color != Color.White ? $"+c{r.Color.R:0.##},{r.Color.G:0.##},{r.Color.B:0.##}" : "")}{(r.Size != 20 ? $"+s{r.Size}" : "")}"));

    [Theory]
    [InlineData("LEVEL 3", "LEVEL 3")]
    [InlineData("a<b>b</b>c", "a|b+b|c")]
    [InlineData("<i><b>x</b>y</i>", "x+b+i|y+i")]
    [InlineData("<color=#ff0000>red</color> plain", "red+c1,0,0| plain")]
    [InlineData("<color=\"#00ff00\">g</color>", "g+c0,1,0")]
    [InlineData("<color=blue>b", "b+c0,0,1")]
    [InlineData("<color=#f00>r</color>", "r+c1,0,0")]
    [InlineData("<size=40>big</size>n", "big+s40|n")]
    [InlineData("<size=50><size=30>a</size>b</size>", "a+s30|b+s50")]
    [InlineData("1 < 2 and <u>x</u>", "1 < 2 and <u>x</u>")]
    [InlineData("<b", "<b")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<color=nothing>x</color>", "<color=nothing>x</color>")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<size=1e9>x", "<size=1e9>x")]
    [InlineData("<b>", "")]
    public void Tags_become_runs_and_anything_else_stays_text(string text, string expected)
    {
        var rt = new RichText();
        Assert.Equal(expected, Describe(text, rt.Parse(text, 20, Color.White, false)));
    }

    [Fact]
    public void Rich_text_off_keeps_tags_as_text_and_base_bold_applies()
    {
        var rt = new RichText();
        Assert.Equal("<b>x</b>+b", Describe("<b>x</b>", rt.Parse("<b>x</b>", 20, Color.White, true, richText: false)));
    }

    [Fact]
    public void Unchanged_text_is_not_parsed_again_and_allocates_nothing()
    {
        var label = new Label { Text = "<b>12</b> coins", FontSize = 20 };
        // This first read does the parsing, so it must come before the allocation count is taken.
        // The text gives two runs, the bold "12" and the plain " coins".
        IReadOnlyList<TextRun> first = label.Runs;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = label.Runs;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, first.Count);
        label.Text = "<b>13</b>";
        Assert.Single(label.Runs);
    }
}
