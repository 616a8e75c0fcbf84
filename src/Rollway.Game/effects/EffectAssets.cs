using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The pictures, sounds, coin mesh and material the effect and coin templates name, all made by code. Call
/// <see cref="Register"/> once at start-up on the asset library the content folder is read with.
/// </summary>
public static class EffectAssets
{
    public const string Dot = "fx-dot";
    public const string Spark = "fx-spark";
    public const string Ring = "fx-ring";
    public const string Shard = "fx-shard";
    public const string Puff = "fx-puff";
    public const string Star = "fx-star";
    public const string CoinMesh = "coin";
    public const string CoinMaterial = "coin-gold";

    /// <summary>Adds every effect asset under its name (replacing earlier ones of the same name).</summary>
    public static AssetLibrary Register(AssetLibrary assets)
    {
        AddSprite(assets, Dot, 32, SoftDot);
        AddSprite(assets, Spark, 32, SparkShape);
        AddSprite(assets, Ring, 64, RingShape);
        AddSprite(assets, Shard, 32, ShardShape);
        AddSprite(assets, Puff, 32, PuffShape);
        AddSprite(assets, Star, 32, StarShape);

        assets.Add(CoinMesh, CoinShape(24, 0.5f, 0.06f));
        assets.Add(CoinMaterial, new Material(CoinMaterial) { Color = new Color(1f, 0.78f, 0.15f) });

        AddClip(assets, SoundSynth.Coin(), "fx-coin");
        AddClip(assets, SoundSynth.Checkpoint(), "fx-checkpoint");
        AddClip(assets, SoundSynth.GlassBreak(), "fx-glass-break");
        AddClip(assets, SoundSynth.WoodHit(), "fx-wood-hit");
        AddClip(assets, SoundSynth.MetalHit(), "fx-metal-hit");
        AddClip(assets, SoundSynth.BalloonHit(), "fx-balloon-hit");
        assets.Add("fx-bounce", Sweep("fx-bounce", 0.16f, 140f, 70f, 30f, 0.15f));
        assets.Add("fx-change", Sweep("fx-change", 0.35f, 300f, 1400f, 7f, 0.1f));
        assets.Add("fx-out", Sweep("fx-out", 0.6f, 700f, 90f, 4f, 0.35f));
        return assets;
    }

    private static void AddClip(AssetLibrary assets, AudioClip clip, string name) =>
        assets.Add(name, new AudioClip(name, clip.Samples, clip.SampleRate));

    // ------------------------------------------------------------------ pictures

    private delegate float Shape(float x, float y);

