using System.Numerics;

namespace Rollway.Engine.Tests.UI;

public class CanvasScaleTests
{
    // A 1280x720 layout, blended half by width and half by height, that needs 720x680 units to lie whole on screen.
    // Expected: screen pixels per canvas unit.
    public static TheoryData<int, int, float> Sizes => new()
    {
        { 1280, 720, 1f },        // the reference: the look it was laid out for
        { 1920, 1080, 1.5f },     // same shape: the blend alone
        { 3840, 2160, 3f },
        { 720, 1280, 1f },        // portrait: the blend already fits
        { 640, 360, 360f / 680f }, // the blend (0.5) would shrink more than fitting needs
        { 320, 240, 240f / 680f }, // the blend (0.29) too
        { 1280, 600, 600f / 680f }, // a wide, short window: the blend (0.91) would push the card off the top
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Scale_keeps_the_minimum_area_on_screen_and_shrinks_no_more_than_it_needs(int width, int height, float expected)
    {
        using HeadlessHost host = TestWorld.Boot();
        Canvas canvas = TestWorld.Canvas(host).GetComponent<Canvas>()!;
        canvas.MinimumSize = new Vector2(720, 680);
        host.SetScreenSize(width, height);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Size.X >= 720f - 0.01f && canvas.Size.Y >= 680f - 0.01f, $"the canvas shows {canvas.Size}");
    }

    [Fact]
    public void Without_a_minimum_size_the_scale_is_the_blend_alone()
    {
        using HeadlessHost host = TestWorld.Boot();
        Canvas canvas = TestWorld.Canvas(host).GetComponent<Canvas>()!;
        host.SetScreenSize(320, 240);
        // Half way, in powers of two, between a quarter (by width) and a third (by height).
        Assert.Equal(MathF.Sqrt(0.25f / 3f), canvas.ScaleFactor, 4);
    }
}
