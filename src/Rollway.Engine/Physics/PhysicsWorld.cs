using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>
/// The physics world of a runtime, stepped by the frame loop. Rigid bodies and colliders join and leave it as their
/// components are switched on and off; the change takes effect at the start of the next step, so components may
/// switch colliders off from inside a report. Each step: transforms moved by scripts teleport their bodies, pending
/// forces and gravity change velocities, the world steps, drag applies, poses go back to the transforms, and the
/// step's trigger entries and collision reports are gathered for delivery.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;
    private World? world;
    // Room for the loose bodies play has at once (a break adds its pieces), so a break does not grow the list.
    private readonly List<BodyLink> bodies = new(WorldWarmUp.LooseBodies);
    private readonly List<ColliderLink> colliders = new();
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly HashSet<Component> queued = new();
    private readonly List<BodyLink> massDirty = new();
    private readonly List<ColliderLink> rebuildAfterMove = new();
    private readonly List<ColliderLink> movedStatics = new();
    private int seenMaterialVersion = -1;
    private readonly List<Collider> scratchColliders = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly TriggerTracker triggers = new();
    private readonly ContactTracker contacts;
    private Vector3 gravity = new(0, -9.81f, 0);
    private int stepNumber;
    private int nextId;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        contacts = new ContactTracker(shapeOwners);
        Solids = new SolidQuery(this);
    }

    /// <summary>Casts and distance queries against the solid colliders.</summary>
    public SolidQuery Solids { get; }

    public Vector3 Gravity
    {
        get => gravity;
        set { if (JitterMath.IsFinite(value)) gravity = value; }
    }

    /// <summary>Rigid bodies and colliders currently in the world (after the latest step's changes).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Collider pairs in contact and trigger overlaps after the latest step.</summary>
    public int ContactPairCount => contacts.Count;
    public int TriggerOverlapCount => triggers.Count;

    internal World World => world ??= CreateWorld();

    private TriggerFilter? pairFilter;

    /// <summary>The library's world if any body or collider has made one; queries never create it.</summary>
    internal World? ExistingWorld => world;

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = JVector.Zero, // gravity is applied here, so that it shows in the velocity in the same step
            NarrowPhaseFilter = new SphereRollFilter(),
            // The same inputs give the same play, run after run: a map's tests and its pilot see what a player sees.
            SolveMode = SolveMode.Deterministic,
        };
        w.BroadPhaseFilter = pairFilter = new TriggerFilter(triggers, w);
        w.DynamicTree.Filter = MovingPairFilter.Keep;
        WorldWarmUp.Run(w, runtime.Log);
        // The first removal from the shape owners (a pane's collider at its break) allocates once; have it here.
        shapeOwners.Add(ulong.MaxValue, null!);
        shapeOwners.Remove(ulong.MaxValue);
        // So does the first comparison of two shape signatures (a collider checked again in play), once for each kind
        // of field: two equal ones compare every field.
        ShapeSignature one = default, other = default;
        _ = one == other;
        return w;
    }

    internal void MarkDirty(RigidBody rb)
    {
        if (queued.Add(rb)) dirtyBodies.Add(rb);
    }

    internal void MarkDirty(Collider c)
    {
        if (queued.Add(c)) dirtyColliders.Add(c);
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        Synchronise();
        if (world == null || dt <= 0) return;
        LibraryCapacity.SizeStepThread(runtime.Log);
        stepNumber++;
        world.DynamicTree.EnableAutomaticOptimization = stepNumber % TreeUpkeepSteps == 0;
        BeforeStep(dt);
        triggers.BeginStep(stepNumber);
        pairFilter!.StepSeconds = dt;
        pairFilter.StepNumber = stepNumber;
        world.Step(dt, false);
        AfterStep(dt);
        triggers.EndStep();
        contacts.Collect(bodies, stepNumber);
        contacts.EndStep();
    }

    /// <summary>
    /// Steps between two tidyings of the broad phase's tree (the library's own upkeep, one leaf put back in its best
    /// place, let run in one step of so many). Left on, the library tidies a leaf at every step, which costs about a tenth of the library's step while a ball rolls over a
    /// track whose hundreds of static shapes never move; the few moving ones find a good place whenever they are put
    /// back anyway.
    /// </summary>
    internal const int TreeUpkeepSteps = 8;

    internal void DeliverReports()
    {
        triggers.Deliver();
        contacts.Deliver();
        // What the reports switched (a shattered object's pieces, a trigger switched off) joins or leaves the world
        // now, in the step that caused it, rather than at the start of the next one.
        Synchronise();
    }

    private void BeforeStep(float dt)
    {
        if (PhysicMaterial.AnyVersion != seenMaterialVersion)
        {
            seenMaterialVersion = PhysicMaterial.AnyVersion;
            for (int i = 0; i < colliders.Count; i++)
            {
                ColliderLink l = colliders[i];
                PhysicMaterial? m = l.Collider.Material;
                if (m != l.SeenMaterial || (m?.Version ?? 0) != l.SeenMaterialVersion) ApplyMaterial(l.Body, l);
            }
        }
        if (movedStatics.Count > 0)
        {
            for (int i = 0; i < movedStatics.Count; i++)
            {
                ColliderLink l = movedStatics[i];
                l.Moved = false;
                if (l.Collider.Link == l) MoveStatic(l);
            }
            movedStatics.Clear();
        }
        if (rebuildAfterMove.Count > 0)
        {
            for (int i = 0; i < rebuildAfterMove.Count; i++) MarkDirty(rebuildAfterMove[i].Collider);
            rebuildAfterMove.Clear();
            Synchronise();
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            BodyLink b = bodies[i];
            RigidBody rb = b.Component;
            Transform t = rb.Transform;
            JBody host = b.Host;
            if (t.Version != b.SeenTransformVersion) Teleport(b, t);
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation) Drive(b, t, dt);
                else if (b.Driven) Halt(b);
                b.VelocityBeforeStep = b.Driven ? rb.StoredVelocity : dt > 0 ? (t.Position - b.LastPosition) / dt : Vector3.Zero;
                rb.ClearPending();
                continue;
            }
            if (rb.IsBrokenPiece && !b.Landed)
            {
                b.OutSeconds += dt;
                b.Landed = b.OutSeconds >= PieceLandingTime;
            }
            bool pushed = rb.PendingLinear != Vector3.Zero || rb.PendingLinearPerMass != Vector3.Zero
                || rb.PendingAngular != Vector3.Zero || rb.PendingTorqueImpulse != Vector3.Zero;
            if (pushed && !host.IsActive) host.SetActivationState(true);
            if (host.IsActive || pushed)
            {
                Vector3 dv = rb.PendingLinear + rb.PendingLinearPerMass / rb.Mass;
                if (rb.UseGravity) dv += gravity * dt;
                Vector3 dw = rb.PendingAngular;
                if (rb.PendingTorqueImpulse != Vector3.Zero) dw += b.AngularChange(rb.PendingTorqueImpulse);
                // Straight into the body's data: the property setters would also count as a wake-up call,
                // and a body resting under gravity would then never fall asleep.
                ref RigidBodyData data = ref host.Data;
                if (dv != Vector3.Zero) data.Velocity += JitterMath.ToJ(dv);
                if (dw != Vector3.Zero) data.AngularVelocity += JitterMath.ToJ(dw);
                if (pushed) rb.ClearPending();
                b.VelocityBeforeStep = JitterMath.ToVector(data.Velocity);
                if (rb.ContinuousCollision) UpdateSweeping(b, dt);
            }
            else
            {
                b.VelocityBeforeStep = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Sweeps a body's path once it moves more than half its smallest size in one step, and goes on sweeping until it
    /// is down to a quarter: slower, a step's overlap is too shallow to push it out the far side of thin geometry,
    /// and sweeping costs time (and the library allocates a little for each sweep).
    /// </summary>
    private static void UpdateSweeping(BodyLink b, float dt)
    {
        float reach = b.VelocityBeforeStep.Length() * dt;
        bool sweep = b.Host.EnableCcd ? reach > 0.25f * b.SmallestExtent : reach > 0.5f * b.SmallestExtent;
        if (b.Host.EnableCcd != sweep) b.Host.EnableCcd = sweep;
    }

    /// <summary>
    /// Gives a kinematic body the linear and angular velocity that take it from its pose now to the pose its move asks
    /// for at the end of this step. The library then moves it and its contacts push what it meets as a moving body
    /// does; the pose is read back after the step.
    /// </summary>
    private static void Drive(BodyLink b, Transform t, float dt)
    {
        RigidBody rb = b.Component;
        JBody host = b.Host;
        Quaternion now = Quaternion.Normalize(JitterMath.ToQuaternion(host.Orientation));
        Quaternion rot = rb.HasMoveRotation ? rb.MoveRotationTarget : now;
        Vector3 pos = rb.HasMovePosition ? rb.MovePositionTarget : t.Position;
        rb.ClearMove();
        Vector3 linear = (b.CentreFor(pos, rot) - JitterMath.ToVector(host.Position)) / dt;
        Vector3 angular = AngularVelocityBetween(now, rot, dt);
        host.Velocity = JitterMath.ToJ(linear);
        host.AngularVelocity = JitterMath.ToJ(angular);
        if (!host.IsActive) host.SetActivationState(true);
        rb.RememberVelocities(linear, angular);
        b.Driven = true;
    }

    /// <summary>A driven kinematic body that is not moved in this step stands still.</summary>
    private static void Halt(BodyLink b)
    {
        b.Host.Velocity = JVector.Zero;
        b.Host.AngularVelocity = JVector.Zero;
        b.Component.RememberVelocities(Vector3.Zero, Vector3.Zero);
        b.Driven = false;
    }

    /// <summary>The world-axes angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds, the short way round.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = -delta;
        float half = MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float s = MathF.Sin(half);
        if (s < 1e-7f) return Vector3.Zero;
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (2f * half / dt);
    }

    private static void Teleport(BodyLink b, Transform t)
    {
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        SetPose(b.Host, b.CentreFor(pos, rot), rot);
        b.SeenTransformVersion = t.Version;
        RigidBody rb = b.Component;
        if (!rb.IsKinematic)
        {
            // A jump is not motion: draw the body at its new place at once.
            b.LastPosition = pos;
            b.LastRotation = rot;
            rb.PreviousPosition = rb.CurrentPosition = pos;
            rb.PreviousRotation = rb.CurrentRotation = rot;
            b.Host.SetActivationState(true);
        }
    }

    /// <summary>
    /// Moves a library body to a new position and orientation with one update of its bounds and of the broad phase's
    /// tree: each of the library's two setters makes that update, the costlier half of bringing a broken piece out.
    /// The position goes straight into the body's data, which updates nothing; the orientation setter then updates
    /// inertia, saved contacts, bounds, tree and wake-up for both.
    /// </summary>
    private static void SetPose(JBody host, Vector3 position, Quaternion rotation)
    {
        host.Data.Position = JitterMath.ToJ(position);
        host.Orientation = JitterMath.ToJ(rotation);
    }

    private void AfterStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyLink b = bodies[i];
            RigidBody rb = b.Component;
            Transform t = rb.Transform;
            JBody host = b.Host;
            rb.PreviousPosition = b.LastPosition;
            rb.PreviousRotation = b.LastRotation;
            if (rb.IsKinematic && b.Driven)
            {
                Quaternion moved = Quaternion.Normalize(JitterMath.ToQuaternion(host.Orientation));
                Vector3 at = JitterMath.ToVector(host.Position);
                if (b.ComOffset != Vector3.Zero) at -= Vector3.Transform(b.ComOffset, moved);
                t.SetWorldPose(at, moved);
                b.SeenTransformVersion = t.Version;
                b.LastPosition = rb.CurrentPosition = at;
                b.LastRotation = rb.CurrentRotation = moved;
                continue;
            }
            if (rb.IsKinematic || !host.IsActive)
            {
                if (rb.IsKinematic)
                {
                    b.LastPosition = t.Position;
                    b.LastRotation = t.Rotation;
                }
                rb.CurrentPosition = b.LastPosition;
                rb.CurrentRotation = b.LastRotation;
                continue;
            }
            ref RigidBodyData data = ref host.Data;
            if (rb.Drag > 0) data.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
            if (rb.AngularDrag > 0) data.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);

            Quaternion rot = Quaternion.Normalize(JitterMath.ToQuaternion(data.Orientation));
            Vector3 pos = JitterMath.ToVector(data.Position);
            if (b.ComOffset != Vector3.Zero) pos -= Vector3.Transform(b.ComOffset, rot);
            t.SetWorldPose(pos, rot);
            b.SeenTransformVersion = t.Version;
            b.LastPosition = pos;
            b.LastRotation = rot;
            rb.CurrentPosition = pos;
            rb.CurrentRotation = rot;
        }
    }

    // ---------------------------------------------------------------- joining and leaving

    /// <summary>Applies the switches and shape changes made since the last step.</summary>
    private void Synchronise()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0) return;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            RigidBody rb = dirtyBodies[i];
            queued.Remove(rb);
            SyncBody(rb);
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            Collider c = dirtyColliders[i];
            queued.Remove(c);
            SyncCollider(c);
        }
        dirtyColliders.Clear();
        for (int i = 0; i < massDirty.Count; i++)
        {
            BodyLink b = massDirty[i];
            if (b.Component.Link != b) continue;
            if (!b.Component.IsKinematic) b.SetMassInertia(b.Component.Mass);
            ApplyMaterial(b, null);
            b.SmallestExtent = SmallestExtent(b);
            if (b.Parked) Sleep(b.Host);
            else b.Host.SetActivationState(true);
        }
        massDirty.Clear();
    }

    private bool Wanted(Component c) => c.IsActiveAndEnabled && c.SceneObject.Runtime == runtime && !c.SceneObject.IsDestroyed;

    private void SyncBody(RigidBody rb)
    {
        bool want = Wanted(rb);
        if (TrySwitchParked(rb, want)) return;
        if (want && rb.Link == null) CreateBody(rb);
        else if (!want && rb.Link != null) RemoveBody(rb.Link);
        else if (want && rb.Link != null)
        {
            BodyLink b = rb.Link;
            Vector3 com = ComOffsetOf(rb);
            if (com != b.ComOffset)
            {
                b.ComOffset = com;
                b.Host.Position = JitterMath.ToJ(b.CentreFor(rb.Transform.Position, rb.Transform.Rotation));
                QueueCollidersOf(rb);
            }
        }
    }

    private static float SmallestExtent(BodyLink b)
    {
        float smallest = float.MaxValue;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            ColliderLink? l = b.Colliders[i].Link;
            if (l == null) continue;
            for (int k = 0; k < l.Shapes.Count; k++)
            {
                JQuaternion identity = JQuaternion.Identity;
                JVector origin = JVector.Zero;
                l.Shapes[k].CalculateBoundingBox(in identity, in origin, out JBoundingBox box);
                Vector3 size = JitterMath.ToVector(box.Max) - JitterMath.ToVector(box.Min);
                smallest = MathF.Min(smallest, 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        return smallest == float.MaxValue ? 0.5f : MathF.Max(smallest, 0.01f);
    }

    private static Vector3 ComOffsetOf(RigidBody rb) => (rb.CenterOfMass ?? Vector3.Zero) * rb.Transform.LossyScale;

    private void CreateBody(RigidBody rb)
    {
        JBody host = World.CreateRigidBody();
        LibraryCapacity.SizeMovingBody(host, runtime.Log);
        var b = new BodyLink(rb, host);
        host.Tag = b;
        host.Damping = (0f, 0f);
        host.AffectedByGravity = false;
        Transform t = rb.Transform;
        b.ComOffset = ComOffsetOf(rb);
        SetPose(host, b.CentreFor(t.Position, t.Rotation), t.Rotation);
        b.SeenTransformVersion = t.Version;
        b.LastPosition = rb.PreviousPosition = rb.CurrentPosition = t.Position;
        b.LastRotation = rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        rb.Link = b;
        if (rb.IsKinematic)
        {
            host.MotionType = MotionType.Kinematic;
        }
        else
        {
            b.SetMassInertia(rb.Mass);
            host.Velocity = JitterMath.ToJ(rb.StoredVelocity);
            host.AngularVelocity = JitterMath.ToJ(rb.StoredAngularVelocity);
        }
        // A still piece goes to sleep after a third of the library's usual second: asleep, it and its contacts with
        // the track cost the step nothing until something knocks it. A piece that waits parked gets it when it comes out.
        if (rb.IsBrokenPiece && !rb.ParkWhenOff) host.DeactivationTime = PieceRestTime;
        bodies.Add(b);
        massDirty.Add(b);
        QueueCollidersOf(rb);
    }

    /// <summary>How long a broken object's piece must stay (nearly) still before it sleeps.</summary>
    internal static readonly TimeSpan PieceRestTime = TimeSpan.FromSeconds(0.3);

    /// <summary>
    /// Game time after which a broken piece counts as landed. A pane's pieces fly apart and fall in their first few
    /// tenths of a second; after that they slide and tumble down the track side by side, and testing every landed
    /// piece against every other one near it was most of the cost of a step while they are out.
    /// </summary>
    internal const float PieceLandingTime = 0.4f;

    private void QueueCollidersOf(RigidBody rb)
    {
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].AttachedBody == rb) MarkDirty(scratchColliders[i]);
        scratchColliders.Clear();
    }

    private void RemoveBody(BodyLink b)
    {
        RigidBody rb = b.Component;
        if (!rb.IsKinematic) rb.RememberVelocities(JitterMath.ToVector(b.Host.Velocity), JitterMath.ToVector(b.Host.AngularVelocity));
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = b.Colliders[i];
            if (c.Link != null) DetachCollider(c.Link);
            MarkDirty(c); // it may stay on as a static collider
        }
        b.Colliders.Clear();
        b.Host.Tag = null; // the library may keep the body for reuse: it must not keep the object alive
        World.Remove(b.Host);
        bodies.RemoveSame(b);
        rb.Link = null;
    }

    private void SyncCollider(Collider c)
    {
        bool want = Wanted(c);
        BodyLink? body = null;
        if (want)
        {
            RigidBody? rb = c.AttachedBody;
            body = rb?.Link;
        }
        ColliderLink? link = c.Link;
        if (link != null)
        {
            if (!want && StaysWithParkedBody(c, link)) return;
            if (want && link.Body == body && TryKeep(link)) return;
            if (want && link.Body == body && TryPlaceAgain(link)) return;
            if (!want && CanPark(c, link)) { Park(link); return; }
            DetachCollider(link);
        }
        ColliderLink? parked = c.ParkedLink;
        if (parked != null)
        {
            if (want && body == null && TryUnpark(parked)) return;
            if (want || c.SceneObject.IsDestroyed || c.SceneObject.Runtime != runtime) DropParked(parked);
            else return;
        }
        if (want) AttachCollider(c, body);
    }

    // A static trigger switched off (a pick-up taken, a gate passed) keeps its library body in the world: taking
    // bodies out of the library's world allocates, both at once and in its later steps. Its collider has no link while
    // parked, so the broad-phase filter drops every pair with it; triggers never make contacts, so none need ending.
    private bool CanPark(Collider c, ColliderLink link) =>
        link.IsStatic && link.Built.Trigger && !c.SceneObject.IsDestroyed && c.SceneObject.Runtime == runtime;

    private void Park(ColliderLink link)
    {
        Collider c = link.Collider;
        Unchain(c.Transform, link);
        link.Moved = false;
        colliders.RemoveSame(link);
        c.Link = null;
        c.ParkedLink = link;
        triggers.Forget(c);
    }

    private bool TryUnpark(ColliderLink link)
    {
        Collider c = link.Collider;
        Placement(c, null, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        if (ShapeSignature.Of(c, offset, rotation, scale) != link.Built) return false;
        if (c is SphereCollider sphere && sphere.Radius != link.BuiltRadius) return false;
        c.ParkedLink = null;
        Transform t = c.Transform;
        SetPose(link.Host, t.Position, t.Rotation);
        link.SeenTransformVersion = t.Version;
        link.PlacedPosition = t.Position;
        link.MovedList = movedStatics;
        link.NextOnTransform = t.StaticColliders;
        t.StaticColliders = link;
        c.Link = link;
        colliders.Add(link);
        RoomForMovedStatics();
        ApplyMaterial(null, link);
        return true;
    }

    /// <summary>
    /// Room in the list of static colliders moved since the last step for every collider in the world, so that a
    /// static part first moved in play (a checkpoint gate's posts turned by its animation) does not grow it.
    /// </summary>
    private void RoomForMovedStatics() => movedStatics.EnsureCapacity(colliders.Count);

    private void DropParked(ColliderLink link)
    {
        link.Collider.ParkedLink = null;
        RemoveShapes(link);
        link.Host.Tag = null;
        World.Remove(link.Host);
    }

    /// <summary>Keeps the shapes when nothing but a sphere's radius changed (that one is changed in place).</summary>
    private bool TryKeep(ColliderLink link)
    {
        Collider c = link.Collider;
        Placement(c, link.Body, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        if (ShapeSignature.Of(c, offset, rotation, scale) != link.Built) return false;
        if (c is SphereCollider sphere && sphere.Radius != link.BuiltRadius)
        {
            if (link.Sphere == null || !float.IsFinite(sphere.Radius) || sphere.Radius <= 0) return false;
            link.Sphere.Radius = MathF.Max(1e-3f, sphere.Radius * JitterMath.MaxAbs(scale));
            link.BuiltRadius = sphere.Radius;
            if (link.Body != null) massDirty.Add(link.Body);
        }
        return true;
    }

    /// <summary>
    /// A sphere on a moving body whose place in the body changed (its centre of mass moved: a ball change to and from
    /// the balloon) puts back the shapes it had there before, if it had any, and keeps the ones it leaves as the
    /// spares; otherwise it builds new ones into the same link. Building the link and its shapes anew at each such
    /// change allocated in play.
    /// </summary>
    private bool TryPlaceAgain(ColliderLink link)
    {
        if (link.Collider is not SphereCollider sphere || link.Body == null) return false;
        if (!float.IsFinite(sphere.Radius) || sphere.Radius <= 0) return false; // the usual path reports it
        Placement(sphere, link.Body, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        ShapeSignature now = ShapeSignature.Of(sphere, offset, rotation, scale);
        JBody host = link.Host;
        for (int i = 0; i < link.Shapes.Count; i++)
        {
            RigidBodyShape s = link.Shapes[i];
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody != null) s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        (link.Shapes, link.SpareShapes) = (link.SpareShapes, link.Shapes);
        (link.Sphere, link.SpareSphere) = (link.SpareSphere, link.Sphere);
        (link.Built, link.SpareBuilt) = (link.SpareBuilt, link.Built);
        (link.BuiltRadius, link.SpareRadius) = (link.SpareRadius, link.BuiltRadius);
        if (link.Shapes.Count == 0 || link.Built != now)
        {
            link.Shapes.Clear();
            link.Sphere = null;
            ShapeFactory.Build(sphere, offset, rotation, scale, link, out _);
            link.Built = now;
            link.BuiltRadius = sphere.Radius;
        }
        for (int i = 0; i < link.Shapes.Count; i++)
        {
            RigidBodyShape s = link.Shapes[i];
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = sphere;
        }
        massDirty.Add(link.Body);
        // The shapes put back may have been made for another radius.
        _ = TryKeep(link);
        return true;
    }

    /// <summary>Where a collider's shapes sit in the frame of the library body that carries them.</summary>
    private static void Placement(Collider c, BodyLink? body, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        Transform ct = c.Transform;
        scale = ct.LossyScale;
        if (body == null)
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        Transform bt = body.Component.Transform;
        if (bt == ct)
        {
            offset = -body.ComOffset;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(ct.Position - body.CentreFor(bt.Position, bt.Rotation), inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    private void AttachCollider(Collider c, BodyLink? body)
    {
        if (c.PhysicsId == 0) c.PhysicsId = ++nextId;
        Placement(c, body, out Vector3 offset, out Quaternion rotation, out Vector3 scale);
        JBody host;
        if (body == null)
        {
            host = World.CreateRigidBody();
            // Static before its shapes join the broad phase: the pair filter then leaves out, from the start, the
            // pairs it forms with other static and kinematic parts.
            host.MotionType = MotionType.Static;
            if (!c.IsTrigger) LibraryCapacity.SizeStaticBody(host, runtime.Log);
            SetPose(host, c.Transform.Position, c.Transform.Rotation);
            host.AffectedByGravity = false;
        }
        else
        {
            host = body.Host;
        }
        var link = new ColliderLink(c, host, body);
        if (!ShapeFactory.Build(c, offset, rotation, scale, link, out string? problem))
        {
            runtime.Log.Write($"Physics: the {c.GetType().Name} on '{c.SceneObject.Path}' takes no part: {problem}");
            if (body == null) World.Remove(host);
            return;
        }
        try
        {
            for (int i = 0; i < link.Shapes.Count; i++)
            {
                RigidBodyShape s = link.Shapes[i];
                host.AddShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwners[s.ShapeId] = c;
            }
        }
        catch (Exception e)
        {
            runtime.Log.Write($"Physics: the {c.GetType().Name} on '{c.SceneObject.Path}' takes no part: {e.Message}");
            RemoveShapes(link);
            if (body == null) World.Remove(host);
            return;
        }
        link.Built = ShapeSignature.Of(c, offset, rotation, scale);
        link.BuiltRadius = c is SphereCollider sc ? sc.Radius : 0f;
        link.SeenTransformVersion = c.Transform.Version;
        c.Link = link;
        colliders.Add(link);
        if (body == null)
        {
            host.Tag = link;
            host.MotionType = MotionType.Static;
            ApplyMaterial(null, link);
            Transform t = c.Transform;
            link.MovedList = movedStatics;
            RoomForMovedStatics();
            link.TurnFree = link.Shapes.Count == 1 && link.Shapes[0] is OwnedSphereShape;
            link.PlacedPosition = t.Position;
            link.NextOnTransform = t.StaticColliders;
            t.StaticColliders = link;
            // Placing it woke it: awake, its shapes' bounds (a mesh's every triangle) would be refreshed in the pair
            // tree every step of the map's first second, until the library's rest time ran out.
            Sleep(host);
        }
        else
        {
            body.Colliders.Add(c);
            massDirty.Add(body);
        }
    }

    /// <summary>
    /// Puts a body to sleep now when it touches nothing (a static collider's body, a parked piece), else from the next
    /// step with the bodies it touches, as the library decides for the group.
    /// </summary>
    private void Sleep(JBody host)
    {
        if (host.Connections.Count == 0 && host.Contacts.Count == 0) World.ForceSleepIsland(host.Island);
        else host.SetActivationState(false);
    }

    private void DetachCollider(ColliderLink link)
    {
        Collider c = link.Collider;
        RemoveShapes(link);
        if (link.IsStatic)
        {
            link.Host.Tag = null;
            World.Remove(link.Host);
            Unchain(c.Transform, link);
        }
        else
        {
            link.Body!.Colliders.RemoveSame(c);
        }
        if (link.Body != null) massDirty.Add(link.Body);
        colliders.RemoveSame(link);
        c.Link = null;
        triggers.Forget(c);
    }

    private static void Unchain(Transform t, ColliderLink link)
    {
        if (t.StaticColliders == link)
        {
            t.StaticColliders = link.NextOnTransform;
        }
        else
        {
            for (ColliderLink? l = t.StaticColliders; l != null; l = l.NextOnTransform)
                if (l.NextOnTransform == link) { l.NextOnTransform = link.NextOnTransform; break; }
        }
        link.NextOnTransform = null;
        link.MovedList = null;
    }

    private void RemoveShapes(ColliderLink link)
    {
        for (int i = 0; i < link.Shapes.Count; i++)
        {
            RigidBodyShape s = link.Shapes[i];
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody != null) s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        link.Shapes.Clear();
        link.Sphere = null;
        link.SpareShapes.Clear();
        link.SpareSphere = null;
    }

    private void MoveStatic(ColliderLink l)
    {
        Transform t = l.Collider.Transform;
        l.SeenTransformVersion = t.Version;
        if (t.LossyScale != l.Built.Scale)
        {
            rebuildAfterMove.Add(l);
            return;
        }
        Vector3 position = t.Position;
        if (l.TurnFree)
        {
            // A centred sphere is the same shape at any orientation: a spin in place moves nothing, and
            // setting the pose would refit the broad phase for no change.
            if (position == l.PlacedPosition) return;
            l.PlacedPosition = position;
            l.Host.Position = JitterMath.ToJ(position);
            return;
        }
        SetPose(l.Host, position, t.Rotation);
    }

    /// <summary>Friction and bounciness of a library body: the largest of its colliders' (pairs then take the larger side).</summary>
    private static void ApplyMaterial(BodyLink? body, ColliderLink? single)
    {
        float friction = 0f, bounce = 0f;
        JBody host;
        if (body == null)
        {
            if (single == null) return;
            host = single.Host;
            Take(single, ref friction, ref bounce);
        }
        else
        {
            host = body.Host;
            if (body.Colliders.Count == 0) { friction = DefaultFriction; }
            for (int i = 0; i < body.Colliders.Count; i++)
                if (body.Colliders[i].Link is { } l) Take(l, ref friction, ref bounce);
        }
        host.Friction = friction;
        host.Restitution = bounce;
    }

    private const float DefaultFriction = 0.6f;

    private static void Take(ColliderLink l, ref float friction, ref float bounce)
    {
        PhysicMaterial? m = l.Collider.Material;
        l.SeenMaterial = m;
        l.SeenMaterialVersion = m?.Version ?? 0;
        friction = MathF.Max(friction, m?.Friction ?? DefaultFriction);
        bounce = MathF.Max(bounce, m?.Bounciness ?? 0f);
    }

    public void Dispose()
    {
        world?.Dispose();
        world = null;
    }
}
