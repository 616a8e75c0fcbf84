using Jitter2.LinearMath;

namespace Rollway.Engine;

// Bodies that are switched off and on again and again in play (a breakable object's pieces) stay in the library's
// world while off: taking a body out and putting it back allocates and rebuilds its shapes, in the very frame that
// switches it on. A parked body keeps its shapes, far below the world; the pair filter and the queries pass over it,
// it gets no gravity and its still velocity lets the library put it to sleep.
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies in the physics library's world: the moving ones, the static colliders' and the parked ones.</summary>
    public int LibraryBodyCount => world?.RigidBodies.Count ?? 0;

    /// <summary>
    /// Applies the switches made since the last step now rather than at the next step. A scene load calls it twice:
    /// after the old scene is torn down, so its bodies and colliders leave the library's world even while the game is
    /// paused (behind a menu or an ad card no step runs, and each load would keep the scene before it alive), and
    /// after the new one is built, so its colliders' shapes are made in the load and not in the map's first frame.
    /// The library's per-thread room for the step is made then too: the first scene to step is the first map, whose
    /// first frame would otherwise make it.
    /// </summary>
    internal void ApplyPendingChanges()
    {
        Synchronise();
        if (world != null) LibraryCapacity.SizeStepThread(runtime.Log);
    }

    /// <summary>
    /// Puts a switched-off body with its colliders into the library's world, parked, so that switching it on later
    /// builds nothing (the shapes, their mass and the library's room for the body are made now).
    /// </summary>
    internal void JoinParked(RigidBody rb)
    {
        if (rb.Link != null || rb.SceneObject.IsDestroyed || rb.SceneObject.Runtime != runtime) return;
        CreateBody(rb);
        BodyLink b = rb.Link!;
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            Collider c = scratchColliders[i];
            if (c.AttachedBody == rb && c.Enabled && c.Link == null) AttachCollider(c, b);
        }
        scratchColliders.Clear();
        Park(b);
    }

    /// <summary>
    /// Brings a parked body out where its object stands and parks it again at once, with no step between: the paths a
    /// break takes (the body back in the moving list, its colliders kept, its rest time set) run at load rather than
    /// for the first time in the frame of the first break. The body waits as it did before, rest time included.
    /// </summary>
    internal void RehearseUnpark(RigidBody rb)
    {
        BodyLink? b = rb.Link;
        if (b == null || !b.Parked) return;
        TimeSpan rest = b.Host.DeactivationTime;
        Unpark(b);
        for (int i = 0; i < b.Colliders.Count; i++)
            if (b.Colliders[i].Link is { } link) TryKeep(link);
        Park(b);
        b.Host.DeactivationTime = rest;
    }

    /// <summary>Parks or brings back a body that asks for it; false leaves the switch to the usual path.</summary>
    private bool TrySwitchParked(RigidBody rb, bool want)
    {
        BodyLink? b = rb.Link;
        if (b == null) return false;
        if (want && b.Parked)
        {
            Unpark(b);
            return true;
        }
        if (want || rb.SceneObject.IsDestroyed || rb.SceneObject.Runtime != runtime) return false;
        if (b.Parked) return true; // switched on and off again between two steps: it stays where it waits
        if (!rb.ParkWhenOff) return false;
        Park(b);
        return true;
    }

    /// <summary>A collider of a parked body stays attached to it while it is off, ready for the body's return.</summary>
    private bool StaysWithParkedBody(Collider c, ColliderLink link) =>
        link.Body is { Parked: true } && !c.SceneObject.IsDestroyed && c.SceneObject.Runtime == runtime;

    private void Park(BodyLink b)
    {
        RigidBody rb = b.Component;
        if (!rb.IsKinematic) rb.RememberVelocities(JitterMath.ToVector(b.Host.Velocity), JitterMath.ToVector(b.Host.AngularVelocity));
        b.Host.Velocity = JVector.Zero;
        b.Host.AngularVelocity = JVector.Zero;
        b.Host.EnableCcd = false;
        b.Parked = true;
        bodies.RemoveSame(b);
        // Each parked body waits on a spot of its own far below the world, where it overlaps nothing: no pairs to
        // filter every step, and it can fall asleep.
        if (b.ParkSlot < 0) b.ParkSlot = nextParkSlot++;
        b.Host.Position = new JVector(ParkSpacing * (b.ParkSlot % ParkRow), ParkDepth, ParkSpacing * (b.ParkSlot / ParkRow));
        // Asleep at once rather than after the library's rest time: a map's waiting pieces would otherwise be stepped,
        // and their bounds moved in the pair tree, through the map's first second.
        Sleep(b.Host);
    }

    private const float ParkDepth = -20000f;
    private const float ParkSpacing = 50f;
    private const int ParkRow = 64;
    private int nextParkSlot;

    private void Unpark(BodyLink b)
    {
        b.Parked = false;
        bodies.Add(b);
        RigidBody rb = b.Component;
        Teleport(b, rb.Transform);
        // Set as the piece comes out rather than when it is made: a short rest time on the waiting pieces lets the
        // library put them to sleep in a way that costs the first break some 50 KB.
        if (rb.IsBrokenPiece) b.Host.DeactivationTime = PieceRestTime;
        b.OutSeconds = 0f;
        b.Landed = false;
        b.Host.SetActivationState(true);
    }
}
