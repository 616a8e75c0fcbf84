using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Breaks an object into loose convex pieces. The object (default: this component's own) is cut recursively by random
/// planes, as deep as <see cref="Iterations"/>; it is switched off and replaced by pieces, each with a renderer for its
/// surface, a renderer for its cut faces, a convex hull collider and a rigid body, so they fall. With a removal time
/// above 0 each piece is switched off that long after the break. Switching this component's object back on (which
/// puts the object back whole) switches off the pieces still lying about. The object's mesh is taken as convex.
/// </summary>
/// <remarks>
/// The cut is made once, when the scene starts: the pieces wait switched off, with their meshes and colliders ready,
/// and a break only places them at the object's pose and switches them on, so the frame of the break builds nothing.
/// A break asked for with other settings than the component's own cuts there and then.
/// </remarks>
public sealed class MeshShatter : Component
{
    /// <summary>The object to break; null breaks this component's own object.</summary>
    public SceneObject? Target { get; set; }
    /// <summary>Depth of the recursive cut: up to 2^n pieces. 0 or less breaks nothing.</summary>
    public int Iterations { get; set; } = 3;
    /// <summary>Material of the cut faces; null uses the surface's.</summary>
    public Material? CutMaterial { get; set; }
    /// <summary>Seconds until each piece is switched off; 0 or less keeps them.</summary>
    public float RemovalTime { get; set; } = 3f;
    /// <summary>Mass per cubic unit of each piece.</summary>
    public float Density { get; set; } = 2.5f;

    /// <summary>Deepest cut honoured (256 pieces); deeper settings are capped.</summary>
    public const int MaximumIterations = 8;

    private const float MinimumPieceMass = 0.01f;

    /// <summary>How far apart the pieces start, as a share of their distance: a centimetre across a pane 2.6 m high.</summary>
    internal const float BurstSpread = 0.004f;
    private List<SceneObject> pieces = new();
    private ShatterPool pool = new();

    /// <summary>The pieces of the latest break still out (switched on).</summary>
    public IReadOnlyList<SceneObject> Pieces => pieces;

    /// <summary>Pieces cut ahead for the component's own settings, out or waiting (none until the scene starts).</summary>
    public int PreparedPieceCount => pool.Count;

    public bool Shatter() => Shatter(Target ?? SceneObject, Iterations, CutMaterial);

    /// <summary>Breaks <paramref name="target"/>; true when it was switched off and replaced by pieces.</summary>
    public bool Shatter(SceneObject target, int iterations, Material? cutMaterial)
    {
        if (iterations <= 0 || target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        if (pool.Fits(target, iterations, cutMaterial) || (IsOwnSetting(target, iterations, cutMaterial) && Prepare()))
            return ShatterPrepared(target);
        return ShatterNow(target, iterations, cutMaterial);
    }

    private bool IsOwnSetting(SceneObject target, int iterations, Material? cutMaterial) =>
        target == (Target ?? SceneObject) && iterations == Iterations && cutMaterial == CutMaterial && !pool.TriedFor(target, iterations, cutMaterial);

    // Cut when the object is made (a scene's load, so the map's first frame does not pay for it); settings changed
    // between then and the scene's start (a component added by code and then set up) are cut again.
    protected internal override void OnCreate() => Prepare();

    protected internal override void OnSceneStart()
    {
        if (pool.TriedFor(Target ?? SceneObject, Iterations, CutMaterial)) return;
        pool.DestroyAll(this);
        Prepare();
    }

    /// <summary>Cuts the configured object into its pieces, switched off until a break; false when it cannot be broken.</summary>
    private bool Prepare()
    {
        SceneObject target = Target ?? SceneObject;
        int iterations = Iterations;
        Material? cutMaterial = CutMaterial;
        pool.Begin(target, iterations, cutMaterial);
        if (iterations <= 0 || target == null || target.IsDestroyed || SceneObject.Runtime == null) return false;
        if (!TryCut(target, ref iterations, out MeshRenderer? renderer, out List<ConvexPiece>? parts)) return false;
        PhysicMaterial? surface = target.GetComponent<Collider>()?.Material;
        Transform t = target.Transform;
        Quaternion inverse = Quaternion.Inverse(t.Rotation);
        if (pieces.Capacity < parts!.Count) pieces.Capacity = parts.Count;
        for (int i = 0; i < parts!.Count; i++)
        {
            SceneObject piece = MakePiece(target.Name, i, parts[i], renderer!.Material, cutMaterial ?? renderer.Material, surface, Vector3.Zero);
            RigidBody body = piece.GetComponent<RigidBody>()!;
            body.ParkWhenOff = true;
            Runtime.Physics.JoinParked(body);
            pool.Add(piece, Vector3.Transform(piece.Transform.Position - t.Position, inverse), inverse);
        }
        RehearseBreak(target);
        return true;
    }

    /// <summary>
    /// A scratch break, with the object left whole: every piece placed and switched on as a break does, its body
    /// brought out and parked again, and switched off. The pieces' components are made, the lists a break fills
    /// (hooks, scheduled removals, the physics world's moving bodies) have their room and the break's code has run
    /// once before the first real break, which then costs what later ones do.
    /// </summary>
    private void RehearseBreak(SceneObject target)
    {
        ReturnPieces();
        PlacePieces(target.Transform, Vector3.Zero);
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].GetComponent<RigidBody>() is { } body) Runtime.Physics.RehearseUnpark(body);
        for (int i = 0; i < pieces.Count; i++) pieces[i].SetActive(false);
        pieces.Clear();
    }

    private bool ShatterPrepared(SceneObject target)
    {
        Vector3 inherited = target.GetComponentInParent<RigidBody>()?.Velocity ?? Vector3.Zero;
        ReturnPieces();
        target.SetActive(false);
        PlacePieces(target.Transform, inherited);
        return true;
    }

    /// <summary>
    /// Puts the prepared pieces where the object stands, switched on, moving as it moved. They start a hair apart
    /// (<see cref="BurstSpread"/>): cut from one object, each touches its neighbours face to face, and the first test of
    /// all those touching pairs made the step after a break several times a plain step. The spread grows from the
    /// height of the lowest piece, so no piece is pushed into what the object stands on.
    /// </summary>
    private void PlacePieces(Transform t, Vector3 inherited)
    {
        Vector3 at = t.Position;
        Quaternion turn = t.Rotation;
        float lowest = float.MaxValue;
        for (int i = 0; i < pool.Count; i++) lowest = MathF.Min(lowest, Vector3.Transform(pool.Offset(i), turn).Y);
        var from = new Vector3(0f, lowest, 0f);
        for (int i = 0; i < pool.Count; i++)
        {
            SceneObject piece = pool.Piece(i);
            if (piece.IsDestroyed) continue;
            Vector3 offset = Vector3.Transform(pool.Offset(i), turn);
            offset += (offset - from) * BurstSpread;
            piece.Transform.SetPositionAndRotation(at + offset, turn * pool.Turn(i));
            piece.SetActive(true);
            RigidBody? body = piece.GetComponent<RigidBody>();
            if (body != null)
            {
                body.Velocity = inherited;
                body.AngularVelocity = Vector3.Zero;
            }
            pieces.Add(piece);
        }
    }

    private bool ShatterNow(SceneObject target, int iterations, Material? cutMaterial)
    {
        if (!TryCut(target, ref iterations, out MeshRenderer? renderer, out List<ConvexPiece>? parts)) return false;
        ReturnPieces();
        Vector3 inherited = target.GetComponentInParent<RigidBody>()?.Velocity ?? Vector3.Zero;
        PhysicMaterial? surface = target.GetComponent<Collider>()?.Material;
        target.SetActive(false);
        for (int i = 0; i < parts!.Count; i++)
        {
            SceneObject piece = MakePiece(target.Name, i, parts[i], renderer!.Material, cutMaterial ?? renderer.Material, surface, inherited);
            piece.SetActive(true);
            pieces.Add(piece);
        }
        return true;
    }

    private bool TryCut(SceneObject target, ref int iterations, out MeshRenderer? renderer, out List<ConvexPiece>? parts)
    {
        parts = null;
        if (iterations > MaximumIterations)
        {
            Log.Write($"Shatter: '{target.Name}' asks for {iterations} iterations; cutting {MaximumIterations} deep");
            iterations = MaximumIterations;
        }
        renderer = target.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        Mesh? mesh = renderer?.Mesh;
        if (renderer == null || mesh == null || mesh.Vertices.Length < 4 || mesh.Indices.Length < 12)
        {
            Log.Write($"Shatter: '{target.Name}' has no mesh to break");
            return false;
        }

        ConvexPiece whole = ConvexPiece.FromMesh(mesh, renderer.Transform);
        if (whole.Faces.Count < 4 || whole.Volume() <= 1e-9f)
        {
            Log.Write($"Shatter: the mesh of '{target.Name}' has no volume");
            return false;
        }
        parts = Cut(whole, iterations);
        return parts.Count >= 2;
    }

    private List<ConvexPiece> Cut(ConvexPiece whole, int depth)
    {
        var current = new List<ConvexPiece> { whole };
        var next = new List<ConvexPiece>();
        for (int level = 0; level < depth; level++)
        {
            next.Clear();
            foreach (ConvexPiece p in current)
            {
                if (TryRandomCut(p, out ConvexPiece? a, out ConvexPiece? b)) { next.Add(a!); next.Add(b!); }
                else next.Add(p);
            }
            (current, next) = (next, current);
        }
        return current;
    }

    private bool TryRandomCut(ConvexPiece p, out ConvexPiece? front, out ConvexPiece? back)
    {
        var (min, max) = p.Bounds();
        Vector3 size = max - min;
        Vector3 centre = p.Centroid();
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float minThickness = MathF.Max(0.01f, smallest * 0.25f);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // Planes mostly across the thinnest extent, so a flat object breaks into shards rather than layers.
            Vector3 n = Random.OnUnitSphere();
            if (size.X <= size.Y && size.X <= size.Z) n.X *= 0.15f;
            else if (size.Y <= size.Z) n.Y *= 0.15f;
            else n.Z *= 0.15f;
            if (n.LengthSquared() < 1e-6f) continue;
            n = Vector3.Normalize(n);
            Vector3 at = centre + new Vector3(Random.Range(-0.2f, 0.2f) * size.X, Random.Range(-0.2f, 0.2f) * size.Y, Random.Range(-0.2f, 0.2f) * size.Z);
            if (p.TryCut(n, Vector3.Dot(n, at), minThickness, out ConvexPiece f, out ConvexPiece b))
            {
                front = f;
                back = b;
                return true;
            }
        }
        front = back = null;
        return false;
    }

    private SceneObject MakePiece(string name, int index, ConvexPiece part, Material surfaceMaterial, Material cutMaterial,
        PhysicMaterial? physic, Vector3 velocity)
    {
        Vector3 centre = part.Centroid();
        PieceMeshes meshes = PieceMeshes.Build(part, centre, $"{name} piece {index}");

        SceneObject piece = Runtime.CreateObject($"{name} piece {index}");
        piece.SetActive(false); // whole before its hooks run
        piece.Transform.Position = centre;
        if (meshes.Surface != null)
        {
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = meshes.Surface;
            r.Material = surfaceMaterial.Clone();
        }
        if (meshes.Cut != null)
        {
            SceneObject cutFaces = Runtime.CreateObject("cut faces", piece.Transform);
            var r = cutFaces.AddComponent<MeshRenderer>();
            r.Mesh = meshes.Cut;
            r.Material = cutMaterial.Clone();
        }
        var hull = piece.AddComponent<ConvexHullCollider>();
        hull.Mesh = meshes.Hull;
        hull.Material = physic;
        var body = piece.AddComponent<RigidBody>();
        body.Mass = MathF.Max(MinimumPieceMass, part.Volume() * Density);
        body.IsBrokenPiece = true;
        body.Velocity = velocity;
        if (RemovalTime > 0)
        {
            var removal = piece.AddComponent<PieceRemoval>();
            removal.Delay = RemovalTime;
            removal.Owner = this;
        }
        return piece;
    }

    /// <summary>Switches off the pieces still out: prepared ones go back to wait for the next break, others are removed.</summary>
    private void ReturnPieces()
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            SceneObject piece = pieces[i];
            if (piece.IsDestroyed) continue;
            if (pool.Holds(piece)) piece.SetActive(false);
            else Destroy(piece);
        }
        pieces.Clear();
    }

    /// <summary>A piece's removal time is up: a prepared piece is switched off to wait, another one is removed.</summary>
    internal void Remove(SceneObject piece)
    {
        pieces.RemoveSame(piece);
        if (pool.Holds(piece)) piece.SetActive(false);
        else Destroy(piece);
    }

    protected internal override void OnEnable()
    {
        if (pieces.Count > 0) ReturnPieces();
    }

    protected internal override void OnDestroyed() => pool.DestroyAll(this);

    // A copy is made member by member: it gets lists of its own, and cuts its own pieces when it is made.
    protected internal override void OnCopied(CopyMap map)
    {
        pieces = new List<SceneObject>();
        pool = new ShatterPool();
    }
}
