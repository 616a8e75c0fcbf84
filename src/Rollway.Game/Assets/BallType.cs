using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// One entry of <c>balls.json</c>: a ball type's physical values and behaviour family, which of the ball's children
/// shows it, its look, and what the shop shows of it. The defaults are a plain bowling ball, which a broken record
/// falls back to field by field.
/// </summary>
public sealed class BallType
{
    /// <summary>Names the type's assets: material <c>ball-KEY</c>, shop icon <c>icon-KEY</c>.</summary>
    public string Key { get; init; } = "ball";

    public string Name { get; init; } = "Ball";
    public int Price { get; init; } = 100;

    /// <summary>Owned on a fresh install.</summary>
    public bool Owned { get; init; }

    /// <summary>Path under the ball of the child that shows this type.</summary>
    public string Visual { get; init; } = "";

    /// <summary>The skin painter (<see cref="BallSkins"/>) and the colour of the dissolve edge.</summary>
    public string Skin { get; init; } = "Bowling";
    public Color Edge { get; init; } = Color.White;

    public float Mass { get; init; } = 10f;
    public bool UseGravity { get; init; } = true;
    public float AngularDrag { get; init; }
    public float Drag { get; init; }
    public float Radius { get; init; } = 0.67f;

    /// <summary>The ball's surface field the collider takes (<c>basketMat</c>, <c>bowlingMat</c>, ...).</summary>
    public string Material { get; init; } = "bowlingMat";

    public Vector3 CentreOfMass { get; init; }
    public Sphere.Mode Family { get; init; } = Sphere.Mode.bowling;

    /// <summary>Where the upward kick comes from: a field of the ball, or the fixed <see cref="KickAmount"/>; none when both are unset.</summary>
    public string? KickField { get; init; }
    public float? KickAmount { get; init; }

    /// <summary>Reads the surface off a ball; found once from <see cref="Material"/>, so a type change looks nothing up.</summary>
    internal Func<Sphere, PhysicMaterial?> Surface { get; init; } = s => s.bowlingMat;

    /// <summary>Reads the kick off a ball; null for a type without one.</summary>
    internal Func<Sphere, float>? Kick { get; init; }
}
