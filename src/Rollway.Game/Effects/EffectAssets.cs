using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The pictures, sounds, coin mesh and material the effect and coin templates name, all made by code: the pictures
/// here, the sounds by <see cref="GameSounds"/>, the coin by <see cref="ContentMeshes"/>. Call <see cref="Register"/>
/// once at start-up on the asset library the content folder is read with.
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

        assets.Add(CoinMesh, ContentMeshes.Coin(CoinMesh, 24, 0.5f, 0.06f));
        assets.Add(CoinMaterial, new Material(CoinMaterial) { Color = new Color(1f, 0.78f, 0.15f) });

        AddClip(assets, GameSounds.Coin(), "fx-coin");
        AddClip(assets, GameSounds.Checkpoint(), "fx-checkpoint");
        AddClip(assets, GameSounds.GlassBreak(), "fx-glass-break");
        AddClip(assets, GameSounds.WoodHit(), "fx-wood-hit");
        AddClip(assets, GameSounds.MetalHit(), "fx-metal-hit");
        AddClip(assets, GameSounds.BalloonHit(), "fx-balloon-hit");
        AddClip(assets, GameSounds.Bounce(), "fx-bounce");
        AddClip(assets, GameSounds.BallChange(), "fx-change");
        AddClip(assets, GameSounds.FallOut(), "fx-out");
        return assets;
    }

    /// <summary>Registers <paramref name="clip"/>'s samples under <paramref name="name"/> (a clip of that name sharing them).</summary>
    private static void AddClip(AssetLibrary assets, AudioClip clip, string name) =>
        assets.Add(name, clip.Name == name ? clip : new AudioClip(name, clip.Samples, clip.SampleRate));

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
}
