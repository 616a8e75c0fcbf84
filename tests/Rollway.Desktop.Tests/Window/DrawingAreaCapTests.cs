namespace Rollway.Desktop.Tests.Window;

/// <summary>
/// The size a window beyond the drawing area cap is given back, and the cap a driver's answer makes. (The command
/// line's refusal of a size beyond the cap is in the command-line tests.)
/// </summary>
public sealed class DrawingAreaCapTests
{
    [Theory]
    [InlineData(1280, 720, 8192, 1920, 1080, null, null)] // inside: left alone
    [InlineData(8192, 8192, 8192, 1920, 1080, null, null)] // at the cap: left alone
    [InlineData(32767, 32767, 8192, 1280, 720, 1280, 720)] // beyond on both sides: the display's size
    [InlineData(32767, 600, 8192, 1280, 720, 1280, 600)] // beyond on one side: only that side
    [InlineData(9000, 5000, 8192, 10240, 4320, 8192, 5000)] // a display wider than the cap: the cap
    [InlineData(20000, 20000, 4096, 0, 0, 4096, 4096)] // no display size known: the cap
    public void A_window_beyond_the_cap_is_given_a_size_inside_it(int w, int h, int cap, int dw, int dh, int? heldW, int? heldH)
    {
        (int, int)? expected = heldW is int hw && heldH is int hh ? (hw, hh) : null;
        Assert.Equal(expected, DrawingAreaCap.Held(w, h, cap, dw, dh));
    }

    [Theory]
    [InlineData(0, DrawingAreaCap.Ceiling)] // the driver could not be asked
    [InlineData(16, DrawingAreaCap.Ceiling)] // an answer no OpenGL 3.3 driver may give
    [InlineData(4096, 4096)] // a driver with smaller textures lowers the cap
    [InlineData(16384, DrawingAreaCap.Ceiling)]
    [InlineData(32768, DrawingAreaCap.Ceiling)]
    public void The_cap_is_the_drivers_largest_texture_held_to_the_ceiling(int reported, int cap) =>
        Assert.Equal(cap, DrawingAreaCap.FromDriver(reported));
}
