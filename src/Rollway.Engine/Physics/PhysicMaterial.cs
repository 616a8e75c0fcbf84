namespace Rollway.Engine;

/// <summary>Surface response of a collider. Two touching colliders use the larger bounciness and the larger friction.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "Default", float bounciness = 0f, float friction = 0.6f)
    {
        Name = name;
        Bounciness = bounciness;
        Friction = friction;
    }

    public string Name { get; set; }
    /// <summary>0 no bounce, 1 perfectly elastic.</summary>
    public float Bounciness { get; set; }
    public float Friction { get; set; }

    /// <summary>Bumped on every change so colliders can pick it up at the next step.</summary>
    public override string ToString() => $"PhysicMaterial({Name})";
}
