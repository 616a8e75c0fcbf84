using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The demo's pictures in the world: a fountain of glowing sparks that never stops (additive, soft dots), a
/// shower of gold stars falling out of it (alpha-blended, its own picture), a glowing ring lying flat on the floor
/// under it, and a star billboard that keeps turning about the view axis.
/// </summary>
internal static class DemoEffects
{
    public static readonly Vector3 FountainBase = new(-1.6f, 0f, 3.5f);

    public static void Build(SceneBuilder scene)
    {
        var star = new Sprite("Star", Picture("Star", 64, StarShape));

        SceneObject fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = FountainBase;
        ParticleSystem sparks = fountain.AddComponent<ParticleSystem>();
        sparks.BurstCount = 0;
        sparks.RatePerSecond = 70f;
        sparks.EmitDuration = float.PositiveInfinity;
        sparks.Lifetime = 1.4f;
        sparks.StartSpeed = 5f;
        sparks.ConeAngle = 14f;
        sparks.EmissionAxis = MathEx.Up;
        sparks.GravityScale = 0.55f;
        sparks.StartSize = 0.35f;
        sparks.EndSize = 0.08f;
        sparks.StartColor = new Color(1f, 0.4f, 0.1f, 0.7f);
        sparks.EndColor = new Color(0.9f, 0.1f, 0.3f, 0f);
        sparks.Additive = true;

        SceneObject shower = scene.CreateObject("Stars", fountain.Transform);
        shower.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        ParticleSystem stars = shower.AddComponent<ParticleSystem>();
        stars.BurstCount = 0;
        stars.RatePerSecond = 8f;
        stars.EmitDuration = float.PositiveInfinity;
        stars.Lifetime = 1.6f;
        stars.StartSpeed = 1.5f;
        stars.GravityScale = 0.3f;
        stars.StartSize = 0.45f;
        stars.EndSize = 0.2f;
        stars.StartColor = new Color(1f, 0.85f, 0.2f, 1f);
        stars.EndColor = new Color(1f, 1f, 1f, 0.2f);
        stars.Sprite = star;

        SceneObject halo = scene.CreateObject("Halo", fountain.Transform);
        halo.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        halo.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        SpriteRenderer ring = halo.AddComponent<SpriteRenderer>();
        ring.Sprite = new Sprite("Ring", Picture("Ring", 64, RingShape));
        ring.Billboard = false;
        ring.Additive = true;
        ring.Size = new Vector2(1.8f, 1.8f);
        ring.Color = new Color(1f, 0.6f, 0.2f, 0.9f);

        SceneObject spinner = scene.CreateObject("Spinner");
        spinner.Transform.Position = new Vector3(1.5f, 3.3f, 5f);
        SpriteRenderer turning = spinner.AddComponent<SpriteRenderer>();
        turning.Sprite = star;
        turning.Size = new Vector2(0.7f, 0.7f);
        turning.Color = new Color(0.5f, 0.9f, 1f, 1f);
        spinner.AddComponent<DemoSpin>();
    }

    /// <summary>A white picture whose alpha is <paramref name="shape"/> over [−1, 1]² (y up); sprites tint it.</summary>
    private static Texture Picture(string name, int size, Func<float, float, float> shape)
    {
        var t = new Texture(name, size, size);
        for (int row = 0; row < size; row++)
        {
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) / size * 2f - 1f;
                float y = 1f - (row + 0.5f) / size * 2f;
                t.Pixels[row * size + col] = new Color(1f, 1f, 1f, Math.Clamp(shape(x, y), 0f, 1f));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Five points, one of them straight up, so a turn shows.</summary>
    private static float StarShape(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x) - MathF.PI / 2f;
        float arm = MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        float edge = 0.35f + 0.6f * arm;
        return Math.Clamp((edge - r) * 8f, 0f, 1f);
    }

    private static float RingShape(float x, float y)
    {
        float d = MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.78f);
        return d >= 0.18f ? 0f : 1f - d / 0.18f;
    }
}

/// <summary>Turns a billboard about the view axis, 45 degrees a second.</summary>
public sealed class DemoSpin : Component
{
    protected override void OnFrame()
    {
        SpriteRenderer? s = GetComponent<SpriteRenderer>();
        if (s != null) s.Roll += 45f * Time.DeltaTime;
    }
}
