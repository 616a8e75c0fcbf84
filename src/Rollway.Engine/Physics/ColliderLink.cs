using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>The shapes one collider has in the physics world and the body they sit on.</summary>
internal sealed class ColliderLink
{
    public ColliderLink(Collider collider, JBody host, BodyLink? body)
    {
        Collider = collider;
        Host = host;
        Body = body;
    }

    public Collider Collider { get; }
    /// <summary>The library body carrying the shapes: the rigid body's, or the collider's own static one.</summary>
    public JBody Host { get; }
    public BodyLink? Body { get; }
    public bool IsStatic => Body == null;
    public List<RigidBodyShape> Shapes = new();

    /// <summary>The sphere inside the registered shape (possibly offset), for radius changes in place.</summary>
    public SphereShape? Sphere;

    /// <summary>
    /// The shapes a sphere on a moving body had before its place in the body last changed (the body's centre of mass
    /// moved, as a ball change does), off the body and kept with their signature, to be put back when it returns.
    /// </summary>
    public List<RigidBodyShape> SpareShapes = new();
    public SphereShape? SpareSphere;
    public ShapeSignature SpareBuilt;
    public float SpareRadius;
    public PhysicMaterial? SeenMaterial;
    public int SeenMaterialVersion = -1;
    public int SeenTransformVersion;
    public ShapeSignature Built;
    /// <summary>Next static collider on the same transform.</summary>
    public ColliderLink? NextOnTransform;
    public List<ColliderLink>? MovedList;
    public bool Moved;
    /// <summary>A static collider whose shape does not change when turned about its origin (a centred sphere).</summary>
    public bool TurnFree;
    /// <summary>Where a turn-free static collider's body was last placed.</summary>
    public Vector3 PlacedPosition;
    /// <summary>Whether anything on the report objects listens for reports, and the component counts that was found for.</summary>
    public ReportListeners Listeners;

    public static void NoteMoved(ColliderLink? first)
    {
        for (ColliderLink? l = first; l != null; l = l.NextOnTransform)
        {
            if (l.Moved || l.MovedList == null) continue;
            l.Moved = true;
            l.MovedList.Add(l);
        }
    }
    public float BuiltRadius;

    /// <summary>The object that collision reports name for this collider: its body's object, else its own.</summary>
    public SceneObject ReportObject => Body?.Component.SceneObject ?? Collider.SceneObject;
}

/// <summary>A shape registered by the engine, knowing its collider (so filters need no look-ups).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedSphereShape : SphereShape, IColliderShape
{
    public OwnedSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedBoxShape : BoxShape, IColliderShape
{
    public OwnedBoxShape(Collider owner, Jitter2.LinearMath.JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedTransformedShape : TransformedShape, IColliderShape
{
    public OwnedTransformedShape(Collider owner, RigidBodyShape inner, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
        : base(inner, in translation, in rotation) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class OwnedTriangleShape : TriangleShape, IColliderShape
{
    private TriangleFace face;

    public OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
    public Collider Owner { get; }

    /// <summary>The triangle where its body stands, worked out again only when the body has moved.</summary>
    public ref readonly TriangleFace Face()
    {
        if (RigidBody is { } body)
        {
            ref RigidBodyData data = ref body.Data;
            if (!face.Known || face.Position != data.Position || face.Orientation != data.Orientation)
            {
                GetWorldVertices(out JVector a, out JVector b, out JVector c);
                face = new TriangleFace(a, b, c, data.Position, data.Orientation);
            }
        }
        return ref face;
    }
}

/// <summary>
/// A triangle in the world with what a corner's test against it needs: its unit normal (the corners wind around it)
/// and, for each edge, the direction into the triangle and how far outside a corner may still count as over it.
/// </summary>
internal readonly struct TriangleFace
{
    /// <summary>How far past an edge a corner still counts as over the triangle (a corner on a shared edge meets both).</summary>
    private const float EdgeTolerance = 1e-3f;

    public readonly JVector A, B, C, Normal;
    private readonly JVector inAB, inBC, inCA;
    private readonly float slackAB, slackBC, slackCA;
    public readonly JVector Position;
    public readonly JQuaternion Orientation;
    public readonly bool Known;
    public readonly bool Degenerate;

    public TriangleFace(JVector a, JVector b, JVector c, JVector position, JQuaternion orientation)
    {
        A = a;
        B = b;
        C = c;
        Position = position;
        Orientation = orientation;
        Known = true;
        JVector cross = (b - a) % (c - a);
        float doubleArea = cross.Length();
        Degenerate = doubleArea < 1e-9f;
        Normal = Degenerate ? JVector.Zero : cross * (1f / doubleArea);
        inAB = Normal % (b - a);
        inBC = Normal % (c - b);
        inCA = Normal % (a - c);
        slackAB = -EdgeTolerance * inAB.Length();
        slackBC = -EdgeTolerance * inBC.Length();
        slackCA = -EdgeTolerance * inCA.Length();
    }

    /// <summary>Whether <paramref name="p"/> lies over the triangle, seen along its normal.</summary>
    public bool Over(in JVector p) => (p - A) * inAB >= slackAB && (p - B) * inBC >= slackBC && (p - C) * inCA >= slackCA;
}

/// <summary>A convex hull from its corners, which it keeps for the contacts of a broken piece (<see cref="PieceOnTriangle"/>).</summary>
internal sealed class OwnedPointCloudShape : PointCloudShape, IColliderShape
{
    private readonly JVector[] points;
    private readonly JVector[] placed;
    private long placedStep = -1;

    public OwnedPointCloudShape(Collider owner, JVector[] points) : base(points)
    {
        Owner = owner;
        this.points = points;
        placed = new JVector[points.Length];
        foreach (JVector p in points) Reach = MathF.Max(Reach, p.Length());
    }

    public Collider Owner { get; }

    /// <summary>The farthest corner's distance from the body's origin (the engine never shifts a hull's corners).</summary>
    public float Reach { get; }

    /// <summary>The corners where the body stands at the step numbered <paramref name="step"/>, placed once a step.</summary>
    public ReadOnlySpan<JVector> WorldCorners(long step)
    {
        if (step != placedStep && RigidBody is { } body)
        {
            placedStep = step;
            ref RigidBodyData data = ref body.Data;
            JVector shift = Shift;
            for (int i = 0; i < points.Length; i++) placed[i] = data.Position + JVector.Transform(points[i] + shift, data.Orientation);
        }
        return placed;
    }
}

/// <summary>What a collider's shapes were built from; a change of anything but a sphere's radius means a rebuild.</summary>
internal readonly record struct ShapeSignature(Vector3 Center, Vector3 Size, object? Mesh, bool Trigger, Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public static ShapeSignature Of(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale) => c switch
    {
        BoxCollider b => new(c.Center, b.Size, null, c.IsTrigger, offset, rotation, scale),
        MeshCollider m => new(c.Center, Vector3.Zero, m.Mesh, c.IsTrigger, offset, rotation, scale),
        ConvexHullCollider h => new(c.Center, Vector3.Zero, h.Mesh, c.IsTrigger, offset, rotation, scale),
        _ => new(c.Center, Vector3.Zero, null, c.IsTrigger, offset, rotation, scale),
    };
}
