namespace Rollway.Engine;

/// <summary>How a force or torque changes a body's velocity over one physics step Δ.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: Δv = F·Δ/m.</summary>
    Force = 0,
    /// <summary>Acceleration: Δv = a·Δ (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>Impulse: Δv = J/m.</summary>
    Impulse = 1,
    /// <summary>Velocity change: Δv = v (mass ignored).</summary>
    VelocityChange = 2,
}
