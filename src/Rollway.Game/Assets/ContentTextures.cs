/*
 * Builds each picture through Paint, which calls a colour function once per texel and returns when
 * the whole texture is filled. Ball skins go through Skin and Direction first, so their patterns
 * are functions of a point on the sphere and join up where the left and right edges of the texture
 * meet. Icon runs that mapping backwards to look up texels of a skin, which must already be
 * painted. The colour functions depend only on their inputs and on read-only tables, so rows can
 * be painted in parallel, and GameAssets can make skins and map pictures on worker threads while
 * it paints surfaces itself.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>The game's pictures, painted by code: ball skins, their shop icons, track surfaces and UI shapes.</summary>
internal static class ContentTextures
{
    /// <summary>
    /// The 2:1 shape matches the mapping: u spans 360 degrees and v spans 180, so at the equator a
    /// texel covers the same angle both ways.
    /// </summary>
    public const int SkinWidth = 256;
    public const int SkinHeight = 128;

    /// <summary>Paints a texture by a function of (u, v) in [0, 1], v = 0 at the top row; rows are painted in parallel.</summary>
    public static Texture Paint(string name, int width, int height, Func<float, float, Color> colour)
    {
        var t = new Texture(name, width, height);
        // Each row writes only its own slice of Pixels, so the workers need no lock. The colour
        // function is called from several threads at once and must not change shared state.
        // Parallel.For returns only after the last row, so callers get a complete texture.
        Parallel.For(0, height, y =>
        {
            // Samples are taken at texel centres, so u and v never reach exactly 0 or 1. With
            // width 4 the u values are 0.125, 0.375, 0.625 and 0.875.
            for (int x = 0; x < width; x++)
                t.Pixels[y * width + x] = colour((x + 0.5f) / width, (y + 0.5f) / height);
        });
        return t;
    }

    /// <summary>A ball skin mapped round the sphere mesh, painted by a function of the surface direction.</summary>
    public static Texture Skin(string name, Func<Vector3, Color> colour) =>
        Paint(name, SkinWidth, SkinHeight, (u, v) => colour(Direction(u, v)));

    /// <summary>The sphere mesh's surface direction at (u, v).</summary>
    public static Vector3 Direction(float u, float v)
    {
        // Theta runs from the +Y pole at v = 0 to the -Y pole at v = 1, and phi turns from +Z
        // towards +X. For example, (0.25, 0.5) gives (1, 0, 0). Icon holds the inverse of this
        // formula, so the two must change together.
        float theta = v * MathF.PI, phi = u * MathF.Tau;
        return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
    }

    /// <summary>
    /// Takes 0xRRGGBB; bits above the lowest 24 are masked off. 0xE8741E gives a red of 232 / 255,
    /// about 0.91.
    /// </summary>
    private static Color Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    /// <summary>
    /// The clamp lets callers pass a t outside 0 to 1; Chrome and CoinIcon rely on it to hold an
    /// end colour flat.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Smooth value noise in [0, 1] over 3D, the same on every run.</summary>
    public static float Noise(Vector3 p)
    {
        // Floor, unlike a cast to int, rounds down for negative coordinates too, so f stays in 0
        // to 1 on both sides of zero.
        Vector3 i = new(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        Vector3 f = p - i;
        // The curve 3f² - 2f³ has zero slope at 0 and 1, which hides the cell borders that plain
        // linear blending would show.
        f = f * f * (new Vector3(3) - 2 * f);
        // The digits in each name are the corner's x, y and z offsets. The eight corner values are
        // blended along X, then Y, then Z, so the result never leaves the range of Hash.
        float n000 = Hash(i), n100 = Hash(i + Maths.Right), n010 = Hash(i + Maths.Up), n110 = Hash(i + new Vector3(1, 1, 0));
        float n001 = Hash(i + Maths.Forward), n101 = Hash(i + new Vector3(1, 0, 1)), n011 = Hash(i + new Vector3(0, 1, 1)), n111 = Hash(i + Vector3.One);
        float x00 = n000 + (n100 - n000) * f.X, x10 = n010 + (n110 - n010) * f.X;
        float x01 = n001 + (n101 - n001) * f.X, x11 = n011 + (n111 - n011) * f.X;
        float y0 = x00 + (x10 - x00) * f.Y, y1 = x01 + (x11 - x01) * f.Y;
        return y0 + (y1 - y0) * f.Z;
    }

    private static float Hash(Vector3 p)
    {
        // Each axis has its own multiplier, so swapped coordinates normally hash differently. The
        // products may overflow; they simply wrap, and negative coordinates work as well.
        uint h = (uint)((int)p.X * 73856093) ^ (uint)((int)p.Y * 19349663) ^ (uint)((int)p.Z * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // Keeps 24 bits, which a float holds exactly, so the result covers 0 to 1 with both ends
        // included.
        return (h & 0xffffff) / (float)0xffffff;
    }

    /// <summary>
    /// Three layers of noise, each finer and weaker than the last. The weights add up to 1, so the
    /// sum stays in 0 to 1 and can go straight into Mix.
    /// </summary>
    private static float Fbm(Vector3 p) => Noise(p) * 0.55f + Noise(p * 2.1f) * 0.3f + Noise(p * 4.3f) * 0.15f;

    /// <summary>
    /// For a unit d the dot product is its distance from the plane through the ball's centre, so
    /// this marks a band along a great circle. The normal is normalised so that width means the
    /// same for any normal passed in.
    /// </summary>
    private static bool NearPlane(Vector3 d, Vector3 normal, float width) => MathF.Abs(Vector3.Dot(d, Vector3.Normalize(normal))) < width;

    // ------------------------------------------------------------------ ball skins

    public static Texture Basketball() => Skin("skin-basket", d =>
    {
        Color orange = Mix(Rgb(0xE8741E), Rgb(0xC85A12), Fbm(d * 30f) * 0.6f);
        // The seams are two great circles plus one ring on each side of the ball around the Z
        // axis, where the distance from that axis is within 0.03 of 0.72.
        bool seam = NearPlane(d, Maths.Up, 0.025f) || NearPlane(d, Maths.Right, 0.025f)
                    || MathF.Abs(new Vector2(d.X, d.Y).Length() - 0.72f) < 0.03f && d.Z > 0
                    || MathF.Abs(new Vector2(d.X, d.Y).Length() - 0.72f) < 0.03f && d.Z < 0;
        return seam ? Rgb(0x1A1410) : orange;
    });

    public static Texture Bowling() => Skin("skin-bowling", d =>
    {
        // One noise value shifts the sample point of another, which bends the even blobs into
        // marbled swirls.
        float swirl = Fbm(d * 3f + new Vector3(Fbm(d * 5f) * 3f));
        Color c = Mix(Rgb(0x1C2A8C), Rgb(0x6A1FA8), swirl);
        return FingerHoles(d) ? Rgb(0x08080C) : c;
    });

    private static readonly Vector3[] Holes =
    {
        Vector3.Normalize(new Vector3(-0.18f, 0.95f, 0.1f)), Vector3.Normalize(new Vector3(0.18f, 0.95f, 0.1f)),
        Vector3.Normalize(new Vector3(0f, 0.92f, -0.35f)),
    };

    /// <summary>The three finger holes of a bowling ball, near its top.</summary>
    private static bool FingerHoles(Vector3 d)
    {
        // A dot product above 0.992 means within about 7.3 degrees of the hole's centre.
        foreach (Vector3 h in Holes) if (Vector3.Dot(d, h) > 0.992f) return true;
        return false;
    }

    public static Texture Balloon() => Skin("skin-balloon", d =>
    {
        // The cut at 0 matters because the power of 12 is even: a negative value would come out
        // positive and put a second highlight on the far side.
        float shine = MathF.Max(0, Vector3.Dot(d, Vector3.Normalize(new Vector3(-0.4f, 0.6f, -0.7f))));
        return Mix(Rgb(0xE0203A), Rgb(0xFF9AA8), MathF.Pow(shine, 12f));
    });

    private static readonly int[] BeachStripes = { 0xE53935, 0xFFFFFF, 0x1E88E5, 0xFFFFFF, 0xFDD835, 0xFFFFFF };

    public static Texture Beach() => Skin("skin-beach", d =>
    {
        if (MathF.Abs(d.Y) > 0.93f) return Rgb(0xFFFFFF);
        float angle = MathF.Atan2(d.X, d.Z) / MathF.Tau + 0.5f;
        // The angle can be exactly 1, which gives stripe 6; the remainder brings it back to 0 and
        // inside the table.
        int stripe = (int)(angle * 6) % 6;
        return Rgb(BeachStripes[stripe]);
    });

    public static Texture Stone() => Skin("skin-stone", d =>
    {
        float n = Fbm(d * 6f);
        // Darkens the texels where the noise passes through 0.5, which form thin winding lines.
        float cracks = MathF.Abs(Noise(d * 9f) - 0.5f) < 0.02f ? 0.55f : 1f;
        Color c = Mix(Rgb(0x5E5A55), Rgb(0xA39E94), n);
        return new Color(c.R * cracks, c.G * cracks, c.B * cracks);
    });

    private static readonly Vector3[] Icosahedron = MakeIcosahedron();

    private static Vector3[] MakeIcosahedron()
    {
        // The golden ratio. The corners of an icosahedron are (0, ±1, ±p) and its cyclic shifts,
        // so the four sign pairs times three shifts give 12 directions.
        float p = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -p, p })
            {
                v.Add(Vector3.Normalize(new Vector3(0, a, b)));
                v.Add(Vector3.Normalize(new Vector3(a, b, 0)));
                v.Add(Vector3.Normalize(new Vector3(b, 0, a)));
            }
        return v.ToArray();
    }

    public static Texture Soccer() => Skin("skin-soccer", d =>
    {
        // Finds the cosine of the angle to the nearest corner. Above 0.94, within about 20
        // degrees, is a black round patch; down to 0.935 is a thin grey rim that softens its edge.
        float best = -1;
        foreach (Vector3 v in Icosahedron) best = MathF.Max(best, Vector3.Dot(d, v));
        if (best > 0.94f) return Rgb(0x151515);
        return best > 0.935f ? Rgb(0x606060) : Rgb(0xF4F4F4);
    });

    public static Texture Hitech() => Skin("skin-hitech", d =>
    {
        // Divides the ball into 24 steps round and 12 from pole to pole, 15 degrees each; a line
        // is drawn near each whole number. The clamp keeps a rounding error in d.Y from making
        // Acos return NaN.
        float u = MathF.Atan2(d.X, d.Z) / MathF.Tau * 24f, v = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI * 12f;
        bool line = MathF.Abs(u - MathF.Round(u)) < 0.05f || MathF.Abs(v - MathF.Round(v)) < 0.05f;
        if (FingerHoles(d)) return Rgb(0x000000);
        return line ? Rgb(0x20F0FF) : Mix(Rgb(0x0A0D14), Rgb(0x1A2030), Noise(d * 8f));
    });

    public static Texture Chrome() => Skin("skin-chrome", d =>
    {
        // A mirror-like sweep: bright sky band above, dark horizon, warm ground below.
        float y = d.Y;
        // The upper blend is fully white from y of about 0.81. Between 0 and 0.1 the lower blend
        // gets a negative or zero amount, which Mix clamps, so the horizon stays at its darkest
        // colour.
        Color c = y > 0.1f ? Mix(Rgb(0x9AA4AE), Rgb(0xFFFFFF), (y - 0.1f) * 1.4f) : Mix(Rgb(0x3A3C40), Rgb(0x8A7F70), -y);
        if (FingerHoles(d)) return Rgb(0x101010);
        return c;
    });

    public static Texture Alien() => Skin("skin-alien", d =>
    {
        float spots = Noise(d * 5f);
        Color c = Mix(Rgb(0x38C23A), Rgb(0x9CF05A), Fbm(d * 12f));
        // Order decides what shows: spots cover the green, and the holes cover both.
        if (spots > 0.72f) c = Rgb(0x8E2DBE);
        if (FingerHoles(d)) c = Rgb(0x050505);
        return c;
    });

    private static readonly Quaternion IconTurn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.55f, 0f);

    /// <summary>A shop icon: the skin seen as a lit ball, on a transparent ground.</summary>
    public static Texture Icon(string name, Texture skin, int size = 96)
    {
        // Points from the ball towards the light; -Z faces the viewer. The light is compared with
        // the unturned n, so it stays at the upper left whatever IconTurn is.
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, -0.6f));
        return Paint(name, size, size, (u, v) =>
        {
            float x = u * 2 - 1, y = 1 - v * 2;
            float r2 = x * x + y * y;
            if (r2 > 1) return Color.Clear;
            var n = new Vector3(x, y, -MathF.Sqrt(1 - r2));
            // The mesh's (u, v) for direction n, looking at the ball from its front.
            // Seen a little from above and to the side, so seams curve and the finger holes show.
            Vector3 turned = Vector3.Transform(new Vector3(-n.X, n.Y, -n.Z), IconTurn);
            // Undoes Direction. Atan2 gives -0.5 to 0.5 turns, so negative values move up by one:
            // direction (-1, 0, 0) gives -0.25, then 0.75.
            float su = MathF.Atan2(turned.X, turned.Z) / MathF.Tau;
            if (su < 0) su += 1;
            float sv = MathF.Acos(Math.Clamp(turned.Y, -1f, 1f)) / MathF.PI;
            // Takes the nearest texel. The Min calls catch su or sv of exactly 1, which would
            // otherwise index one past the last column or row.
            Color c = skin.Pixels[Math.Min(skin.Height - 1, (int)(sv * skin.Height)) * skin.Width + Math.Min(skin.Width - 1, (int)(su * skin.Width))];
            // Brightness runs from 0.6 in shade to 1.1 facing the light, so the channels are
            // capped at 1 below.
            float lit = 0.6f + 0.5f * MathF.Max(0, Vector3.Dot(n, light));
            // The radius is size / 2 pixels, so this is the distance to the rim in pixels, and the
            // alpha fades over the last one.
            float edge = Math.Clamp((1 - MathF.Sqrt(r2)) * size * 0.5f, 0f, 1f);
            return new Color(MathF.Min(1, c.R * lit), MathF.Min(1, c.G * lit), MathF.Min(1, c.B * lit), edge);
        });
    }

    // ------------------------------------------------------------------ track surfaces

    public static Texture Planks() => Paint("tex-planks", 128, 128, (u, v) =>
    {
        int plank = (int)(u * 4);
        // Noise changes ten times faster across a plank than along it, which draws it out into
        // grain. The plank number moves each board to another slice of the noise, so neighbours
        // differ.
        float grain = Fbm(new Vector3(u * 40f, v * 4f, plank * 7f));
        Color c = Mix(Rgb(0xC08A52), Rgb(0x8E5E32), grain);
        if (u * 4 - plank < 0.04f) c = Rgb(0x5A3A1E);
        return c;
    });

    public static Texture Metal() => Paint("tex-metal", 128, 128, (u, v) =>
    {
        float brushed = Noise(new Vector3(u * 120f, v * 3f, 0)) * 0.18f;
        // One stud in the middle of each cell of a 4 by 4 grid; at 128 texels each is 4 texels
        // square.
        bool stud = (MathF.Abs((u * 4) % 1 - 0.5f) < 0.06f) && (MathF.Abs((v * 4) % 1 - 0.5f) < 0.06f);
        Color c = Mix(Rgb(0x8C98A4), Rgb(0xC8D2DC), brushed * 3);
        return stud ? Rgb(0x5C6670) : c;
    });

    public static Texture Checker() => Paint("tex-checker", 64, 64, (u, v) =>
        ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? Rgb(0x111111) : Rgb(0xF5F5F5));

    /// <summary>
    /// A step of 1 in u or v moves six bands, an even number, so the diagonal stripes meet when the
    /// texture repeats.
    /// </summary>
    public static Texture Stripes(string name, int a, int b) => Paint(name, 64, 64, (u, v) =>
        ((int)((u + v) * 6)) % 2 == 0 ? Rgb(a) : Rgb(b));

    // ------------------------------------------------------------------ UI shapes

    public static Texture Disc(string name, Color fill, Color ring, float ringWidth = 0.12f, int size = 96) => Paint(name, size, size, (u, v) =>
    {
        float r = MathF.Sqrt((u * 2 - 1) * (u * 2 - 1) + (v * 2 - 1) * (v * 2 - 1));
        float alpha = Math.Clamp((1 - r) * size * 0.5f, 0f, 1f);
        Color c = r > 1 - ringWidth ? ring : fill;
        // Multiplying keeps the colour's own transparency, which the see-through middle of ui-ring
        // needs.
        return c.WithAlpha(c.A * alpha);
    });

    public static Texture CoinIcon() => Paint("ui-coin", 96, 96, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1;
        float r = MathF.Sqrt(x * x + y * y);
        float alpha = Math.Clamp((1 - r) * 48f, 0f, 1f);
        Color c = r > 0.8f ? Rgb(0xC98A0B) : Mix(Rgb(0xFFE066), Rgb(0xF2B705), (x + y + 1) * 0.5f);
        if (r < 0.55f && r > 0.45f) c = Rgb(0xD99A0E);
        return c.WithAlpha(alpha);
    });

    /// <summary>Stars side by side, <paramref name="count"/> of them, filled with <paramref name="colour"/>.</summary>
    public static Texture Stars(string name, int count, Color colour, Color outline, int cell = 96) =>
        Paint(name, cell * count, cell, (u, v) =>
        {
            float cu = u * count - MathF.Floor(u * count);
            // The 0.05 moves the star's centre slightly below the middle of the cell, since the
            // top tip reaches further than the lower ones.
            float x = cu * 2 - 1, y = 1 - v * 2 + 0.05f;
            float d = StarDistance(x, y);
            if (d < -0.06f) return colour;
            if (d < 0.02f) return outline;
            return Color.Clear;
        });

    /// <summary>Signed distance from the edge of a five-pointed star of outer radius 0.92 (tip up): negative inside.</summary>
    private static float StarDistance(float x, float y)
    {
        const float outer = 0.92f, inner = 0.4f, half = MathF.PI / 5;
        float angle = MathF.Atan2(x, y);
        float r = MathF.Sqrt(x * x + y * y);
        // The angle is measured from straight up. The remainder keeps the sign in C#, so a full
        // sector is added and the remainder taken again to bring negative angles into 0 to 72
        // degrees.
        float sector = ((angle % (2 * half)) + 2 * half) % (2 * half);
        // Mirrors each sector so that all ten edges become one. Straight up gives fold = half, a
        // tip; 36 degrees further gives 0, an inner corner.
        float fold = MathF.Abs(sector - half);
        // In a frame with the inner corner on the x axis and the tip at angle half.
        var p = new Vector2(r * MathF.Cos(fold), r * MathF.Sin(fold));
        var corner = new Vector2(inner, 0);
        var tip = new Vector2(outer * MathF.Cos(half), outer * MathF.Sin(half));
        Vector2 edge = tip - corner;
        // This normal points out of the star: the centre comes out at about -0.34. The distance is
        // to the edge's whole line, which keeps the outline pointed at the tips.
        Vector2 normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        return Vector2.Dot(normal, p - corner);
    }

    public static Texture BallMark(string name, Color fill, bool crossed) => Paint(name, 64, 64, (u, v) =>
    {
        float x = u * 2 - 1, y = v * 2 - 1;
        float r = MathF.Sqrt(x * x + y * y);
        float alpha = Math.Clamp((0.95f - r) * 32f, 0f, 1f);
        Color c = fill;
        if (crossed && (MathF.Abs(x - y) < 0.16f || MathF.Abs(x + y) < 0.16f) && r < 0.7f) c = Rgb(0xFFFFFF);
        // Shades from 1 at the top left to 0.75 at the bottom right.
        float shade = 0.75f + 0.25f * (1 - (x + y + 2) / 4);
        return new Color(c.R * shade, c.G * shade, c.B * shade, alpha);
    });

    public static Texture RoundedPanel(string name, Color fill) => Paint(name, 32, 32, (_, _) => fill);

    /// <summary>A small picture of a map for the map list: a track winding down a coloured ground.</summary>
    public static Texture MapPicture(string name, int ground, int track, float wiggle) => Paint(name, 160, 96, (u, v) =>
    {
        // The centre line stays between 0.22 and 0.78, so the track and its border never leave the
        // picture. A wiggle of 0 gives one full wave, and each extra 1 adds half a wave.
        float centre = 0.5f + MathF.Sin(v * MathF.PI * (2 + wiggle)) * 0.28f;
        float d = MathF.Abs(u - centre);
        if (d < 0.06f) return Rgb(track);
        if (d < 0.075f) return Rgb(0x5A3A1E);
        return Mix(Rgb(ground), Rgb(0xFFFFFF), v * 0.3f);
    });

    // ------------------------------------------------------------------ obstacle kit

    /// <summary>Bright chevrons on a dark strip, pointing to +v (along the track on a cube's top face).</summary>
    public static Texture Arrows() => Paint("tex-arrows", 64, 128, (u, v) =>
    {
        // Repeats three times along v. Moving away from the middle raises the value, so a band of
        // equal value lies at a smaller v there, and the tip in the middle leads towards +v.
        float band = (v * 3f + MathF.Abs(u - 0.5f) * 1.4f) % 1f;
        bool edge = u < 0.06f || u > 0.94f;
        if (edge) return Rgb(0x00E5FF);
        return band < 0.38f ? Mix(Rgb(0x18FFFF), Rgb(0xFFFFFF), band) : Rgb(0x0D2A4A);
    });

    /// <summary>A sign's face: a white board with a blue border and a large blue "i" standing along u (a cube's side faces run u upwards).</summary>
    public static Texture NoticeMark() => Paint("tex-notice", 64, 64, (u, v) =>
    {
        if (u < 0.08f || u > 0.92f || v < 0.08f || v > 0.92f) return Rgb(0x1565C0);
        // The dot has a radius of about 0.09 and sits at a higher u than the stem, which puts it
        // on top when u runs upwards.
        bool dot = (v - 0.5f) * (v - 0.5f) + (u - 0.73f) * (u - 0.73f) < 0.008f;
        bool stem = MathF.Abs(v - 0.5f) < 0.07f && u > 0.2f && u < 0.6f;
        return dot || stem ? Rgb(0x1565C0) : Rgb(0xFAFAFA);
    });
}
