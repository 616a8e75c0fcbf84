using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A body moved by physics: mass, gravity, drag (v ← v·max(0, 1 − drag·Δ) after each step), an explicit centre of
/// mass, kinematic flag, velocities, forces and torques in the four modes. Its pose and the object's transform are
/// kept in step both ways: moving the transform teleports the body. Forces, torques and gravity change the velocity
/// in the next step (all four modes, taken in world axes).
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private Vector3? centerOfMass;
    private bool continuousCollision;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float drag;
    private float angularDrag = 0.05f;

    // Velocity changes gathered since the last step, applied at the start of the next one.
    internal Vector3 PendingLinear;
    internal Vector3 PendingLinearPerMass;
    internal Vector3 PendingAngular;
    internal Vector3 PendingTorqueImpulse;

    internal BodyLink? Link;

    /// <summary>
    /// Switched off, the body keeps its place in the library's world, parked: no pairs, no gravity, no reports; switched
    /// on again it joins play at once, allocating nothing (the prepared pieces of a breakable object).
    /// </summary>
    internal bool ParkWhenOff;

    /// <summary>
    /// A loose piece of a broken object: it comes to rest sooner than other bodies, and asleep it and its contacts with
    /// the track cost the physics step nothing.
    /// </summary>
    internal bool IsBrokenPiece;

    // Where a kinematic body is asked to be at the end of the coming step (see MovePosition and MoveRotation).
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    /// <summary>Mass in the physics engine's units; values at or below 0 (or not numbers) fall back to a tiny mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) && value > 0 ? value : MinimumMass;
            if (m != value) SceneObject?.Runtime?.Log.Write($"Physics: mass {value} on '{SceneObject.Name}' is not usable; using {MinimumMass}");
            if (m == mass) return;
            mass = m;
            Link?.ApplyMass(this);
        }
    }

    internal const float MinimumMass = 1e-4f;

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Linear drag per second (0 none); negative values count as 0.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>A kinematic body is moved only by its transform; it pushes others and still enters triggers.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            Link?.ApplyMotionType(this);
        }
    }

    /// <summary>Centre of mass in the object's axes; null puts it at the object's origin. Takes effect at the next step.</summary>
    public Vector3? CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value) return;
            centerOfMass = value;
            SceneObject?.Runtime?.Physics.MarkDirty(this);
        }
    }

    /// <summary>
    /// Sweeps the body's path in the steps where it moves fast for its size, so that it does not pass through thin
    /// geometry.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (!value && Link != null) Link.Host.EnableCcd = false;
        }
    }

    /// <summary>World-axes velocity (of a kinematic body: the one its latest move gave it). Setting it on a kinematic body has no effect.</summary>
    public Vector3 Velocity
    {
        get => Link != null && !isKinematic ? JitterMath.ToVector(Link.Host.Velocity) : velocity;
        set
        {
            if (isKinematic || !JitterMath.IsFinite(value)) return;
            velocity = value;
            Link?.SetVelocity(value);
        }
    }

    /// <summary>World-axes angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null && !isKinematic ? JitterMath.ToVector(Link.Host.AngularVelocity) : angularVelocity;
        set
        {
            if (isKinematic || !JitterMath.IsFinite(value)) return;
            angularVelocity = value;
            Link?.SetAngularVelocity(value);
        }
    }

    /// <summary>Whether the physics world currently simulates this body (false while it sleeps or is off).</summary>
    public bool IsAwake => Link != null && Link.Host.IsActive;

    /// <summary>The object's pose before the latest physics step, for drawing in between.</summary>
    public Vector3 PreviousPosition { get; internal set; }
    public Quaternion PreviousRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The object's pose after the latest physics step.</summary>
    public Vector3 CurrentPosition { get; internal set; }
    public Quaternion CurrentRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The pose to draw at fraction <paramref name="t"/> (0 previous, 1 current) of the step under way.</summary>
    public void GetInterpolatedPose(float t, out Vector3 position, out Quaternion rotation)
    {
        t = Math.Clamp(t, 0f, 1f);
        position = Vector3.Lerp(PreviousPosition, CurrentPosition, t);
        rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, t);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> (world axes) over the coming physics step: the world gives
    /// it the velocity that gets there, so contacts push and carry what it meets instead of seeing a jump. Called in a
    /// physics-step hook, once per step. A body that is not kinematic, or not yet in the world, is simply placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (!isKinematic || Link == null) { Transform.Position = position; return; }
        MovePositionTarget = position;
        HasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> (world axes) over the coming physics step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)) return;
        if (rotation.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.Normalize(rotation);
        if (!isKinematic || Link == null) { Transform.Rotation = rotation; return; }
        MoveRotationTarget = rotation;
        HasMoveRotation = true;
    }

    /// <summary>Adds a force in world axes. Ignored by kinematic bodies and for vectors that are not numbers.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !JitterMath.IsFinite(force)) return;
        float dt = StepLength;
        switch (mode)
        {
            case ForceMode.Force: PendingLinearPerMass += force * dt; break;
            case ForceMode.Impulse: PendingLinearPerMass += force; break;
            case ForceMode.VelocityChange: PendingLinear += force; break;
            case ForceMode.Acceleration: PendingLinear += force * dt; break;
        }
        Link?.Wake();
    }

    /// <summary>Adds a torque in world axes (through the body's inertia for the force and impulse modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !JitterMath.IsFinite(torque)) return;
        float dt = StepLength;
        switch (mode)
        {
            case ForceMode.Force: PendingTorqueImpulse += torque * dt; break;
            case ForceMode.Impulse: PendingTorqueImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngular += torque; break;
            case ForceMode.Acceleration: PendingAngular += torque * dt; break;
        }
        Link?.Wake();
    }

    internal void ClearPending()
    {
        PendingLinear = PendingLinearPerMass = PendingAngular = PendingTorqueImpulse = Vector3.Zero;
    }

    internal void ClearMove() => HasMovePosition = HasMoveRotation = false;

    /// <summary>The stored velocities, handed to the physics body when it is created.</summary>
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void RememberVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    private float StepLength => SceneObject?.Runtime?.Time.FixedDeltaTime ?? 0.02f;

    protected internal override void OnEnable() => Runtime.Physics.MarkDirty(this);

    protected internal override void OnDisable() => SceneObject.Runtime?.Physics.MarkDirty(this);

    protected internal override void OnCopied(CopyMap map)
    {
        Link = null;
        ClearPending();
        ClearMove();
    }
}
