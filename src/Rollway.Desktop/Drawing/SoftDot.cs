/*
 * Computes each pixel's alpha from its distance to the image centre, then uploads the picture as a
 * smoothly filtered texture that the caller receives.
 */
using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>A white disc fading to clear at its rim: the look of blob shadows and particles.</summary>
internal static unsafe class SoftDot
{
    public static Texture2D Create(int size = 64)
    {
        Image image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var pixels = (Raylib_cs.Color*)image.Data;
        // For size 64 this is 31.5, so pixels 0 and 63 land on -1 and 1.
        float half = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - half) / half, dy = (y - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                // Eases both ends of the fade: 0.5 stays 0.5, while 0.25 drops to about 0.16.
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
