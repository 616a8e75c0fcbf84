using System.Numerics;

namespace Rollway.Engine;

/// <summary>The physics world of a runtime, stepped by the frame loop.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }

    internal void DeliverReports() { }
}
