using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Pictures made by code for icons, sprites and materials: a solid colour, a checkerboard, a gradient disc and a star.
/// </summary>
public static class TextureFactory
{
    public static Texture Solid(Color color, int size = 4, string name = "Solid")
    {
        var t = new Texture(name, size, size);
        Array.Fill(t.Pixels, color);
        return t;
    }

    public static Texture Checker(int size = 64, int cells = 8, Color? a = null, Color? b = null, string name = "Checker")
    {
        Color ca = a ?? Color.White, cb = b ?? new Color(0.8f, 0.8f, 0.8f, 1f);
        var t = new Texture(name, size, size);
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.Pixels[y * t.Width + x] = ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb;
        return t;
    }

    /// <summary>A disc blending from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim; clear outside, with a soft edge.</summary>
    public static Texture RadialGradientDisc(int size = 64, Color? inner = null, Color? outer = null, string name = "Disc")
    {
        Color ci = inner ?? Color.White, co = outer ?? Color.White.WithAlpha(0);
        var t = new Texture(name, size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                Color c = Color.Lerp(ci, co, d);
                c.A *= Coverage(1f - d, r);
                t.Pixels[y * size + x] = c;
            }
        return t;
    }

    /// <summary>A filled star with <paramref name="points"/> tips, point up, anti-aliased, on a clear background.</summary>
    public static Texture Star(int size = 64, Color? color = null, int points = 5, float innerRatio = 0.45f, string name = "Star")
    {
        Color c = color ?? new Color(1f, 0.85f, 0.2f, 1f);
        points = Math.Max(3, points);
        var t = new Texture(name, size, size);
        float r = size * 0.5f;
        var poly = new Vector2[points * 2];
        for (int i = 0; i < poly.Length; i++)
        {
            float a = MathF.PI * i / points - MathF.PI / 2; // first tip at the top (row 0 is the top)
            float rad = (i % 2 == 0 ? 0.96f : 0.96f * innerRatio) * r;
            poly[i] = new Vector2(r + rad * MathF.Cos(a), r + rad * MathF.Sin(a));
        }
        const int S = 4; // sub-samples per axis
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                        if (Inside(poly, new Vector2(x + (sx + 0.5f) / S, y + (sy + 0.5f) / S))) inside++;
                t.Pixels[y * size + x] = c.WithAlpha(c.A * inside / (S * S));
            }
        return t;
    }

    private static float Coverage(float signedDistance, float radiusPixels) => Math.Clamp(signedDistance * radiusPixels + 0.5f, 0f, 1f);

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
