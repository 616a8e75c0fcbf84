using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>
/// Which overlapping shapes the broad phase keeps as pairs at all. Besides two shapes of one body, it leaves out pairs
/// where neither body can be pushed (a spinner or pendulum sweeping through the track, a slider inside a static wall),
/// unless one side is a trigger and the other moves: the library would never make a contact for them, yet it would
/// list them, look them up and filter them again every step while the moving part overlaps the track. A body that
/// becomes pushable again has its pairs found anew (<see cref="FindPairsAgain"/>).
/// </summary>
internal static class MovingPairFilter
{
    public static bool Keep(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        JBody? bodyA = a.RigidBody, bodyB = b.RigidBody;
        if (bodyA == null || bodyB == null) return true;
        if (bodyA == bodyB) return false;
        if (bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic) return true;
        // A trigger reports what moves into it: two static parts report nothing to each other.
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
        return IsTrigger(proxyA) || IsTrigger(proxyB);
    }

    private static bool IsTrigger(IDynamicTreeProxy proxy) => proxy is IColliderShape { Owner.IsTrigger: true };

    /// <summary>
    /// Takes a body's shapes out of the broad phase and puts them back, so that pairs left out while it could not be
    /// pushed (a kinematic body just made dynamic, resting in a floor) are found at the next step.
    /// </summary>
    public static void FindPairsAgain(JBody body)
    {
        if (body.World is not { } world) return;
        DynamicTree tree = world.DynamicTree;
        bool active = body.IsActive;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            tree.RemoveProxy(shape);
            tree.AddProxy(shape, active);
        }
    }
}
