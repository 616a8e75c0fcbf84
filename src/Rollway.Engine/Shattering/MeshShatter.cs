using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Breaks an object into loose convex pieces. The object (default: this component's own) is cut recursively by random
/// planes, as deep as <see cref="Iterations"/>; it is switched off and replaced by pieces, each with a renderer for its
/// surface, a renderer for its cut faces, a convex hull collider and a rigid body, so they fall. With a removal time
/// above 0 each piece is removed that long after the break. Switching this component's object back on (which puts the
/// object back whole) clears pieces still lying about. The object's mesh is taken as convex.
/// </summary>
public sealed class MeshShatter : Component
{
    /// <summary>The object to break; null breaks this component's own object.</summary>
    public SceneObject? Target { get; set; }
    /// <summary>Depth of the recursive cut: up to 2^n pieces. 0 or less breaks nothing.</summary>
    public int Iterations { get; set; } = 3;
    /// <summary>Material of the cut faces; null uses the surface's.</summary>
    public Material? CutMaterial { get; set; }
    /// <summary>Seconds until each piece is removed; 0 or less keeps them.</summary>
    public float RemovalTime { get; set; } = 3f;
    /// <summary>Mass per cubic unit of each piece.</summary>
    public float Density { get; set; } = 2.5f;

    /// <summary>Deepest cut honoured (256 pieces); deeper settings are capped.</summary>
    public const int MaximumIterations = 8;

    private const float MinimumPieceMass = 0.01f;
    private readonly List<SceneObject> pieces = new();

    /// <summary>The pieces of the latest break still in the scene.</summary>
    public IReadOnlyList<SceneObject> Pieces => pieces;

    public bool Shatter() => Shatter(Target ?? SceneObject, Iterations, CutMaterial);

    /// <summary>Breaks <paramref name="target"/>; true when it was switched off and replaced by pieces.</summary>
    public bool Shatter(SceneObject target, int iterations, Material? cutMaterial)
    {
        if (iterations <= 0 || target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        if (iterations > MaximumIterations)
        {
            Log.Write($"Shatter: '{target.Name}' asks for {iterations} iterations; cutting {MaximumIterations} deep");
            iterations = MaximumIterations;
        }
        MeshRenderer? renderer = target.GetComponentInChildren<MeshRenderer>();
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
        List<ConvexPiece> parts = Cut(whole, iterations);
        if (parts.Count < 2) return false;

        ClearPieces();
        Vector3 inherited = target.GetComponentInParent<RigidBody>()?.Velocity ?? Vector3.Zero;
        PhysicMaterial? surface = target.GetComponent<Collider>()?.Material;
        target.SetActive(false);
        for (int i = 0; i < parts.Count; i++)
            pieces.Add(MakePiece(target.Name, i, parts[i], renderer.Material, cutMaterial ?? renderer.Material, surface, inherited));
        return true;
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
        body.Velocity = velocity;
        if (RemovalTime > 0) piece.AddComponent<PieceRemoval>().Delay = RemovalTime;
        return piece;
    }

    private void ClearPieces()
    {
        for (int i = 0; i < pieces.Count; i++)
            if (!pieces[i].IsDestroyed) Destroy(pieces[i]);
        pieces.Clear();
    }

    protected internal override void OnEnable()
    {
        if (pieces.Count > 0) ClearPieces();
    }

    protected internal override void OnCopied(CopyMap map) => pieces.Clear();
}
