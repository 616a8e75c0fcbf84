namespace Rollway.Engine;

/// <summary>Surface response of a collider. Two touching colliders use the larger bounciness and the larger friction.</summary>
public sealed class PhysicMaterial
{
    private float bounciness;
    private float friction;

    public PhysicMaterial(string name = "Default", float bounciness = 0f, float friction = 0.6f)
    {
        Name = name;
        Bounciness = bounciness;
        Friction = friction;
    }

    public string Name { get; set; }

    /// <summary>0 no bounce, 1 perfectly elastic; values outside [0, 1] (or not numbers) are clamped.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Changed(); }
    }

    /// <summary>0 frictionless; negative values (or not numbers) count as 0.</summary>
    public float Friction
    {
        get => friction;
        set { friction = float.IsFinite(value) ? Math.Max(0f, value) : 0f; Changed(); }
    }

    /// <summary>Bumped on every change so colliders pick it up at the next step.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped by a change of any material, so the physics world looks at materials only after one.</summary>
    internal static int AnyVersion;

    private void Changed()
    {
        Version++;
        Interlocked.Increment(ref AnyVersion);
    }

    public override string ToString() => $"PhysicMaterial({Name})";
}