    /// <summary>A white picture whose alpha is <paramref name="shape"/> over [−1, 1]²; the effects tint it.</summary>
    private static void AddSprite(AssetLibrary assets, string name, int size, Shape shape)
    {
        var texture = new Texture(name, size, size);
        for (int row = 0; row < size; row++)
        {
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) / size * 2f - 1f;
                float y = 1f - (row + 0.5f) / size * 2f;
                texture.Pixels[row * size + col] = new Color(1f, 1f, 1f, Math.Clamp(shape(x, y), 0f, 1f));
            }
        }
        texture.MarkChanged();
        assets.Add(name, texture);
        assets.Add(name, new Sprite(name, texture));
    }

    private static float SoftDot(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r >= 1f ? 0f : (1f - r) * (1f - r);
    }

    private static float SparkShape(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float cross = MathF.Max(Math.Max(0f, 1f - ax * 9f) * (1f - ay), Math.Max(0f, 1f - ay * 9f) * (1f - ax));
        return MathF.Max(cross, SoftDot(x * 2.5f, y * 2.5f));
    }

    private static float RingShape(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float d = MathF.Abs(r - 0.8f);
        return d >= 0.16f ? 0f : 1f - d / 0.16f;
    }

    /// <summary>A thin, pointed sliver of glass, bright along one edge.</summary>
    private static float ShardShape(float x, float y)
    {
        float t = (y + 1f) * 0.5f; // 0 at the bottom, 1 at the tip
        float halfWidth = 0.55f * (1f - t);
        float edge = x + 0.1f;
        if (t >= 1f || MathF.Abs(edge) > halfWidth) return 0f;
        return 0.55f + 0.45f * (1f - MathF.Abs(edge) / Math.Max(halfWidth, 1e-3f));
    }

    /// <summary>A lumpy cloud: three soft dots together.</summary>
    private static float PuffShape(float x, float y) =>
        MathF.Max(SoftDot(x * 1.2f, y * 1.2f),
            MathF.Max(SoftDot((x - 0.35f) * 1.6f, (y + 0.2f) * 1.6f), SoftDot((x + 0.35f) * 1.7f, (y - 0.25f) * 1.7f))) * 0.9f;

    private static float StarShape(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x) + MathF.PI / 2f;
        float arm = MathF.Abs(MathF.Cos(a * 2.5f));
        float edge = 0.4f + 0.55f * arm * arm;
        return r >= edge ? 0f : Math.Min(1f, (edge - r) * 6f);
    }

    // ------------------------------------------------------------------ coin

    /// <summary>A flat disc of radius <paramref name="radius"/> standing in the x-y plane, <paramref name="thickness"/> deep along z.</summary>
    private static Mesh CoinShape(int segments, float radius, float thickness)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        float h = thickness * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 normal = new(0, 0, side);
            int center = vertices.Count;
            vertices.Add(new Vector3(0, 0, side * h));
            normals.Add(normal);
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, side * h));
                normals.Add(normal);
            }
            for (int i = 0; i < segments; i++)
                Triangle(vertices, indices, center, center + 1 + i, center + 1 + (i + 1) % segments, normal);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 n0 = new(MathF.Cos(a0), MathF.Sin(a0), 0), n1 = new(MathF.Cos(a1), MathF.Sin(a1), 0);
            int b = vertices.Count;
            vertices.Add(n0 * radius + new Vector3(0, 0, -h)); normals.Add(n0);
            vertices.Add(n1 * radius + new Vector3(0, 0, -h)); normals.Add(n1);
            vertices.Add(n1 * radius + new Vector3(0, 0, h)); normals.Add(n1);
            vertices.Add(n0 * radius + new Vector3(0, 0, h)); normals.Add(n0);
            Vector3 outward = Vector3.Normalize(n0 + n1);
            Triangle(vertices, indices, b, b + 1, b + 2, outward);
            Triangle(vertices, indices, b, b + 2, b + 3, outward);
        }
        return new Mesh(CoinMesh) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }

    /// <summary>Adds a triangle wound so its front (clockwise seen from outside) faces <paramref name="outward"/>.</summary>
    private static void Triangle(List<Vector3> v, List<int> indices, int a, int b, int c, Vector3 outward)
    {
        // With clockwise front faces in left-handed axes, Cross(b − a, c − a) points out of the front.
        if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), outward) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    // ------------------------------------------------------------------ sounds

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> with a share of noise, fading at <paramref name="decay"/> per second.</summary>
    private static AudioClip Sweep(string name, float seconds, float fromHz, float toHz, float decay, float noiseShare)
    {
        int n = Math.Max(1, (int)(seconds * SoundSynth.SampleRate));
        var samples = new float[n];
        var random = new Random(name.Length * 7919 + n);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            float f = fromHz + (toHz - fromHz) * (t / seconds);
            phase += MathF.Tau * f / SoundSynth.SampleRate;
            float env = MathF.Exp(-decay * t) * Math.Min(1f, t / 0.005f) * Math.Min(1f, (seconds - t) / 0.01f);
            float noise = (float)(random.NextDouble() * 2 - 1);
            samples[i] = (MathF.Sin(phase) * (1f - noiseShare) + noise * noiseShare) * env * 0.8f;
        }
        return new AudioClip(name, samples, SoundSynth.SampleRate);
    }
}
