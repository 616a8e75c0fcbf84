using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The demo's pictures in the world: a fountain of glowing sparks that never stops (additive, soft dots), a
/// shower of gold stars falling out of it (alpha-blended, its own picture), a glow lying flat on the floor
/// under it, and a star billboard that keeps turning about the view axis.
/// </summary>
internal static class DemoEffects
{
    private static readonly Vector3 FountainBase = new(-1.6f, 0f, 3.5f);

    public static void Build(SceneBuilder scene)
    {
        var star = new Sprite("Star", TextureFactory.Star(color: Color.White));

        SceneObject fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = FountainBase;
        ParticleSystem sparks = Stream(fountain, perSecond: 70f, lifetime: 1.4f, speed: 5f, gravity: 0.55f);
        sparks.ConeAngle = 14f;
        sparks.EmissionAxis = Maths.Up;
        sparks.StartSize = 0.35f;
        sparks.EndSize = 0.08f;
        sparks.StartColor = new Color(1f, 0.4f, 0.1f, 0.7f);
        sparks.EndColor = new Color(0.9f, 0.1f, 0.3f, 0f);
        sparks.Additive = true;

        SceneObject shower = scene.CreateObject("Stars", fountain.Transform);
        shower.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        ParticleSystem stars = Stream(shower, perSecond: 8f, lifetime: 1.6f, speed: 1.5f, gravity: 0.3f);
        stars.StartSize = 0.45f;
        stars.EndSize = 0.2f;
        stars.StartColor = new Color(1f, 0.85f, 0.2f, 1f);
        stars.EndColor = new Color(1f, 1f, 1f, 0.2f);
        stars.Sprite = star;

        SceneObject halo = scene.CreateObject("Halo", fountain.Transform);
        halo.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        halo.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        SpriteRenderer ring = halo.AddComponent<SpriteRenderer>();
        ring.Sprite = new Sprite("Ring", TextureFactory.RadialGradientDisc(inner: Color.White.WithAlpha(0f), outer: Color.White));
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

    /// <summary>A system on <paramref name="o"/> that emits without end and no opening burst.</summary>
    private static ParticleSystem Stream(SceneObject o, float perSecond, float lifetime, float speed, float gravity)
    {
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.BurstCount = 0;
        ps.RatePerSecond = perSecond;
        ps.EmitDuration = float.PositiveInfinity;
        ps.Lifetime = lifetime;
        ps.StartSpeed = speed;
        ps.GravityScale = gravity;
        return ps;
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
