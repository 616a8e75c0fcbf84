using Raylib_cs;

namespace Rollway.Desktop.Tests.Capture;

/// <summary>
/// The program's PNG reader for the map pictures, without a window: a PNG the window library wrote comes back with
/// its pixels top row first; a file that is not a PNG, one whose header claims a huge size, and a cut-off one are
/// refused with a reason instead of reaching the decoder's failure paths.
/// </summary>
public sealed class PngFileReaderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-png-" + Guid.NewGuid().ToString("N"));

    public PngFileReaderTests() => Directory.CreateDirectory(folder);

    private string WritePng(int width, int height)
    {
        string path = Path.Combine(folder, "picture.png");
        Raylib_cs.Image image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawPixel(ref image, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    [Fact]
    public void A_png_reads_with_its_size_and_pixels_top_row_first()
    {
        string path = WritePng(8, 4);
        Engine.Texture? t = new PngFileReader().Read(path, "map-picture-1", out string problem);
        Assert.True(t != null, problem);
        Assert.Equal(("map-picture-1", 8, 4), (t!.Name, t.Width, t.Height));
        Assert.Equal(new Engine.Color(1f, 0f, 0f, 1f), Round(t.Pixels[0]));
        Assert.Equal(new Engine.Color(0f, 0f, 1f, 1f), Round(t.Pixels[^1]));
    }

    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "text", "not a PNG file" },
        { "huge", "is not a size" },
        { "cut", "damaged" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_a_reason(string kind, string reason)
    {
        string path = Path.Combine(folder, kind + ".png");
        byte[] png = File.ReadAllBytes(WritePng(8, 4));
        byte[] bytes = kind switch
        {
            "text" => "hello, not a picture"u8.ToArray(),
            "huge" => WithSize(png, 100000, 100000),
            _ => png[..40],
        };
        File.WriteAllBytes(path, bytes);
        Assert.Null(new PngFileReader().Read(path, "x", out string problem));
        Assert.Contains(reason, problem);
    }

    private static byte[] WithSize(byte[] png, int width, int height)
    {
        byte[] copy = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }

    private static Engine.Color Round(Engine.Color c) =>
        new(MathF.Round(c.R * 255f) / 255f, MathF.Round(c.G * 255f) / 255f, MathF.Round(c.B * 255f) / 255f, MathF.Round(c.A * 255f) / 255f);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
