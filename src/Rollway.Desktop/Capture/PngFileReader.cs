using System.Buffers.Binary;
using Raylib_cs;
using Rollway.Engine;
using Image = Raylib_cs.Image;

namespace Rollway.Desktop;

/// <summary>
/// Reads PNG files into the engine's textures with the window library's decoder (no GPU needed). The header is
/// checked here first, so a file that is not a PNG, or one too large to be a picture of the game's, is refused with a
/// reason and never reaches the decoder.
/// </summary>
internal sealed unsafe class PngFileReader : IPictureFileReader
{
    public const int MaximumSide = 4096;
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public Texture? Read(string path, string name, out string problem)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (!HeaderSize(bytes, out int width, out int height))
        {
            problem = "not a PNG file";
            return null;
        }
        if (width < 1 || height < 1 || width > MaximumSide || height > MaximumSide)
        {
            problem = $"{width}x{height} is not a size a picture can have here";
            return null;
        }
        Image image = Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            if (image.Data == null || image.Width != width || image.Height != height)
            {
                problem = "the picture's data is damaged";
                return null;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture(name, image.Width, image.Height);
            byte* p = (byte*)image.Data;
            Engine.Color[] pixels = texture.Pixels;
            for (int i = 0; i < pixels.Length; i++, p += 4)
                pixels[i] = new Engine.Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
            texture.MarkChanged();
            problem = "";
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The width and height of a PNG's header chunk, when the bytes start as a PNG does.</summary>
    internal static bool HeaderSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length < 33 || !bytes[..8].SequenceEqual(Signature)) return false;
        if (!bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        width = (int)Math.Min(w, int.MaxValue);
        height = (int)Math.Min(h, int.MaxValue);
        return true;
    }
}
