using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Pictures made by code for icons, sprites and materials. The ball patterns are laid out for
/// <see cref="Primitives.Sphere"/>'s UVs (u round the equator, v from the top pole down).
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

    /// <summary>Orange leather with the black seams of a basketball: the equator, one meridian circle and two curved seams.</summary>
    public static Texture Basketball(int size = 256, string name = "Basketball")
    {
        var orange = new Color(0.9f, 0.42f, 0.1f, 1f);
        var seam = new Color(0.08f, 0.05f, 0.03f, 1f);
        return Spherical(size, name, d =>
        {
            float line = 0.035f;
            float dist = MathF.Min(MathF.Abs(d.Y), MathF.Abs(d.X));
            // The two curved seams: circles round the ±z axis at about 55 degrees.
            float curve = MathF.Abs(MathF.Abs(d.Z) - 0.58f);
            dist = MathF.Min(dist, curve);
            return dist < line ? seam : orange * new Color(1f - 0.08f * Hash(d), 1f - 0.08f * Hash(d), 1f, 1f);
        });
    }

    /// <summary>White with twelve black pentagonal patches at the corners of an icosahedron, like a football.</summary>
    public static Texture Soccer(int size = 256, string name = "Soccer")
    {
        Vector3[] centres = IcosahedronVertices();
        return Spherical(size, name, d =>
        {
            float best = -1;
            Vector3 nearest = centres[0];
            foreach (Vector3 c in centres)
            {
                float dot = Vector3.Dot(c, d);
                if (dot > best) { best = dot; nearest = c; }
            }
            // A pentagon: distance to the patch centre measured against five edge directions round it.
            Vector3 up = MathF.Abs(nearest.Y) < 0.9f ? MathEx.Up : MathEx.Right;
            Vector3 t1 = Vector3.Normalize(Vector3.Cross(up, nearest)), t2 = Vector3.Cross(nearest, t1);
            var local = new Vector2(Vector3.Dot(d, t1), Vector3.Dot(d, t2));
            float pent = 0;
            for (int k = 0; k < 5; k++)
            {
                float a = 2 * MathF.PI * k / 5;
                pent = MathF.Max(pent, Vector2.Dot(local, new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
            if (pent < 0.27f) return new Color(0.07f, 0.07f, 0.08f, 1f);
            return pent < 0.29f ? new Color(0.3f, 0.3f, 0.3f, 1f) : new Color(0.97f, 0.97f, 0.97f, 1f);
        });
    }

    /// <summary>Six coloured stripes from pole to pole with white caps, like a beach ball.</summary>
    public static Texture BeachBall(int size = 256, string name = "BeachBall")
    {
        Color[] stripes =
        {
            new(0.95f, 0.2f, 0.2f, 1f), Color.White, new(0.2f, 0.45f, 0.95f, 1f),
            new(1f, 0.85f, 0.15f, 1f), Color.White, new(0.2f, 0.8f, 0.35f, 1f),
        };
        var t = new Texture(name, size * 2, size);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float v = (y + 0.5f) / t.Height;
                int stripe = (int)((x + 0.5f) / t.Width * stripes.Length) % stripes.Length;
                t.Pixels[y * t.Width + x] = v < 0.08f || v > 0.92f ? Color.White : stripes[stripe];
            }
        return t;
    }

    /// <summary>Fills a 2:1 picture by the direction each pixel maps to on the sphere.</summary>
    private static Texture Spherical(int size, string name, Func<Vector3, Color> shade)
    {
        var t = new Texture(name, size * 2, size);
        for (int y = 0; y < t.Height; y++)
        {
            float theta = MathF.PI * (y + 0.5f) / t.Height;
            for (int x = 0; x < t.Width; x++)
            {
                float phi = 2 * MathF.PI * (x + 0.5f) / t.Width;
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                t.Pixels[y * t.Width + x] = shade(d);
            }
        }
        return t;
    }

    private static Vector3[] IcosahedronVertices()
    {
        float p = (1 + MathF.Sqrt(5)) / 2;
        var list = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -p, p })
            {
                list.Add(Vector3.Normalize(new Vector3(0, a, b)));
                list.Add(Vector3.Normalize(new Vector3(a, b, 0)));
                list.Add(Vector3.Normalize(new Vector3(b, 0, a)));
            }
        return list.ToArray();
    }

    /// <summary>A little fixed grain so leather does not look flat.</summary>
    private static float Hash(Vector3 d)
    {
        float h = MathF.Sin(Vector3.Dot(d, new Vector3(127.1f, 311.7f, 74.7f))) * 43758.5453f;
        return h - MathF.Floor(h);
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
